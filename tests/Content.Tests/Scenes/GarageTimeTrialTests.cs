/*
 * Follows one time trial from the garage to its result and back, in a single headless run. Records
 * go into the store first, the garage scene loads, its track panel is read and switched to time
 * trials, and choosing a car opens the track scene. There the trial is started, ended at once and
 * left through its continue button. Each stage needs the scene state left by the one before, so
 * the order of the steps cannot change.
 */
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.Scenes;

public class GarageTimeTrialTests
{
    [Fact]
    public void The_track_panel_shows_the_records_and_its_time_trial_choice_starts_the_tracks_time_trial()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        // Records are stored as whole milliseconds: 64420 is 64.42 s, shown as 1:04.42, and 200110
        // is 200.11 s, shown as 3:20.11. They must be in the store before the garage loads.
        SecureStashbook.SetInt(Race_Manager.Best_Lap_Key(0), 64420);
        SecureStashbook.SetInt(Race_Manager.Best_Race_Key(0), 200110);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(GarageScene.Name);
        host.Frames(2);
        var g = host.Scene.FindFirst<GarageBuilt>()!.Parts!;
        g.Tracks.Root.Show();
        host.Frames(1);

        var lines = g.Tracks.Root.GetComponentsInChildren<TrackRecordsLine>(includeInactive: true);
        Assert.Equal(TrackCatalog.Definitions.Count, lines.Count);
        // Eleven tracks' cards are too narrow for the two records side by side: the race time goes under the lap.
        var first = lines.Single(l => l.Level == 0);
        Assert.Equal(TrackCatalog.Definitions.Count > 8, first.TwoLines);
        Assert.Equal(first.TwoLines ? "Best lap 1:04.42\nRace 3:20.11" : "Best lap 1:04.42   Race 3:20.11", first.Label!.Value);
        // Level 1 has no stored record, so its label must stay empty rather than show a zero time.
        Assert.Equal("", lines.Single(l => l.Level == 1).Label!.Value);

        var mode = g.Tracks.Root.Transform.Find("Race Mode")!.Owner.GetComponent<Dropdown>()!;
        Assert.Equal(TrackCatalog.SceneNames, g.Tracks.Levels.levelNames);
        mode.Value = 1;
        Assert.Equal(TrackCatalog.TimeTrialNames, g.Tracks.Levels.levelNames);
        // The index is looked up in whichever name list is current, so the mode has to be switched
        // before this call for 0 to mean the time trial.
        g.Tracks.Levels.SelectLevel(0);
        host.Scene.FindFirst<CarSelect>()!.SelectCar();
        Assert.True(host.RunUntil(() => host.Scene.Name == TrackCatalog.TimeTrialNames[0], 20f), "the time trial never opened");
        host.Frames(2);
        var race = host.Scene.FindFirst<Race_Manager>()!;
        Assert.True(race.timeTrial);
        Assert.Single(host.Scene.FindAll<Car_Position>());

        // Its result, like a race's, has the way on: without its buttons the player would be left on it.
        host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
        var hud = host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!;
        Assert.True(host.RunUntil(() => hud.StartPanel.ActiveInHierarchy, 5f));
        race.StartRace_Button();
        host.Seconds(3f);
        // Ends the trial directly, without driving a lap.
        race.Finish_Race();
        host.Frames(2);
        var menus = host.Scene.FindFirst<RaceMenusBinding>(includeInactive: true)!.Parts!;
        Assert.True(menus.ResultButtons.ActiveInHierarchy, "the time trial's result has no buttons");
        Assert.Same(menus.ResultContinueButton, EventSystem.For(host.Runtime).Selected);
        Assert.False(menus.ResultSeries.ActiveInHierarchy);
        menus.ResultContinueButton.OnClick.Invoke();
        Assert.True(host.RunUntil(() => host.Scene.Name == GarageScene.Name, 20f), "continue did not lead back to the garage");
    }
}
