/*
 * Checks the geometry MeshBuilder produces, straight from the vertex and triangle arrays and with
 * no window. The theory builds one shape per name and tests each triangle's facing against a point
 * inside the solid. The two facts build a flat plate, pick out its top triangles by height and add
 * up their areas, so that rings or a hole in the top can be checked against the expected polygon.
 */
using System.Numerics;
using Korvane.Content.Meshes;

namespace Korvane.App.Tests;

/// <summary>Closed convex primitives must wind every triangle clockwise seen from outside, or the renderer culls them.</summary>
public class PrimitiveWindingTests
{
    /// <summary>
    /// Each name needs a case in the switch below; one without a case leaves the builder empty and
    /// fails at the NotEmpty check.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinderX", "cylinderY", "ringedCylinderY", "holedCylinderY", "cone", "loft", "ground" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward(string shape)
    {
        var b = new MeshBuilder();
        var center = new Vector3(1f, 2f, 3f);
        switch (shape)
        {
            case "box": b.Box(center, new Vector3(1f, 2f, 3f)); break;
            case "cylinderX": b.CylinderX(center, 0.5f, 0.3f, 12); break;
            // CylinderY starts from its base, so half the height is taken off to keep the centre
            // in the middle of the solid.
            case "cylinderY": b.CylinderY(center - new Vector3(0, 0.5f, 0), 0.5f, 1f, 12); break;
            case "ringedCylinderY": b.CylinderY(center - new Vector3(0, 0.5f, 0), 0.5f, 1f, 12, topRings: 3); break;
            case "holedCylinderY": b.CylinderY(center - new Vector3(0, 0.5f, 0), 0.5f, 1f, 12, topHole: 0.3f); break;
            case "cone": b.CylinderY(center - new Vector3(0, 0.5f, 0), 0.5f, 1f, 9, 0.1f); break;
            case "ground":
                b.Ground(10f, 2f, 6);
                // A flat ground has no inside, so a point beneath it serves: outward then means
                // up.
                center = new Vector3(0f, -1f, 0f);
                break;
            case "loft":
                b.Loft(new Vector2[] { new(2f, 1.5f), new(4f, 1.5f), new(4f, 2.5f), new(2.5f, 2.6f) }, new[] { 1f, 1f, 0.8f, 0.8f }, 1f);
                // Any point inside the convex solid will do. This one has y 2 and z 3.1, within
                // the profile's 1.5 to 2.6 and 2 to 4.
                center = new Vector3(1f, 2f, 3.1f);
                break;
        }
        var mesh = b.Build(shape);
        Assert.NotEmpty(mesh.Triangles);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 p0 = mesh.Vertices[t[i]], p1 = mesh.Vertices[t[i + 1]], p2 = mesh.Vertices[t[i + 2]];
            // Points outward for the winding wanted: edges along +z and then +x give +y. A
            // triangle with no area gives a zero vector and fails the check below too.
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            var outward = (p0 + p1 + p2) / 3f - center;
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{shape}: triangle {i / 3} faces inward");
            // Only the first corner's normal is compared. 0.99 allows about 8°, so normals
            // smoothed around a 12-sided cylinder, 15° off each face, would fail.
            Assert.True(Vector3.Dot(mesh.Normals[t[i]], Vector3.Normalize(n)) > 0.99f, $"{shape}: normal of triangle {i / 3} disagrees with its winding");
        }
    }

    [Fact]
    public void A_ringed_top_covers_the_same_disc_as_a_plain_one()
    {
        static (float Area, int Triangles) Top(int rings)
        {
            var b = new MeshBuilder();
            b.CylinderY(Vector3.Zero, 2f, 0.1f, 16, topRings: rings);
            var mesh = b.Build("plate");
            float area = 0f;
            int count = 0;
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                Vector3 p0 = mesh.Vertices[mesh.Triangles[i]], p1 = mesh.Vertices[mesh.Triangles[i + 1]], p2 = mesh.Vertices[mesh.Triangles[i + 2]];
                // The plate runs from y 0 to 0.1, so sides and bottom have a corner at 0 and are
                // skipped; 0.09 leaves room for rounding.
                if (p0.Y < 0.09f || p1.Y < 0.09f || p2.Y < 0.09f) continue;
                area += Vector3.Cross(p1 - p0, p2 - p0).Length() * 0.5f;
                count++;
            }
            return (area, count);
        }
        var plain = Top(0);
        // Four rings on 16 sides make 16 + 96 = 112 top triangles.
        var ringed = Top(4);
        Assert.Equal(plain.Area, ringed.Area, 3);
        // The fan alone, then each further ring in quads: vertices inside the disc for per-vertex lighting.
        Assert.Equal(16 + 3 * 16 * 2, ringed.Triangles);
    }

    [Fact]
    public void A_top_with_a_hole_covers_the_disc_less_the_hole()
    {
        static float TopArea(float hole)
        {
            var b = new MeshBuilder();
            b.CylinderY(Vector3.Zero, 2f, 0.1f, 16, topHole: hole);
            var mesh = b.Build("base");
            float area = 0f;
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                Vector3 p0 = mesh.Vertices[mesh.Triangles[i]], p1 = mesh.Vertices[mesh.Triangles[i + 1]], p2 = mesh.Vertices[mesh.Triangles[i + 2]];
                if (p0.Y < 0.09f || p1.Y < 0.09f || p2.Y < 0.09f) continue;
                area += Vector3.Cross(p1 - p0, p2 - p0).Length() * 0.5f;
            }
            return area;
        }
        // A regular 16-gon of circumradius r has area 8 r^2 sin(2 pi / 16).
        static float Polygon(float r) => 8f * r * r * MathF.Sin(MathF.Tau / 16f);
        Assert.Equal(Polygon(2f), TopArea(0f), 3);
        // Outline and hole are both 16-gons, so the band left is 12.246 - 6.888 = 5.358; areas of
        // true circles would not match to three decimals.
        Assert.Equal(Polygon(2f) - Polygon(1.5f), TopArea(1.5f), 3);
    }
}
