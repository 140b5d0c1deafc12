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
}
