using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane.Content.Tests.Sounds;

/// <summary>Numbers to judge a sound by, since tests cannot listen.</summary>
static class SoundMeasure
{
    /// <summary>One channel of a clip as its own array.</summary>
    public static float[] Channel(AudioClip clip, int channel)
    {
        var s = clip.Samples;
        var r = new float[clip.Frames];
        for (int i = 0; i < r.Length; i++) r[i] = s[i * clip.Channels + channel];
        return r;
    }

    /// <summary>Magnitude of one frequency in a Hann-windowed block (Goertzel).</summary>
    public static double Magnitude(ReadOnlySpan<float> x, float hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        int n = x.Length;
        var hann = Hann(n);
        for (int i = 0; i < n; i++)
        {
            double s0 = x[i] * hann[i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) / n;
    }

    [ThreadStatic] static float[]? _hann;

    static float[] Hann(int n)
    {
        if (_hann?.Length == n) return _hann;
        _hann = new float[n];
        for (int i = 0; i < n; i++) _hann[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        return _hann;
    }

    /// <summary>The strongest frequency between two limits: a coarse scan, then a fine one round the best.</summary>
    public static float DominantHz(ReadOnlySpan<float> x, int rate, float loHz, float hiHz, float coarseStep = 2f)
    {
        float best = loHz;
        double bestMag = -1;
        for (float f = loHz; f <= hiHz; f += coarseStep)
        {
            double m = Magnitude(x, f, rate);
            if (m > bestMag) { bestMag = m; best = f; }
        }
        float centre = best;
        for (float f = centre - coarseStep; f <= centre + coarseStep; f += coarseStep / 16f)
        {
            double m = Magnitude(x, f, rate);
            if (m > bestMag) { bestMag = m; best = f; }
        }
        return best;
    }

    public static float ZeroCrossingHz(ReadOnlySpan<float> x, int rate)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        return n / 2f / (x.Length / (float)rate);
    }

    /// <summary>Plays a clip on a looping source at a pitch through a real mixer and returns the left channel.</summary>
    public static float[] RenderThroughMixer(AudioClip clip, float pitch, float seconds)
    {
        using var host = new HeadlessHost();
        host.Load("listen", _ => { });
        var source = host.Scene.Create("source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();
        var stereo = host.Runtime.Audio.RenderOffline(seconds);
        var left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
        return left;
    }
}
