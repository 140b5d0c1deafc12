using Korvane.Engine.Audio;

namespace Korvane.Content.Sounds;

/// <summary>
/// Four bars of driving pop at 120 beats a minute in stereo: kick, snare, hats, bass, pad and an arpeggio over
/// A minor, F, C, G. Every note is laid with wrap-round, so tails that ring past the end sound at the start.
/// </summary>
internal static class MusicSynth
{
    const float Bpm = 120f;
    const int Bars = 4;
    static readonly int[][] Chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };

    public static AudioClip Build(ulong salt)
    {
        var rng = new Rng(Rng.Derive(salt, "music"));
        float beat = 60f / Bpm;
        int frames = Synth.Frames(beat * 4 * Bars);
        var l = new float[frames];
        var r = new float[frames];
        var saw = Wavetable(6);
        var soft = Wavetable(2);

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                Lay(l, r, Kick(), t, 0.9f, 0f);
                if (b % 2 == 1) Lay(l, r, Snare(ref rng), t, 0.55f, 0f);
            }
            for (int e = 0; e < 8; e++)
                Lay(l, r, Hat(ref rng), barStart + e * beat / 2f, e % 2 == 1 ? 0.22f : 0.12f, 0.35f);
            for (int e = 0; e < 8; e++)
            {
                int note = chord[0] - 24 + (e == 6 ? 7 : 0);
                Lay(l, r, Note(saw, Hz(note), beat / 2f * 0.9f, 0.005f, 0.04f, 0.35f), barStart + e * beat / 2f, 0.42f, 0f);
            }
            for (int n = 0; n < chord.Length; n++)
            {
                var pad = Note(saw, Hz(chord[n] - 12) * 1.003f, beat * 4f, 0.25f, 0.4f, 0f);
                var padB = Note(saw, Hz(chord[n] - 12) * 0.997f, beat * 4f, 0.25f, 0.4f, 0f);
                Lay(l, r, pad, barStart, 0.07f, -0.6f);
                Lay(l, r, padB, barStart, 0.07f, 0.6f);
            }
            for (int s = 0; s < 16; s++)
            {
                int note = chord[s % 3] + (s / 3 % 2 == 1 ? 12 : 0);
                Lay(l, r, Note(soft, Hz(note), beat / 4f, 0.003f, 0.08f, 0.12f), barStart + s * beat / 4f, 0.12f, -0.4f);
            }
        }

        var x = new float[frames * 2];
        for (int i = 0; i < frames; i++) { x[2 * i] = l[i]; x[2 * i + 1] = r[i]; }
        // Under the engines: at the first-run music volume the loop sits a few decibels below the player's engine.
        Synth.Normalize(x, 0.5f);
        return new AudioClip("music", x, 2, Synth.Rate);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Places a mono sound in the stereo loop; pan -1 is left, +1 right (equal power).</summary>
    static void Lay(float[] l, float[] r, float[] sound, float atSeconds, float gain, float pan)
    {
        float angle = (pan + 1f) * MathF.PI / 4f;
        int at = Synth.Frames(atSeconds);
        Synth.AddCircular(l, sound, at, gain * MathF.Cos(angle) * 1.41421f);
        Synth.AddCircular(r, sound, at, gain * MathF.Sin(angle) * 1.41421f);
    }

    /// <summary>One cycle of a band-limited saw with the first <paramref name="harmonics"/> partials.</summary>
    static float[] Wavetable(int harmonics)
    {
        var w = new float[2048];
        for (int i = 0; i < w.Length; i++)
            for (int h = 1; h <= harmonics; h++) w[i] += MathF.Sin(Synth.TwoPi * h * i / w.Length) / h;
        return w;
    }

    /// <summary>A note read from a wavetable with attack, release and an optional pluck decay (0 = none), seconds.</summary>
    static float[] Note(float[] table, float hz, float seconds, float attack, float release, float decay)
    {
        var x = new float[Synth.Frames(seconds + release)];
        int hold = Synth.Frames(seconds), a = Math.Max(1, Synth.Frames(attack)), rel = Math.Max(1, Synth.Frames(release));
        double phase = 0, step = hz * table.Length / (double)Synth.Rate;
        float k = decay > 0f ? MathF.Exp(-1f / (decay * Synth.Rate)) : 1f, pluck = 1f;
        for (int i = 0; i < x.Length; i++)
        {
            int i0 = (int)phase;
            float f = (float)(phase - i0), s = table[i0] + (table[(i0 + 1) & 2047] - table[i0]) * f;
            float env = MathF.Min(1f, i / (float)a) * (i < hold ? 1f : 1f - (i - hold) / (float)rel);
            x[i] = s * env * pluck;
            pluck *= k;
            phase += step;
            if (phase >= table.Length) phase -= table.Length;
        }
        return x;
    }

    static float[] Kick()
    {
        var x = new float[Synth.Frames(0.35f)];
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            phase += Synth.TwoPi * (48f + 110f * MathF.Exp(-t / 0.03f)) / Synth.Rate;
            x[i] = MathF.Sin(phase) * MathF.Exp(-t / 0.12f) * MathF.Min(1f, i / 20f);
        }
        return x;
    }

    static float[] Snare(ref Rng rng)
    {
        var x = new float[Synth.Frames(0.25f)];
        Synth.AddBurst(x, 0, 0.06f, 0.8f, ref rng);
        Synth.BandPass(x, 1900f, 0.7f);
        Synth.AddRing(x, 0, 190f, 0.04f, 0.6f);
        return x;
    }

    static float[] Hat(ref Rng rng)
    {
        var x = new float[Synth.Frames(0.08f)];
        Synth.AddBurst(x, 0, 0.015f, 1f, ref rng);
        Synth.HighPass(x, 7000f);
        return x;
    }
}
