namespace Korvane.Engine.Audio;

/// <summary>RMS and peak of a block of samples, linear full scale (1 = 0 dBFS).</summary>
public readonly record struct AudioLevels(float Rms, float Peak)
{
    /// <summary>RMS in decibels full scale; silence gives negative infinity.</summary>
    public float RmsDb => Rms > 0f ? 20f * MathF.Log10(Rms) : float.NegativeInfinity;

    /// <summary>Measures any run of samples (channels are pooled).</summary>
    public static AudioLevels Measure(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return default;
        double sum = 0;
        float peak = 0f;
        foreach (float s in samples)
        {
            sum += s * (double)s;
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
        }
        return new AudioLevels((float)Math.Sqrt(sum / samples.Length), peak);
    }

    public override string ToString() => $"rms {Rms:0.0000} ({RmsDb:0.0} dB), peak {Peak:0.0000}";
}
