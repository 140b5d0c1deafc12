/*
 * Builds the scene that the settings, quality and loader tests share. The constructor prepares the
 * host and the store, lets the caller write entries, then loads a scene whose callback creates the
 * objects and fills the properties. BuildMenu joins each widget to its handler on the menu and
 * counts the runs in Calls. Tests then step the scene with Frames and must dispose it to release
 * the host.
 */
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Settings;

/// <summary>
/// A headless scene holding what the quality table and the settings reach: a camera view with its layer and fog
/// effect, a sun, a post-processing volume, a race manager's standings list, a frame counter, a music source
/// with its settings loader, and (when asked) a settings menu with bare widgets on a canvas.
/// </summary>
sealed class SettingsScene : IDisposable
{
    public HeadlessHost Host { get; }
    public Camera Camera { get; private set; } = null!;
    public PostProcessLayer Layer { get; private set; } = null!;
    public GlobalFog Fog { get; private set; } = null!;
    public Light Sun { get; private set; } = null!;
    /// <summary>
    /// Exists even without a volume in the scene, so a test can leave the volume out and the
    /// profile is simply not attached to anything.
    /// </summary>
    public PostProcessProfile Profile { get; } = new();
    public Race_Manager Race { get; private set; } = null!;
    public SceneObject Standings { get; private set; } = null!;
    public FPSCounter Counter { get; private set; } = null!;
    public AudioSource Music { get; private set; } = null!;
    /// <summary>
    /// Stays null when the scene is built with menu: false, and Calls then stays empty.
    /// </summary>
    public SettingsMenu Menu { get; private set; } = null!;
    /// <summary>How often each widget's handler ran.</summary>
    public Dictionary<string, int> Calls { get; } = new();

    /// <summary>
    /// The flags choose what the scene lacks or gains: a test of the loader asks for loader: true,
    /// one of the table alone turns the menu off. Components added by the callback start with the
    /// first frames, so a test calls Frames before reading what they did.
    /// </summary>
    public SettingsScene(Action? store = null, bool menu = true, bool volume = true, bool loader = false)
    {
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        // Runs after Init, so there is a store to write to, and before Load, so components find
        // the entries when they start. Moved below Load, it would come too late for anything that
        // reads the store while the scene loads.
        store?.Invoke();
        Profile.AddSettings<MotionBlur>();
        // Override sets the value to off and raises the override flag, which the quality tests
        // expect to find still raised after a level is applied.
        Profile.AddSettings<ScreenSpaceReflections>().Enabled.Override(false);
        Profile.AddSettings<Quillon.Rendering.StochasticReflections>().Enabled.Override(false);
        Host.Load("Track", scene =>
        {
            var view = scene.Create("Main Camera");
            Camera = view.AddComponent<Camera>();
            Layer = view.AddComponent<PostProcessLayer>();
            Fog = view.AddComponent<GlobalFog>();
            Sun = scene.Create("Sun").AddComponent<Light>();
            Sun.Type = LightType.Directional;
            Sun.Shadows = ShadowType.Soft;
            Sun.ShadowResolution = ShadowResolution.Medium;
            if (volume) scene.Create("Post Processing").AddComponent<PostProcessVolume>().Profile = Profile;
            var raceObject = scene.Create("Race Manager");
            Race = raceObject.AddComponent<Race_Manager>();
            // Never started: only its displays are under test.
            Race.Enabled = false;
            Standings = scene.Create("Standings");
            Race.positionUI = Standings;
            var counterPanel = scene.Create("FPS Panel");
            Counter = counterPanel.AddComponent<FPSCounter>();
            Counter.panel = counterPanel;
            Music = scene.Create("Music").AddComponent<AudioSource>();
            // The loader gets its music source here. A test of a missing source must leave this
            // flag off and add its own loader.
            if (loader) scene.Create("Load Settings").AddComponent<Load_Settings>().music = Music;
            if (menu) BuildMenu(scene);
        });
    }

    void BuildMenu(Scene scene)
    {
        var canvas = Canvas.Create(scene);
        var panel = canvas.Owner.CreateChild("Settings Menu");
        panel.AddComponent<RectTransform>().StretchFull();
        var m = panel.AddComponent<SettingsMenu>();
        m.menu = panel;
        // The three local helpers make a child widget, set it up and then add the listener.
        // Because the listener comes last, a value changed by the setup itself is not counted and
        // runs no handler.
        Dropdown Choice(string name, int count, Action handler)
        {
            var d = panel.CreateChild(name).AddComponent<Dropdown>();
            d.Options = Enumerable.Range(0, count).Select(i => name + " " + i).ToList();
            // The count comes before the handler, so a run is recorded even if the handler throws.
            d.OnValueChanged.AddListener(_ => { Count(name); handler(); });
            return d;
        }
        Slider Level(string name, float min, float max, Action handler)
        {
            var s = panel.CreateChild(name).AddComponent<Slider>();
            // The range is set before the listener, so a value moved into it, such as 0 up to the
            // tilt minimum of 10, goes unnoticed.
            s.MinValue = min; s.MaxValue = max;
            s.OnValueChanged.AddListener(_ => { Count(name); handler(); });
            return s;
        }
        Toggle Switch(string name, Action handler)
        {
            var t = panel.CreateChild(name).AddComponent<Toggle>();
            t.OnValueChanged.AddListener(_ => { Count(name); handler(); });
            return t;
        }
        // Six choices match quality levels 0 to 5, so the index of an option is the level itself.
        m.qualityLevel = Choice("quality", 6, m.Set_QualityLevel);
        m.controlType = Choice("control", 3, m.Set_ControlType);
        m.displayFPS = Choice("fps", 2, m.Set_DisplayFPS);
        m.dynamicCamera = Choice("camera", 2, m.Set_DynamicCamera);
        m.motionBlur = Choice("blur", 2, m.Set_MotionBlur);
        m.windowMode = Choice("window", 2, m.Set_WindowMode);
        m.AccelSensibility = Level("tilt", 10f, 200f, m.Accelometer_Sensibility);
        m.AccelSensibilityInfo = panel.CreateChild("tilt info").AddComponent<Text>();
        m.musicVolume = Level("music", 0f, 1f, m.Music_Volume);
        m.musicVolumeInfo = panel.CreateChild("music info").AddComponent<Text>();
        m.masterVolume = Level("master", 0f, 1f, m.Master_Volume);
        m.positionUI = Switch("standings", m.Toggle_PositionUI);
        m.localPosition = Switch("markers", m.Toggle_LocalPosition);
        // Hidden once the widgets are in place, so the menu starts closed and a test has to call
        // Open.
        panel.Hide();
        Menu = m;
    }

    /// <summary>
    /// A name not seen before reads as 0, so its first run stores 1 and a widget whose handler
    /// never ran has no entry at all.
    /// </summary>
    void Count(string name) => Calls[name] = Calls.GetValueOrDefault(name) + 1;

    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Host.Scene;
    public void Frames(int n = 1) => Host.Frames(n);
    public void Dispose() => Host.Dispose();
}
