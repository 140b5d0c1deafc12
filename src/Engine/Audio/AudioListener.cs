namespace Korvane.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. The most recently enabled listener is the one heard through.
/// Volume and pause are global to the runtime, as the game mutes everything on pause.
/// </summary>
public sealed class AudioListener : Component
{
    AudioMixer? _mixer;

    /// <summary>Master gain of the current runtime, 0 to 1 (0 mutes everything).</summary>
    public static float Volume
    {
        get => Runtime.Current.Audio.ListenerVolume;
        set => Runtime.Current.Audio.ListenerVolume = value;
    }

    /// <summary>Holds every source of the current runtime (except those that ignore the pause).</summary>
    public static bool Pause
    {
        get => Runtime.Current.Audio.Paused;
        set => Runtime.Current.Audio.Paused = value;
    }

    protected internal override void OnEnable()
    {
        _mixer = Runtime.Audio;
        _mixer.AddListener(this);
    }

    protected internal override void OnDisable()
    {
        _mixer?.RemoveListener(this);
        _mixer = null;
    }
}
