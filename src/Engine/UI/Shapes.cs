/*
 * Turns simple figures into outline points or flat-coloured triangles, with no state kept between
 * calls. Outline methods append points to the caller's list, and a fan over that list then makes
 * it triangles; arcs and strokes emit triangles directly. Nothing clears a list passed in, so a
 * caller reusing one for a new outline must empty it first.
 */
using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>Outline and triangle helpers shared by vector shapes and the UI painter.</summary>
public static class Shapes
{
    /// <summary>Points round a circle, counter-clockwise from +X.</summary>
    public static void Circle(Vector2 centre, float radius, int segments, List<Vector2> into)
    {
        for (int i = 0; i < segments; i++)
        {
            // The last point stops one step short of the first, so the outline closes implicitly:
            // 12 segments give 0°, 30° and so on to 330°.
            float a = i * MathF.Tau / segments;
            into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>Outline of a rounded rectangle, counter-clockwise; the radius is limited to half the short side.</summary>
    public static void RoundedRect(Rect r, float radius, int cornerSegments, List<Vector2> into)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        if (radius <= 0f)
        {
            into.Add(r.Min); into.Add(new Vector2(r.XMax, r.Y)); into.Add(r.Max); into.Add(new Vector2(r.X, r.YMax));
            return;
        }
        // Corner centres run bottom-right, top-right, top-left, bottom-left, matching the start
        // angles -90°, 0°, 90° and 180° below; reordering one without the other would twist the
        // outline.
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(r.XMax - radius, r.Y + radius), new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius),
        };
        for (int k = 0; k < 4; k++)
        {
            float a0 = -90f + 90f * k;
            // Both ends of each quarter turn are included, so 4 segments give 5 points per corner
            // and 20 in all. cornerSegments must be at least 1, since 0 makes the angle 0/0, which
            // is NaN.
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = (a0 + 90f * i / cornerSegments) * Scalar.DegreesToRadians;
                into.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    /// <summary>Triangles of a fan round the first point (convex or star-shaped outlines).</summary>
    public static void Fan(List<Vector2> outline, Color c, List<ShapeTriangle> into)
    {
        // An outline of n points gives n - 2 triangles, and fewer than three points give none.
        for (int i = 1; i + 1 < outline.Count; i++) into.Add(new ShapeTriangle(outline[0], outline[i], outline[i + 1], c));
    }

    /// <summary>A thick arc as a strip of quads.</summary>
    public static void Arc(Vector2 centre, float radius, float thickness, float startDeg, float endDeg, int segments,
        Color c, List<ShapeTriangle> into)
    {
        // Thickness straddles the radius: radius 10 and thickness 4 span 8 to 12. The clamp stops
        // a very thick arc from crossing its centre.
        float inner = MathF.Max(0f, radius - thickness * 0.5f), outer = radius + thickness * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = (startDeg + (endDeg - startDeg) * i / segments) * Scalar.DegreesToRadians;
            float a1 = (startDeg + (endDeg - startDeg) * (i + 1) / segments) * Scalar.DegreesToRadians;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var p0 = centre + d0 * inner; var p1 = centre + d0 * outer;
            var p2 = centre + d1 * outer; var p3 = centre + d1 * inner;
            into.Add(new ShapeTriangle(p0, p1, p2, c));
            into.Add(new ShapeTriangle(p0, p2, p3, c));
        }
    }

    /// <summary>A polyline of the given width: one quad per segment and a round cap at every point.</summary>
    public static void Stroke(IReadOnlyList<Vector2> points, float width, bool closed, Color c, List<ShapeTriangle> into)
    {
        if (points.Count < 2) return;
        float h = width * 0.5f;
        int n = closed ? points.Count : points.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var d = b - a;
            // A repeated point has no direction, and normalising its zero vector would give NaN
            // corners; the cap below still covers it.
            if (d.LengthSquared() < 1e-12f) continue;
            var side = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            into.Add(new ShapeTriangle(a + side, b + side, b - side, c));
            into.Add(new ShapeTriangle(a + side, b - side, a - side, c));
        }
        // Caps fill the wedges left between quads at bends. Each adds 10 triangles, so an open
        // three-point line makes 4 + 30 = 34.
        var cap = new List<Vector2>();
        foreach (var p in points)
        {
            cap.Clear();
            Circle(p, h, 12, cap);
            Fan(cap, c, into);
        }
    }
}
