/*
 * Plays the opening of a race on Track0 through the keyboard, from the fly-by to the car leaving
 * the grid. The order matters: the skip button must be showing before it is pressed, the start
 * panel must be up before F, and the throttle goes down only after the countdown. The host is
 * built not to throw on exceptions, so the log is searched for errors at the end.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Input;

namespace Korvane.Content.Tests.Race;

public class PlayerDrivesTrackTests
{
    [Fact]
    public void Player_drives_off_the_grid_with_the_keyboard_after_the_start()
    {
        using var host = new HeadlessHost(frameTime: 0.08f, throwOnException: false);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        var race = host.Runtime.FindFirst<Korvane.Race_Manager>()!;
        Assert.NotNull(race);
        // The fly-by first: its skip button comes up after a few seconds, and skipping brings the start panel.
        var skip = host.Runtime.FindFirst<Korvane.Start_Cutscene>()!.skipButton!;
        Assert.True(host.RunUntil(() => skip.ActiveInHierarchy, maxSeconds: 10f));
        skip.GetComponent<Korvane.Engine.UI.Button>()!.OnClick.Invoke();
        host.Seconds(1f);
        host.Runtime.Input.SetKey(Key.F, true);
        // The key stays down for two frames so that the game's update sees the press before it is
        // let go.
        host.Frames(2);
        host.Runtime.Input.SetKey(Key.F, false);
        var car = host.Runtime.FindWithTag("Player")!;
        var start = car.Transform.Position;
        host.Seconds(6f);   // countdown
        host.Runtime.Input.SetKey(Key.UpArrow, true);
        host.Seconds(4f);
        var ctl = car.GetComponent<Korvane.EasyCarController>()!;
        var input = host.Runtime.FindFirst<Korvane.InputSystem>()!;
        // The message gathers the control state and up to three logged errors, since a car that
        // stays put says nothing of the cause.
        Assert.True(System.Numerics.Vector3.Distance(start, car.Transform.Position) > 10f,
            $"car moved {System.Numerics.Vector3.Distance(start, car.Transform.Position):0.0} m; clutch {ctl.Clutch}, throttle {ctl.throttleInput}, canControl {input.canControl}, type {input.controlType}, errors: {string.Join(" | ", host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message.Split('\n')[0]).Take(3))}");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
