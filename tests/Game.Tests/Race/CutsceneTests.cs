/*
 * Plays the opening cutscene in a headless race and checks which shot, banner and button are
 * active at given moments. Make builds the scene with one shot for each duration and returns the
 * race with its cutscene. The tests then advance the clock and read the state, while
 * Manager.CanStart tells whether the start panel has been asked for. Times add up across the calls
 * within a test, so changing one wait shifts all later checks.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Race;

public class CutsceneTests
{
    /// <summary>
    /// The number of arguments is the number of shots, and none gives an empty array. The caller
    /// must dispose the returned race.
    /// </summary>
    static (RaceFixture Race, Start_Cutscene Cutscene) Make(params float[] durations)
    {
        Start_Cutscene cutscene = null!;
        var f = new RaceFixture(configure: m => { m.startCutscene = true; m.trackName = "Dune Loop"; }, addToScene: s =>
        {
            var o = s.Create("Cutscene");
            cutscene = o.AddComponent<Start_Cutscene>();
            cutscene.banner = s.Create("banner");
            cutscene.skipButton = s.Create("skip");
            cutscene.skipDelay = 3f;
            cutscene.trackName = s.Create("title").AddComponent<Text>();
            cutscene.detailInfo = s.Create("detail").AddComponent<Text>();
            cutscene.cutsceneCamera = durations.Select((d, i) => new Cutscene_Camera
            {
                camera = s.Create("shot " + i, new Vector3(0, 10, 0)),
                duration = d,
                direction = Move_Direction.Up,
                intensity = 2f,
            }).ToArray();
        });
        return (f, cutscene);
    }

    [Fact]
    public void Shots_play_in_order_and_the_start_panel_comes_after_the_first_loop()
    {
        // Shot 0 covers the first second and shot 1 the next, so the loop ends at 2 seconds.
        var (f, c) = Make(1f, 1f);
        using var _ = f;
        var shots = c.cutsceneCamera.Select(s => s.camera!).ToArray();
        f.Host.Seconds(0.5f);
        Assert.True(shots[0].ActiveSelf);
        Assert.False(shots[1].ActiveSelf);
        Assert.True(c.banner!.ActiveSelf);
        // Only 0.5 seconds have passed of the 3 second skip delay.
        Assert.False(c.skipButton!.ActiveSelf);
        Assert.Equal("Dune Loop", c.trackName!.Value);
        Assert.Equal("Driver Name: Ann", c.detailInfo!.Value);
        // The shot camera drifts up at its intensity.
        Assert.InRange(shots[0].Transform.Position.Y, 10.9f, 11.1f);
        // Now at 1.5 seconds, the middle of the second shot. From its start at height 10, the
        // first shot had risen 2 * 0.5 = 1 by the earlier check.
        f.Host.Seconds(1f);
        Assert.True(shots[1].ActiveSelf);
        Assert.False(f.Manager.CanStart);
        // At 2.1 seconds the first loop is just over, which brings the panel and starts shot 0
        // again.
        f.Host.Seconds(0.6f);
        Assert.True(f.Manager.CanStart);
        Assert.False(c.banner.ActiveSelf);
        // The loop goes on behind the panel.
        Assert.True(shots[0].ActiveSelf);
    }

    [Fact]
    public void Skip_shows_the_panel_early_and_the_shots_keep_playing()
    {
        var (f, c) = Make(5f, 5f);
        using var _ = f;
        // Just past the skip delay of 3 seconds but still within the first 5 second shot, so the
        // panel can only come from the skip.
        f.Host.Seconds(3.2f);
        Assert.True(c.skipButton!.ActiveSelf);
        c.Skip_Cutscene();
        f.Host.Frames(2);
        Assert.True(f.Manager.CanStart);
        Assert.False(c.banner!.ActiveSelf);
        Assert.False(c.skipButton.ActiveSelf);
        // Total time is now a little over 5.2 seconds, which falls in the second shot only if
        // skipping left the shot timing alone.
        f.Host.Seconds(2f);
        Assert.True(c.cutsceneCamera[1].camera!.ActiveSelf);
    }

    [Fact]
    public void A_shot_of_no_length_lasts_one_frame()
    {
        var (f, c) = Make(0f, 1f);
        using var _ = f;
        Assert.Equal(0, c.CurrentCamera);
        f.Host.Frames(1);
        Assert.Equal(1, c.CurrentCamera);
    }

    [Fact]
    public void A_cutscene_without_shots_asks_for_the_panel_once_instead_of_spinning()
    {
        // No durations means no shots: the frames must still return, with the panel asked for and
        // the cutscene object alive.
        var (f, c) = Make();
        using var _ = f;
        f.Host.Frames(3);
        Assert.True(f.Manager.CanStart);
        Assert.False(c.Owner.IsDestroyed);
    }
}
