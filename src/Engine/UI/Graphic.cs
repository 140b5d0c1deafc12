using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>Something drawn in a UI rectangle. It takes pointer hits when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this graphic (and go to its object's handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle on this object (added if missing).</summary>
    public RectTransform RectTransform => _rect ??= Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    internal Selectable? TintedBy;

    /// <summary>The colour drawn: <see cref="Color"/> times the state tint of the control that owns it, times group alpha.</summary>
    public Color DisplayColor
    {
        get
        {
            var c = Color;
            if (TintedBy != null && !TintedBy.IsDestroyed) c *= TintedBy.StateColor;
            float a = CanvasGroup.Effective(Owner).Alpha;
            return a >= 1f ? c : c.WithAlpha(c.A * a);
        }
    }

    /// <summary>Whether a pointer at this screen point hits this graphic.</summary>
    public virtual bool Hit(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line (or lines, split at '\n') of text in its rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    /// <summary>The string shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Glyph height, canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;
    public bool Bold { get; set; }

    /// <summary>Outline thickness, canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.8f);

    /// <summary>Drop shadow offset, canvas units (+Y up); a zero offset or clear colour draws none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Distance between baselines, as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Drawn smaller than <see cref="FontSize"/> where its widest line would run past its rectangle
    /// (a long name in a fixed row), never larger.</summary>
    public bool ShrinkToFit { get; set; }

    public override string ToString() => $"Text '{Value}'";
}
