using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>One piece of a vector shape, in the shape's design box (+Y up).</summary>
public abstract record ShapeElement(Color Color);
public sealed record CircleElement(Color Color, Vector2 Centre, float Radius) : ShapeElement(Color);
/// <summary>A thick arc between two angles (degrees, 0 = +X, counter-clockwise); 0..360 is a ring.</summary>
public sealed record ArcElement(Color Color, Vector2 Centre, float Radius, float Thickness, float StartDegrees, float EndDegrees) : ShapeElement(Color);
public sealed record RoundedRectElement(Color Color, Rect Rect, float Radius) : ShapeElement(Color);
/// <summary>A filled polygon; it must be convex or at least fan-shaped from its first point.</summary>
public sealed record PolygonElement(Color Color, Vector2[] Points) : ShapeElement(Color);
/// <summary>A stroked polyline with round joints.</summary>
public sealed record LineElement(Color Color, Vector2[] Points, float Width, bool Closed) : ShapeElement(Color);

/// <summary>One triangle of a tessellated shape with its colour.</summary>
public readonly record struct ShapeTriangle(Vector2 A, Vector2 B, Vector2 C, Color Color);

/// <summary>
/// An icon described by code: circles, arcs, rounded rectangles, polygons and lines in a design box, drawn in
/// order. <see cref="Triangles"/> turns it into triangles once, so any backend can draw it crisply at any size.
/// </summary>
public sealed class VectorShape
{
    readonly List<ShapeElement> _elements = new();
    List<ShapeTriangle>? _triangles;

    public VectorShape(string name, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a shape needs a positive design box");
        Name = name; Size = size;
    }

    public string Name { get; }

    /// <summary>Design box, in the shape's own units; the box maps onto the image's rectangle.</summary>
    public Vector2 Size { get; }

    public IReadOnlyList<ShapeElement> Elements => _elements;

    public VectorShape Add(ShapeElement e) { _elements.Add(e); _triangles = null; return this; }
    public VectorShape Circle(Vector2 centre, float radius, Color c) => Add(new CircleElement(c, centre, radius));
    public VectorShape Arc(Vector2 centre, float radius, float thickness, float startDeg, float endDeg, Color c) =>
        Add(new ArcElement(c, centre, radius, thickness, startDeg, endDeg));
    public VectorShape Ring(Vector2 centre, float radius, float thickness, Color c) => Arc(centre, radius, thickness, 0, 360, c);
    public VectorShape RoundedRect(Rect r, float radius, Color c) => Add(new RoundedRectElement(c, r, radius));
    public VectorShape Polygon(Color c, params Vector2[] points) => Add(new PolygonElement(c, points));
    public VectorShape Line(float width, Color c, params Vector2[] points) => Add(new LineElement(c, points, width, false));
    public VectorShape Loop(float width, Color c, params Vector2[] points) => Add(new LineElement(c, points, width, true));

    /// <summary>The shape as triangles in design units, in drawing order (cached).</summary>
    public IReadOnlyList<ShapeTriangle> Triangles => _triangles ??= Tessellate();

    List<ShapeTriangle> Tessellate()
    {
        var tris = new List<ShapeTriangle>();
        var pts = new List<Vector2>();
        float seg = MathF.Max(Size.X, Size.Y) / 48f; // about 48 segments across the box
        foreach (var e in _elements)
        {
            switch (e)
            {
                case CircleElement c:
                    pts.Clear();
                    Shapes.Circle(c.Centre, c.Radius, Segments(c.Radius, 360, seg), pts);
                    Shapes.Fan(pts, c.Color, tris);
                    break;
                case ArcElement a:
                    Shapes.Arc(a.Centre, a.Radius, a.Thickness, a.StartDegrees, a.EndDegrees,
                        Segments(a.Radius, MathF.Abs(a.EndDegrees - a.StartDegrees), seg), a.Color, tris);
                    break;
                case RoundedRectElement r:
                    pts.Clear();
                    Shapes.RoundedRect(r.Rect, r.Radius, 8, pts);
                    Shapes.Fan(pts, r.Color, tris);
                    break;
                case PolygonElement p:
                    pts.Clear(); pts.AddRange(p.Points);
                    Shapes.Fan(pts, p.Color, tris);
                    break;
                case LineElement l:
                    Shapes.Stroke(l.Points, l.Width, l.Closed, l.Color, tris);
                    break;
            }
        }
        return tris;
    }

    static int Segments(float radius, float degrees, float unit) =>
        Math.Clamp((int)MathF.Ceiling(radius / unit * degrees / 60f), 6, 96);
}
