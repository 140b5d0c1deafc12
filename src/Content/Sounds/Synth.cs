namespace Korvane.Content.Sounds;

/// <summary>Small deterministic generator (SplitMix64), so every build of the sounds is identical.</summary>
internal struct Rng
{
    ulong _state;

    public Rng(ulong salt) => _state = salt;

    /// <summary>A salt for one named part, independent of how many other parts draw numbers.</summary>
    public static ulong Derive(ulong salt, string name)
    {
        ulong h = salt ^ 0xCBF29CE484222325UL;
        foreach (char c in name) h = (h ^ c) * 0x100000001B3UL;
        return h;
    }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Float() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Float();

    /// <summary>Roughly normal, mean 0, deviation 1 (sum of uniforms: cheap and bounded).</summary>
    public float Gauss() => (Float() + Float() + Float() + Float() - 2f) * 1.7320508f;
}

/// <summary>Buffer helpers for building clips. "Circular" ones treat the buffer as a loop, so its seam stays smooth.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float[] Noise(int frames, ref Rng rng)
    {
        var x = new float[frames];
        for (int i = 0; i < x.Length; i++) x[i] = rng.Signed();
        return x;
    }

    static float OnePole(float hz) => 1f - MathF.Exp(-TwoPi * hz / Rate);

    /// <summary>One-pole low-pass. A circular pass first runs the filter once round the loop to settle its state.</summary>
    public static void LowPass(float[] x, float hz, bool circular = false)
    {
        float a = OnePole(hz), y = 0f;
        if (circular) foreach (float v in x) y += a * (v - y);
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); x[i] = y; }
    }

    /// <summary>One-pole high-pass (the input minus its low-pass).</summary>
    public static void HighPass(float[] x, float hz, bool circular = false)
    {
        float a = OnePole(hz), y = 0f;
        if (circular) foreach (float v in x) y += a * (v - y);
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); x[i] -= y; }
    }

    /// <summary>Resonant band-pass (biquad, constant peak gain) at a fixed centre.</summary>
    public static void BandPass(float[] x, float hz, float q, bool circular = false)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q);
        if (circular) foreach (float v in x) f.Process(v);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="at"/>, wrapping round the end.</summary>
    public static void AddCircular(float[] dst, ReadOnlySpan<float> src, int at, float gain = 1f)
    {
        int n = dst.Length;
        int i0 = ((at % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            int j = i0 + i;
            if (j >= n) j %= n;
            dst[j] += src[i] * gain;
        }
    }

    public static void RemoveDc(float[] x)
    {
        double sum = 0;
        foreach (float v in x) sum += v;
        float mean = (float)(sum / x.Length);
        for (int i = 0; i < x.Length; i++) x[i] -= mean;
    }

    /// <summary>Scales so the largest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] x, float peak)
    {
        float max = 0f;
        foreach (float v in x) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Short linear fades at both ends of a one-shot, so it starts and stops without a click.</summary>
    public static void Fade(float[] x, float inSeconds, float outSeconds)
    {
        int fi = Math.Min(x.Length, Frames(inSeconds)), fo = Math.Min(x.Length, Frames(outSeconds));
        for (int i = 0; i < fi; i++) x[i] *= (float)i / fi;
        for (int i = 0; i < fo; i++) x[x.Length - 1 - i] *= (float)i / fo;
    }

    /// <summary>A decaying sine: the ring of a struck body.</summary>
    public static void AddRing(float[] dst, int at, float hz, float decaySeconds, float amplitude, float phase = 0f)
    {
        int len = Math.Min(dst.Length - at, (int)(decaySeconds * 7f * Rate));
        float w = TwoPi * hz / Rate, k = MathF.Exp(-1f / (decaySeconds * Rate));
        float env = amplitude;
        for (int i = 0; i < len; i++)
        {
            dst[at + i] += env * MathF.Sin(w * i + phase);
            env *= k;
        }
    }

    /// <summary>A burst of noise with an exponential decay.</summary>
    public static void AddBurst(float[] dst, int at, float decaySeconds, float amplitude, ref Rng rng)
    {
        int len = Math.Min(dst.Length - at, (int)(decaySeconds * 7f * Rate));
        float k = MathF.Exp(-1f / (decaySeconds * Rate)), env = amplitude;
        for (int i = 0; i < len; i++)
        {
            dst[at + i] += env * rng.Signed();
            env *= k;
        }
    }
}

/// <summary>Direct-form biquad with band-pass coefficients that may change while it runs.</summary>
internal struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public void SetBandPass(float hz, float q)
    {
        float w = Synth.TwoPi * Math.Clamp(hz, 10f, Synth.Rate * 0.45f) / Synth.Rate;
        float alpha = MathF.Sin(w) / (2f * q), a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b1 = 0f;
        _b2 = -alpha / a0;
        _a1 = -2f * MathF.Cos(w) / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
