namespace Korvane.Engine.Audio;

/// <summary>How a 3D source fades between its min and max distance.</summary>
public enum AudioRolloff
{
    /// <summary>Gain = min distance ÷ distance, held at its value at max distance beyond it.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at min distance to 0 at max distance.</summary>
    Linear,
}

/// <summary>
/// Plays clips at its object's position. One main voice (<see cref="Play"/>) plus overlapping one-shots
/// (<see cref="PlayOneShot"/>). Disabling or destroying the component or its object stops it.
/// </summary>
public sealed partial class AudioSource : Component
{
    /// <summary>Most one-shots that sound at once on one source; a new one replaces the oldest.</summary>
    public const int MaxOneShots = 16;

    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _spatialBlend, _minDistance = 1f, _maxDistance = 500f;
    AudioMixer? _mixer;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            FadeOutMain();
            _clip = value;
            _playing = false;
            _position = 0;
        }
    }

    /// <summary>The main voice starts over when it reaches the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Gain 0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f); }

    /// <summary>Playback rate 0 to 3: 2 plays an octave up in half the time; 0 holds the voice, silent.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0f, 3f); }

    /// <summary>Starts playing the clip when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 plays flat in both ears; 1 is fully attenuated and panned by the position relative to the listener.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Clamp(value, 0f, 1f); }

    /// <summary>Distance within which a 3D source is at full gain, m.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Math.Max(0.01f, float.IsFinite(value) ? value : 1f); }

    /// <summary>Distance beyond which a 3D source gets no quieter, m.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0.01f, float.IsFinite(value) ? value : 500f); }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Keeps playing (and advancing) but silent.</summary>
    public bool Mute { get; set; }

    /// <summary>Keeps playing while the listener is paused (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True while the main voice or any one-shot sounds, and not paused.</summary>
    public bool IsPlaying => !_paused && (_playing || _shotCount > 0);

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a stop).</summary>
    public bool IsPaused => _paused;

    /// <summary>Playback position of the main voice, seconds. Set while stopped to start <see cref="Play"/> there.
    /// Hides the component's clock on purpose: on a source, Time is where playback is.</summary>
    public new float Time
    {
        get => _clip == null ? 0f : (float)(_position / _clip.SampleRate);
        set
        {
            if (_clip == null) return;
            double frames = (float.IsFinite(value) ? Math.Max(0f, value) : 0f) * (double)_clip.SampleRate;
            _position = Math.Min(frames, Math.Max(0, _clip.Frames - 1));
        }
    }

    /// <summary>Levels of this source's share of the last mixed block (after volume and distance).</summary>
    public AudioLevels Levels { get; internal set; }

    /// <summary>Plays <see cref="Clip"/> from the start (or from <see cref="Time"/> if set while stopped).</summary>
    public void Play()
    {
        if (_clip == null || _mixer == null) return;
        if (_playing)
        {
            FadeOutMain();
            _position = 0;
        }
        _paused = false;
        _playing = true;
        if (_shotCount == 0) _snapGain = true;
    }

    /// <summary>Plays a clip once, over whatever is already playing, at <paramref name="volumeScale"/> × volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || _mixer == null) return;
        if (!_playing && _shotCount == 0) _snapGain = true;
        if (_shotCount == MaxOneShots)
        {
            Array.Copy(_shots, 1, _shots, 0, MaxOneShots - 1);
            _shotCount--;
        }
        _shots[_shotCount++] = new OneShot(clip, Clamp(volumeScale, 0f, 10f));
    }

    /// <summary>
    /// Stops the main voice and every one-shot; the next <see cref="Play"/> starts from the beginning. What was
    /// sounding fades out over a few milliseconds so the cut does not click; <see cref="IsPlaying"/> is false at once.
    /// </summary>
    public void Stop()
    {
        FadeOutMain();
        if (!_paused)
            for (int s = 0; s < _shotCount; s++) AddTail(_shots[s].Clip, _shots[s].Position, false, _shots[s].Scale);
        _playing = false;
        _paused = false;
        _position = 0;
        Array.Clear(_shots, 0, _shotCount);
        _shotCount = 0;
    }

    /// <summary>Holds every voice where it is.</summary>
    public void Pause()
    {
        if (_playing || _shotCount > 0) _paused = true;
    }

    public void UnPause() => _paused = false;

    protected internal override void OnEnable()
    {
        _mixer = Runtime.Audio;
        _mixer.Register(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        ClearTails(); // a disabled source is silent at once
        Levels = default;
        _mixer?.Unregister(this);
        _mixer = null;
    }

    static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
}
