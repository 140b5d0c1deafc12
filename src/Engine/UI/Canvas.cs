using System.Numerics;

namespace Korvane.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space UI: its rectangle covers the screen, measured in canvas units scaled from a
/// reference resolution. Canvases with a higher <see cref="SortOrder"/> draw on top and take pointer events
/// first. The canvas also runs the runtime's <see cref="EventSystem"/> once a frame from its Update.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Size the layout is designed at, canvas units (pixels at that resolution).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the screen's width, 1 with its height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public float ConstantScale { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Colours for focus, open lists and the caret on this canvas.</summary>
    public UiTheme Theme { get; set; } = new();

    /// <summary>Whether arrow keys, Tab and the gamepad may move focus onto this canvas's controls. HUDs of touch buttons turn it off.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>Makes a canvas object with its rectangle, in the scene (or under a parent).</summary>
    public static Canvas Create(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var o = scene.Create(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>True unless the canvas sits inside another canvas (then it is laid out and drawn with that one).</summary>
    public bool IsRoot => Transform.Parent?.Owner.GetComponentInParent<Canvas>() == null;

    /// <summary>Screen size in pixels, as the backend reports it.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var app = Runtime.Application;
            return new Vector2(MathF.Max(1, app.ScreenWidth), MathF.Max(1, app.ScreenHeight));
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0 ? ConstantScale : 1f;
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0) return 1f;
            // Blend in log space so halfway between a wide and a tall screen is symmetric.
            float w = MathF.Log2(screen.X / reference.X), h = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, w + (h - w) * Scalar.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>The screen in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>Order among canvases with the same sort order: later registration draws on top.</summary>
    internal int Sequence;

    protected internal override void OnEnable() => EventSystem.For(Runtime).Register(this);
    protected internal override void OnDisable() => EventSystem.For(Runtime).Unregister(this);
    protected internal override void OnDestroy() => EventSystem.For(Runtime).Unregister(this);
    protected internal override void Update() => EventSystem.For(Runtime).Tick();
}

/// <summary>Fades a subtree and switches its pointer and keyboard use together (a panel being shown or hidden).</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    internal static (float Alpha, bool Interactable, bool Blocks) Effective(SceneObject o)
    {
        float a = 1f; bool i = true, b = true;
        for (var t = o.Transform; t != null; t = t.Parent)
            foreach (var c in t.Owner.ComponentList)
                if (c is CanvasGroup g && g.Enabled) { a *= g.Alpha; i &= g.Interactable; b &= g.BlocksRaycasts; }
        return (a, i, b);
    }
}
