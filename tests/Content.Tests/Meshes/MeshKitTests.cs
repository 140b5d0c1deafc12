/*
 * Checks the mesh builder: the shapes it makes, the merging of one builder into another, and the
 * sharing of corners when ToMesh turns the gathered faces into a mesh. Tests set colour, sub-mesh
 * or transform on a MeshKit before adding the shapes those settings should apply to, then convert
 * and inspect the result. Two helpers decide whether faces point outward, one from a centre point
 * and one from a ring about the X axis; the ring helper also serves the wheel tests.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Meshes;

public sealed class MeshKitTests
{
    /// <summary>Every triangle of a closed convex-ish shape faces away from <paramref name="centre"/>, and its normals agree.</summary>
    internal static void AssertOutward(Mesh mesh, Vector3 centre)
    {
        var v = mesh.Vertices;
        foreach (var tris in mesh.SubMeshes)
            for (int i = 0; i < tris.Length; i += 3)
            {
                Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
                // The winding sets the facing, and the length is twice the triangle's area, so
                // near-zero means a sliver.
                var n = Vector3.Cross(b - a, c - a);
                Assert.True(n.LengthSquared() > 1e-12f, $"triangle {i / 3} is degenerate");
                var mid = (a + b + c) / 3;
                // Works while the centre sees each face from behind; a deep hollow in a shape
                // could fail although wound correctly.
                Assert.True(Vector3.Dot(n, mid - centre) > 0, $"triangle {i / 3} at {mid} faces inward");
                // Looks at the triangle's first corner, enough to catch normals flipped against
                // the winding.
                Assert.True(Vector3.Dot(mesh.Normals[tris[i]], n) > 0, $"vertex normal of triangle {i / 3} disagrees with its winding");
            }
    }

    /// <summary>Like <see cref="AssertOutward"/> for a ring turned about the X axis: away from the ring of profile centres.</summary>
    internal static void AssertOutwardOfRing(Mesh mesh, float axial, float ringRadius)
    {
        var v = mesh.Vertices;
        foreach (var tris in mesh.SubMeshes)
            for (int i = 0; i < tris.Length; i += 3)
            {
                Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                var mid = (a + b + c) / 3;
                // Finds the point of the ring at the same angle as the triangle. With ring radius
                // 0.25, a face near Y 0.3 must point to +Y, while one near Y 0.2, on the inner
                // wall, must point to -Y. A triangle centred on the axis has no angle and cannot
                // be tested this way.
                var radial = Vector2.Normalize(new Vector2(mid.Y, mid.Z)) * ringRadius;
                var centre = new Vector3(axial, radial.X, radial.Y);
                Assert.True(Vector3.Dot(n, mid - centre) > 0, $"triangle {i / 3} at {mid} faces inward");
            }
    }

    [Fact]
    public void Lathe_faces_away_from_its_profile()
    {
        var mb = new MeshKit();
        // Profile points are position along the axis, then radius. The last point joins back to
        // the first, so four points make four walls: 16 steps * 4 walls * 2 triangles = 128.
        mb.Lathe(Vector3.Zero, new[] { new Vector2(-0.1f, 0.2f), new Vector2(-0.1f, 0.3f), new Vector2(0.1f, 0.3f), new Vector2(0.1f, 0.2f) }, 16);
        var mesh = mb.ToMesh("ring");
        Assert.Equal(16 * 4 * 2, mesh.Triangles.Length / 3);
        AssertOutwardOfRing(mesh, 0f, 0.25f);
    }

    /// <summary>
    /// Each row gives a name, the build step and a point inside the shape from which its faces must
    /// look away.
    /// </summary>
    public static IEnumerable<object[]> Shapes()
    {
        yield return new object[] { "box", (Action<MeshKit>)(mb => mb.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4))), new Vector3(1, 2, 3) };
        yield return new object[] { "wedge", (Action<MeshKit>)(mb => mb.Wedge(Vector3.Zero, Vector3.One, 0.3f, 1f, 0.1f)), new Vector3(0, -0.2f, 0) };
        yield return new object[] { "cylinder", (Action<MeshKit>)(mb => mb.Cylinder(Vector3.Zero, new Vector3(0, 0, 3), 1f, 12)), new Vector3(0, 0, 1.5f) };
        // An end radius of 0 draws the cylinder to a point. The inner point sits low, at 0.5 of 2,
        // where the cone is wide.
        yield return new object[] { "cone", (Action<MeshKit>)(mb => mb.Cylinder(Vector3.Zero, Vector3.UnitY * 2, 1f, 8, 0f)), new Vector3(0, 0.5f, 0) };
        yield return new object[] { "ball", (Action<MeshKit>)(mb => mb.Ball(Vector3.One, new Vector3(2, 1, 1))), Vector3.One };
        yield return new object[] { "placed box", (Action<MeshKit>)(mb =>
        {
            // Set before the box is added, so that its corners pass through it. The box is turned
            // about its own middle, which leaves the centre at (5, 0, 0).
            mb.Transform = MeshKit.Place(new Vector3(5, 0, 0), Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f));
            mb.Box(Vector3.Zero, new Vector3(1, 2, 3));
        }), new Vector3(5, 0, 0) };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward(string name, Action<MeshKit> build, Vector3 centre)
    {
        var mb = new MeshKit();
        build(mb);
        // Needed because AssertOutward passes on a mesh with no triangles.
        Assert.True(mb.TriangleCount > 0, name);
        AssertOutward(mb.ToMesh(name), centre);
    }

    [Fact]
    public void Loft_of_square_rings_is_a_closed_outward_prism_with_caps()
    {
        var rings = new List<Vector3[]>();
        for (int z = 0; z < 4; z++)
            rings.Add(new[] { new Vector3(1, 1, z), new Vector3(1, -1, z), new Vector3(-1, -1, z), new Vector3(-1, 1, z) });
        var mb = new MeshKit();
        mb.Loft(rings, smooth: false);
        var mesh = mb.ToMesh("prism");
        // Four rings leave three segments of four sides, 24 triangles, and each end cap adds four:
        // 32.
        Assert.Equal(3 * 4 * 2 + 2 * 4, mesh.Triangles.Length / 3);
        AssertOutward(mesh, new Vector3(0, 0, 1.5f));
    }

    [Fact]
    public void Merge_keeps_sub_meshes_colours_and_placement()
    {
        var part = new MeshKit { Color = Color.Red };
        part.Box(Vector3.Zero, Vector3.One);
        // Applies to what follows: the first box stays in sub-mesh 0 and the second goes to 2.
        part.SubMesh = 2;
        part.Box(Vector3.UnitY * 2, Vector3.One);
        var whole = new MeshKit();
        whole.Merge(part, MeshKit.Place(new Vector3(10, 0, 0)));
        // Asking for four sub-meshes keeps the unused slots 1 and 3 as empty ones, so material
        // indices do not shift.
        var mesh = whole.ToMesh("merged", 4);
        Assert.Equal(4, mesh.SubMeshes.Count);
        Assert.Equal(12, mesh.SubMeshes[0].Length / 3);
        Assert.Empty(mesh.SubMeshes[1]);
        Assert.Equal(12, mesh.SubMeshes[2].Length / 3);
        // The part's red survives although the receiving builder was never given a colour.
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
        // A unit box moved to X 10 starts at 9.5.
        Assert.InRange(mesh.Bounds.Min.X, 9.49f, 9.51f);
    }

    // Corners shared by smooth faces become one vertex; corners that differ in normal, uv or colour stay apart, and
    // every triangle keeps the corner it had.
    [Fact]
    public void Identical_corners_are_shared_and_different_ones_kept()
    {
        var smooth = new MeshKit();
        smooth.Lathe(Vector3.Zero, new[] { new Vector2(-0.1f, 0.2f), new Vector2(-0.1f, 0.3f), new Vector2(0.1f, 0.3f), new Vector2(0.1f, 0.2f) }, 16);
        // The count before ToMesh shares any corners, kept to compare with the finished mesh.
        int added = smooth.VertexCount;
        var ring = smooth.ToMesh("ring");
        Assert.Equal(16 * 4 * 2, ring.Triangles.Length / 3);
        Assert.True(ring.VertexCount * 3 < added, $"a smooth ring should share its corners: {ring.VertexCount} of {added}");
        AssertOutwardOfRing(ring, 0f, 0.25f);

        var flat = new MeshKit();
        flat.Box(Vector3.Zero, Vector3.One);
        flat.Color = Color.Red;
        flat.Box(Vector3.Zero, Vector3.One); // same corners in another colour
        var boxes = flat.ToMesh("boxes");
        // A box's corners differ in normal from face to face, and the second box differs in
        // colour, so nothing may be shared even though the two coincide.
        Assert.Equal(flat.VertexCount, boxes.VertexCount);
        Assert.Equal(Color.White, boxes.Colors[boxes.SubMeshes[0][0]]);
        // First and last index belong to the first and second box, showing that the order of faces
        // is kept.
        Assert.Equal(Color.Red, boxes.Colors[boxes.SubMeshes[0][^1]]);
    }

    // Without texture coordinates a ball's poles and seams close up: a ring of corners per latitude and one per pole.
    [Theory]
    [InlineData(6, 4)]
    [InlineData(8, 5)]
    public void Untextured_balls_share_their_seam_and_poles(int slices, int stacks)
    {
        var mb = new MeshKit();
        mb.Ball(new Vector3(3f, 2f, -1f), new Vector3(2f, 1.5f, 2f), slices, stacks);
        var textured = mb.ToMesh("textured");
        var plain = mb.ToMesh("plain", uv: false);
        // Two poles plus one ring for each inner latitude: 6 slices and 4 stacks give 6 * 3 + 2 =
        // 20, 8 and 5 give 34. The textured ball needs more, since corners in one place with
        // different coordinates stay apart.
        Assert.Equal(slices * (stacks - 1) + 2, plain.VertexCount);
        Assert.True(textured.VertexCount > plain.VertexCount);
        Assert.Empty(plain.Uv);
        Assert.Equal(textured.Triangles.Length, plain.Triangles.Length);
        // Same surface: every triangle keeps its corners' places.
        for (int i = 0; i < plain.Triangles.Length; i++)
            Assert.Equal(textured.Vertices[textured.Triangles[i]], plain.Vertices[plain.Triangles[i]]);
    }

    [Fact]
    public void A_ball_can_be_shaded_from_a_colour_below_to_the_builder_colour_on_top()
    {
        var mb = new MeshKit { Color = Color.White };
        // The shade follows height, not the order of the stacks.
        mb.Ball(Vector3.Zero, Vector3.One, 6, 4, below: Color.Black);
        Assert.Equal(Color.White, mb.Color); // the builder's colour is left as it was
        var mesh = mb.ToMesh("ball", uv: false);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // On a radius of 1, height -1 gives 0 (black), 0 gives 0.5 and 1 gives 1 (white).
            float t = mesh.Vertices[i].Y * 0.5f + 0.5f;
            Assert.InRange(mesh.Colors[i].R, t - 0.01f, t + 0.01f);
        }
    }

    [Fact]
    public void Degenerate_faces_are_skipped()
    {
        var mb = new MeshKit();
        // Three points on a line, then four in one place: neither has any area, so neither may be
        // counted.
        mb.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2);
        mb.Quad(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Assert.Equal(0, mb.TriangleCount);
    }
}
