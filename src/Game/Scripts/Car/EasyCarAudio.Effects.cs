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

    /// <summary>Every wheel's smoke on or off (the skidmarks switch them together).</summary>
    public void SetWheelSmokes(bool on)
    {
        foreach (var smoke in wheelSmokes) SetEmission(smoke, on);
    }

    static void SetEmission(SceneObject? emitter, bool on)
    {
        var effect = emitter?.GetComponent<ParticleEffect>();
        if (effect != null) effect.EmissionEnabled = on;
    }

    static void PlayEffect(SceneObject? emitter) => emitter?.GetComponent<ParticleEffect>()?.Play();
}
