using System.Numerics;

namespace Korvane.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: any of the four.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>
/// A sprite, or a solid colour when there is none, drawn in its rectangle. A filled image shows only the part
/// <see cref="FillAmount"/> covers: a bar growing from one edge, or a pie sweeping round the centre.
/// </summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise on screen when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Covered part, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Scalar.Clamp01(value);
    }

    /// <summary>Corner radius of a solid-colour image, canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Border drawn inside the edge of a solid-colour image, canvas units; 0 for none.</summary>
    public float BorderWidth { get; set; }
    public Rendering.Color BorderColor { get; set; } = new(1, 1, 1, 0.15f);

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public bool IsRadial360 => Type == ImageType.Filled && FillMethod == FillMethod.Radial360;

    /// <summary>
    /// The visible region as a fan around its first point, in normalised rectangle coordinates (0..1, +Y up).
    /// Empty when nothing shows. Bars give a quad; radial fills give the centre and the swept edge.
    /// </summary>
    public void GetFillPolygon(List<Vector2> points)
    {
        points.Clear();
        float f = Type == ImageType.Filled ? _fill : 1f;
        if (f <= 0f) return;
        if (Type == ImageType.Simple || FillMethod != FillMethod.Radial360)
        {
            var r = FillBounds(f);
            points.Add(r.Min); points.Add(new Vector2(r.XMax, r.Y)); points.Add(r.Max); points.Add(new Vector2(r.X, r.YMax));
            return;
        }
        RadialFan(FillOrigin, FillClockwise, f, points);
    }

    /// <summary>The visible part of a bar fill (or the whole rectangle), normalised.</summary>
    public Rect FillBounds(float amount)
    {
        if (Type != ImageType.Filled) return new Rect(0, 0, 1, 1);
        return FillMethod switch
        {
            FillMethod.Horizontal when FillOrigin == FillOrigin.Right => new Rect(1 - amount, 0, amount, 1),
            FillMethod.Horizontal => new Rect(0, 0, amount, 1),
            FillMethod.Vertical when FillOrigin == FillOrigin.Top => new Rect(0, 1 - amount, 1, amount),
            FillMethod.Vertical => new Rect(0, 0, 1, amount),
            _ => new Rect(0, 0, 1, 1),
        };
    }

    /// <summary>Centre, then points along the unit square's edge from the origin direction through the swept angle.</summary>
    public static void RadialFan(FillOrigin origin, bool clockwise, float amount, List<Vector2> points)
    {
        points.Clear();
        amount = Scalar.Clamp01(amount);
        if (amount <= 0f) return;
        float start = origin switch { FillOrigin.Bottom => -90f, FillOrigin.Right => 0f, FillOrigin.Top => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var centre = new Vector2(0.5f, 0.5f);
        points.Add(centre);
        points.Add(EdgePoint(start));
        // Square corners lie at 45 + 90k degrees; add each one the sweep passes.
        if (clockwise)
        {
            float c = MathF.Floor((start - 45f) / 90f) * 90f + 45f;
            if (c >= start) c -= 90f;
            for (; c > end; c -= 90f) points.Add(EdgePoint(c));
        }
        else
        {
            float c = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
            if (c <= start) c += 90f;
            for (; c < end; c += 90f) points.Add(EdgePoint(c));
        }
        points.Add(EdgePoint(end));
    }

    static Vector2 EdgePoint(float degrees)
    {
        float a = degrees * Scalar.DegreesToRadians;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f / m);
    }
}
