using System.Numerics;
using Korvane.Content.Tracks;

namespace Korvane.Content.Tests.Tracks;

public class TrackPathTests : IClassFixture<TrackFixture>
{
    readonly TrackFixture _fixture;

    public TrackPathTests(TrackFixture fixture) => _fixture = fixture;

    static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>
    /// Largest distance of the centre line from the line through a and b, and largest heading off it (degrees),
    /// between them (a sample's heading looks one sample either way, so the two at the very ends are left out).
    /// </summary>
    static (float Off, float Turn) Deviation(TrackPath path, Vector3 a, Vector3 b)
    {
        var dir = Vector3.Normalize(b - a);
        float off = 0f, turn = 0f;
        foreach (var s in path.Samples)
        {
            float along = Vector3.Dot(s.Position - a, dir);
            if (along < 1.5f * path.Spacing || along > Vector3.Distance(a, b) - 1.5f * path.Spacing) continue;
            var across = s.Position - a - dir * along;
            if (across.Length() > 20f) continue;
            off = MathF.Max(off, across.Length());
            turn = MathF.Max(turn, MathF.Acos(Math.Clamp(Vector3.Dot(s.Forward, dir), -1f, 1f)) * 180f / MathF.PI);
        }
        return (off, turn);
    }

    [Theory]
    // Bends off a straight of three points: their neighbours used to bow its end spans.
    [InlineData(3f, 4f)]
    [InlineData(40f, 60f)]
    [InlineData(-25f, 10f)]
    public void Three_control_points_in_a_line_make_a_straight_whatever_the_bends_beyond(float before, float after)
    {
        var points = new[] { P(0, -200), P(0, 0), P(0, 200), P(after, 260), P(after + 80, 280), P(before + 80, -280), P(before, -250) };
        var path = new TrackPath(points, null, 2f);
        var (off, turn) = Deviation(path, P(0, -200), P(0, 200));
        Assert.True(off < 0.01f, $"the straight bows {off:0.000} m");
        Assert.True(turn < 0.05f, $"the straight turns {turn:0.000}°");
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void The_grid_stands_in_two_straight_files_down_the_start_straight(string name)
    {
        var def = TrackCatalog.Definitions.Single(d => d.SceneName == name);
        var path = new TrackPath(def.ControlPoints, def.Banking, TrackBuilder.SegmentLength, def.RoadWidth / 2);
        // The start straights run from the first control point through the next two.
        var a = def.ControlPoints[0]; var b = def.ControlPoints[2];
        var (off, turn) = Deviation(path, a, b);
        Assert.True(off < 0.01f && turn < 0.05f, $"{name}: the start straight bows {off:0.000} m and turns {turn:0.000}°");

        // Every slot faces down the straight, in one of two files at a fixed distance from its line.
        var built = _fixture.Tracks[name];
        var dir = Vector3.Normalize(b - a);
        var offsets = built.GridSlots.Select(s => Vector3.Dot(s.Transform.Position - a, Vector3.Cross(Vector3.UnitY, dir))).ToArray();
        Assert.All(built.GridSlots, s => Assert.True(Vector3.Dot(s.Transform.Forward, dir) > MathF.Cos(0.05f * MathF.PI / 180f), $"{s.Name} faces {s.Transform.Forward}"));
        Assert.Equal(2, offsets.Select(o => MathF.Round(o, 2)).Distinct().Count());
    }
}
