using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Meshes;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Meshes;

public sealed class CarShellTests
{
    public static IEnumerable<object[]> ClosedStyles =>
        Enum.GetValues<CarStyle>().Where(s => s != CarStyle.OpenWheel).Select(s => new object[] { s });

    static (Vector3 A, Vector3 B, Vector3 C)[] Triangles(Mesh mesh) =>
        mesh.SubMeshes.SelectMany(t => Enumerable.Range(0, t.Length / 3)
            .Select(i => (mesh.Vertices[t[3 * i]], mesh.Vertices[t[3 * i + 1]], mesh.Vertices[t[3 * i + 2]]))).ToArray();

    static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));

    /// <summary>Every edge is met by exactly one other face running it the other way, and the enclosed volume is positive.</summary>
    static void AssertClosedAndOutward(Mesh mesh, string name)
    {
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        float volume = 0;
        foreach (var (a, b, c) in Triangles(mesh))
        {
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"{name}: degenerate triangle at {a}");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var k = (Key(p), Key(q));
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6;
        }
        foreach (var ((p, q), n) in edges)
        {
            Assert.True(n == 1, $"{name}: edge {p}->{q} runs the same way in {n} faces");
            Assert.True(edges.GetValueOrDefault((q, p)) == 1, $"{name}: edge {p}->{q} is open or turned");
        }
        Assert.True(volume > 0, $"{name}: faces point inward (volume {volume})");
    }

    // The body's skin, arches and fenders included, is one closed surface facing out: the hollow of a bonnet between
    // raised wings faces up like the rest.
    [Theory]
    [MemberData(nameof(ClosedStyles))]
    public void The_body_skin_is_closed_and_faces_out(CarStyle style)
    {
        foreach (bool coarse in new[] { false, true })
        {
            var (_, rings) = CarVisuals.BodyRings(BodyProfile.For(style), coarse);
            var mb = new MeshKit();
            mb.Loft(rings, smooth: true, byWinding: true);
            AssertClosedAndOutward(mb.ToMesh("skin", uv: false), style + (coarse ? " far" : ""));
        }
    }

    // The far stand-in is drawn with the shell's materials and casts its shadow: same slots, same outline, fewer points.
    [Theory]
    [MemberData(nameof(ClosedStyles))]
    public void The_far_shell_keeps_the_outline_on_far_fewer_points(CarStyle style)
    {
        var body = CarVisuals.BuildBody(style, CarMaterialSet.PaintOf(Color.Red));
        var renderer = body.Transform.Find("Shell")!.Owner.GetComponent<MeshRenderer>()!;
        var full = body.Transform.Find("Shell")!.Owner.GetComponent<MeshFilter>()!.Mesh!;
        var far = renderer.FarMesh!;
        Assert.Equal(full.SubMeshes.Count, far.SubMeshes.Count);
        Assert.NotEmpty(far.SubMeshes[1]);
        Assert.True(far.VertexCount < full.VertexCount * 0.7f, $"{far.VertexCount} of {full.VertexCount}");
        Assert.True(Vector3.Distance(far.Bounds.Max, full.Bounds.Max) < 0.08f && Vector3.Distance(far.Bounds.Min, full.Bounds.Min) < 0.12f,
            $"far {far.Bounds}, full {full.Bounds}");
    }

    // A section with a hollow in its top (two humps): a centre-based test would turn the hollow's faces inward.
    static readonly Vector2[] Hollow =
    {
        new(1, 0), new(1, 1), new(0.7f, 1.2f), new(0.4f, 0.8f), new(0, 0.7f), new(-0.4f, 0.8f), new(-0.7f, 1.2f), new(-1, 1), new(-1, 0),
    };

    static List<Vector3[]> HollowRings() =>
        Enumerable.Range(0, 4).Select(i => Hollow.Select(p => new Vector3(p.X, p.Y, i * 0.5f)).ToArray()).ToList();

    static bool InsideHollow(Vector2 q)
    {
        bool inside = false;
        for (int i = 0, j = Hollow.Length - 1; i < Hollow.Length; j = i++)
            if ((Hollow[i].Y > q.Y) != (Hollow[j].Y > q.Y) &&
                q.X < (Hollow[j].X - Hollow[i].X) * (q.Y - Hollow[i].Y) / (Hollow[j].Y - Hollow[i].Y) + Hollow[i].X) inside = !inside;
        return inside;
    }

    [Fact]
    public void A_hollow_section_lofts_with_every_side_face_turned_out()
    {
        var mb = new MeshKit();
        mb.Loft(HollowRings(), smooth: true, capStart: false, capEnd: false, byWinding: true);
        var mesh = mb.ToMesh("hollow", uv: false);
        foreach (var (a, b, c) in Triangles(mesh))
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var probe = (a + b + c) / 3 + n * 0.02f;
            Assert.False(InsideHollow(new Vector2(probe.X, probe.Y)), $"face at {(a + b + c) / 3} faces {n}, into the body");
        }
        Assert.Contains(Triangles(mesh), t => MathF.Abs(t.A.X) < 0.3f && t.A.Y < 0.8f && t.A.Y > 0.5f);
    }

    [Fact]
    public void An_overlay_lies_just_off_the_surface_facing_out_even_in_a_hollow()
    {
        var rings = HollowRings();
        var mb = new MeshKit();
        // Across the hollow, from one hump's crest to the other's, over two and a half segments.
        mb.Overlay(rings, 0.25f, 2.75f, 2f, 6f, 0.01f);
        var mesh = mb.ToMesh("overlay");
        var tris = Triangles(mesh);
        Assert.NotEmpty(tris);
        foreach (var (a, b, c) in tris)
        {
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Length() > 1e-6f, "degenerate");
            Assert.True(Vector3.Normalize(n).Y > 0.3f, $"triangle at {a} faces {n}");
        }
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Z, 0.125f - 1e-4f, 1.375f + 1e-4f));
        // Lifted off the profile: above the hollow's floor at the middle, and never below the surface anywhere.
        Assert.InRange(mesh.Vertices.Where(v => MathF.Abs(v.X) < 1e-3f).Min(v => v.Y), 0.709f, 0.711f);
        Assert.All(mesh.Normals, nn => Assert.True(nn.Y > 0.3f));
    }

    // Glass and livery lie over the shell: no slivers, and every face turned the way its vertex normals say.
    [Theory]
    [MemberData(nameof(ClosedStyles))]
    public void Glass_and_livery_faces_are_whole_and_face_out(CarStyle style)
    {
        var shell = CarVisuals.ShellMesh(style);
        var meshes = new List<(string, Mesh)>();
        // The open car's screen is a pane seen from both sides; every other car's glass lies over its frame.
        if (style != CarStyle.Roadster) meshes.Add(("glass", SubMeshOnly(shell, 1)));
        foreach (var pattern in Enum.GetValues<CarVisuals.LiveryPattern>())
            meshes.Add((pattern.ToString(), CarVisuals.LiveryMesh(style, pattern, Color.Red, Color.White, Vector2.Zero)));
        var bounds = shell.Bounds;
        foreach (var (name, mesh) in meshes)
        {
            var t = mesh.Triangles;
            Assert.True(t.Length > 0, $"{style} {name} is empty");
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                Assert.True(n.Length() > 1e-7f, $"{style} {name}: degenerate at {a}");
                Assert.True(Vector3.Dot(n, mesh.Normals[t[i]]) > 0, $"{style} {name}: face at {a} turned against its normal");
                // Out of the body: the normal leans away from the car's middle line.
                var mid = (a + b + c) / 3;
                var fromAxis = new Vector3(mid.X, mid.Y - (bounds.Min.Y + bounds.Max.Y) * 0.25f, 0);
                Assert.True(Vector3.Dot(Vector3.Normalize(n), Vector3.Normalize(fromAxis)) > -0.2f, $"{style} {name}: face at {mid} faces {n}");
            }
        }
    }

    static Mesh SubMeshOnly(Mesh mesh, int sub)
    {
        var m = new Mesh("sub") { Vertices = mesh.Vertices, Normals = mesh.Normals, Triangles = mesh.SubMeshes[sub] };
        m.MarkChanged();
        return m;
    }
}
