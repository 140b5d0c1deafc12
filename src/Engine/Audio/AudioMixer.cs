using System.Numerics;

namespace Korvane.Engine.Audio;

/// <summary>
/// Software mixer of every playing <see cref="AudioSource"/> of one runtime into interleaved stereo float frames.
/// Single-threaded: a sound output pulls <see cref="Mix"/> on the main thread; without one the runtime advances
/// the sources in real time each frame, so what plays and when it ends is the same headless.
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Frames mixed per internal block; levels are those of the last block.</summary>
    public const int BlockFrames = 1024;

    // Sums above this are bent smoothly toward 1 instead of clipping.
    const float LimiterKnee = 0.8f;
    const int MasterRampFrames = 128;

    readonly List<AudioSource> _sources = new();
    readonly List<AudioListener> _listeners = new();
    readonly float[] _mix = new float[BlockFrames * 2];
    readonly float[] _voice = new float[BlockFrames * 2];
    float _listenerVolume = 1f, _appliedVolume = 1f;
    bool _wasSounding;
    double _pendingFrames;
    int _outputs;

    public AudioMixer(int sampleRate)
    {
        if (sampleRate < 8000 || sampleRate > 192_000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 8000 to 192000 Hz");
        SampleRate = sampleRate;
    }

    /// <summary>Output rate, Hz.</summary>
    public int SampleRate { get; }

    /// <summary>Master gain applied after all sources, 0 to 1. The game sets 0 to mute on pause.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    float _masterVolume = 1f;

    /// <summary>The player's volume for everything, 0 to 1, on top of <see cref="ListenerVolume"/> (which pause takes).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    float OutputGain => _listenerVolume * _masterVolume;

    /// <summary>Holds every source where it is (sources with IgnoreListenerPause keep playing).</summary>
    public bool Paused { get; set; }

    /// <summary>The listener heard through: the most recently enabled one, or null (then 3D sources play flat).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>True while a sound output pulls this mixer (then the output's clock advances the sources).</summary>
    public bool HasOutput => _outputs > 0;

    /// <summary>Levels of the master output of the last mixed block, after listener volume and limiter.</summary>
    public AudioLevels MasterLevels { get; private set; }

    /// <summary>
    /// Without an output, whether each frame really mixes (so levels can be read) or only moves the playheads on,
    /// which is cheaper for headless races and benchmarks. Either way what plays and when it ends is the same.
    /// </summary>
    public bool MixWithoutOutput { get; set; } = true;

    /// <summary>Enabled sources known to the mixer.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>Sources with a voice sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sources) if (s.IsPlaying) n++;
            return n;
        }
    }

    internal void Update(Runtime runtime)
    {
        if (HasOutput) return;
        _pendingFrames += runtime.Time.UnscaledDeltaTime * (double)SampleRate;
        if (_pendingFrames > SampleRate) _pendingFrames = SampleRate; // a long stall is skipped, not replayed
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (!MixWithoutOutput)
        {
            if (frames > 0) Skip(frames);
            return;
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            MixBlock(Span<float>.Empty, n);
            frames -= n;
        }
    }

    /// <summary>
    /// Fills <paramref name="stereoFrames"/> (interleaved left, right) with the next frames of every playing source
    /// and advances them. Allocation-free. Returns the frames written (half the span's length).
    /// </summary>
    public int Mix(Span<float> stereoFrames)
    {
        int frames = stereoFrames.Length / 2;
        if ((stereoFrames.Length & 1) != 0) stereoFrames[^1] = 0f;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(frames - done, BlockFrames);
            MixBlock(stereoFrames.Slice(done * 2, n * 2), n);
            done += n;
        }
        return frames;
    }

    /// <summary>Mixes the next <paramref name="seconds"/> into a new interleaved stereo array, advancing the sources.</summary>
    public float[] RenderOffline(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "seconds must be zero or more");
        var buffer = new float[(int)Math.Round(seconds * (double)SampleRate) * 2];
        Mix(buffer);
        return buffer;
    }

    /// <summary>An audio device starts pulling this mixer's output (the backend calls it when it opens a stream).</summary>
    public void AttachOutput() => _outputs++;
    /// <summary>The device stopped pulling; with no device left the mixer only moves playheads on.</summary>
    public void DetachOutput() { if (_outputs > 0) _outputs--; }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);
    internal void AddListener(AudioListener l) { _listeners.Remove(l); _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    void Skip(int frames)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Sounding && !s.IsPaused && !(Paused && !s.IgnoreListenerPause)) s.Skip(frames, SampleRate);
        }
        MasterLevels = default;
        _wasSounding = false;
        _appliedVolume = OutputGain;
    }

    void MixBlock(Span<float> output, int frames)
    {
        var mix = _mix.AsSpan(0, frames * 2);
        var voice = _voice.AsSpan(0, frames * 2);
        mix.Clear();
        var listener = Listener;
        Vector3 ears = default;
        Quaternion toLocal = Quaternion.Identity;
        if (listener != null)
        {
            ears = listener.Transform.Position;
            toLocal = Quaternion.Inverse(listener.Transform.Rotation);
        }

        bool any = false;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.Sounding || s.IsPaused || (Paused && !s.IgnoreListenerPause))
            {
                s.Levels = default;
                continue;
            }
            var (gl, gr) = listener == null ? Flat(s) : Spatial(s, ears, toLocal);
            voice.Clear();
            s.Render(voice, frames, SampleRate, gl, gr);
            s.Levels = AudioLevels.Measure(voice);
            for (int k = 0; k < mix.Length; k++) mix[k] += voice[k];
            any = true;
        }

        if (!any && !_wasSounding)
        {
            output.Clear();
            MasterLevels = default;
            _appliedVolume = OutputGain;
            return;
        }
        Master(mix, frames);
        _wasSounding = any;
        MasterLevels = AudioLevels.Measure(mix);
        if (!output.IsEmpty) mix.CopyTo(output);
    }

    void Master(Span<float> mix, int frames)
    {
        float from = _wasSounding ? _appliedVolume : OutputGain, to = OutputGain;
        _appliedVolume = to;
        int ramp = Math.Min(frames, MasterRampFrames);
        for (int i = 0; i < frames; i++)
        {
            float g = i < ramp ? from + (to - from) * ((i + 1f) / ramp) : to;
            mix[2 * i] = Limit(mix[2 * i] * g);
            mix[2 * i + 1] = Limit(mix[2 * i + 1] * g);
        }
    }

    /// <summary>Transparent below the knee, then a tanh curve that stays within ±1.</summary>
    internal static float Limit(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = 1f - LimiterKnee;
        return MathF.CopySign(LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room), x);
    }

    static (float L, float R) Flat(AudioSource s)
    {
        float v = s.Mute ? 0f : s.Volume;
        return (v, v);
    }

    static (float L, float R) Spatial(AudioSource s, Vector3 ears, Quaternion toLocal)
    {
        float v = s.Mute ? 0f : s.Volume;
        float blend = s.SpatialBlend;
        if (blend <= 0f || v == 0f) return (v, v);
        Vector3 rel = s.Transform.Position - ears;
        float d = rel.Length();
        float g = v * (1f + (Attenuation(s, d) - 1f) * blend);
        float pan = d > 1e-4f ? Math.Clamp(Vector3.Transform(rel, toLocal).X / d, -1f, 1f) : 0f;
        // The far ear drops but never to nothing, which suits headphones and speakers alike.
        float far = 1f - 0.6f * MathF.Abs(pan) * blend;
        return pan >= 0f ? (g * far, g) : (g, g * far);
    }

    /// <summary>Distance gain 0 to 1 of a source at <paramref name="distance"/> metres from the listener.</summary>
    public static float Attenuation(AudioSource s, float distance)
    {
        float min = s.MinDistance, max = Math.Max(s.MaxDistance, min);
        float d = Math.Clamp(distance, min, max);
        return s.Rolloff == AudioRolloff.Linear
            ? (max > min ? 1f - (d - min) / (max - min) : 1f)
            : min / d;
    }
}
