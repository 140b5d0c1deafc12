using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane.Content.Cars;

public sealed partial class CarTemplateBuilder
{
    // Stands in for every clip when no sound bank is given, so the sources are set up the same either way.
    static readonly AudioClip Silence = new("silence", new float[64], 1, 44100);

    /// <summary>
    /// Levels of a car's sounds. A grid of six idling cars round the camera stays clear of the mixer's limiter,
    /// the player's own engine stands out of the field and sits a few decibels over the music at its first-run
    /// volume, and impacts cut through.
    /// </summary>
    public const float PlayerEngineVolume = 0.55f, EngineVolume = 0.32f, GearVolume = 0.5f, CollisionVolume = 0.8f, StartSkidVolume = 0.35f,
        SkidVolume = 0.45f, FlameVolume = 0.6f, NitroVolume = 0.6f;

    /// <summary>The car audio with its sources and clips, and the "Nitro Sound".</summary>
    void AddSounds(SceneObject root, string tag, CarDefinition carSpec, Look look, SceneObject[] wheelSmokes, SceneObject[] flames, SceneObject sparks)
    {
        var clips = Sounds is { } bank
            ? new CarAudioClips(bank.Engine(carSpec.EngineVoice), bank.GearShift, bank.Impact, bank.StartSkid, bank.AsphaltSkid, bank.GrassSkid, bank.ExhaustPop)
            : new CarAudioClips(Silence, Silence, Silence, Silence, Silence, Silence, Silence);
        var audio = EasyCarAudio.Fit(root, clips, wheelSmokes, flames, sparks);
        audio.engineVolume = tag == "Player" ? PlayerEngineVolume : EngineVolume;
        audio.gearVolume = GearVolume;
        audio.collisionVolume = CollisionVolume;
        audio.startSkidVolume = StartSkidVolume;
        audio.skidVolume = SkidVolume;
        audio.flameVolume = FlameVolume;

        // The boost's roar, for the nitro components; heard in the world like the other car sounds.
        var nitroSound = root.CreateChild("Nitro Sound", look.Exhausts[0]).AddComponent<AudioSource>();
        nitroSound.Loop = true;
        nitroSound.PlayOnAwake = false;
        nitroSound.SpatialBlend = 1f;
        nitroSound.MinDistance = 5f;
        nitroSound.MaxDistance = 150f;
        nitroSound.Volume = NitroVolume;
        nitroSound.Clip = Sounds?.Nitro;
    }
}
