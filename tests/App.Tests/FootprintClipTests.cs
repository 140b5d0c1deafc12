/*
 * Runs SceneRenderer.ClipToHeights over a table of edges and compares the ends it writes with the
 * expected ones, first by count and then by position. An edge with no part between the two heights
 * must yield zero ends.
 */
using System.Numerics;
using Korvane.Engine.Raylib.Rendering;

namespace Korvane.App.Tests;

/// <summary>The part of a projector's edge that lies between a receiver's lowest and highest points.</summary>
public class FootprintClipTests
{
    /// <summary>
    /// An edge falling from y 1 to y -1 has height 1 - 2t, so the band from -0.5 to 0.5 keeps t
    /// 0.25 to 0.75. With bottom equal to top the single crossing point is expected twice, so the
    /// count is still two.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float, Vector3[]> Cases => new()
    {
        // name, a, b, bottom, top, ends kept
        { "down through a floor", new(0f, 1f, 0f), new(2f, -1f, 0f), 0f, 0f, [new(1f, 0f, 0f), new(1f, 0f, 0f)] },
        { "down through a slab", new(0f, 1f, 0f), new(0f, -1f, 0f), -0.5f, 0.5f, [new(0f, 0.5f, 0f), new(0f, -0.5f, 0f)] },
        { "wholly inside", new(0f, 0.2f, 0f), new(1f, 0.3f, 0f), 0f, 1f, [new(0f, 0.2f, 0f), new(1f, 0.3f, 0f)] },
        { "wholly above", new(0f, 2f, 0f), new(1f, 3f, 0f), 0f, 1f, [] },
        { "level, inside", new(0f, 0.5f, 0f), new(1f, 0.5f, 1f), 0f, 1f, [new(0f, 0.5f, 0f), new(1f, 0.5f, 1f)] },
        { "level, below", new(0f, -0.5f, 0f), new(1f, -0.5f, 1f), 0f, 1f, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_edge_keeps_only_its_part_between_the_heights(string name, Vector3 a, Vector3 b, float bottom, float top, Vector3[] kept)
    {
        Span<Vector3> into = stackalloc Vector3[2];
        int n = SceneRenderer.ClipToHeights(a, b, bottom, top, into, 0);
        Assert.True(n == kept.Length, $"{name}: {n} ends");
        for (int i = 0; i < n; i++)
            Assert.True(Vector3.Distance(into[i], kept[i]) < 1e-5f, $"{name}: {into[i]} is {kept[i]}");
    }
}
