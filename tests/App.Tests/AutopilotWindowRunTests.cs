/*
 * Prepares a run with the options of a window run, but steps it on a headless host, so a whole
 * race and the time after it pass without drawing. The run must neither quit nor print a report
 * once the player has finished.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.App.Tests;

public class AutopilotWindowRunTests
{
    [Fact]
    public void A_window_run_on_autopilot_stays_on_the_result_panel_after_the_finish()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track2");
        // There is no --headless among the options, which is what makes this a window run.
        Assert.True(CommandLine.TryParse(new[] { "--autopilot", "--scene", "Track2" }, out var window, out _));
        var output = new StringWriter();

        Program.Prepare(host.Runtime, window, output);
        var race = host.Runtime.FindFirst<Race_Manager>();
        Assert.NotNull(race?.raceFinishUI);
        Car_Position? player = null;
        // The player's car is looked up until found and then kept. It has finished once its lap
        // passes the total: lap 4 in a race of 3.
        bool Finished() => (player ??= host.Runtime.Scene.FindAll<Car_Position>(includeInactive: true).Find(c => c.isPlayer)) is { } p &&
                           p.currentLap > race!.totalLaps;
        Assert.True(host.RunUntil(Finished, 900f), "the race never finished");
        // Long enough for every car to come home and the interstitial to come and go.
        host.Seconds(90f);

        Assert.False(host.Runtime.Application.QuitRequested);
        Assert.True(race!.raceFinishUI!.ActiveInHierarchy);
        Assert.Equal("", output.ToString());
    }
}
