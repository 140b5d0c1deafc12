using Korvane.Engine.Raylib.Rendering;

namespace Korvane.App.Tests;

/// <summary>When the opaque pass hands its work to the rasteriser.</summary>
public class FlushPlanTests
{
    static List<int> FlushesAt(int draws, int verticesEach, int restartBefore = -1)
    {
        var plan = new SceneRenderer.FlushPlan(8);
        var at = new List<int>();
        for (int d = 1; d <= draws; d++)
        {
            if (d == restartBefore) plan.Restart();
            if (plan.Drawn(verticesEach)) at.Add(d);
        }
        return at;
    }

    [Fact]
    public void Small_draws_are_handed_over_after_eight_then_ever_more_rarely()
    {
        Assert.Equal([8, 16, 32, 64], FlushesAt(100, 24));
    }

    [Fact]
    public void A_restart_hands_over_the_next_draw_at_once_and_then_backs_off_again()
    {
        // The rasteriser ran dry before draw 11: it gets that draw alone, then 1, 2, 4, 8 more.
        Assert.Equal([8, 11, 12, 14, 18, 26], FlushesAt(30, 24, restartBefore: 11));
    }

    [Fact]
    public void Heavy_draws_are_handed_over_by_their_vertices_between_the_counted_ones()
    {
        // 5000 vertices each: every third draw crosses the vertex budget; the counted ones still come at 8 and 16.
        Assert.Equal([3, 6, 8, 11, 14, 16, 19], FlushesAt(20, 5000));
    }
}
