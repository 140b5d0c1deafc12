using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

// The particle emitters: wheel smoke, sparks and exhaust flames.
public partial class EasyCarAudio
{
    /// <summary>Turns off the smoke of every wheel and the sparks.</summary>
    public void Stop_Effects()
    {
        foreach (var smoke in wheelSmokes) SetEmission(smoke, false);
        if (collisionSpark != null) SetEmission(collisionSpark, false);
    }

    ParticleEffect?[]? _smokeEffects;
    bool _skidSmoke;

    /// <summary>Every wheel's smoke on or off (the skidmarks switch them together, every physics step of every wheel).</summary>
    public void SetWheelSmokes(bool on)
    {
        if (_smokeEffects == null || _smokeEffects.Length != wheelSmokes.Length)
        {
            _smokeEffects = new ParticleEffect?[wheelSmokes.Length];
            for (int i = 0; i < wheelSmokes.Length; i++) _smokeEffects[i] = wheelSmokes[i]?.GetComponent<ParticleEffect>();
        }
        foreach (var smoke in _smokeEffects) if (smoke != null) smoke.EmissionEnabled = on;
        _skidSmoke = on;
    }

    /// <summary>The skidmarks last switched the wheel smoke on (and have not switched it off since).</summary>
    internal bool SkidSmokeOn => _skidSmoke;

    static void SetEmission(SceneObject? emitter, bool on)
    {
        var effect = emitter?.GetComponent<ParticleEffect>();
        if (effect != null) effect.EmissionEnabled = on;
    }

    static void PlayEffect(SceneObject? emitter) => emitter?.GetComponent<ParticleEffect>()?.Play();
}
