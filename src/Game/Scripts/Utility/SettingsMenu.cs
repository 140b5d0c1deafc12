using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The settings menu: quality level, steering method, tilt sensitivity, music volume, frame counter, dynamic
/// camera, motion blur, the standings list and the place markers, and on the desktop the window mode and the master
/// volume. Most choices are only stored and read by the next race; the quality level, the music, the frame counter,
/// the standings displays, the window mode and the master volume also change the current scene at once.
/// </summary>
public partial class SettingsMenu : Component
{
    /// <summary>Master volume while none is stored: full.</summary>
    public const float DefaultMasterVolume = 1f;

    public Dropdown? qualityLevel;
    /// <summary>0 on-screen arrow buttons, 1 on-screen joystick or wheel, 2 tilt.</summary>
    public Dropdown? controlType;
    public Dropdown? displayFPS;
    public Dropdown? dynamicCamera;
    public Dropdown? motionBlur;
    public Slider? AccelSensibility;
    public Text? AccelSensibilityInfo;
    public Slider? musicVolume;
    public Text? musicVolumeInfo;
    public Toggle? positionUI;
    public Toggle? localPosition;
    /// <summary>The widening view at speed (<see cref="Speed_Effects"/>).</summary>
    public Toggle? speedEffects;
    /// <summary>Desktop: 0 windowed, 1 full screen.</summary>
    public Dropdown? windowMode;
    /// <summary>Desktop: the volume of everything.</summary>
    public Slider? masterVolume;
    public Text? masterVolumeInfo;
    /// <summary>The menu's panel, shown by <see cref="Open"/> and hidden by <see cref="Close_Save"/>.</summary>
    public SceneObject? menu;
    /// <summary>Called after the menu closes, any way (the panel that opened it takes the focus back).</summary>
    public Action? closed;
    /// <summary>A panel the open menu covers: hidden while the menu is open, even when the scene shows it
    /// meanwhile, and shown again on closing if it was or would have been shown.</summary>
    public SceneObject? coveredPanel;
    bool _coveredWasShown;

    /// <summary>The controls screen opened from this menu; while it is up, Escape is its own.</summary>
    public Controls_Menu? controls;

    public bool IsOpen => menu?.ActiveSelf ?? false;

    /// <summary>Open, or closed in this very frame: the key that closed it is not also taken as another menu's key.</summary>
    public bool HoldsKeys => IsOpen || closedFrame == Time.FrameCount;

    long closedFrame = -1;

    protected override void Start()
    {
        Fill();
        ApplyMasterVolume(StoredMasterVolume());
    }

    /// <summary>Shows the menu with every widget set from the store. Setting them fires none of their handlers, so
    /// opening the menu never re-applies or re-stores anything.</summary>
    public void Open()
    {
        Fill();
        if (coveredPanel != null)
        {
            _coveredWasShown = coveredPanel.ActiveSelf;
            coveredPanel.Hide();
        }
        menu?.Show();
    }

    /// <summary>Sets every widget from the store without running its handler.</summary>
    public void Fill()
    {
        AccelSensibility?.SetValueWithoutNotify(SecureStashbook.GetFloat("accelSensibility"));
        if (AccelSensibilityInfo != null && AccelSensibility != null) AccelSensibilityInfo.Value = FloatText(AccelSensibility.Value);
        controlType?.SetValueWithoutNotify(SecureStashbook.GetInt("ControlType"));
        displayFPS?.SetValueWithoutNotify(SecureStashbook.GetInt("Display FPS"));
        dynamicCamera?.SetValueWithoutNotify(SecureStashbook.GetInt("Dynamic Camera"));
        motionBlur?.SetValueWithoutNotify(SecureStashbook.GetInt("MotionBlur"));
        qualityLevel?.SetValueWithoutNotify(SecureStashbook.GetInt("QualityLevel"));
        // What plays while no volume is stored is the first-run volume: the slider shows that, not silence.
        musicVolume?.SetValueWithoutNotify(Math.Clamp(SecureStashbook.GetFloat("Music", Load_Settings.FirstRunMusic), 0f, 1f));
        if (musicVolumeInfo != null && musicVolume != null) musicVolumeInfo.Value = FloatText(musicVolume.Value);
        localPosition?.SetIsOnWithoutNotify(SecureStashbook.GetInt("ShowLocalPosition") == 3);
        speedEffects?.SetIsOnWithoutNotify(SecureStashbook.GetInt(Speed_Effects.SettingKey, 3) == 3);
        positionUI?.SetIsOnWithoutNotify(SecureStashbook.GetInt("ShowPositionUI") == 3);
        windowMode?.SetValueWithoutNotify(Runtime.Application.FullScreen ? 1 : 0);
        masterVolume?.SetValueWithoutNotify(StoredMasterVolume());
        if (masterVolumeInfo != null && masterVolume != null) masterVolumeInfo.Value = Percent(masterVolume.Value);
        Fill_Race_Views();
    }

    bool _listWasOpen;

    protected override void Update()
    {
        if (!IsOpen || controls is { HoldsKeys: true }) return;
        // Escape closes the menu unless it is closing an open drop-down list (this frame or the last one).
        bool listOpen = EventSystem.For(Runtime).Expanded != null;
        if (Runtime.Input.GetKeyDown(Key.Escape) && !listOpen && !_listWasOpen) Close_Save();
    }

    protected override void LateUpdate()
    {
        _listWasOpen = EventSystem.For(Runtime).Expanded != null;
        if (IsOpen && coveredPanel is { ActiveSelf: true } covered)
        {
            _coveredWasShown = true;
            covered.Hide();
        }
    }

    // Leaving the scene with the menu open keeps what the player saw for the next scene.
    protected override void OnDestroy()
    {
        if (IsOpen) Store_Quality();
    }

    public void Set_QualityLevel()
    {
        if (qualityLevel == null) return;
        Quality_Table.Apply(Runtime, qualityLevel.Value);
        Show_Mirror_Availability();
    }

    /// <summary>Stores the chosen quality and closes the menu (the close button, Escape).</summary>
    public void Close_Save()
    {
        Store_Quality();
        menu?.Hide();
        if (coveredPanel != null && _coveredWasShown) coveredPanel.Show();
        _coveredWasShown = false;
        closedFrame = Time.FrameCount;
        closed?.Invoke();
    }

    void Store_Quality()
    {
        if (qualityLevel != null) SecureStashbook.SetInt("QualityLevel", qualityLevel.Value);
        Apply_Race_Views();
    }

    public void Set_ControlType()
    {
        if (controlType != null) SecureStashbook.SetInt("ControlType", controlType.Value);
    }

    public void Set_DisplayFPS()
    {
        if (displayFPS == null) return;
        SecureStashbook.SetInt("Display FPS", displayFPS.Value);
        var counter = Runtime.FindFirst<FPSCounter>(includeInactive: true);
        if (counter == null) return;
        bool shown = SecureStashbook.GetInt("Display FPS") == 1;
        counter.panel?.SetActive(shown);
        counter.Enabled = shown;
    }

    public void Set_DynamicCamera()
    {
        if (dynamicCamera != null) SecureStashbook.SetInt("Dynamic Camera", dynamicCamera.Value);
    }

    public void Set_MotionBlur()
    {
        if (motionBlur != null) SecureStashbook.SetInt("MotionBlur", motionBlur.Value);
    }

    public void Accelometer_Sensibility()
    {
        if (AccelSensibility == null) return;
        SecureStashbook.SetFloat("accelSensibility", AccelSensibility.Value);
        if (AccelSensibilityInfo != null) AccelSensibilityInfo.Value = FloatText(AccelSensibility.Value);
    }

    public void Music_Volume()
    {
        if (musicVolume == null) return;
        SecureStashbook.SetFloat("Music", musicVolume.Value);
        if (musicVolumeInfo != null) musicVolumeInfo.Value = FloatText(musicVolume.Value);
        var loader = Runtime.FindFirst<Load_Settings>(includeInactive: true);
        if (loader?.music != null) loader.music.Volume = musicVolume.Value;
    }

    public void Toggle_PositionUI() => StartSequence(Save_PositionUI());

    public void Toggle_LocalPosition() => StartSequence(Save_LocalPosition());

    public void Toggle_SpeedEffects()
    {
        if (speedEffects != null) SecureStashbook.SetInt(Speed_Effects.SettingKey, speedEffects.IsOn ? 3 : 0);
    }

    IEnumerator Save_PositionUI()
    {
        yield return Wait.EndOfFrame;
        SecureStashbook.SetInt("ShowPositionUI", positionUI?.IsOn == true ? 3 : 0);
        var race = Runtime.FindFirst<Race_Manager>(includeInactive: true);
        race?.positionUI?.SetActive(SecureStashbook.GetInt("ShowPositionUI") == 3);
    }

    IEnumerator Save_LocalPosition()
    {
        yield return Wait.EndOfFrame;
        SecureStashbook.SetInt("ShowLocalPosition", localPosition?.IsOn == true ? 3 : 0);
        bool show = SecureStashbook.GetInt("ShowLocalPosition") == 3;
        foreach (var tracker in Runtime.Scene.FindAll<Car_Position>(includeInactive: true)) tracker.displayPosition = show;
        var race = Runtime.FindFirst<Race_Manager>(includeInactive: true);
        if (race != null) race.showLocalPosition = show;
    }

    /// <summary>Desktop: windowed or full screen, at once; the window's size stays the player's.</summary>
    public void Set_WindowMode()
    {
        if (windowMode != null) Runtime.Application.FullScreen = windowMode.Value == 1;
    }

    /// <summary>Desktop: stores the master volume and applies it at once.</summary>
    public void Master_Volume()
    {
        if (masterVolume == null) return;
        SecureStashbook.SetFloat("MasterVolume", masterVolume.Value);
        if (masterVolumeInfo != null) masterVolumeInfo.Value = Percent(masterVolume.Value);
        ApplyMasterVolume(masterVolume.Value);
    }

    /// <summary>Kept for the quality table's callers; the table applies the reflections itself.</summary>
    public void Set_Reflection(bool ssr_1, bool ssr_2)
    {
        Quality_Table.Set_Reflection(Runtime, ssr_1, ssr_2);
    }

    /// <summary>The stored "MasterVolume", 0 to 1; full while none is stored.</summary>
    public static float StoredMasterVolume() => Math.Clamp(SecureStashbook.GetFloat("MasterVolume", DefaultMasterVolume), 0f, 1f);

    void ApplyMasterVolume(float v) => Runtime.Audio.MasterVolume = v;

    // Two places at most: a slider dragged or stepped by tenths lands on values such as 0.59999996.
    static string FloatText(float v) => v.ToString("0.##", CultureInfo.CurrentCulture);

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
}
