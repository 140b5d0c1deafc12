using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

/// <summary>The street lamps' light on a night track, baked into the road, and day tracks left as they were.</summary>
public sealed class NightLightingTests
{
    static BuiltTrack Build(TrackDefinition def, out HeadlessHost host)
    {
        host = new HeadlessHost();
        BuiltTrack? t = null;
        host.Load(def.SceneName, s => t = TrackBuilder.Build(s, def));
        return t!;
    }

    static (Vector3[] Points, Color[] Light) Baked(SceneObject surface)
    {
        var mesh = surface.GetComponent<MeshFilter>()!.Mesh!;
        var world = surface.Transform.LocalToWorld;
        float range = surface.GetComponent<MeshRenderer>()!.Materials[0].GetFloat("_VertexLight");
        return (mesh.Vertices.Select(v => Vector3.Transform(v, world)).ToArray(), mesh.Colors.Select(c => c * range).ToArray());
    }

    [Fact]
    public void Every_lamp_throws_a_warm_pool_on_the_road_and_the_pools_light_most_of_the_lap()
    {
        var t = Build(TrackLayouts.City, out var host);
        using var _ = host;
        Assert.True(t.LampPools.Count >= 20, $"only {t.LampPools.Count} street lamps light the road");
        var (points, light) = Baked(t.RoadSurfaces.Single(o => o.Name == "Road"));
        foreach (var pool in t.LampPools)
        {
            int nearest = Enumerable.Range(0, points.Length).MinBy(i => Vector3.DistanceSquared(points[i], pool.Centre));
            Assert.True(Vector3.Distance(points[nearest], pool.Centre) < 3f, $"a lamp's pool lies off the road at {pool.Centre}");
            var c = light[nearest];
            Assert.True(c.R > 1.5f && c.R > c.G && c.G > c.B, $"the road under a lamp at {pool.Centre} is lit {c}, not a warm pool");
        }
        // Pools with darker road between them, and enough of them that the road reads all the way round.
        float lit = light.Count(c => c.R > 0.4f) / (float)light.Length;
        Assert.True(lit > 0.6f, $"only {lit:P0} of the road lies in the lamps' light");
        Assert.Contains(light, c => c.R < 0.2f);
    }

    // A vertex left white would read as the brightest light the colours hold: every mesh drawn with a material
    // that takes its vertex colours as light must have been baked.
    [Fact]
    public void No_surface_lit_by_its_vertex_colours_is_left_unbaked()
    {
        var t = Build(TrackLayouts.City, out var host);
        using var _ = host;
        int baked = 0;
        foreach (var r in t.Root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Materials.Any(m => m.GetFloat("_VertexLight") > 0f)) continue;
            baked++;
            var colors = r.GetComponent<MeshFilter>()!.Mesh!.Colors;
            Assert.DoesNotContain(colors, c => c.R >= 1f && c.G >= 1f && c.B >= 1f);
        }
        Assert.True(baked >= 3, $"only {baked} surfaces carry the lamps' light (road, kerbs, verge)");
    }

    // By day nothing of it exists: the road's colours are the tint they always were, the verge shares the
    // ground's materials, and the cars are not asked for their headlights.
    [Fact]
    public void Day_tracks_keep_their_surfaces_as_they_were()
    {
        var t = Build(TrackLayouts.Meadow, out var host);
        using var _ = host;
        Assert.Empty(t.LampPools);
        Assert.Empty(t.Root.GetComponentsInChildren<NightLighting>());
        foreach (var r in t.Root.GetComponentsInChildren<MeshRenderer>())
            Assert.All(r.Materials, m => Assert.Equal(0f, m.GetFloat("_VertexLight")));
        var road = t.RoadSurfaces.Single(o => o.Name == "Road").GetComponent<MeshFilter>()!.Mesh!;
        Assert.All(road.Colors, c => Assert.Equal(Color.White, c));
        var verge = t.GroundSurfaces.Single(o => o.Name == "Verge").GetComponent<MeshRenderer>()!.Materials[0];
        Assert.Same(t.GroundSurfaces.Single(o => o.Name == "Ground").GetComponent<MeshRenderer>()!.Materials[0], verge);
    }
}
