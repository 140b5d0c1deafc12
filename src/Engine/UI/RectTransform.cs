using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A UI rectangle placed inside its parent's rectangle. Anchors (0..1 of the parent) give the reference area,
/// the pivot (0..1 of this rectangle) is the point that <see cref="AnchoredPosition"/> places and that rotation
/// and scale turn about. Units are canvas units: screen pixels divided by the canvas scale factor; +Y is up.
/// The object's local rotation about Z (degrees, + counter-clockwise on screen) and its X/Y scale apply too.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot offset from the anchors' reference point, canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchors' span, canvas units (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Places the rectangle at one anchor point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent between the two anchors, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    public RectTransform StretchFull(float margin = 0) => Stretch(Vector2.Zero, Vector2.One, margin, margin, margin, margin);

    /// <summary>The canvas this rectangle is drawn on (the nearest one above, itself included).</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>();

    /// <summary>The nearest rectangle above this one, or null at a canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (Owner.GetComponent<Canvas>() is { } c && c.IsRoot) return null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<RectTransform>() is { } r) return r;
            return null;
        }
    }

    /// <summary>This rectangle in its own space: the pivot is the origin. Canvas units.</summary>
    public Rect Rect
    {
        get
        {
            if (IsCanvasRoot(out var canvas)) { var s = canvas.Size; return new Rect(0, 0, s.X, s.Y); }
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot(out var canvas)) return canvas.Size;
            var parent = ParentRect?.Rect ?? default;
            return (AnchorMax - AnchorMin) * parent.Size + SizeDelta;
        }
    }

    /// <summary>Maps this rectangle's own space to screen pixels (origin bottom-left, +Y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            if (IsCanvasRoot(out var canvas)) return Matrix3x2.CreateScale(canvas.ScaleFactor);
            var parentRect = ParentRect;
            if (parentRect == null) return LocalMatrix(default);
            return LocalMatrix(parentRect.Rect) * parentRect.LocalToScreen;
        }
    }

    Matrix3x2 LocalMatrix(Rect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var xAxis = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X);
        var scale = Transform.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (MathF.Abs(angle) > 1e-6f) m *= Matrix3x2.CreateRotation(angle);
        return m * Matrix3x2.CreateTranslation(pivotPos);
    }

    bool IsCanvasRoot(out Canvas canvas)
    {
        canvas = Owner.GetComponent<Canvas>()!;
        return canvas != null && canvas.IsRoot;
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    public Vector2[] GetScreenCorners()
    {
        var c = new Vector2[4];
        GetScreenCorners(c);
        return c;
    }

    /// <summary>The smallest screen-pixel rectangle holding all four corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Converts a screen point (pixels, +Y up) to this rectangle's own space; false if it cannot be (zero scale).</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True if the screen point lies inside this rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>Converts a point of this rectangle's own space to screen pixels.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);
}
