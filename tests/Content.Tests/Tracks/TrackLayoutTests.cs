/*
 * Holds the fixture's tracks to geometric limits read from their path samples and half widths. One
 * test bounds length and tightest bend, one slides windows of samples round Track0 to find its
 * named features, and one compares pairs of samples to keep separate stretches apart. The windows
 * run past the last sample, so they rely on the path's indexer wrapping round.
 */
using System.Numerics;
using Korvane.Content.Tracks;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackLayoutTests(TrackFixture fixture) : IClassFixture<TrackFixture>
{
    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Every_track_is_a_drivable_circuit(string name)
    {
        var t = fixture.Tracks[name];
        Assert.InRange(t.Path.Length, 1000f, 4200f);
        float tightest = t.Path.Samples.Max(s => MathF.Abs(s.Curvature));
        Assert.True(1f / tightest > t.HalfWidth + 6f, $"{name}: the tightest bend has a {1f / tightest:0.0} m radius");
    }

    /// <summary>Turn over the stretch from distance a for len metres, radians, positive to the right.</summary>
    static float Turn(TrackPath p, int from, int samples)
    {
        float sum = 0;
        // Here from is a sample index, and curvature times spacing is the angle turned per sample:
        // 0.02 over 2 m adds 0.04 rad.
        for (int i = 0; i < samples; i++) sum += p[from + i].Curvature * p.Spacing;
        return sum;
    }

    [Fact]
    public void Meadow_circuit_has_a_long_straight_a_hairpin_fast_sweepers_and_an_s_bend()
    {
        var p = fixture.Tracks["Track0"].Path;
        int n = p.Count;
        Assert.InRange(p.Length, 1200f, 2000f);
        int longest = 0, run = 0;
        // Two laps let a straight that crosses the start count as one run; the cap at n keeps a
        // run from exceeding one lap.
        for (int i = 0; i < 2 * n; i++) { run = MathF.Abs(p[i].Curvature) < 1f / 1000f ? run + 1 : 0; longest = Math.Max(longest, Math.Min(run, n)); }
        Assert.True(longest * p.Spacing > 350f, $"longest straight {longest * p.Spacing:0} m");
        int w = (int)(120f / p.Spacing);
        Assert.Contains(Enumerable.Range(0, n), i => MathF.Abs(Turn(p, i, w)) > 150f * MathF.PI / 180f);
        int h = (int)(70f / p.Spacing);
        float bend = 25f * MathF.PI / 180f;
        Assert.Contains(Enumerable.Range(0, n), i => Turn(p, i, h) * Turn(p, i + h, h) < 0 && MathF.Abs(Turn(p, i, h)) > bend && MathF.Abs(Turn(p, i + h, h)) > bend);
        int sweep = (int)(100f / p.Spacing);
        Assert.Contains(Enumerable.Range(0, n), i => Enumerable.Range(i, sweep).All(k =>
        {
            // The floor avoids dividing by zero on a straight, which then gets a radius of
            // 1,000,000 m and fails the 400 m limit.
            float r = 1f / MathF.Max(1e-6f, MathF.Abs(p[k].Curvature));
            return r > 60f && r < 400f;
        }));
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Distant_parts_of_the_loop_keep_their_verges_apart(string name)
    {
        var t = fixture.Tracks[name];
        var path = t.Path;
        float need = 2 * (t.HalfWidth + TrackBuilder.VergeWidth) + 2f;
        for (int i = 0; i < path.Count; i += 2)
            for (int j = 0; j < path.Count; j += 2)
            {
                float along = MathF.Abs(path[i].Distance - path[j].Distance);
                // Takes the shorter way round: on a 1500 m loop, samples at 10 m and 1490 m are 20
                // m apart, so they are skipped below as neighbours.
                along = MathF.Min(along, path.Length - along);
                if (along < need * 2.5f) continue;
                var a = path[i].Position; var b = path[j].Position;
                float d = new Vector2(a.X - b.X, a.Z - b.Z).Length();
                Assert.True(d > need, $"{name}: {path[i].Distance:0} m and {path[j].Distance:0} m are only {d:0.0} m apart");
            }
    }
}
