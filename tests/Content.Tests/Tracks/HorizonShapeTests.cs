/*
 * Runs the mountain, butte, hill ring and flag builders into a fresh MeshKit, turns the result
 * into a mesh and checks its geometry triangle by triangle. Faces lists the triangles and Winding
 * gives each one's facing and size, so the same two helpers serve every shape test. Fixed numeric
 * arguments and simple made-up inputs keep those tests independent of the tracks. The last test
 * reads the tracks built by the shared fixture instead, and checks how such meshes are set up
 * inside a scene.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

/// <summary>The mesh builders of the distant ranges, the horizon ring, the rock buttes and the flags.</summary>
public sealed class HorizonShapeTests(TrackFixture fixture) : IClassFixture<TrackFixture>
{
    static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, int I)> Faces(Mesh m)
    {
        foreach (var tris in m.SubMeshes)
            for (int i = 0; i < tris.Length; i += 3)
                yield return (m.Vertices[tris[i]], m.Vertices[tris[i + 1]], m.Vertices[tris[i + 2]], i / 3);
    }

    /// <summary>
    /// The cross product points to the side the corner order faces, and its length is twice the
    /// triangle's area. A limit of 1 therefore means at least half a square metre: corners (0,0,0),
    /// (1,0,0) and (0,0,1) give a length of exactly 1.
    /// </summary>
    static Vector3 Winding(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    [Fact]
    public void Mountain_ranges_face_the_centre_stay_in_their_heights_and_have_no_slivers()
    {
        foreach (var layer in TrackBuilder.MountainLayers)
        {
            var mb = new MeshKit();
            TrackBuilder.Mountains(mb, layer, TrackBuilder.MountainSegments, 7, Color.White);
            var m = mb.ToMesh("Range", uv: false);
            // Two triangles per segment: a range is a single band of wall, with no back and no
            // top.
            Assert.Equal(2 * TrackBuilder.MountainSegments, m.Triangles.Length / 3);
            foreach (var (a, b, c, i) in Faces(m))
            {
                var n = Winding(a, b, c);
                Assert.True(n.Length() > 1f, $"triangle {i} is a sliver");
                var mid = (a + b + c) / 3;
                // The camera stands inside the ring, so a face must look back toward the axis.
                // Height is dropped because only the horizontal direction decides that.
                Assert.True(Vector3.Dot(n, -mid with { Y = 0 }) > 0, $"triangle {i} faces away from the centre");
            }
            for (int v = 0; v < m.VertexCount; v++)
            {
                var p = m.Vertices[v];
                Assert.InRange(new Vector2(p.X, p.Z).Length(), layer.Radius - 0.01f, layer.Radius + 0.01f);
                Assert.InRange(p.Y, 0f, layer.High + 0.01f);
                // Lit from the side the camera sees, never from below.
                Assert.True(Vector3.Dot(m.Normals[v], -p with { Y = 0 }) > 0 && m.Normals[v].Y > 0f, $"normal {v} points away");
            }
            // The loop above only caps the heights, so a completely flat range would pass it. At
            // least one peak has to reach the lower limit.
            Assert.Contains(m.Vertices, p => p.Y >= layer.Low - 0.01f);
        }
    }

    [Fact]
    public void A_masked_range_leaves_the_open_sea_bare()
    {
        var mb = new MeshKit();
        // Nothing over the half where x > 0.
        TrackBuilder.Mountains(mb, TrackBuilder.MountainLayers[0], 48, 3, Color.White, a => MathF.Cos(a) > 0.1f ? 0f : 1f);
        var m = mb.ToMesh("Range", uv: false);
        // Without this a mask that removed everything would pass, since the loop below would have
        // nothing to check.
        Assert.NotEmpty(m.Triangles);
        foreach (var (a, b, c, i) in Faces(m))
        {
            Assert.True(Winding(a, b, c).Length() > 1f, $"triangle {i} is a sliver");
            // The mask falls to zero where the cosine exceeds 0.1, which is x at a tenth of the
            // radius. The limit of 0.2 leaves room for triangles of the segment that straddles
            // that edge.
            Assert.True((a.X + b.X + c.X) / 3 < 0.2f * TrackBuilder.MountainLayers[0].Radius, $"triangle {i} stands over the sea");
        }
    }

    [Theory]
    [InlineData(2, 0.74f, 18f, 30f)]
    [InlineData(4, 0.8f, 25f, 9f)]
    public void A_butte_is_closed_above_ground_faces_out_and_keeps_to_its_footprint(int tiers, float narrow, float radius, float height)
    {
        var mb = new MeshKit();
        // A foot away from the origin and above zero shows up any builder step that forgets to add
        // it.
        var foot = new Vector3(40f, 3f, -20f);
        TrackBuilder.Butte(mb, foot, radius, height, tiers, narrow, 11, Color.Black, Color.White);
        var m = mb.ToMesh("Butte", uv: false);
        // Counts the faces on each edge, keyed by corner positions and not by vertex indices.
        // Corners duplicated for separate normals still match, but only if their coordinates are
        // exactly equal.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var (a, b, c, i) in Faces(m))
        {
            var n = Winding(a, b, c);
            Assert.True(n.Length() > 1e-3f, $"triangle {i} is degenerate");
            var mid = (a + b + c) / 3;
            var outward = (mid - foot) with { Y = 0 };
            // Walls must look away from the butte's axis. Level tops have no outward direction, so
            // they pass by facing almost straight up.
            Assert.True(Vector3.Dot(n, outward) > 0 || Vector3.Normalize(n).Y > 0.99f, $"triangle {i} at {mid} faces in");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // Neighbouring faces run along their common edge in opposite directions. Sorting
                // the ends by X, then Y, then Z gives both the same key: (1,0,0) to (0,0,0) and
                // its reverse are both stored starting at (0,0,0).
                var key = p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Every edge is shared by two faces, but the ring the butte stands on.
        foreach (var ((p, q), count) in edges)
            Assert.True(count == 2 || (count == 1 && MathF.Abs(p.Y - foot.Y) < 1e-3f && MathF.Abs(q.Y - foot.Y) < 1e-3f), $"edge {p}-{q} is open");
        foreach (var p in m.Vertices)
        {
            Assert.True(new Vector2(p.X - foot.X, p.Z - foot.Z).Length() <= radius + 1e-3f);
            Assert.InRange(p.Y, foot.Y - 1e-3f, foot.Y + height + 1e-3f);
        }
        // Together with the upper limit above, this pins the top to the height asked for.
        Assert.Contains(m.Vertices, p => p.Y > foot.Y + height - 1e-3f);
        for (int v = 0; v < m.VertexCount; v++)
            Assert.True(Vector3.Dot(m.Normals[v], (m.Vertices[v] - foot) with { Y = 0 }) >= -1e-3f || m.Normals[v].Y > 0.99f, $"normal {v} points in");
    }

    [Fact]
    public void The_horizon_ring_shares_its_corners_and_faces_the_centre_or_the_sky()
    {
        var rows = new List<Vector3[]>();
        const int segments = 24;
        // Runs one step past the last segment so the ring closes. At k = 24 the angle wraps to 0
        // and 24 % 3 is 0, so the last row repeats the first exactly, height included.
        for (int k = 0; k <= segments; k++)
        {
            float a = k % segments / (float)segments * MathF.Tau, h = 20f + 10f * (k % 3);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Front foot, crest and back foot of one slice. For h = 20 they lie 500, 532 and 564 m
            // out, at heights 0, 20 and -1.
            rows.Add(new[] { dir * 500f, dir * (500f + h * 1.6f) + Vector3.UnitY * h, dir * (500f + h * 3.2f) - Vector3.UnitY });
        }
        var mb = new MeshKit();
        TrackBuilder.HillRing(mb, rows, Vector3.Zero);
        var m = mb.ToMesh("Hills");
        // Three points a row make two bands, and each band has two triangles per segment: 4 * 24 =
        // 96.
        Assert.Equal(4 * segments, m.Triangles.Length / 3);
        // One corner per point of each row: smooth across the faces, not three copies with three normals.
        Assert.True(m.VertexCount <= 3 * (segments + 1), $"{m.VertexCount} corners");
        foreach (var (a, b, c, i) in Faces(m))
        {
            var n = Winding(a, b, c);
            Assert.True(n.Length() > 1e-3f, $"triangle {i} is degenerate");
            var mid = (a + b + c) / 3;
            // The front slope looks at the centre. The back slope looks away from it, so it passes
            // by facing upward.
            Assert.True(Vector3.Dot(n, -mid with { Y = 0 }) > 0 || n.Y > 0, $"triangle {i} faces away");
        }
    }

    [Fact]
    public void Flag_cloth_faces_sideways_without_slivers_and_waves_only_away_from_its_pole()
    {
        var mb = new MeshKit();
        // FlagCloth fills these three lists alongside the mesh, one entry per vertex, and FlagWave
        // later reads them by vertex index. A differing count would pair vertices with the wrong
        // reach.
        var reach = new List<float>(); var sides = new List<Vector3>(); var outs = new List<Vector3>();
        TrackBuilder.FlagCloth(mb, new Vector3(0, 6f, 0), Vector3.UnitX, Color.White, reach, sides, outs);
        var m = mb.ToMesh("Cloth");
        Assert.Equal(m.VertexCount, reach.Count);
        Assert.Equal(2 * TrackBuilder.FlagColumns * TrackBuilder.FlagRows, m.Triangles.Length / 3);
        foreach (var (a, b, c, i) in Faces(m))
        {
            var n = Winding(a, b, c);
            Assert.True(n.Length() > 1e-3f, $"triangle {i} is degenerate");
            Assert.True(Vector3.Dot(Vector3.Normalize(n), sides[0]) > 0.99f);
        }
        // The rest pose is cloned so that it stays put while the mesh's own vertices are moved;
        // the offsets below are measured against it.
        var wave = new FlagWave
        {
            Rest = (Vector3[])m.Vertices.Clone(), Reach = reach.ToArray(), Side = sides.ToArray(), Out = outs.ToArray(),
            Phase = new float[reach.Count],
        };
        wave.Wave(m, 0.37f, 0.3f);
        bool moved = false;
        for (int v = 0; v < m.VertexCount; v++)
        {
            var off = m.Vertices[v] - wave.Rest[v];
            // Only across the cloth, never along it or up, and not at all on the pole.
            Assert.True(MathF.Abs(Vector3.Dot(off, Vector3.UnitX)) < 1e-4f && MathF.Abs(off.Y) < 1e-4f);
            if (reach[v] == 0f) Assert.True(off.Length() < 1e-5f);
            // Guards against a wave that does nothing, which would satisfy each of the limits
            // above.
            moved |= off.Length() > 0.05f;
            Assert.InRange(m.Normals[v].Length(), 0.999f, 1.001f);
        }
        Assert.True(moved);
        // A last argument of 0 must bring the cloth back exactly to rest, so the offsets come from
        // the rest pose and do not build up from call to call.
        wave.Wave(m, 0.37f, 0f);
        for (int v = 0; v < m.VertexCount; v++) Assert.Equal(wave.Rest[v], m.Vertices[v]);
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Every_track_has_cheap_mountains_following_the_camera_and_flags_by_the_start(string name)
    {
        var t = fixture.Tracks[name];
        var scene = fixture.Hosts[name].Scene;
        var follower = Assert.Single(scene.FindAll<HorizonFollower>(includeInactive: true));
        var r = follower.GetComponent<MeshRenderer>()!;
        Assert.False(r.CastShadows);
        Assert.True(r.Material!.Imposter);
        var mesh = follower.GetComponent<MeshFilter>()!.Mesh!;
        Assert.InRange(mesh.Triangles.Length / 3, 100, 600);
        // Their fog is capped by the vertex alpha: each range a shade of the haze, never lost in it.
        Assert.All(mesh.Colors, c => Assert.InRange(c.A, 0.5f, 0.95f));

        Assert.NotNull(t.Flags);
        var wave = t.Flags!.GetComponent<FlagWave>()!;
        var cloth = t.Flags.GetComponent<MeshFilter>()!.Mesh!;
        // The wave rewrites the vertices while the game runs, so the mesh has to be marked as
        // changing.
        Assert.True(cloth.Dynamic);
        Assert.Equal(cloth.VertexCount, wave.Rest.Length);
        // The cloth is a single sheet with all its faces on one side, so it would vanish from
        // behind if drawn one-sided.
        Assert.True(t.Flags.GetComponent<MeshRenderer>()!.Material!.DoubleSided);
        // Within sight of the start line.
        var start = t.Path.At(t.StartDistance).Position;
        // Rest positions are compared with the start point as they are, without the object's
        // transform.
        Assert.All(wave.Rest, p => Assert.True(Vector3.Distance(p, start) < 70f));
    }
}
