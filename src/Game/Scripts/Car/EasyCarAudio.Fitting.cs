using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>The clips a car's audio plays.</summary>
public sealed record CarAudioClips(
    AudioClip Engine, AudioClip GearShift, AudioClip Collision, AudioClip StartSkid,
    AudioClip AsphaltSkid, AudioClip GrassSkid, AudioClip Flame);

public partial class EasyCarAudio
{
    /// <summary>
    /// Fits a car template with its audio: an <see cref="EasyCarAudio"/> on <paramref name="root"/> (reused if
    /// there is one), each source on a child object of its own (impacts move theirs), the clips, and the
    /// emitters the template built. Call while building the template, before the car joins a scene.
    /// </summary>
    public static EasyCarAudio Fit(SceneObject root, CarAudioClips clips, SceneObject[] wheelSmokes,
        SceneObject[] exhaustFlames, SceneObject? collisionSpark)
    {
        var audio = root.GetComponent<EasyCarAudio>() ?? root.AddComponent<EasyCarAudio>();
        audio.engineSource = Source(root, "Engine Sound", new Vector3(0f, 0.5f, 1.4f));
        audio.collisionSource = Source(root, "Collision Sound", Vector3.Zero);
        audio.gearSource = Source(root, "Gear Sound", new Vector3(0f, 0.5f, 0.5f));
        audio.startSkidSource = Source(root, "Start Skid Sound", new Vector3(0f, 0.2f, -1.3f));
        audio.asphaltSkidSource = Source(root, "Asphalt Skid Sound", new Vector3(0f, 0.2f, 0f));
        audio.grassSkidSource = Source(root, "Grass Skid Sound", new Vector3(0f, 0.2f, 0f));
        audio.flameSource = Source(root, "Flame Sound", new Vector3(0f, 0.4f, -2f));
        audio.engineSound = clips.Engine;
        audio.gearShift = clips.GearShift;
        audio.collisionClip = clips.Collision;
        audio.startSkidClip = clips.StartSkid;
        audio.asphaltSkidClip = clips.AsphaltSkid;
        audio.grassSkidClip = clips.GrassSkid;
        audio.flameClip = clips.Flame;
        audio.wheelSmokes = wheelSmokes;
        audio.exhaustFlame = exhaustFlames;
        audio.collisionSpark = collisionSpark;
        return audio;
    }

    static AudioSource Source(SceneObject root, string name, Vector3 at)
    {
        var source = root.CreateChild(name, at).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // Cars are heard in the world: full level within a few car lengths, fading out down the straight.
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.MaxDistance = 150f;
        return source;
    }
}
