/*
 * Plays championships through the real scenes, from the garage to a track and back, and checks
 * what counts, who is on the grid and what the result panel says. Start opens a host on the
 * garage, and Race_To_Result takes a loaded track to its result. Two things carry the state: the
 * saved series, read anew with Championship.Load, and the host's Championship_Run, whose Pending
 * names the round and track about to be raced. Pending must be set before the track loads, because
 * the grid is filled at that moment.
 */
using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;

namespace Korvane.Content.Tests.Scenes;

/// <summary>A championship played headless through the scenes the game registers: garage, track, garage, a restart.</summary>
public sealed class ChampionshipFlowTests : IDisposable
{
    /// <summary>
    /// One folder for each test, shared by the hosts that test starts, so a second Start reads what
    /// the first one saved. The random name keeps tests out of each other's saves.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-champ-" + Guid.NewGuid().ToString("N"));
    readonly List<HeadlessHost> _hosts = new();

    /// <summary>
    /// Hosts go first, as they work on files in the folder. A folder that can't be deleted is left
    /// behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in _hosts) h.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Opens the game as a fresh launch would, up to the garage. Called twice in one test, it
    /// stands for quitting and starting again.
    /// </summary>
    HeadlessHost Start()
    {
        var host = new HeadlessHost(frameTime: 1f / 30f, dataDirectory: _folder);
        _hosts.Add(host);
        // The stashbook and the championship are called without naming a host, so this runtime is
        // made the current one before either is used.
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(GarageScene.Name);
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// The parts belong to the garage now loaded; read them again after each return to it, since
    /// those of an earlier load are gone with their scene.
    /// </summary>
    static GarageParts Garage(HeadlessHost host) => host.Scene.FindFirst<GarageBuilt>()!.Parts!;

    [Fact]
    public void A_race_started_from_the_standings_counts_the_garage_comes_back_to_them_and_a_restart_resumes_at_the_next_race()
    {
        var host = Start();
        var g = Garage(host);
        g.Main.Championship.OnClick.Invoke();
        host.Frames(2);
        var champ = g.Championship!;
        Assert.True(champ.Root.ActiveInHierarchy);
        Assert.Equal(Championship_Menu.Intro, champ.Menu.subtitle!.Value);
        // A new player owns the first track and the off-road quarry: the series runs them in turn.
        Assert.Equal(new[] { "Greenfield Park", "Dustbowl Quarry", "Greenfield Park", "Dustbowl Quarry" },
            champ.Menu.rounds.Select(r => r!.Value.Contains("Greenfield Park") ? "Greenfield Park" : r.Value.Contains("Dustbowl Quarry") ? "Dustbowl Quarry" : r.Value));

        champ.Primary.OnClick.Invoke();
        Assert.True(g.RaceLoading.ActiveSelf, "no loading screen");
        // The load runs over several frames behind the loading screen, so the scene's name is
        // polled and not checked at once.
        Assert.True(host.RunUntil(() => host.Scene.Name == "Track0", 10f), "the first race did not load");
        var race = host.Scene.FindFirst<Race_Manager>()!;
        host.Frames(2);
        host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
        // The start panel comes up some time after the fly-by is skipped, and the race is started
        // only from there.
        Assert.True(host.RunUntil(() => host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!.StartPanel.ActiveInHierarchy, 5f));
        race.StartRace_Button();
        host.Seconds(5f);
        // Read before the finish, so that the check below compares the wallet with its state
        // before any prize.
        int coins = SecureStashbook.GetInt("TotalScores");
        // The race is ended by hand after five seconds, so no laps need to be driven.
        race.Finish_Race();

        var series = Championship.Load()!;
        Assert.Equal(1, series.Races_Run);
        // Counts the drivers with points, not the points: each scorer adds 1, and one race leaves
        // six of them.
        Assert.Equal(6, series.Standings().Sum(s => s.Points > 0 ? 1 : 0));
        // The race's own prize is paid as ever; the series' prize waits for the last race.
        Assert.True(SecureStashbook.GetInt("TotalScores") >= coins);

        host.Scene.FindFirst<Start_Finish_UI>(includeInactive: true)!.Continue();
        Assert.True(host.RunUntil(() => host.Scene.Name == GarageScene.Name, 10f), "continue did not go to the garage");
        host.Frames(2);
        g = Garage(host);
        Assert.True(g.Championship!.Root.ActiveInHierarchy, "the garage did not open on the standings");
        Assert.False(g.Main.Root.ActiveInHierarchy);
        Assert.Equal("Race 2 of 4", g.Championship.Menu.heading!.Value);

        // Quit and start again: the menu first, and the series where it was.
        host.Runtime.Prefs.Save();
        host.Dispose();
        // Already disposed above, so it is taken off the list to keep Dispose from doing it again.
        _hosts.Remove(host);
        host = Start();
        g = Garage(host);
        Assert.True(g.Main.Root.ActiveInHierarchy);
        g.Main.Championship.OnClick.Invoke();
        host.Frames(2);
        Assert.Equal("Race 2 of 4", g.Championship!.Menu.heading!.Value);
        Assert.StartsWith("Race 2: Dustbowl Quarry", g.Championship.Menu.primaryLabel!.Value);

        // Back to the menu: the next visit to the garage opens there.
        g.Championship.Back.OnClick.Invoke();
        host.Frames(2);
        Assert.True(g.Main.Root.ActiveInHierarchy);
        Assert.False(Championship_Run.For(host.Runtime).Show_Standings);
    }

    [Fact]
    public void A_series_race_puts_the_series_rivals_on_the_grid_whichever_car_the_player_has_taken_since()
    {
        var host = Start();
        var rivals = GarageScene.RivalNames();
        Championship.Begin(new[] { 0 }, "Ada", rivals);
        // The field of a race in the dearest car is other drivers than the one the series began with.
        SecureStashbook.SetInt("CarID", Korvane.Content.Cars.CarCatalogue.All.Count - 1);
        // Guards the test itself: were the two fields the same, the checks below would pass
        // whichever of them the grid had used.
        Assert.NotEqual(rivals, GarageScene.RivalNames());

        // Loads the track anew on each call, so the grid is filled according to Pending as it
        // stands at that moment.
        string[] Field()
        {
            host.Runtime.Scenes.LoadNow("Track0");
            host.Frames(2);
            return host.Scene.FindAllWithTag("Racer").Select(c => c.GetComponent<Car_Position>()!.RacerName).ToArray();
        }
        // Round and track, both counted from zero.
        Championship_Run.For(host.Runtime).Pending = (0, 0);
        // Both sides are sorted, as the test is about who races and not about grid places.
        Assert.Equal(rivals.OrderBy(n => n), Field().OrderBy(n => n));
        // Outside the series the race is the car's own field.
        Championship_Run.For(host.Runtime).Pending = null;
        Assert.Equal(GarageScene.RivalNames().OrderBy(n => n), Field().OrderBy(n => n));
    }

    [Fact]
    public void A_plain_race_on_the_series_track_does_not_count_even_after_a_series_race_was_left_for_the_garage()
    {
        var host = Start();
        var rivals = GarageScene.RivalNames();
        Championship.Begin(new[] { 0 }, "Ada", rivals);
        // The series' race was started, then left from the pause menu for the garage.
        Championship_Run.For(host.Runtime).Pending = (0, 0);
        // The plain race below is on the same track as the waiting round, so only this visit to
        // the garage can tell the two apart.
        host.Runtime.Scenes.LoadNow(GarageScene.Name);
        host.Frames(2);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(2);
        var race = host.Scene.FindFirst<Race_Manager>()!;
        host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
        Assert.True(host.RunUntil(() => host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!.StartPanel.ActiveInHierarchy, 5f));
        race.StartRace_Button();
        host.Seconds(5f);
        race.Finish_Race();
        // Championship.Load reads the saved series, so this shows that nothing was recorded and
        // not merely that nothing was shown.
        Assert.Equal(0, Championship.Load()!.Races_Run);
        host.Frames(2);
        var menus = Menus(host);
        Assert.True(menus.ResultButtons.ActiveInHierarchy);
        Assert.False(menus.ResultSeries.ActiveInHierarchy, "a plain race spoke of the championship");
        Assert.Equal("Restart", Label(menus.ResultRestartButton));
        Assert.Equal("Continue", Label(menus.ResultContinueButton));
        Assert.Equal("", menus.SeriesKicker.Value);
    }

    /// <summary>
    /// Inactive objects are searched too, because the menus may be hidden when this is called.
    /// </summary>
    static RaceMenuParts Menus(HeadlessHost host) => host.Scene.FindFirst<RaceMenusBinding>(includeInactive: true)!.Parts!;

    /// <summary>
    /// The caption is a child named "Label"; a button without one fails the test here.
    /// </summary>
    static string Label(Korvane.Engine.UI.Button b) => b.Owner.Transform.Find("Label")!.Owner.GetComponent<Korvane.Engine.UI.Text>()!.Value;

    /// <summary>The track loaded from the standings (or reloaded), past its fly-by, raced and finished at once.</summary>
    static RaceMenuParts Race_To_Result(HeadlessHost host, string track, string? kicker = null)
    {
        // The scene's name alone is not enough: the race manager must be there too, as the steps
        // below use it.
        Assert.True(host.RunUntil(() => host.Scene.Name == track && host.Scene.FindFirst<Race_Manager>() != null, 10f), $"{track} did not load");
        host.Frames(2);
        // Where there is no fly-by, the step is passed over and the wait for the start panel does
        // the rest.
        host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
        Assert.True(host.RunUntil(() => host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!.StartPanel.ActiveInHierarchy, 5f));
        // The grid says beforehand whether this race counts.
        if (kicker != null) Assert.Equal(kicker, Menus(host).SeriesKicker.Value);
        var race = host.Scene.FindFirst<Race_Manager>()!;
        race.StartRace_Button();
        host.Seconds(4f);
        race.Finish_Race();
        // The result panel is given two frames to come up before its buttons are checked.
        host.Frames(2);
        var menus = Menus(host);
        Assert.True(menus.ResultButtons.ActiveInHierarchy, "no result");
        return menus;
    }

    [Fact]
    public void The_result_of_a_series_race_gives_the_standing_and_its_restart_is_a_practice_that_leaves_the_round_as_it_counted()
    {
        var host = Start();
        var g = Garage(host);
        g.Main.Championship.OnClick.Invoke();
        host.Frames(2);
        g.Championship!.Primary.OnClick.Invoke();
        var menus = Race_To_Result(host, "Track0", "CHAMPIONSHIP  ·  ROUND 1 OF 4");

        var series = Championship.Load()!;
        Assert.Equal(1, series.Races_Run);
        // The place counts from zero, so it serves both as the index into the standings and as the
        // argument of Ordinal; 0 is the leader.
        int place = series.Player_Place();
        int points = series.Standings()[place].Points;
        Assert.True(menus.ResultSeries.ActiveInHierarchy, "the result said nothing of the championship");
        Assert.Equal("CHAMPIONSHIP  ·  ROUND 1 OF 4", menus.SeriesTitle.Value);
        // The text stops at "point" so that both "1 point" and "8 points" match.
        Assert.StartsWith($"{Championship.Ordinal(place)} overall on {points} point", menus.SeriesDetail.Value);
        // Places_In(0) is the first round and its entry 0 the player, who stands first among the
        // drivers; the rivals follow, hence the Skip(1) below.
        Assert.Contains($"(+{Championship.Points_For(series.Places_In(0)[0])} this race)", menus.SeriesDetail.Value);
        Assert.Equal(RaceHud.PracticeLabel, Label(menus.ResultRestartButton));
        Assert.Equal(RaceHud.StandingsLabel, Label(menus.ResultContinueButton));
        Assert.Contains("without counting", menus.SeriesNote.Value);
        // The series' lines sit between the award and the buttons, inside the panel, on the screen.
        var hud = host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!;
        var panel = hud.StartPanel.GetComponent<Korvane.Engine.UI.RectTransform>()!.ScreenRect;
        var lines = menus.ResultSeries.GetComponent<Korvane.Engine.UI.RectTransform>()!.ScreenRect;
        var buttons = menus.ResultButtons.GetComponent<Korvane.Engine.UI.RectTransform>()!.ScreenRect;
        var award = hud.ResultHeader.GetComponent<Korvane.Engine.UI.RectTransform>()!.ScreenRect;
        // Y grows upwards, so the lines start at or above the buttons' top edge and end at or
        // below the award's bottom edge.
        Assert.True(lines.Y >= buttons.YMax && lines.YMax <= award.Y, $"lines {lines} not between buttons {buttons} and award {award}");
        // Half a pixel is allowed at the top for rounding in the layout.
        Assert.True(panel.Y >= 0 && panel.YMax <= host.Runtime.Application.ScreenHeight + 0.5f, $"the panel {panel} runs off the screen");

        // Practice: the same track again, the round left as it counted, and the result says so. In a car whose
        // own field is other drivers, it still runs against the series' rivals.
        SecureStashbook.SetInt("CarID", Korvane.Content.Cars.CarCatalogue.All.Count - 1);
        // Guards the check on the grid below, which would prove nothing if this car's own field
        // were the series' rivals.
        Assert.NotEqual(series.Drivers.Skip(1).OrderBy(n => n), GarageScene.RivalNames().OrderBy(n => n));
        menus.ResultRestartButton.OnClick.Invoke();
        // The restart loads the track already showing, so its name can't tell old from new. This
        // frame lets the reload begin; without it the first wait in Race_To_Result could be met by
        // the finished race.
        host.Frames(1);
        menus = Race_To_Result(host, "Track0", "CHAMPIONSHIP PRACTICE  ·  ROUND 1  ·  NOT COUNTED");
        Assert.Equal(1, Championship.Load()!.Races_Run);
        // Single also requires that exactly one row of the standings is the player's.
        Assert.Equal(points, Championship.Load()!.Standings().Single(s => s.IsPlayer).Points);
        Assert.True(menus.ResultSeries.ActiveInHierarchy);
        Assert.StartsWith("CHAMPIONSHIP PRACTICE", menus.SeriesTitle.Value);
        // Practice against the round's own field.
        Assert.Equal(Championship.Load()!.Drivers.Skip(1).OrderBy(n => n),
            host.Scene.FindAllWithTag("Racer").Select(c => c.GetComponent<Car_Position>()!.RacerName).OrderBy(n => n));
        Assert.StartsWith("Not counted", menus.SeriesDetail.Value);
        Assert.Contains("Round 2", menus.SeriesNote.Value);
        Assert.Equal(RaceHud.PracticeLabel, Label(menus.ResultRestartButton));

        // Standings: the garage's table, with the next round to race.
        menus.ResultContinueButton.OnClick.Invoke();
        Assert.True(host.RunUntil(() => host.Scene.Name == GarageScene.Name, 10f));
        host.Frames(2);
        g = Garage(host);
        Assert.True(g.Championship!.Root.ActiveInHierarchy);
        Assert.Equal("Race 2 of 4", g.Championship.Menu.heading!.Value);
        // The practice ends with the return to the garage, so it does not carry over to round 2.
        Assert.Null(Championship_Run.For(host.Runtime).Practice);
    }

    [Fact]
    public void The_last_rounds_result_says_the_series_is_over_and_what_it_paid()
    {
        var host = Start();
        var rivals = GarageScene.RivalNames();
        var series = Championship.Begin(new[] { 0 }, "Ada", rivals);
        // Three rounds won by the first rival: the player cannot take the title in the last.
        var order = new[] { rivals[0] }.Concat(rivals.Skip(1)).Append("Ada").ToArray();
        // The last argument is the player's index in the order, here the end of the list, so Ada
        // finishes last three times. Record must accept each round, or the series would not stand
        // at its fourth.
        for (int r = 0; r < 3; r++) Assert.True(series.Record(r, 0, order, order.Length - 1));
        // Index 3 is the fourth and final round, again on track 0.
        Championship_Run.For(host.Runtime).Pending = (3, 0);
        Championship_Run.For(host.Runtime).Show_Standings = true;
        host.Runtime.Scenes.LoadNow("Track0");
        // No kicker is given, so the text on the grid is not checked this time.
        var menus = Race_To_Result(host, "Track0");

        series = Championship.Load()!;
        Assert.True(series.Finished);
        Assert.EndsWith("FINAL", menus.SeriesTitle.Value);
        int place = series.Player_Place();
        Assert.NotEqual(0, place);
        // The player's place in the last race is not fixed by the test, so the expected note
        // follows from the prize the series worked out: a sum with the overall place, or no prize
        // at all.
        Assert.StartsWith(series.Prize_Coins > 0 ? $"{CoinText.Of(series.Prize_Coins)} coins for {Championship.Ordinal(place)} overall" : "No prize this time",
            menus.SeriesNote.Value);
        Assert.Equal(RaceHud.StandingsLabel, Label(menus.ResultContinueButton));
    }
}
