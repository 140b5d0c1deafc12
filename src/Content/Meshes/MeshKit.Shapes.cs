using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Meshes;

public sealed partial class MeshKit
{
    /// <summary>Axis-aligned box (before <see cref="Transform"/>), centre and full size in metres.</summary>
    public void Box(Vector3 center, Vector3 size) => Wedge(center, size, size.Y, size.Y);

    /// <summary>
    /// A box standing on something that hides its underside: the bottom face is left out, and so is the +X side
    /// when <paramref name="openPlusX"/> (it backs onto a wall nobody can see past).
    /// </summary>
    public void StandingBox(Vector3 center, Vector3 size, bool openPlusX = false) =>
        Wedge(center, size, size.Y, size.Y, faces: openPlusX ? BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.PlusX : BoxFaces.All & ~BoxFaces.Bottom);

    /// <summary>
    /// A box whose top slopes from <paramref name="rearHeight"/> (at −Z) to <paramref name="frontHeight"/> (at +Z),
    /// both measured from the bottom; <paramref name="size"/>.Y only centres it vertically. Only the faces asked
    /// for are made.
    /// </summary>
    public void Wedge(Vector3 center, Vector3 size, float rearHeight, float frontHeight, float topInset = 0f, BoxFaces faces = BoxFaces.All)
    {
        float x0 = center.X - size.X / 2, x1 = center.X + size.X / 2;
        float y0 = center.Y - size.Y / 2;
        float z0 = center.Z - size.Z / 2, z1 = center.Z + size.Z / 2;
        float xi0 = x0 + topInset, xi1 = x1 - topInset;
        Vector3 b00 = new(x0, y0, z0), b10 = new(x1, y0, z0), b01 = new(x0, y0, z1), b11 = new(x1, y0, z1);
        Vector3 t00 = new(xi0, y0 + rearHeight, z0), t10 = new(xi1, y0 + rearHeight, z0);
        Vector3 t01 = new(xi0, y0 + frontHeight, z1), t11 = new(xi1, y0 + frontHeight, z1);
        if ((faces & BoxFaces.Top) != 0) Quad(t00, t01, t11, t10);
        if ((faces & BoxFaces.Bottom) != 0) Quad(b00, b10, b11, b01);
        if ((faces & BoxFaces.PlusZ) != 0) Quad(b01, b11, t11, t01);
        if ((faces & BoxFaces.MinusZ) != 0) Quad(b10, b00, t00, t10);
        if ((faces & BoxFaces.PlusX) != 0) Quad(b11, b10, t10, t11);
        if ((faces & BoxFaces.MinusX) != 0) Quad(b00, b01, t01, t00);
    }

    /// <summary>
    /// Cylinder between two points, <paramref name="segments"/> sides, smooth sides and flat caps.
    /// <paramref name="radiusB"/> defaults to <paramref name="radiusA"/>; 0 makes a cone.
    /// </summary>
    public void Cylinder(Vector3 a, Vector3 b, float radiusA, int segments, float? radiusB = null, bool capA = true, bool capB = true)
    {
        float rb = radiusB ?? radiusA;
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f || segments < 3) return;
        var dir = axis / len;
        var (u, v) = Perpendiculars(dir);
        var ringA = new int[segments + 1];
        var ringB = new int[segments + 1];
        float slope = (radiusA - rb) / len;
        for (int i = 0; i <= segments; i++)
        {
            // The seam's last corners sit exactly on its first, so they can be shared.
            float t = i % segments / (float)segments * MathF.Tau;
            var radial = u * MathF.Cos(t) + v * MathF.Sin(t);
            var n = Vector3.Normalize(radial + dir * slope);
            ringA[i] = Vertex(a + radial * radiusA, n, new Vector2(i / (float)segments, 0));
            ringB[i] = Vertex(b + radial * rb, n, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            var outward = _nrm[ringA[i]] + _nrm[ringA[i + 1]];
            FacingTriangle(ringA[i], ringB[i], ringB[i + 1], outward);
            FacingTriangle(ringA[i], ringB[i + 1], ringA[i + 1], outward);
        }
        if (capA && radiusA > 0) Disc(a, -dir, radiusA, segments);
        if (capB && rb > 0) Disc(b, dir, rb, segments);
    }

    /// <summary>Flat disc facing <paramref name="normal"/>.</summary>
    public void Disc(Vector3 center, Vector3 normal, float radius, int segments)
    {
        normal = Vector3.Normalize(normal);
        var (u, v) = Perpendiculars(normal);
        int c = Vertex(center, normal, new Vector2(0.5f, 0.5f));
        var ring = new int[segments];
        for (int i = 0; i < segments; i++)
        {
            float t = i / (float)segments * MathF.Tau;
            var d = u * MathF.Cos(t) + v * MathF.Sin(t);
            ring[i] = Vertex(center + d * radius, normal, new Vector2(0.5f + MathF.Cos(t) / 2, 0.5f + MathF.Sin(t) / 2));
        }
        for (int i = 0; i < segments; i++) FacingTriangle(c, ring[i], ring[(i + 1) % segments], _nrm[c]);
    }

    /// <summary>
    /// Low-poly ball (latitude-longitude), smooth normals; <paramref name="scale"/> stretches it. With
    /// <paramref name="below"/> its colour runs from that at the bottom to the builder's at the top.
    /// </summary>
    public void Ball(Vector3 center, Vector3 scale, int slices = 8, int stacks = 5, Color? below = null)
    {
        var idx = new int[stacks + 1, slices + 1];
        var above = Color;
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            for (int i = 0; i <= slices; i++)
            {
                // Poles and the seam come out exact, so their corners can be shared.
                float th = MathF.Tau * (i % slices) / slices;
                var n = s == 0 ? Vector3.UnitY : s == stacks ? -Vector3.UnitY
                    : new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var p = center + n * scale;
                // Shaded from the builder's colour at the top to the one below at the bottom, when one is given.
                if (below is { } b) Color = Color.Lerp(b, above, n.Y * 0.5f + 0.5f);
                idx[s, i] = Vertex(p, Vector3.Normalize(n / scale), new Vector2(i / (float)slices, s / (float)stacks));
            }
        }
        for (int s = 0; s < stacks; s++)
            for (int i = 0; i < slices; i++)
            {
                int a = idx[s, i], b = idx[s, i + 1], c = idx[s + 1, i + 1], d = idx[s + 1, i];
                var outward = _pos[a] + _pos[c] - 2 * Vector3.Transform(center, Transform);
                if (s > 0) FacingTriangle(a, b, c, outward);
                if (s < stacks - 1) FacingTriangle(a, c, d, outward);
            }
        Color = above;
    }

    /// <summary>A triangle of existing vertices, wound so its front faces <paramref name="facing"/> (builder output space).</summary>
    public void FacingTriangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) >= 0) Triangle(a, b, c); else Triangle(a, c, b);
    }

    /// <summary>Two unit vectors perpendicular to <paramref name="dir"/> and to each other.</summary>
    public static (Vector3 U, Vector3 V) Perpendiculars(Vector3 dir)
    {
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, dir));
        var v = Vector3.Cross(dir, u);
        return (u, v);
    }
}

/// <summary>Faces of a box, by the way each one faces.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Top = 1, Bottom = 2, PlusZ = 4, MinusZ = 8, PlusX = 16, MinusX = 32,
    All = Top | Bottom | PlusZ | MinusZ | PlusX | MinusX,
}
