using Korvane.Engine.Audio;

namespace Korvane.Content.Sounds;

/// <summary>Countdown beeps and the button click.</summary>
internal static class UiSynth
{
    /// <summary>A clean tone with a touch of its octave and twelfth, quick attack and soft release.</summary>
    public static AudioClip Beep(string name, float hz, float seconds)
    {
        var x = new float[Synth.Frames(seconds)];
        int attack = Synth.Frames(0.005f), release = Synth.Frames(0.06f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = MathF.Min(1f, i / (float)attack) * MathF.Min(1f, (x.Length - 1 - i) / (float)release);
            float w = Synth.TwoPi * hz * t;
            x[i] = env * (MathF.Sin(w) + 0.18f * MathF.Sin(2f * w) + 0.05f * MathF.Sin(3f * w));
        }
        Synth.Normalize(x, 0.55f);
        return new AudioClip(name, x, 1, Synth.Rate);
    }

    /// <summary>A short tick: a high blip over a puff of noise.</summary>
    public static AudioClip Click(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "click"));
        var x = new float[Synth.Frames(0.04f)];
        Synth.AddRing(x, 0, 2200f, 0.006f, 1f);
        var tick = new float[x.Length];
        Synth.AddBurst(tick, 0, 0.0015f, 0.8f, ref rng);
        Synth.HighPass(tick, 3000f);
        for (int i = 0; i < x.Length; i++) x[i] += tick[i];
        Synth.Fade(x, 0.0005f, 0.005f);
        Synth.Normalize(x, 0.6f);
        return new AudioClip("button_click", x, 1, Synth.Rate);
    }
}
