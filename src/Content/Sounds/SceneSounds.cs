using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;

namespace Korvane.Content.Sounds;

/// <summary>The sounds a scene carries besides its cars: the music loop and the click of its buttons.</summary>
public static class SceneSounds
{
    /// <summary>Level of the buttons' click and of the countdown's beeps, which must be heard over the engines.</summary>
    public const float ClickVolume = 0.6f, BeepVolume = 0.5f;

    /// <summary>"Music": the bank's music loop, heard flat, at the stored music volume once the scene starts.</summary>
    public static SceneMusic AddMusic(Scene scene, SoundBank bank)
    {
        var o = scene.Create("Music");
        var source = o.AddComponent<AudioSource>();
        source.Clip = bank.Music;
        source.Loop = true;
        source.SpatialBlend = 0f;
        // Starts at its volume, not at full for the first frame.
        source.PlayOnAwake = false;
        var music = o.AddComponent<SceneMusic>();
        music.Source = source;
        return music;
    }

    /// <summary>
    /// "UI Sounds": a flat source that clicks whenever one of the scene's buttons or toggles is pressed; covers the
    /// controls built so far, so call it once the scene's UI is built. Returns the source.
    /// </summary>
    public static AudioSource AddClicks(Scene scene, SoundBank bank)
    {
        var source = scene.Create("UI Sounds").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = ClickVolume;
        source.SpatialBlend = 0f;
        var click = bank.ButtonClick;
        void Click() => source.PlayOneShot(click);
        foreach (var button in scene.FindAll<Button>(includeInactive: true)) button.OnClick.AddListener(Click);
        foreach (var toggle in scene.FindAll<Toggle>(includeInactive: true)) toggle.OnValueChanged.AddListener(_ => Click());
        return source;
    }
}

/// <summary>Plays the scene's music at the volume the settings stored.</summary>
public sealed class SceneMusic : Component
{
    /// <summary>
    /// Music volume before the first-run defaults are written (the stored value is then absent): the first-run
    /// value itself, since a game that opens straight on a race would otherwise stay silent.
    /// </summary>
    public const float FirstRunVolume = 0.7f;

    public AudioSource? Source;

    // A scene opened directly never passed the first scene, which readies the preference store.
    protected override void Awake()
    {
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
    }

    protected override void Start()
    {
        if (Source == null) return;
        Source.Volume = StoredVolume();
        if (!Source.IsPlaying) Source.Play();
    }

    /// <summary>The stored "Music", 0 to 1; <see cref="FirstRunVolume"/> while none is stored.</summary>
    public static float StoredVolume() => Math.Clamp(SecureStashbook.GetFloat("Music", FirstRunVolume), 0f, 1f);

    /// <summary>For a volume slider: sets the music's volume now.</summary>
    public void Update_MusicVolume(float volume)
    {
        if (Source != null) Source.Volume = volume;
    }
}
