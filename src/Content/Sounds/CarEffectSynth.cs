using Korvane.Engine.Audio;

namespace Korvane.Content.Sounds;

/// <summary>The car's one-shot sounds: gear shift, impact, exhaust pop, nitro and the start screech.</summary>
internal static class CarEffectSynth
{
    /// <summary>A mechanical clunk and the click of the gear engaging.</summary>
    public static AudioClip GearShift(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "gear"));
        var x = new float[Synth.Frames(0.22f)];
        var click = new float[x.Length];
        Synth.AddBurst(click, 0, 0.003f, 1f, ref rng);
        Synth.AddBurst(click, Synth.Frames(0.075f), 0.002f, 0.6f, ref rng);
        Synth.HighPass(click, 1800f);
        Synth.AddRing(x, 0, 135f, 0.025f, 0.9f);
        Synth.AddRing(x, Synth.Frames(0.075f), 210f, 0.015f, 0.35f);
        Synth.AddRing(x, 0, 1650f, 0.01f, 0.25f);
        for (int i = 0; i < x.Length; i++) x[i] += click[i];
        return Finish("gear_shift", x, 0.85f);
    }

    /// <summary>A low body thump with the rattle of struck metal panels.</summary>
    public static AudioClip Impact(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "impact"));
        var x = new float[Synth.Frames(0.9f)];
        // Thump: a sine that drops in pitch as the body gives.
        float phase = 0f, env = 1f, k = MathF.Exp(-1f / (0.07f * Synth.Rate));
        for (int i = 0; i < Synth.Frames(0.5f); i++)
        {
            float hz = 45f + 75f * MathF.Exp(-i / (0.03f * Synth.Rate));
            phase += Synth.TwoPi * hz / Synth.Rate;
            x[i] += env * MathF.Sin(phase);
            env *= k;
        }
        var crunch = new float[x.Length];
        Synth.AddBurst(crunch, 0, 0.035f, 1f, ref rng);
        Synth.BandPass(crunch, 1400f, 0.8f);
        // Rattle: inharmonic panel modes struck again and again, each time weaker.
        float[] modes = { 523f, 1187f, 1811f, 2633f, 3481f, 4490f };
        var metal = new float[x.Length];
        int hits = 7;
        for (int h = 0; h < hits; h++)
        {
            int at = h == 0 ? 0 : Synth.Frames(rng.Range(0.03f, 0.45f));
            float strength = h == 0 ? 1f : rng.Range(0.15f, 0.55f) * (1f - at / (float)x.Length);
            foreach (float m in modes)
                Synth.AddRing(metal, at, m * rng.Range(0.97f, 1.03f), rng.Range(0.04f, 0.16f), strength * rng.Range(0.3f, 1f) / modes.Length, rng.Range(0f, 6f));
        }
        for (int i = 0; i < x.Length; i++) x[i] += 1.4f * crunch[i] + 1.1f * metal[i];
        return Finish("impact", x, 0.9f);
    }

    /// <summary>Two or three backfire pops: a crack, a puff and a low thud each.</summary>
    public static AudioClip ExhaustPop(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "pop"));
        var x = new float[Synth.Frames(0.35f)];
        float[] at = { 0f, 0.065f, 0.14f };
        float[] strength = { 1f, 0.7f, 0.45f };
        for (int p = 0; p < at.Length; p++)
        {
            int i0 = Synth.Frames(at[p] + rng.Range(0f, 0.01f));
            var puff = new float[x.Length];
            Synth.AddBurst(puff, i0, 0.012f, strength[p], ref rng);
            Synth.LowPass(puff, 1600f);
            var crack = new float[x.Length];
            Synth.AddBurst(crack, i0, 0.0015f, strength[p] * 0.6f, ref rng);
            Synth.HighPass(crack, 2500f);
            Synth.AddRing(x, i0, rng.Range(70f, 95f), 0.02f, strength[p] * 0.8f);
            for (int i = 0; i < x.Length; i++) x[i] += 2.5f * puff[i] + crack[i];
        }
        return Finish("exhaust_pop", x, 0.9f);
    }

    /// <summary>
    /// A rising whoosh that settles into a roar: noise through a band-pass whose centre sweeps up, over a climbing
    /// whistle. A full tank lasts about two seconds, so the clip holds the roar that long before it dies away.
    /// </summary>
    public static AudioClip Nitro(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "nitro"));
        const float seconds = 2.4f, rise = 0.6f;
        var x = new float[Synth.Frames(seconds)];
        var band = new Biquad();
        float whistle = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float up = MathF.Min(1f, t / rise);
            float rising = up * up * (3f - 2f * up);
            float wobble = 1f + 0.08f * MathF.Sin(Synth.TwoPi * 3.1f * t) + 0.05f * MathF.Sin(Synth.TwoPi * 7.3f * t + 1f);
            if ((i & 31) == 0) band.SetBandPass((300f + 2300f * rising) * wobble, 1.8f);
            float env = MathF.Min(1f, t / 0.08f) * (0.5f + 0.5f * rising);
            whistle += Synth.TwoPi * (240f + 620f * rising) * wobble / Synth.Rate;
            x[i] = env * (band.Process(rng.Signed()) * 1.6f + 0.05f * rng.Signed() + 0.05f * MathF.Sin(whistle));
        }
        Synth.Fade(x, 0.01f, 0.35f);
        return Finish("nitro", x, 0.85f);
    }

    /// <summary>Breaking scenery: a splintering crack, a hollow knock of boards and the patter of bits landing.</summary>
    public static AudioClip Crack(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "crack"));
        var x = new float[Synth.Frames(0.8f)];
        var splinter = new float[x.Length];
        for (int h = 0; h < 14; h++)
        {
            int at = Synth.Frames(h == 0 ? 0f : rng.Range(0f, 0.12f));
            Synth.AddBurst(splinter, at, rng.Range(0.002f, 0.008f), h == 0 ? 1f : rng.Range(0.2f, 0.7f), ref rng);
        }
        Synth.BandPass(splinter, 2200f, 0.9f);
        Synth.AddRing(x, 0, 240f, 0.035f, 0.8f);
        Synth.AddRing(x, Synth.Frames(0.01f), 410f, 0.025f, 0.5f);
        Synth.AddRing(x, Synth.Frames(0.02f), 650f, 0.02f, 0.3f);
        var patter = new float[x.Length];
        for (int h = 0; h < 10; h++)
        {
            int at = Synth.Frames(rng.Range(0.15f, 0.65f));
            Synth.AddBurst(patter, at, 0.004f, rng.Range(0.1f, 0.35f) * (1f - at / (float)x.Length), ref rng);
            Synth.AddRing(x, at, rng.Range(500f, 1400f), 0.012f, rng.Range(0.05f, 0.15f));
        }
        Synth.BandPass(patter, 1500f, 1f);
        for (int i = 0; i < x.Length; i++) x[i] += 2f * splinter[i] + patter[i];
        return Finish("crack", x, 0.9f);
    }

    /// <summary>Wheel spin off the line: a squeal that bites, wavers and dies away, over tyre-smoke hiss.</summary>
    public static AudioClip StartSkid(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "start skid"));
        var x = Squeal.Render(Synth.Frames(2.3f), 980f, loop: false, ref rng);
        var hiss = Synth.Noise(x.Length, ref rng);
        Synth.BandPass(hiss, 3200f, 0.7f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)x.Length;
            float env = MathF.Min(1f, t / 0.02f) * (t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
            x[i] = env * (x[i] + 0.5f * hiss[i]);
        }
        Synth.Fade(x, 0.003f, 0.02f);
        return Finish("start_skid", x, 0.85f);
    }

    static AudioClip Finish(string name, float[] x, float peak)
    {
        Synth.RemoveDc(x);
        Synth.Fade(x, 0.001f, 0.01f);
        Synth.Normalize(x, peak);
        return new AudioClip(name, x, 1, Synth.Rate);
    }
}
