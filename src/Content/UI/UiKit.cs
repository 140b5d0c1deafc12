/*
 * Builds menu controls as small trees of scene objects and returns the component the caller goes
 * on to wire up. Button, Slider, Toggle, Dropdown and TextField follow one path: create a child of
 * the parent, give it a default size, add images and labels, then add the control component and
 * hand it those parts. They choose no position, so a caller normally chains At onto the result.
 * Panel and Icon are placed by their arguments, while Label covers its parent until it is
 * stretched again. Canvas also attaches FitReference, which rechecks the scaling every frame.
 */
using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// The menus' look in one place: dark translucent panels with rounded corners, one accent colour, large type,
/// and builders for each control so every screen matches. Positions are canvas units of a 1280 × 720 layout.
/// </summary>
public static class UiKit
{
    public static readonly Color Accent = Color.FromHex(0xFF8A1F);
    public static readonly Color AccentBright = Color.FromHex(0xFFA751);
    public static readonly Color AccentDeep = Color.FromHex(0xD96A08);
    public static readonly Color PanelColor = new(0.055f, 0.065f, 0.085f, 0.84f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.08f);
    public static readonly Color ControlColor = new(0.15f, 0.17f, 0.21f, 0.94f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 0.98f);
    public static readonly Color MutedText = new(0.64f, 0.68f, 0.75f);
    /// <summary>
    /// Buttons, drop-downs and text fields use this as it is; Panel adds 4, so a panel's corners
    /// (18) are rounder than those of the controls on it (14).
    /// </summary>
    public const float Radius = 14f;
    public const float TitleSize = 40f, BodySize = 26f, SmallSize = 20f;

    /// <summary>A screen canvas with the game's theme.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        // The longer name is needed because plain Canvas means this method inside the class, not
        // the type.
        var c = Engine.UI.Canvas.Create(scene, name, sortOrder);
        c.Theme.Accent = Accent;
        // Fit runs at once so the scaling is already right before the component's first Update. It
        // must sit on the canvas's own object, since that is where it looks for the Canvas.
        c.Owner.AddComponent<FitReference>().Fit();
        return c;
    }

    /// <summary>A child object with a rectangle at an anchor (pivot at the same point unless given).</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.CreateChild(name);
        return o.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
    }

    /// <summary>
    /// Follows the parent's size, less the margin on the sides: the check mark's margin of 7 in a
    /// box of 40 leaves 26.
    /// </summary>
    public static RectTransform Fill(SceneObject parent, string name, float margin = 0)
    {
        var o = parent.CreateChild(name);
        return o.AddComponent<RectTransform>().StretchFull(margin);
    }

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Rect(parent, name, anchor, position, size).Owner.AddComponent<Image>();
        img.Color = PanelColor;
        img.CornerRadius = Radius + 4f;
        img.BorderWidth = 1.5f;
        img.BorderColor = PanelEdge;
        return img;
    }

    /// <summary>
    /// The text gets a child object of its own, stretched over the parent, so a caller that needs
    /// room for an icon or an inset calls Stretch on it afterwards. The colour is nullable because
    /// TextColor is not a compile-time constant and cannot be a default argument; null selects it.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, float size = BodySize, TextAnchor align = TextAnchor.MiddleLeft,
        Color? color = null, bool bold = false)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().StretchFull();
        var t = o.AddComponent<Text>();
        t.Value = text; t.FontSize = size; t.Alignment = align; t.Color = color ?? TextColor; t.Bold = bold;
        t.ShadowOffset = new Vector2(0, -2); t.ShadowColor = new Color(0, 0, 0, 0.45f);
        return t;
    }

    /// <summary>
    /// The plain set also serves toggles and drop-downs, so a change to it reaches further than
    /// non-primary buttons. Slider and TextField build their own blocks.
    /// </summary>
    static ColorBlock ControlColors(bool primary) => primary
        ? new ColorBlock(Accent, AccentBright, AccentDeep, AccentBright, new Color(0.35f, 0.3f, 0.26f, 0.6f))
        : new ColorBlock(ControlColor, new Color(0.23f, 0.26f, 0.32f, 0.97f), AccentDeep, new Color(0.21f, 0.24f, 0.30f, 0.97f),
            new Color(0.12f, 0.13f, 0.15f, 0.55f));

    /// <summary>A rounded push button with a centred label; primary buttons wear the accent colour.</summary>
    public static Button Button(SceneObject parent, string name, string label, Action onClick, bool primary = false, Sprite? icon = null)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(240, 60);
        var bg = o.AddComponent<Image>();
        bg.CornerRadius = Radius;
        var b = o.AddComponent<Button>();
        // The background is given no colour above; its look comes from the Colors block, applied
        // to this target graphic.
        b.TargetGraphic = bg;
        b.Colors = ControlColors(primary);
        b.OnClick.AddListener(onClick);
        var text = Label(o, "Label", label, BodySize, TextAnchor.MiddleCenter, bold: true);
        if (icon != null)
        {
            // The icon starts 16 from the left and is 30 wide, so it ends at 46; text from 52
            // leaves a gap of 6. Change these numbers together.
            text.RectTransform.Stretch(Vector2.Zero, Vector2.One, 52, 0, 8, 0);
            text.Alignment = TextAnchor.MiddleLeft;
            var i = Rect(o, "Icon", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(30, 30), new Vector2(0, 0.5f)).Owner.AddComponent<Image>();
            i.Sprite = icon; i.PreserveAspect = true; i.RaycastTarget = false;
        }
        return b;
    }

    /// <summary>A horizontal slider: a slim track, an accent fill and a round white knob.</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, float value, bool whole = false)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(320, 40);
        o.AddComponent<Image>().Color = Color.Clear; // the whole strip takes the pointer
        var track = o.CreateChild("Track");
        // Both anchors lie at mid-height, so the strip's height adds nothing and the two insets of
        // -5 make the track 10 high. The corner radius of 5 then rounds its ends fully.
        track.AddComponent<RectTransform>().Stretch(new Vector2(0, 0.5f), new Vector2(1, 0.5f), 14, -5, 14, -5);
        var trackImg = track.AddComponent<Image>();
        trackImg.Color = new Color(1, 1, 1, 0.16f); trackImg.CornerRadius = 5; trackImg.RaycastTarget = false;
        var fill = track.CreateChild("Fill");
        var fillRect = fill.AddComponent<RectTransform>();
        var fillImg = fill.AddComponent<Image>();
        fillImg.Color = Accent; fillImg.CornerRadius = 5; fillImg.RaycastTarget = false;
        var handleArea = o.CreateChild("Handle Area");
        // The inset of 14 is half the knob's width of 28, so a knob centred on either end of this
        // area just reaches the strip's edge. It matches the track's inset, which keeps knob and
        // track ends aligned.
        handleArea.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One, 14, 0, 14, 0);
        var handle = handleArea.CreateChild("Handle");
        var handleRect = handle.AddComponent<RectTransform>();
        // The height is relative to the handle area once the handle is stretched over it: 40 - 12
        // = 28, as tall as it is wide.
        handleRect.SizeDelta = new Vector2(28, -12);
        var knob = handle.AddComponent<Image>();
        knob.Sprite = Icons.Disc; knob.PreserveAspect = true; knob.RaycastTarget = false;

        var s = o.AddComponent<Slider>();
        s.TargetGraphic = knob;
        s.Colors = new ColorBlock(Color.White, new Color(1f, 0.93f, 0.85f), AccentBright, new Color(1f, 0.9f, 0.8f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
        s.FillRect = fillRect;
        s.HandleRect = handleRect;
        // Whole-number mode and the range go in before the value, so the value meets its final
        // limits and not the component's defaults.
        s.WholeNumbers = whole;
        s.MinValue = min; s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A square check box with a label to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string label, bool on)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(320, 44);
        // An invisible image over the whole strip lets the label take the pointer as well as the
        // box, whose own image is no raycast target.
        o.AddComponent<Image>().Color = Color.Clear;
        var box = Rect(o, "Box", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40), new Vector2(0, 0.5f)).Owner;
        var boxImg = box.AddComponent<Image>();
        boxImg.CornerRadius = 10; boxImg.RaycastTarget = false;
        var mark = Fill(box, "Checkmark", 7).Owner.AddComponent<Image>();
        mark.Sprite = Icons.Check; mark.Color = Accent; mark.RaycastTarget = false;
        var text = Label(o, "Label", label);
        // The box fills the first 40 units, so text from 56 leaves a gap of 16.
        text.RectTransform.Stretch(Vector2.Zero, Vector2.One, 56, 0, 0, 0);
        var t = o.AddComponent<Toggle>();
        t.TargetGraphic = boxImg;
        t.Colors = ControlColors(false);
        // Assigned before the starting state is set, so the toggle already knows its mark when
        // that state arrives.
        t.Checkmark = mark;
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>A drop-down showing the chosen option with a chevron; its list opens below.</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options, int value)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(320, 56);
        var bg = o.AddComponent<Image>();
        bg.CornerRadius = Radius;
        var caption = Label(o, "Caption", "", BodySize);
        // The chevron is 26 wide and ends 16 from the right edge, taking 42 units; the inset of 56
        // keeps a long caption 14 clear of it.
        caption.RectTransform.Stretch(Vector2.Zero, Vector2.One, 20, 0, 56, 0);
        var chevron = Rect(o, "Chevron", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(26, 26), new Vector2(1, 0.5f)).Owner.AddComponent<Image>();
        chevron.Sprite = Icons.Chevron; chevron.Color = MutedText; chevron.RaycastTarget = false;
        var d = o.AddComponent<Dropdown>();
        d.TargetGraphic = bg;
        d.Colors = ControlColors(false);
        d.CaptionText = caption;
        // ToList copies the sequence, so later changes to the caller's collection do not reach the
        // list. The options come before the value because the value is an index into them.
        d.Options = options.ToList();
        d.SetValueWithoutNotify(value);
        return d;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static TextField TextField(SceneObject parent, string name, string placeholder, int characterLimit = 0)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(360, 60);
        var bg = o.AddComponent<Image>();
        bg.CornerRadius = Radius; bg.BorderWidth = 2f; bg.BorderColor = new Color(1, 1, 1, 0.12f);
        var text = Label(o, "Text", "", BodySize);
        text.RectTransform.Stretch(Vector2.Zero, Vector2.One, 20, 0, 20, 0);
        text.ShadowOffset = Vector2.Zero;
        // Has the same insets, size and alignment as the text above, so typed characters begin
        // exactly where the placeholder did.
        var ph = Label(o, "Placeholder", placeholder, BodySize, color: MutedText);
        ph.RectTransform.Stretch(Vector2.Zero, Vector2.One, 20, 0, 20, 0);
        ph.ShadowOffset = Vector2.Zero;
        var f = o.AddComponent<TextField>();
        f.TargetGraphic = bg;
        f.Colors = new ColorBlock(new Color(0.09f, 0.1f, 0.13f, 0.95f), new Color(0.13f, 0.15f, 0.19f, 0.97f),
            new Color(0.13f, 0.15f, 0.19f, 0.97f), new Color(0.12f, 0.14f, 0.18f, 0.97f), new Color(0.08f, 0.08f, 0.1f, 0.5f));
        f.TextComponent = text;
        f.Placeholder = ph;
        f.CharacterLimit = characterLimit;
        return f;
    }

    /// <summary>An icon image keeping its proportions.</summary>
    public static Image Icon(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        // No pivot is passed, so the anchor serves as pivot too: with anchor (1, 0.5) the position
        // is that of the icon's right edge. A sprite that is not square fits inside the square.
        var img = Rect(parent, name, anchor, position, new Vector2(size, size)).Owner.AddComponent<Image>();
        img.Sprite = sprite; img.PreserveAspect = true; img.RaycastTarget = false;
        return img;
    }

    /// <summary>Sets a control's place after it is built (controls start centred at their parent's middle).</summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 position, Vector2? size = null, Vector2? pivot = null) where T : Component
    {
        // The component must have a RectTransform on its object, as those built here do; without
        // one the next line throws.
        var rt = c.Owner.GetComponent<RectTransform>()!;
        // Without a size the builder's own is kept, such as 240 × 60 for a button.
        rt.Place(anchor, position, size ?? rt.SizeDelta, pivot);
        return c;
    }
}

/// <summary>
/// Keeps the whole 1280 × 720 layout on screen: scaled by the height on screens as wide as it or wider, by the
/// width on narrower ones (4:3, 5:4, a tall window), where scaling by the height would cut off both sides.
/// </summary>
public sealed class FitReference : Component
{
    public void Fit()
    {
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas == null) return;
        var screen = canvas.ScreenSize;
        var reference = canvas.ReferenceResolution;
        // Compares the two aspect ratios by cross-multiplying, which avoids dividing by a zero
        // height. At 1024 × 768, 1024 · 720 = 737,280 is below 768 · 1280 = 983,040, giving 0
        // (match width). At 1920 × 1080 both products are 1,382,400, so the tie gives 1 (match
        // height).
        canvas.MatchWidthOrHeight = screen.X * reference.Y < screen.Y * reference.X ? 0f : 1f;
    }

    /// <summary>
    /// Repeated every frame so that a resized window or a switch to full screen is picked up
    /// without an event.
    /// </summary>
    protected override void Update() => Fit();
}

