namespace Korvane.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in -1..1, mono or interleaved stereo. Clips are immutable once made,
/// so one clip can be shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _samples;

    /// <summary>Makes a clip from samples (copied). Stereo samples are interleaved left, right.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (sampleRate < 1000 || sampleRate > 384_000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 1000 to 384000 Hz");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole {channels}-channel frames", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        for (int i = 0; i < _samples.Length; i++)
            if (!float.IsFinite(_samples[i])) _samples[i] = 0f; // a NaN would poison the whole mix
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; }

    /// <summary>Hz.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>Loads a RIFF/WAVE file of 16-bit PCM; throws <see cref="InvalidDataException"/> on a bad file.</summary>
    public static AudioClip LoadWav(string path) => WavFile.Load(path);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
