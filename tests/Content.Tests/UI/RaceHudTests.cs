/*
 * Plays races on the registered tracks in a headless host and checks what the HUD shows, from the
 * fly-by and start panel through countdown, racing and pause to the result. A test creates a Race,
 * which stores the player's settings and loads the track, then calls ToStartPanel and usually
 * starts the race through the manager. That order matters: the settings are stored before the
 * scene loads, and the start panel is up before the race begins. The controls are reached through
 * the RaceHudParts held by the scene's RaceHudBinding.
 */
using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.UI;

public sealed class RaceHudTests
{
    sealed class Race : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: 1f / 30f);
        /// <summary>
        /// This property and the two below search the scene on each read, so they hold no reference
        /// from before the track was loaded.
        /// </summary>
        public Race_Manager Manager => Host.Scene.FindFirst<Race_Manager>()!;
        public RaceHudParts Parts => Host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!;
        public RaceHudBinding Binding => Host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!;

        /// <summary>
        /// Writes all three settings for each race, so a value stored by an earlier test does not
        /// carry over. A showStandings of 0 turns the standings list off.
        /// </summary>
        public Race(string track = "Track0", int showStandings = 3, string driver = "Ada")
        {
            SecureStashbook.Init();
            SecureStashbook.SetInt("ShowPositionUI", showStandings);
            SecureStashbook.SetString("Player_Name", driver);
            TrackCatalog.Register(Host.Runtime.Scenes);
            Host.Runtime.Scenes.LoadNow(track);
            // Gives the objects of the new scene two frames to run before a test reads them.
            Host.Frames(2);
        }

        /// <summary>Skips the track's fly-by as soon as it offers the skip, as a player would, and waits for the start panel.</summary>
        public void ToStartPanel()
        {
            var skip = Parts.SkipButton;
            // Waits for the skip button or the panel, whichever comes first, since the panel may
            // come up without a skip. The skip is pressed just when the panel is not up yet;
            // otherwise the second wait is met at once.
            Assert.True(Host.RunUntil(() => skip.Owner.ActiveInHierarchy || Parts.StartPanel.ActiveInHierarchy, 10f), "the fly-by offered no skip");
            if (!Parts.StartPanel.ActiveInHierarchy) skip.OnClick.Invoke();
            Assert.True(Host.RunUntil(() => Parts.StartPanel.ActiveInHierarchy, 3f), "start panel never showed");
        }

        public void Dispose() => Host.Dispose();
    }

    static Vector2 Screen(HeadlessHost h) => new(h.Runtime.Application.ScreenWidth, h.Runtime.Application.ScreenHeight);

    /// <summary>
    /// Checks the active graphics under root against the screen edges, with half a pixel allowed
    /// for rounding. Hidden graphics are left out, and NotEmpty stops a root that shows nothing
    /// from passing.
    /// </summary>
    static void AssertShownInsideScreen(HeadlessHost host, SceneObject root)
    {
        var screen = Screen(host);
        var shown = root.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(shown);
        foreach (var g in shown)
        {
            var r = g.RectTransform.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.X + 0.5f && r.YMax <= screen.Y + 0.5f,
                $"{g.Owner.Name} lies off the {screen} screen at {r}");
        }
    }

    [Theory]
    [InlineData("Track0")]
    [InlineData("Track1")]
    [InlineData("Track2")]
    public void Every_track_binds_the_race_texts_to_its_screen_canvases(string track)
    {
        using var race = new Race(track);
        var m = race.Manager;
        // The null-conditional access makes a text that was not bound fail here with the message
        // instead of throwing.
        foreach (var text in new[] { m.playerInfo, m.lapInfo }.Concat(m.racerInfo))
            Assert.True(text?.Owner.GetComponentInParent<Canvas>() != null, "a race text is not on a canvas");
        var counter = race.Host.Scene.FindFirst<Start_Counter>()!;
        foreach (var image in new[] { counter.counter_0, counter.counter_1, counter.counter_2, counter.counter_3 })
            Assert.NotNull(image?.GetComponentInParent<Canvas>());
        // There must be one standings text and one panel row for each starting place, since the
        // lists are as long as the grid.
        Assert.Equal(m.spawnPositions.Length, m.racerInfo.Length);
        Assert.Equal(m.spawnPositions.Length, race.Parts.PanelRows.Length);
        Assert.NotNull(race.Parts.RaceUI.GetComponent<RPM>()?.radialImage);
        Assert.Equal(race.Parts.Clock, race.Parts.RaceUI.GetComponent<Timer>()?.timerLabel);
    }

    [Fact]
    public void Start_panel_lists_the_grid_with_the_player_marked_and_the_coin_total_and_takes_the_focus()
    {
        using var race = new Race();
        Assert.False(race.Parts.StartPanel.ActiveInHierarchy);
        race.ToStartPanel();
        race.Host.Frames(1);
        var p = race.Parts;
        Assert.Equal(RaceHud.StartTitle, p.PanelTitle.Value);
        Assert.All(p.PanelRows, r => Assert.False(string.IsNullOrEmpty(r.Value)));
        Assert.Contains(p.PanelRows, r => r.Value == "Ada");
        // Rows and marks share their index, so the player's row number finds the player's mark.
        int player = Array.FindIndex(p.PanelRows, r => r.Value == "Ada");
        Assert.Equal(UiKit.Accent.R, p.PanelMarks[player].Color.R, 3);
        // The coin total is written as every other coin figure of the game: thousands set apart.
        Assert.Equal("Total Coins : " + CoinText.Of(SecureStashbook.GetInt("TotalScores")), p.Coins.Value);
        Assert.Same(p.StartButton, EventSystem.For(race.Host.Runtime).Selected);
        Assert.False(p.RaceUI.ActiveSelf);
        AssertShownInsideScreen(race.Host, p.StartPanel);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.F)]
    public void Enter_or_F_on_the_start_panel_starts_the_race_and_brings_up_the_hud(Key key)
    {
        using var race = new Race();
        race.ToStartPanel();
        race.Host.Frames(1);
        // The key goes down for one frame and up in the next, so the game sees a whole key press.
        race.Host.Runtime.Input.SetKey(key, true);
        race.Host.Frames(1);
        race.Host.Runtime.Input.SetKey(key, false);
        race.Host.Frames(1);
        Assert.False(race.Parts.StartPanel.ActiveInHierarchy);
        Assert.True(race.Parts.RaceUI.ActiveInHierarchy);
    }

    [Fact]
    public void Racing_hud_reads_place_lap_standings_and_gauge_inside_the_screen_with_one_row_marked()
    {
        using var race = new Race();
        race.ToStartPanel();
        race.Manager.StartRace_Button();
        // Long enough for the countdown to finish; the checks below expect its images to be gone
        // and the engine to be turning.
        race.Host.Seconds(7f);
        var p = race.Parts;
        Assert.Matches(@"^Pos : [1-6] / 6$", p.Position.Value);
        Assert.Equal("Lap : 1 / " + race.Manager.totalLaps, p.Lap.Value);
        Assert.True(p.Standings.ActiveInHierarchy);
        Assert.All(p.StandingRows, r => Assert.Matches(@"^   [1-6]   \|   .+$", r.Value));
        // The marked row, the place line and the player's name agree.
        int marked = Array.FindIndex(p.StandingHighlights, h => h.Color.A > 0.5f);
        // Also guards the next line: FindIndex gives -1 when no row is marked, and this assertion
        // fails before that is used as an index.
        Assert.Single(p.StandingHighlights, h => h.Color.A > 0.5f);
        Assert.EndsWith("|   Ada", p.StandingRows[marked].Value);
        // Rows are in race order from index 0, so a marked row 2 means "Pos : 3 / 6".
        Assert.Equal($"Pos : {marked + 1} / 6", p.Position.Value);
        Assert.EndsWith(" km", p.Speed.Value);
        Assert.Matches(@"^\d\d : \d\d : \d\d$", p.Clock.Value);
        Assert.True(p.RevFill.FillAmount > 0f);
        Assert.All(p.Countdown, c => Assert.False(c.ActiveInHierarchy));
        AssertShownInsideScreen(race.Host, p.Hud.Owner);
    }

    [Fact]
    public void A_driver_without_a_name_reads_as_the_player_in_both_lists()
    {
        using var race = new Race(driver: "");
        race.ToStartPanel();
        race.Host.Frames(1);
        // Single, not Contains: the fallback name may stand in one row, the player's, and the
        // other drivers must have names of their own.
        Assert.Single(race.Parts.PanelRows, r => r.Value == RaceHudBinding.PlayerFallback);
        race.Manager.StartRace_Button();
        race.Host.Seconds(2f);
        Assert.Single(race.Parts.StandingRows, r => r.Value.EndsWith("|   " + RaceHudBinding.PlayerFallback, StringComparison.Ordinal));
    }

    [Fact]
    public void The_standings_list_stays_hidden_when_the_player_turned_it_off()
    {
        using var race = new Race(showStandings: 0);
        race.ToStartPanel();
        race.Manager.StartRace_Button();
        race.Host.Seconds(2f);
        // The HUD around the list has to be up, or the list would count as hidden merely because
        // its parent is.
        Assert.True(race.Parts.RaceUI.ActiveInHierarchy);
        Assert.False(race.Parts.Standings.ActiveInHierarchy);
    }

    [Fact]
    public void Countdown_shows_one_image_at_a_time_on_the_hud()
    {
        using var race = new Race();
        race.ToStartPanel();
        race.Manager.StartRace_Button();
        var seen = new HashSet<string>();
        // 200 frames at 30 a second cover about 6.7 s, the whole countdown. Looking after each
        // frame catches two images that overlap for a single frame.
        for (int i = 0; i < 200; i++)
        {
            race.Host.Frames(1);
            var shown = race.Parts.Countdown.Where(c => c.ActiveInHierarchy).ToList();
            Assert.True(shown.Count <= 1, "two countdown images at once");
            foreach (var c in shown) seen.Add(c.Name);
        }
        // The names are sorted because a HashSet promises no order; this compares which images
        // appeared.
        Assert.Equal(new[] { "Count 1", "Count 2", "Count 3", "Go" }, seen.OrderBy(s => s));
    }

    [Fact]
    public void Finish_turns_the_start_panel_into_the_result_with_one_award_and_no_start_button()
    {
        using var race = new Race();
        race.ToStartPanel();
        race.Manager.StartRace_Button();
        race.Host.Seconds(6f);
        // Ends the race directly, so the test need not drive the laps.
        race.Manager.Finish_Race();
        race.Host.Frames(2);
        var p = race.Parts;
        Assert.True(race.Binding.ShowingResult);
        Assert.True(p.StartPanel.ActiveInHierarchy);
        Assert.Equal(RaceHud.ResultTitle, p.PanelTitle.Value);
        Assert.False(p.StartButton.Owner.ActiveInHierarchy);
        Assert.False(p.SettingsButton.Owner.ActiveInHierarchy);
        Assert.False(p.RaceUI.ActiveInHierarchy);
        Assert.Single(p.Awards, a => a.ActiveSelf);
        Assert.Contains(p.PanelRows, r => r.Value == "Ada");
        AssertShownInsideScreen(race.Host, p.StartPanel);
    }

    [Fact]
    public void The_result_names_the_place_the_player_finished_in_even_when_the_line_was_crossed_overtaking()
    {
        using var race = new Race();
        race.ToStartPanel();
        race.Manager.StartRace_Button();
        race.Host.Seconds(8f);
        // The player must not be leading yet, or a first place in the result would prove nothing.
        Assert.NotEqual(0, race.Host.Runtime.FindWithTag("Player")!.GetComponent<Car_Position>()!.currentPosition);
        // The player takes the lead on the line.
        race.Manager.Update_Position(0, "0400099999");
        // No frame runs between the new position and the finish, so a place refreshed once a frame
        // would still be the old one here.
        race.Manager.Finish_Race();
        race.Host.Frames(2);
        // Places count from 0, so 0 is shown as "1st".
        Assert.Equal(0, race.Parts.StartPanel.GetComponent<Start_Finish_UI>()!.Awarded_Place);
        Assert.EndsWith("1st", race.Parts.Verdict.Value);
    }

    /// <summary>
    /// Takes the first AI car found as the sign that the cars were let go. A scene without one
    /// counts as not released.
    /// </summary>
    static bool Released(Race race) => race.Host.Scene.FindFirst<Car_AI>(includeInactive: true)?.raceStarted == true;

    [Fact]
    public void The_clock_stands_at_zero_through_the_countdown_and_counts_from_the_release_of_the_cars()
    {
        using var race = new Race();
        race.ToStartPanel();
        race.Manager.StartRace_Button();
        var clock = race.Parts.Clock;
        // Steps one frame at a time and reads the clock after each, including the frame of the
        // release. The limit of 20 s keeps the loop from running on if the release does not come.
        while (!Released(race))
        {
            race.Host.Frames(1);
            Assert.Equal("00 : 00 : 00", clock.Value);
            Assert.True(race.Host.Runtime.Time.Now < 20f, "the cars were never let go");
        }
        float releasedAt = race.Host.Runtime.Time.Now;
        race.Host.Seconds(3f);
        // The clock reads minutes, seconds and hundredths: "00 : 02 : 97" gives 0 * 60 + 2 + 0.97
        // = 2.97 s.
        var parts = clock.Value.Split(" : ").Select(int.Parse).ToArray();
        float shown = parts[0] * 60 + parts[1] + parts[2] / 100f;
        // The clock reads the time since the cars went, to within a frame.
        Assert.InRange(shown, race.Host.Runtime.Time.Now - releasedAt - 0.05f, race.Host.Runtime.Time.Now - releasedAt + 0.01f);
    }

    /// <summary>
    /// Moves the transform and the physics body together, so that neither pulls the car back to
    /// where the other still is. Clearing both velocities makes the car start from rest instead of
    /// carrying its old speed along.
    /// </summary>
    static void Drive(Race race, SceneObject car, Vector3 at, Quaternion facing)
    {
        car.Transform.SetPositionAndRotation(at, facing);
        var body = car.GetComponent<Korvane.Engine.Physics.RigidBody>()!;
        body.Teleport(at, facing);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void Skipping_a_checkpoint_or_facing_back_down_the_track_says_so_under_the_clock()
    {
        using var race = new Race();
        race.ToStartPanel();
        race.Manager.StartRace_Button();
        // The cars must be released first, so that the notices are tested in a running race.
        Assert.True(race.Host.RunUntil(() => Released(race), 20f));
        var p = race.Parts;
        Assert.False(p.NoticePanel.ActiveInHierarchy);
        var ring = race.Host.Scene.FindFirst<Checkpoint_Manager>()!.checkpoints;
        var car = race.Host.Runtime.FindWithTag("Player")!;

        // Dropped into checkpoint 2 having passed only the line.
        var two = ring[2];
        Drive(race, car, two.Position + Vector3.UnitY * 0.8f, two.Rotation);
        race.Host.Frames(3);
        Assert.True(p.NoticePanel.ActiveInHierarchy);
        Assert.Equal(Checkpoint_Trigger.MissedCheckpointText, p.Notice.Value);
        // The missed-checkpoint notice has to go away by itself within these 3 s.
        race.Host.Seconds(3f);
        Assert.False(p.NoticePanel.ActiveInHierarchy);

        // Turned round on the road between two checkpoints.
        var between = (ring[3].Position + ring[4].Position) / 2 + Vector3.UnitY * 0.8f;
        // Looks from checkpoint 4 back to 3, against the driving order.
        Drive(race, car, between, Rotation.LookRotation(ring[3].Position - ring[4].Position));
        // The wrong-way warning may take up to 1.5 s to appear, while turning back to face
        // checkpoint 4 must clear it within three frames.
        race.Host.Seconds(1.5f);
        Assert.True(p.NoticePanel.ActiveInHierarchy);
        Assert.Equal(WrongWay_Warning.WrongWayText, p.Notice.Value);
        AssertShownInsideScreen(race.Host, p.NoticePanel);
        Drive(race, car, between, Rotation.LookRotation(ring[4].Position - ring[3].Position));
        race.Host.Frames(3);
        Assert.False(p.NoticePanel.ActiveInHierarchy);
    }

    [Fact]
    public void Escape_over_the_settings_opened_from_the_pause_menu_closes_the_settings_and_the_race_stays_paused()
    {
        using var race = new Race();
        race.ToStartPanel();
        race.Manager.StartRace_Button();
        race.Host.Seconds(6f);
        var input = race.Host.Runtime.Input;
        // The release gets a frame of its own, so that the second Escape counts as a new press.
        void Tap(Key k) { input.SetKey(k, true); race.Host.Frames(1); input.SetKey(k, false); race.Host.Frames(1); }
        var pause = race.Host.Scene.FindFirst<Pause_Menu>(includeInactive: true)!;

        Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        // Found by its object's name; Single fails if the button is renamed or a second one of
        // that name appears.
        var open = pause.pauseMenu!.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "Settings Button");
        open.OnClick.Invoke();
        race.Host.Frames(1);
        Assert.True(race.Parts.Settings.IsOpen);
        Assert.False(pause.pauseMenu.ActiveSelf);

        // The same key now has to close the settings and nothing more. If the pause menu acted on
        // this press as well, the race would resume, which the pause flag and the time scale of 0
        // rule out.
        Tap(Key.Escape);
        Assert.False(race.Parts.Settings.IsOpen);
        Assert.True(pause.IsPaused);
        Assert.True(pause.pauseMenu.ActiveSelf);
        Assert.Equal(0f, race.Host.Runtime.Time.TimeScale);
    }
}
