using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// The settings menu's panel: a dimmed backdrop over the screen with two columns of settings and a close button,
/// bound to a <see cref="SettingsMenu"/>. Build it under any canvas object (the race's menus, the garage, the pause
/// menu) and open it with <see cref="SettingsMenu.Open"/>; it starts hidden.
/// </summary>
public static partial class SettingsPanel
{
    public const string Title = "Settings";
    public static readonly string[] QualityNames = { "0  Fastest", "1  Fast", "2  Simple", "3  Good", "4  Beautiful", "5  Fantastic" };
    public static readonly string[] ControlNames = { "Arrow buttons", "Joystick / wheel", "Tilt" };
    public static readonly string[] OffOn = { "Off", "On" };
    public static readonly string[] WindowNames = { "Windowed", "Full screen" };
    /// <summary>What the tilt choice means without a motion sensor.</summary>
    public const string TiltNote = "Tilt on a desktop: gamepad left stick or the steering keys";

    /// <summary>
    /// Adds a "Settings" button at the bottom right of <paramref name="panel"/> that opens the menu over it: the
    /// panel is hidden while the menu is open and comes back on closing, with <paramref name="focus"/> selected.
    /// </summary>
    public static Button AddOpenButton(SceneObject panel, SettingsMenu menu, Selectable? focus = null, Sprite? icon = null)
    {
        var previous = menu.closed;
        menu.closed = () =>
        {
            previous?.Invoke();
            if (focus != null && focus.IsActiveAndEnabled) EventSystem.For(menu.Runtime).SetSelected(focus);
        };
        var button = UiKit.Button(panel, "Settings Button", Title, () =>
        {
            // One menu can be opened from several panels: it covers the one it was opened from.
            menu.coveredPanel = panel;
            menu.Open();
            if (menu.qualityLevel != null) EventSystem.For(menu.Runtime).SetSelected(menu.qualityLevel);
        }, icon: icon).At(new Vector2(1, 0), new Vector2(-12, 38), new Vector2(122, 64), new Vector2(1, 0));
        // The small plain button of the start panel; one with an icon sits among full-size buttons.
        var label = button.Owner.GetComponentInChildren<Text>();
        if (label != null && icon == null) label.FontSize = 21f;
        return button;
    }

    const float Width = 1060f, Height = 700f, RowHeight = 66f, ControlWidth = 270f;

    /// <summary>Builds the panel under <paramref name="parent"/>; <paramref name="closed"/> runs after it closes.</summary>
    public static SettingsMenu Build(SceneObject parent, Action? closed = null)
    {
        var backdrop = UiKit.Fill(parent, "Settings Menu").Owner;
        var dim = backdrop.AddComponent<Image>();
        // Takes every pointer, so nothing behind the menu is pressed through it.
        dim.Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = UiKit.Panel(backdrop, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        var title = UiKit.Label(panel.Owner, "Title", Title, UiKit.TitleSize, TextAnchor.UpperCenter, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, 22);
        var line = UiKit.Rect(panel.Owner, "Underline", new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(90, 4)).Owner.AddComponent<Image>();
        line.Color = UiKit.Accent; line.CornerRadius = 2; line.RaycastTarget = false;

        var menu = backdrop.AddComponent<SettingsMenu>();
        menu.menu = backdrop;
        menu.closed = closed;

        var left = Column(panel.Owner, "Left", -Width / 4f);
        var right = Column(panel.Owner, "Right", Width / 4f);
        // Lists of the lower rows open upward, so they stay inside the panel.
        menu.qualityLevel = Choice(left, 0, "Quality", QualityNames, menu.Set_QualityLevel);
        menu.controlType = Choice(left, 1, "Steering", ControlNames, menu.Set_ControlType);
        (menu.AccelSensibility, menu.AccelSensibilityInfo) = Level(left, 2, "Tilt sensitivity", 10f, 200f, whole: true, menu.Accelometer_Sensibility);
        (menu.musicVolume, menu.musicVolumeInfo) = Level(left, 3, "Music", 0f, 1f, whole: false, menu.Music_Volume);
        (menu.masterVolume, menu.masterVolumeInfo) = Level(left, 4, "Master volume", 0f, 1f, whole: false, menu.Master_Volume);
        menu.speedEffects = Switch(left, 6, "Speed effects", menu.Toggle_SpeedEffects);

        menu.displayFPS = Choice(right, 0, "Frame counter", OffOn, menu.Set_DisplayFPS);
        menu.dynamicCamera = Choice(right, 1, "Dynamic camera", OffOn, menu.Set_DynamicCamera);
        menu.motionBlur = Choice(right, 2, "Motion blur", OffOn, menu.Set_MotionBlur);
        menu.windowMode = Choice(right, 3, "Window", WindowNames, menu.Set_WindowMode);
        menu.positionUI = Switch(right, 4, "Standings list", menu.Toggle_PositionUI);
        menu.localPosition = Switch(right, 5, "Place markers", menu.Toggle_LocalPosition);
        AddRaceViewRows(left, right, menu);

        var note = UiKit.Label(panel.Owner, "Tilt Note", TiltNote, UiKit.SmallSize, TextAnchor.MiddleCenter, UiKit.MutedText);
        note.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(Width - 80, 30));
        UiKit.Button(panel.Owner, "Close Button", "Close", menu.Close_Save, primary: true)
            .At(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(240, 62), new Vector2(0.5f, 0));
        ControlsPanel.Build(menu);
        backdrop.Hide();
        return menu;
    }

    static SceneObject Column(SceneObject panel, string name, float x) =>
        UiKit.Rect(panel, name, new Vector2(0.5f, 1), new Vector2(x, -100), new Vector2(Width / 2f - 40, RowHeight * 7), new Vector2(0.5f, 1)).Owner;

    static SceneObject Row(SceneObject column, int index, string label)
    {
        var row = UiKit.Rect(column, label, new Vector2(0.5f, 1), new Vector2(0, -index * RowHeight), new Vector2(Width / 2f - 40, RowHeight - 8),
            new Vector2(0.5f, 1)).Owner;
        var text = UiKit.Label(row, "Label", label, UiKit.BodySize);
        text.RectTransform.Stretch(Vector2.Zero, Vector2.One, 8, 0, ControlWidth + 12, 0);
        return row;
    }

    static Dropdown Choice(SceneObject column, int index, string label, string[] options, Action changed)
    {
        var d = UiKit.Dropdown(Row(column, index, label), "Dropdown", options, 0)
            .At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ControlWidth, 54), new Vector2(1, 0.5f));
        d.ItemHeight = 46;
        d.OnValueChanged.AddListener(_ => changed());
        return d;
    }

    static (Slider, Text) Level(SceneObject column, int index, string label, float min, float max, bool whole, Action changed)
    {
        var row = Row(column, index, label);
        var s = UiKit.Slider(row, "Slider", min, max, min, whole)
            .At(new Vector2(1, 0.5f), new Vector2(-72, 0), new Vector2(ControlWidth - 72, 40), new Vector2(1, 0.5f));
        s.OnValueChanged.AddListener(_ => changed());
        var info = UiKit.Label(row, "Info", "", UiKit.SmallSize, TextAnchor.MiddleRight, UiKit.AccentBright, bold: true);
        info.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(70, 40), new Vector2(1, 0.5f));
        return (s, info);
    }

    static Toggle Switch(SceneObject column, int index, string label, Action changed)
    {
        var t = UiKit.Toggle(Row(column, index, label), "Toggle", "", false)
            .At(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(44, 44), new Vector2(1, 0.5f));
        t.OnValueChanged.AddListener(_ => changed());
        return t;
    }
}
