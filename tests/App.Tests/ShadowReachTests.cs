using System.Numerics;
using Korvane.Engine.Raylib.Rendering;

namespace Korvane.App.Tests;

/// <summary>Where a caster's box, carried along the sunlight, comes down on a receiver's box.</summary>
public class ShadowReachTests
{
    static readonly Vector3 FloorMin = new(-5f, 0f, -5f), FloorMax = new(5f, 0f, 5f);

    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Cases => new()
    {
        // name, caster min, caster max, sunlight's travel, reaches the floor
        { "straight over it", new(-1f, 1f, -1f), new(1f, 2f, 1f), new(0f, -1f, 0f), true },
        { "beside it, sun straight down", new(7f, 1f, -1f), new(8f, 2f, 1f), new(0f, -1f, 0f), false },
        { "beside it, sun slanting onto it", new(7f, 1f, -1f), new(8f, 4f, 1f), Vector3.Normalize(new(-1f, -1f, 0f)), true },
        { "beside it, sun slanting away", new(7f, 1f, -1f), new(8f, 4f, 1f), Vector3.Normalize(new(1f, -1f, 0f)), false },
        { "under it", new(-1f, -3f, -1f), new(1f, -1f, 1f), new(0f, -1f, 0f), false },
        { "standing on it", new(-1f, 0f, -1f), new(1f, 2f, 1f), new(0f, -1f, 0f), true },
        { "too low to slant that far", new(7f, 0.5f, -1f), new(8f, 1f, 1f), Vector3.Normalize(new(-1f, -1f, 0f)), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shadow_volume_meets_a_floor_only_where_the_sunlight_carries_it(string name, Vector3 cmin, Vector3 cmax, Vector3 travel, bool reaches)
    {
        Assert.True(SceneRenderer.CastInto(cmin, cmax, FloorMin, FloorMax, travel, out var lo, out var hi) == reaches, name);
        if (!reaches) return;
        Assert.True(lo.X >= FloorMin.X && hi.X <= FloorMax.X && lo.Z >= FloorMin.Z && hi.Z <= FloorMax.Z, $"{name}: {lo}..{hi} lies on the floor");
    }

    [Fact]
    public void The_part_on_the_floor_is_the_caster_moved_along_the_light()
    {
        // A 1 m box 2..3 m up, sun at 45 degrees toward -x: its shadow lies 2..3 m over, under x 0..1 minus that.
        var travel = Vector3.Normalize(new Vector3(-1f, -1f, 0f));
        Assert.True(SceneRenderer.CastInto(new(0f, 2f, 0f), new(1f, 3f, 1f), FloorMin, FloorMax, travel, out var lo, out var hi));
        Assert.Equal(-3f, lo.X, 3);
        Assert.Equal(-1f, hi.X, 3);
        Assert.Equal(0f, lo.Z, 3);
        Assert.Equal(1f, hi.Z, 3);
    }

    [Fact]
    public void A_slanting_posts_shadow_is_bounded_by_the_points_of_its_volume_on_the_floor()
    {
        // A thin post standing on the floor, sun slanting across both axes: the box round its shadow is nearly
        // square while the shadow is a thin strip, so the points have to carry the shape.
        Vector3 cmin = new(-0.1f, 0f, -0.1f), cmax = new(0.1f, 3f, 0.1f);
        var travel = Vector3.Normalize(new Vector3(1f, -1f, -1f));
        Span<Vector3> points = stackalloc Vector3[32];
        int n = SceneRenderer.VolumeInSlab(cmin, cmax, 0f, 0f, travel, points);
        var on = points[..n].ToArray();

        Assert.All(on, p => Assert.Equal(0f, p.Y, 4));
        // Each point is in the volume: back up the sunlight from it and the ray passes through the post.
        Assert.All(on, p => Assert.True(RayBackHits(p, travel, cmin, cmax), $"{p} lies in the shadow volume"));
        // The post's foot and the tip of its shadow are among them.
        Assert.Contains(on, p => Vector3.Distance(p, new Vector3(-0.1f, 0f, -0.1f)) < 1e-4f);
        Assert.Contains(on, p => Vector3.Distance(p, new Vector3(3.1f, 0f, -3.1f)) < 1e-4f);
    }

    [Fact]
    public void A_caster_reaching_into_a_thick_receiver_keeps_its_own_part_inside_it()
    {
        // A block whose lower half sits inside a 1 m slab: the slab holds the block's lower corners and where its
        // sides pass through the slab's top, as well as the shadow carried down to both planes.
        Vector3 cmin = new(0f, 0.5f, 0f), cmax = new(1f, 1.5f, 1f);
        var travel = new Vector3(0f, -1f, 0f);
        Span<Vector3> points = stackalloc Vector3[32];
        int n = SceneRenderer.VolumeInSlab(cmin, cmax, 0f, 1f, travel, points);
        var on = points[..n].ToArray();

        Assert.All(on, p => Assert.InRange(p.Y, 0f, 1f));
        Assert.Contains(on, p => p == new Vector3(1f, 0.5f, 1f));
        Assert.Contains(on, p => p == new Vector3(1f, 1f, 1f));
        Assert.Contains(on, p => p == new Vector3(0f, 0f, 0f));
    }

    static bool RayBackHits(Vector3 p, Vector3 travel, Vector3 min, Vector3 max)
    {
        for (float t = 0f; t < 10f; t += 0.001f)
        {
            var q = p - travel * t;
            var pad = new Vector3(1e-3f);
            if (Vector3.Clamp(q, min - pad, max + pad) == q) return true;
        }
        return false;
    }
}
