using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Player;

/// <summary>A car with its audio fitted as a template fits it (sources on child objects, clips, four smoke
/// emitters, two flames, sparks) and a controller that only holds the values the audio reads.</summary>
sealed class AudioRig : IDisposable
{
    public PlayerScene Rig { get; }
    public EasyCarAudio Audio { get; private set; } = null!;
    public EasyCarController Car { get; private set; } = null!;
    public Shake_Utility? Shake { get; private set; }
    public ParticleEffect[] Smokes { get; private set; } = null!;
    public ParticleEffect[] Flames { get; private set; } = null!;
    public ParticleEffect Sparks { get; private set; } = null!;

    public AudioRig(string sceneName = "Track", bool player = true, bool withShake = true, bool withSpark = true,
        Action<EasyCarAudio>? configure = null)
    {
        Rig = new PlayerScene(scene =>
        {
            if (withShake) Shake = scene.Create("Shake").AddComponent<Shake_Utility>();
        }, sceneName: sceneName);
        var car = Rig.Car;
        if (!player) car.Tag = "Racer";
        Car = car.AddComponent<EasyCarController>();
        Car.Enabled = false;
        Car.isPlayer = player;
        Smokes = new ParticleEffect[4];
        var smokeObjects = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            smokeObjects[i] = car.CreateChild("Smoke " + i);
            Smokes[i] = smokeObjects[i].AddComponent<ParticleEffect>();
            Smokes[i].EmissionEnabled = true;
        }
        Flames = new ParticleEffect[2];
        var flameObjects = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            // Built dormant, so the effect takes these settings before it wakes.
            flameObjects[i] = new SceneObject("Flame " + i);
            Flames[i] = flameObjects[i].AddComponent<ParticleEffect>();
            Flames[i].PlayOnAwake = false;
            // Each pop is one burst of particles that outlive the test, so bursts can be counted.
            (Flames[i].Looping, Flames[i].RateOverTime, Flames[i].BurstCount) = (false, 0f, FlameBurst);
            (Flames[i].LifetimeMin, Flames[i].LifetimeMax) = (1000f, 1000f);
            flameObjects[i].Transform.SetParent(car.Transform, keepWorld: false);
        }
        var spark = car.CreateChild("Sparks");
        Sparks = spark.AddComponent<ParticleEffect>();
        Sparks.EmissionEnabled = true;
        var clips = new CarAudioClips(Clip("engine", 1f), Clip("gear", 0.2f), Clip("impact", 0.5f), Clip("screech", 3f),
            Clip("asphalt", 1f), Clip("grass", 1f), Clip("pop", 0.1f));
        Audio = EasyCarAudio.Fit(car, clips, smokeObjects, flameObjects, withSpark ? spark : null);
        configure?.Invoke(Audio);
        Rig.Frames(1);
    }

    const int FlameBurst = 4;

    /// <summary>Flame pops so far on emitter <paramref name="i"/>.</summary>
    public int Pops(int i = 0) => Flames[i].ParticleCount / FlameBurst;

    static AudioClip Clip(string name, float seconds)
    {
        var samples = new float[(int)(seconds * 8000)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return new AudioClip(name, samples, 1, 8000);
    }

    public void Frames(int n = 1) => Rig.Frames(n);
    public void Seconds(float s) => Rig.Host.Seconds(s);

    public void Dispose() => Rig.Dispose();
}
