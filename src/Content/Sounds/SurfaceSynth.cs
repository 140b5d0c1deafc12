using Korvane.Engine.Audio;

namespace Korvane.Content.Sounds;

/// <summary>A tyre squeal: a wavering tone with a few harmonics. Its wander is made of whole cycles over the
/// buffer, so a looped squeal comes back to the same phase at the seam.</summary>
internal static class Squeal
{
    public static float[] Render(int frames, float centreHz, bool loop, ref Rng rng)
    {
        var x = new float[frames];
        float seconds = frames / (float)Synth.Rate;
        // A loop must hold whole cycles of its carrier for the phase to meet itself at the seam.
        float f0 = loop ? MathF.Round(centreHz * seconds) / seconds : centreHz;
        const int parts = 6;
        Span<float> depth = stackalloc float[parts], rate = stackalloc float[parts], offset = stackalloc float[parts];
        for (int j = 0; j < parts; j++)
        {
            rate[j] = Synth.TwoPi * (j < 3 ? rng.Range(1f, 4f) : rng.Range(9f, 23f)) / seconds;
            rate[j] = loop ? Synth.TwoPi * MathF.Round(rate[j] * seconds / Synth.TwoPi) / seconds : rate[j];
            depth[j] = (j < 3 ? 45f : 12f) * rng.Range(0.5f, 1f);
            offset[j] = rng.Range(0f, Synth.TwoPi);
        }
        // Stick-slip of the rubber: a random flutter of pitch and a random grab of loudness. The flutter's mean
        // is taken out, so over a loop it adds no net phase and the seam still meets.
        var flutter = Smoothed(frames, 30f, loop, ref rng);
        var grab = Smoothed(frames, 7f, loop, ref rng);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = f0 + 30f * flutter[i], amp = 0.6f + 0.3f * grab[i];
            for (int j = 0; j < parts; j++)
            {
                float s = MathF.Sin(rate[j] * t + offset[j]);
                hz += depth[j] * s;
                amp += (j < 3 ? 0.08f : 0.05f) * MathF.Sin(rate[j] * 1.0f * t + offset[j] * 2f);
            }
            float p = (float)phase;
            x[i] = amp * (MathF.Sin(p) + 0.35f * MathF.Sin(2f * p + 0.7f) + 0.12f * MathF.Sin(3f * p + 1.9f));
            phase += Synth.TwoPi * hz / Synth.Rate;
            if (phase > Math.Tau * 1000) phase -= Math.Tau * 1000;
        }
        return x;
    }

    /// <summary>Noise low-passed twice and scaled to about ±1, with no mean.</summary>
    static float[] Smoothed(int frames, float hz, bool loop, ref Rng rng)
    {
        var n = Synth.Noise(frames, ref rng);
        Synth.LowPass(n, hz, loop);
        Synth.LowPass(n, hz, loop);
        Synth.RemoveDc(n);
        Synth.Normalize(n, 1f);
        return n;
    }
}

/// <summary>The skid loops: a squeal on tarmac, a rumbling hiss on grass, and the crunch of loose dirt and gravel.</summary>
internal static class SurfaceSynth
{
    /// <summary>Squeal with grit: the tone, rough band noise and a slow swell, all seamless round the loop.</summary>
    public static AudioClip AsphaltSkid(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "asphalt skid"));
        int frames = Synth.Frames(2f);
        var x = Squeal.Render(frames, 1050f, loop: true, ref rng);
        var grit = Synth.Noise(frames, ref rng);
        Synth.BandPass(grit, 2400f, 1.2f, circular: true);
        for (int i = 0; i < frames; i++) x[i] += 0.9f * grit[i];
        Synth.RemoveDc(x);
        Synth.Normalize(x, 0.7f);
        return new AudioClip("skid_asphalt", x, 1, Synth.Rate);
    }

    /// <summary>Low rumble of the tyres on turf, a hiss of grass on the rubber and the odd flick of soil.</summary>
    public static AudioClip GrassSkid(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "grass skid"));
        int frames = Synth.Frames(2f);
        var rumble = Synth.Noise(frames, ref rng);
        Synth.LowPass(rumble, 140f, circular: true);
        Synth.LowPass(rumble, 140f, circular: true);
        Synth.Normalize(rumble, 1f);
        var hiss = Synth.Noise(frames, ref rng);
        Synth.HighPass(hiss, 1500f, circular: true);
        Synth.LowPass(hiss, 7000f, circular: true);
        var flicks = new float[frames];
        var one = new float[Synth.Frames(0.03f)];
        for (int h = 0; h < 40; h++)
        {
            Array.Clear(one);
            Synth.AddBurst(one, 0, 0.004f, rng.Range(0.2f, 0.6f), ref rng);
            Synth.AddCircular(flicks, one, (int)(rng.Float() * frames));
        }
        Synth.BandPass(flicks, 900f, 0.9f, circular: true);
        float seconds = frames / (float)Synth.Rate;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.Rate;
            // Swell of whole cycles per loop, so the level at the seam matches.
            float swell = 0.8f + 0.12f * MathF.Sin(Synth.TwoPi * 3f * t / seconds) + 0.08f * MathF.Sin(Synth.TwoPi * 7f * t / seconds + 1f);
            rumble[i] = swell * (0.9f * rumble[i] + 0.45f * hiss[i] + 1.2f * flicks[i]);
        }
        Synth.RemoveDc(rumble);
        Synth.Normalize(rumble, 0.7f);
        return new AudioClip("skid_grass", rumble, 1, Synth.Rate);
    }

    /// <summary>
    /// Tyres sliding on packed dirt: a low, gritty roar of the surface tearing up under the rubber, a sandy hiss
    /// above it and a steady patter of small clods. No tone: dirt does not squeal.
    /// </summary>
    public static AudioClip DirtSkid(ulong salt) => Loose("skid_dirt", Rng.Derive(salt, "dirt skid"), roarHz: 320f, hissHz: 2600f, stones: 90, stoneHz: 1300f, stoneLevel: 0.9f);

    /// <summary>Tyres sliding on loose gravel: less roar, a dense rattle of stones thrown against each other and the car.</summary>
    public static AudioClip GravelSkid(ulong salt) => Loose("skid_gravel", Rng.Derive(salt, "gravel skid"), roarHz: 520f, hissHz: 4200f, stones: 260, stoneHz: 2800f, stoneLevel: 1.5f);

    static AudioClip Loose(string name, ulong noiseSeed, float roarHz, float hissHz, int stones, float stoneHz, float stoneLevel)
    {
        var rng = new Rng(noiseSeed);
        int frames = Synth.Frames(2f);
        var roar = Synth.Noise(frames, ref rng);
        Synth.BandPass(roar, roarHz, 0.8f, circular: true);
        Synth.Normalize(roar, 1f);
        var hiss = Synth.Noise(frames, ref rng);
        Synth.HighPass(hiss, hissHz * 0.5f, circular: true);
        Synth.LowPass(hiss, hissHz * 2f, circular: true);
        Synth.Normalize(hiss, 1f);
        var clatter = new float[frames];
        var one = new float[Synth.Frames(0.02f)];
        for (int h = 0; h < stones; h++)
        {
            Array.Clear(one);
            Synth.AddBurst(one, 0, rng.Range(0.002f, 0.006f), rng.Range(0.3f, 1f), ref rng);
            Synth.AddCircular(clatter, one, (int)(rng.Float() * frames));
        }
        Synth.BandPass(clatter, stoneHz, 1.1f, circular: true);
        Synth.Normalize(clatter, 1f);
        float seconds = frames / (float)Synth.Rate;
        var x = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.Rate;
            // Whole cycles per loop, so the seam does not jump in level.
            float surge = 0.78f + 0.14f * MathF.Sin(Synth.TwoPi * 4f * t / seconds) + 0.08f * MathF.Sin(Synth.TwoPi * 9f * t / seconds + 2f);
            x[i] = surge * (roar[i] + 0.35f * hiss[i]) + stoneLevel * 0.6f * clatter[i];
        }
        Synth.RemoveDc(x);
        Synth.Normalize(x, 0.7f);
        return new AudioClip(name, x, 1, Synth.Rate);
    }
}
