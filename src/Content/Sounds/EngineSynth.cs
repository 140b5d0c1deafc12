using Korvane.Engine.Audio;

namespace Korvane.Content.Sounds;

/// <summary>
/// An engine as a train of exhaust pulses laid round a loop of whole engine cycles: each firing is a pressure
/// bump plus the ring of the exhaust, with per-cylinder strength, jitter and a burst of combustion noise.
/// Pulses that run past the end wrap to the start, so the loop has no seam.
/// </summary>
internal static class EngineSynth
{
    const float TargetSeconds = 1.0f;
    const float PulseSeconds = 0.03f;

    public static AudioClip Build(EngineVoice v, ulong salt)
    {
        v.Validate();
        var rng = new Rng(Rng.Derive(salt, "engine " + v.Name));
        int n = v.Cylinders;
        // Whole cycles of every cylinder, so the lumpy pattern repeats exactly at the loop end.
        int cycles = Math.Max(1, (int)MathF.Round(v.FiringHz * TargetSeconds / n));
        int firings = cycles * n;
        int frames = (int)MathF.Round(firings * Synth.Rate / v.FiringHz);
        double interval = frames / (double)firings; // samples between firings
        float firingHz = (float)(Synth.Rate / interval);

        var x = new float[frames];
        var cylinder = new float[n];
        for (int c = 0; c < n; c++) cylinder[c] = 1f + v.Roughness * 0.45f * rng.Signed();

        int pulseLen = Synth.Frames(PulseSeconds);
        var pulse = new float[pulseLen + 1];
        float bumpWidth = 0.8f / firingHz;             // seconds: the pressure wave of one firing
        float snapWidth = 0.15f / firingHz;            // seconds: the sharp front of the pulse, which carries the upper harmonics
        float ringDecay = 0.0035f + 0.25f / v.ExhaustHz; // seconds: low pipes ring longer
        float noiseLevel = 0.08f + 0.45f * v.Roughness;
        for (int k = 0; k < firings; k++)
        {
            double t = (k + 0.5) * interval + v.Roughness * 0.06 * interval * rng.Signed();
            int start = (int)Math.Floor(t);
            float frac = (float)(t - start);
            float amp = cylinder[k % n] * (1f + v.Roughness * 0.2f * rng.Gauss());
            float ringPhase = rng.Range(0f, 0.6f);
            for (int i = 0; i < pulse.Length; i++)
            {
                float tau = (i - frac) / Synth.Rate;
                if (tau < 0f) { pulse[i] = 0f; continue; }
                float bump = tau < bumpWidth ? MathF.Sin(Synth.TwoPi * tau / bumpWidth) * (1f - tau / bumpWidth) : 0f;
                float snap = tau < snapWidth ? MathF.Sin(MathF.PI * tau / snapWidth) : 0f;
                float ring = MathF.Exp(-tau / ringDecay) * MathF.Sin(Synth.TwoPi * v.ExhaustHz * tau + ringPhase);
                float hiss = MathF.Exp(-tau / 0.004f) * rng.Signed() * noiseLevel;
                pulse[i] = amp * (bump + 0.5f * snap + 0.55f * ring + hiss);
            }
            Synth.AddCircular(x, pulse, start);
        }

        // A bed of mechanical noise, then tame the top end so it rumbles rather than buzzes.
        var bed = Synth.Noise(frames, ref rng);
        Synth.LowPass(bed, 1800f, circular: true);
        for (int i = 0; i < frames; i++) x[i] += bed[i] * (0.05f + 0.1f * v.Roughness);
        Synth.LowPass(x, Math.Min(6000f, v.ExhaustHz * 6f + 1500f), circular: true);
        Synth.HighPass(x, 25f, circular: true);
        Synth.RemoveDc(x);
        Synth.Normalize(x, 0.8f);
        return new AudioClip("engine_" + v.Name.ToLowerInvariant(), x, 1, Synth.Rate);
    }

    /// <summary>The firing frequency the loop actually uses at pitch 1 (rounded to whole cycles per loop), Hz.</summary>
    public static float LoopFiringHz(EngineVoice v)
    {
        int cycles = Math.Max(1, (int)MathF.Round(v.FiringHz * TargetSeconds / v.Cylinders));
        int firings = cycles * v.Cylinders;
        int frames = (int)MathF.Round(firings * Synth.Rate / v.FiringHz);
        return firings * (float)Synth.Rate / frames;
    }
}
