using System.Numerics;
using Korvane.Content.Tracks;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackLayoutTests(TrackFixture fixture) : IClassFixture<TrackFixture>
{
    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Layout_figures(string name)
    {
        var t = fixture.Tracks[name];
        var path = t.Path;
        float minRadius = float.MaxValue;
        float at = 0;
        for (int s = 0; s < path.Count; s++)
        {
            float r = 1f / MathF.Max(1e-5f, MathF.Abs(path[s].Curvature));
            if (r < minRadius) { minRadius = r; at = path[s].Distance; }
        }
        Console.WriteLine($"{name}: length {path.Length:0} m, samples {path.Count}, min radius {minRadius:0.0} m at {at:0} m, checkpoints {t.Checkpoints.Count}, waypoints {t.Waypoints.Count}, scenery {t.Scenery.Count}");
        Assert.True(path.Length > 1000f && path.Length < 2600f, $"length {path.Length}");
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
                along = MathF.Min(along, path.Length - along);
                if (along < need * 2.5f) continue;
                var a = path[i].Position; var b = path[j].Position;
                float d = new Vector2(a.X - b.X, a.Z - b.Z).Length();
                Assert.True(d > need, $"{name}: {path[i].Distance:0} m and {path[j].Distance:0} m are only {d:0.0} m apart");
            }
    }
}
