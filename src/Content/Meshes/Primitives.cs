using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Meshes;

/// <summary>
/// Builds flat-shaded low-poly meshes: every face has its own vertices so edges stay crisp. Triangles are wound
/// clockwise seen from outside (the engine's front faces).
/// </summary>
public sealed partial class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    readonly List<int> _t = new();

    /// <summary>Vertex colour of what is added next (multiplies the material colour).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Applied to every point added (place parts inside a larger mesh).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _v.Count;

    /// <summary>A flat polygon (convex, or any simple polygon in order around it); the normal follows the winding.</summary>
    public void Polygon(ReadOnlySpan<Vector3> points, Func<Vector3, Vector2>? uv = null)
    {
        if (points.Length < 3) return;
        var world = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) world[i] = Vector3.Transform(points[i], Placement);
        var normal = Vector3.Zero;
        // Newell's method: robust for non-convex outlines.
        for (int i = 0; i < world.Length; i++)
        {
            var a = world[i]; var b = world[(i + 1) % world.Length];
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        if (normal.LengthSquared() < 1e-16f) return;
        // Newell's sum points the same way as cross(b - a, c - a): the front side of a clockwise outline.
        normal = Vector3.Normalize(normal);
        int start = _v.Count;
        for (int i = 0; i < world.Length; i++)
        {
            _v.Add(world[i]);
            _n.Add(normal);
            _uv.Add(uv?.Invoke(world[i]) ?? Vector2.Zero);
            _c.Add(Tint);
        }
        foreach (var (a, b, c) in Triangulate(world, normal))
        {
            _t.Add(start + a); _t.Add(start + b); _t.Add(start + c);
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Polygon(new[] { a, b, c, d });

    /// <summary>An axis-aligned box around a centre.</summary>
    public void Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front (+Z)
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // back
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // right
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left
    }

    /// <summary>
    /// A side profile in (z, y) extruded across x; each profile point carries its own half-width so a shape can
    /// narrow toward the top (a cabin).
    /// </summary>
    public void Loft(ReadOnlySpan<Vector2> profileZY, ReadOnlySpan<float> halfWidth, float xCenter = 0f)
    {
        int n = profileZY.Length;
        // Either direction round the outline is accepted: it is turned so the right side faces +X.
        float nx = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = profileZY[i]; var b = profileZY[(i + 1) % n];
            nx += (a.Y - b.Y) * (a.X + b.X);
        }
        bool flip = nx < 0f;
        var right = new Vector3[n];
        var left = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int k = flip ? n - 1 - i : i;
            right[i] = new Vector3(xCenter + halfWidth[k], profileZY[k].Y, profileZY[k].X);
            left[i] = new Vector3(xCenter - halfWidth[k], profileZY[k].Y, profileZY[k].X);
        }
        Polygon(right);
        var leftReversed = (Vector3[])left.Clone();
        Array.Reverse(leftReversed);
        Polygon(leftReversed);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            if (Vector3.DistanceSquared(right[i], right[j]) < 1e-10f && Vector3.DistanceSquared(left[i], left[j]) < 1e-10f) continue;
            Quad(right[j], right[i], left[i], left[j]);
        }
    }

    /// <summary>A cylinder along the X axis (a wheel), with caps.</summary>
    public void CylinderX(Vector3 center, float radius, float width, int sides, bool capLeft = true, bool capRight = true)
    {
        float hw = width * 0.5f;
        var ring = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            ring[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        for (int i = 0; i < sides; i++)
        {
            var p = ring[i]; var q = ring[(i + 1) % sides];
            Quad(center + new Vector3(hw, p.Y, p.X), center + new Vector3(hw, q.Y, q.X),
                 center + new Vector3(-hw, q.Y, q.X), center + new Vector3(-hw, p.Y, p.X));
        }
        if (capRight)
        {
            var cap = new Vector3[sides];
            for (int i = 0; i < sides; i++) cap[sides - 1 - i] = center + new Vector3(hw, ring[i].Y, ring[i].X);
            Polygon(cap);
        }
        if (capLeft)
        {
            var cap = new Vector3[sides];
            for (int i = 0; i < sides; i++) cap[i] = center + new Vector3(-hw, ring[i].Y, ring[i].X);
            Polygon(cap);
        }
    }

    /// <summary>
    /// A vertical cylinder (a turntable, a post), with caps; a cone's frustum when <paramref name="topRadius"/> differs. With <paramref name="topRings"/>
    /// the top is built in rings instead of one fan, so lighting worked out at the vertices varies smoothly over it.
    /// </summary>
    public void CylinderY(Vector3 baseCenter, float radius, float height, int sides, float topRadius = -1f, int topRings = 0,
        float topHole = 0f)
    {
        if (topRadius < 0f) topRadius = radius;
        var top = new Vector3[sides];
        var bottom = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = -i * MathF.Tau / sides;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            top[i] = baseCenter + d * topRadius + new Vector3(0, height, 0);
            bottom[i] = baseCenter + d * radius;
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Quad(bottom[j], top[j], top[i], bottom[i]);
        }
        if (topRadius > 1e-4f)
        {
            // A top with a hole is a ring: what stands on it hides the middle, which is then never drawn at all.
            if (topHole > 0f && topHole < topRadius)
                for (int i = 0; i < sides; i++)
                {
                    int j = (i + 1) % sides;
                    var inner = baseCenter + new Vector3(0, height, 0);
                    Quad(top[i], top[j], inner + (top[j] - inner) * (topHole / topRadius), inner + (top[i] - inner) * (topHole / topRadius));
                }
            else if (topRings > 0) RingedDisc(baseCenter + new Vector3(0, height, 0), topRadius, sides, topRings);
            else Polygon(top);
        }
        var b = (Vector3[])bottom.Clone();
        Array.Reverse(b);
        Polygon(b);
    }

    /// <summary>A disc facing up: a fan round the centre, then rings of quads out to the rim.</summary>
    void RingedDisc(Vector3 center, float radius, int sides, int rings)
    {
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Placement));
        int start = _v.Count;
        void Add(Vector3 p) { _v.Add(Vector3.Transform(p, Placement)); _n.Add(up); _uv.Add(Vector2.Zero); _c.Add(Tint); }
        Add(center);
        for (int k = 1; k <= rings; k++)
            for (int i = 0; i < sides; i++)
            {
                float a = -i * MathF.Tau / sides;
                Add(center + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radius * k / rings));
            }
        int Ring(int k, int i) => start + 1 + (k - 1) * sides + i % sides;
        for (int i = 0; i < sides; i++) { _t.Add(start); _t.Add(Ring(1, i)); _t.Add(Ring(1, i + 1)); }
        for (int k = 2; k <= rings; k++)
            for (int i = 0; i < sides; i++)
            {
                _t.Add(Ring(k - 1, i)); _t.Add(Ring(k, i)); _t.Add(Ring(k, i + 1));
                _t.Add(Ring(k - 1, i)); _t.Add(Ring(k, i + 1)); _t.Add(Ring(k - 1, i + 1));
            }
    }

    /// <summary>
    /// A flat grid on y = 0 facing up, with shared vertices and UVs in metres divided by <paramref name="uvTile"/>;
    /// cells grow away from the centre (fine near it for lights, coarse far out where only fog changes).
    /// </summary>
    public void Ground(float halfSize, float uvTile, int cellsPerSide = 32)
    {
        var lines = new float[cellsPerSide + 1];
        for (int i = 0; i <= cellsPerSide; i++)
        {
            float t = i / (float)cellsPerSide * 2f - 1f;
            lines[i] = MathF.Sign(t) * t * t * halfSize;
        }
        int start = _v.Count, row = cellsPerSide + 1;
        for (int j = 0; j <= cellsPerSide; j++)
            for (int i = 0; i <= cellsPerSide; i++)
            {
                var p = Vector3.Transform(new Vector3(lines[i], 0f, lines[j]), Placement);
                _v.Add(p);
                _n.Add(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Placement)));
                _uv.Add(new Vector2(p.X / uvTile, p.Z / uvTile));
                _c.Add(Tint);
            }
        for (int j = 0; j < cellsPerSide; j++)
            for (int i = 0; i < cellsPerSide; i++)
            {
                int a = start + j * row + i, b = a + row, c = b + 1, d = a + 1;
                _t.Add(a); _t.Add(b); _t.Add(c);
                _t.Add(c); _t.Add(d); _t.Add(a);
            }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _c.ToArray(),
            Triangles = _t.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
