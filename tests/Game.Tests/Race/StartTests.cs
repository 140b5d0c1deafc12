/*
 * Follows a race from the built grid to the end of the countdown. A start comes from the key,
 * which works only once the start panel is up, or from the button, which works at any time; both
 * lead to the same start, which runs once. That start ends a playing cutscene and sets off the
 * countdown, which releases the cars at its last count and then, step by step, allows place
 * markers, reversing and respawning. Most tests build a RaceFixture, move its host forward by
 * frames or seconds, and check the state on either side of an expected moment.
 */
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Race;

public class StartTests
{
    [Fact]
    public void The_grid_is_built_with_the_player_in_the_first_slot_held_by_its_clutch()
    {
        using var f = new RaceFixture();
        Assert.Equal(3, f.Manager.Cars.Count);
        Assert.Equal("Player", f.CarObject(0).Tag);
        Assert.Equal(new[] { 0, 1, 2 }, f.Manager.Cars.Select(c => c.RacerID));
        Assert.Equal(new[] { "Ann", "Bo", "Cy" }, f.Manager.racerNames);
        // The clutch is what keeps the player's car on the grid; it is let go with the final
        // count.
        Assert.True(f.CarObject(0).GetComponent<EasyCarController>()!.Clutch);
        Assert.False(f.Input.canControl);
        // The input system takes the player's car from its driver at the end of the first frame.
        Assert.False(f.CarObject(0).GetComponent<Car_AI>()!.Enabled);
        Assert.All(f.Manager.Cars, c => Assert.False(c.Owner.GetComponent<Car_AI>()!.raceStarted));
        Assert.Equal(f.Manager.spawnPositions[2].Position, f.CarObject(2).Transform.Position);
        Assert.False(f.Manager.startUI!.ActiveSelf);
    }

    [Fact]
    public void The_start_key_waits_for_the_panel_and_counts_once()
    {
        using var f = new RaceFixture();
        // Stored after the scene was built, so the line can show 250 only if the total is read
        // later than that.
        SecureStashbook.SetInt("TotalScores", 250);
        // A press before the panel is up must be dropped. After a second the panel is there and
        // the same key works.
        f.PressStartKey();
        Assert.Equal(0, f.Manager.StartsRun);
        f.Host.Seconds(1f);
        Assert.True(f.Manager.CanStart);
        Assert.Equal("Total Coins : 250", f.Manager.TotalCoinsLine);
        Assert.True(f.Manager.startUI!.ActiveSelf);
        f.PressStartKey();
        f.PressStartKey();
        Assert.Equal(1, f.Manager.StartsRun);
        // The button comes after the key has already started the race, so the two must share one
        // guard.
        f.Manager.StartRace_Button();
        Assert.Equal(1, f.Manager.StartsRun);
    }

    [Fact]
    public void The_start_button_does_not_wait_for_the_panel_but_counts_once()
    {
        using var f = new RaceFixture();
        f.Manager.StartRace_Button();
        f.Manager.StartRace_Button();
        Assert.Equal(1, f.Manager.StartsRun);
        // By now the panel would have come up, had the race not been started. The key must not
        // start it a second time.
        f.Host.Seconds(1.1f);
        f.PressStartKey();
        Assert.Equal(1, f.Manager.StartsRun);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_key_and_the_button_both_end_a_playing_cutscene_and_give_back_the_engine(bool withKey)
    {
        // Filled in by the addToScene callback, which runs while the fixture is being built, so it
        // is set before the first use below.
        Start_Cutscene cutscene = null!;
        using var f = new RaceFixture(configure: m => m.startCutscene = true, addToScene: s =>
        {
            cutscene = s.Create("Cutscene").AddComponent<Start_Cutscene>();
            cutscene.cutsceneCamera = new[] { new Cutscene_Camera { camera = s.Create("shot"), duration = 2f } };
        });
        var audio = f.CarObject(0).GetComponent<EasyCarAudio>()!;
        // A volume unlike the muted 0 shows that the start restores this car's own setting.
        audio.engineStartVolume = 0.4f;
        // Outlasts the single shot of 2 s, so the start is possible while the engine is still
        // muted.
        f.Host.Seconds(2.2f);
        Assert.True(f.Manager.CanStart);
        Assert.Equal(0f, audio.engineSource!.Volume);

        if (withKey) f.PressStartKey();
        else
        {
            // The call is made from outside the frame loop, so one frame is run to let its effects
            // arrive before the checks.
            f.Manager.StartRace_Button();
            f.Host.Frames(1);
        }
        Assert.True(cutscene.Owner.IsDestroyed);
        Assert.Equal(0.4f, audio.engineSource.Volume, 3);
        Assert.Equal(1, f.Manager.StartsRun);
    }

    /// <summary>
    /// Presses the start button from inside the first frame, which the test body can't do because
    /// the fixture has already run that frame when it returns. It disables itself so that it asks
    /// only once.
    /// </summary>
    sealed class StartAtOnce : Component
    {
        protected override void Update()
        {
            Runtime.FindFirst<Race_Manager>()!.StartRace_Button();
            Enabled = false;
        }
    }

    [Fact]
    public void A_start_in_the_first_frame_leaves_the_race_camera_on_and_no_shot_showing()
    {
        Start_Cutscene cutscene = null!;
        Camera raceCamera = null!;
        SceneObject shot = null!;
        // The cutscene switches the race camera off at the end of its first frame; a start before then wins.
        using var f = new RaceFixture(configure: m => m.startCutscene = true, addToScene: s =>
        {
            var follow = s.Create("Main Camera").AddComponent<SmoothFollow2>();
            raceCamera = follow.Owner.CreateChild("Lens").AddComponent<Camera>();
            shot = s.Create("shot");
            shot.AddComponent<Camera>();
            cutscene = s.Create("Cutscene").AddComponent<Start_Cutscene>();
            cutscene.cutsceneCamera = new[] { new Cutscene_Camera { camera = shot, duration = 2f } };
            s.Create("Starter").AddComponent<StartAtOnce>();
        });
        // No frame is run here: everything checked happened while the fixture was being built.
        Assert.True(f.Manager.StartRequested);
        Assert.True(cutscene.Owner.IsDestroyed);
        Assert.True(raceCamera.Enabled);
        Assert.False(shot.ActiveSelf);
    }

    /// <summary>
    /// The lead-in follows scaled time and the counts follow real time. At scale 0.5 the lead-in
    /// takes 2 real seconds, so the counts appear at 2, 3, 4 and 5 s; at scale 1 they appear at 1,
    /// 2, 3 and 4 s.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_field_is_released_when_the_final_count_shows_one_real_second_per_count(float timeScale)
    {
        using var f = new RaceFixture(timeScale: timeScale);
        Assert.Equal(timeScale, f.Host.Runtime.Time.TimeScale);
        Assert.Equal(timeScale, f.Counter.timeScale);
        var drivers = f.Manager.Cars.Select(c => c.Owner.GetComponent<Car_AI>()!).ToArray();
        f.Manager.StartRace_Button();
        Assert.True(f.Input.canControl);
        Assert.True(f.Manager.raceUI!.ActiveSelf);
        Assert.False(f.Manager.mobileControls!.ActiveSelf);

        // One second (scaled) before the countdown, then one real second per count.
        float lead = 1f / timeScale;
        double t0 = f.Host.Runtime.Time.RealTime;
        // Gives the index of the first count image showing, or -1 when none is.
        int Shown() => Array.FindIndex(f.CounterImages, i => i.ActiveSelf);
        // Runs up to a moment measured from the start, not for a length of time, so the rounding
        // of each step to whole frames doesn't add up over the countdown.
        void At(double realSeconds) => f.Host.Seconds((float)(t0 + realSeconds - f.Host.Runtime.Time.RealTime));

        // Each check falls 0.1 s after a change is due, which leaves room for frame steps.
        At(lead + 0.1);
        Assert.Equal(0, Shown());
        Assert.Equal(1, f.Counter.Beeps);
        At(lead + 1.1);
        Assert.Equal(1, Shown());
        At(lead + 2.1);
        Assert.Equal(2, Shown());
        Assert.All(drivers, d => Assert.False(d.raceStarted));
        // The fourth image, index 3, is the release: clutches open and drivers start in the same
        // count. The check before it proves that nobody is let go early.
        At(lead + 3.1);
        Assert.Equal(3, Shown());
        Assert.Equal(1.23f, f.Counter.GetComponent<AudioSource>()!.Pitch);
        Assert.Equal(4, f.Counter.Beeps);
        Assert.All(drivers, d => Assert.True(d.raceStarted));
        Assert.All(drivers, d => Assert.False(d.GetComponent<EasyCarController>()!.Clutch));
        Assert.True(f.CarObject(0).GetComponent<EasyCarAudio>()!.stopRandom);
        // The last image stays for 1.5 s, so it goes 4.5 s after the lead-in; the two checks sit
        // 0.1 s on either side.
        At(lead + 4.4);
        Assert.Equal(3, Shown());
        At(lead + 4.6);
        Assert.Equal(-1, Shown());
    }

    [Fact]
    public void Reversing_and_respawning_are_allowed_a_second_after_the_start_shake()
    {
        using var f = new RaceFixture();
        var player = f.CarObject(0).GetComponent<EasyCarController>()!;
        // Set by hand before the start, so that finding it false later proves the countdown
        // cleared it.
        player.shaking = true;
        var drivers = f.Manager.Cars.Select(c => c.Owner.GetComponent<Car_AI>()!).ToArray();
        f.Manager.StartRace_Button();
        // 1 s, three counts, then the shake (1.7 s) and one more second.
        f.Host.Seconds(4f + 1.6f);
        Assert.True(player.shaking);
        f.Host.Seconds(0.2f);
        Assert.False(player.shaking);
        Assert.All(drivers, d => Assert.False(d.canReverseCheck));
        f.Host.Seconds(1f);
        Assert.All(drivers, d => Assert.True(d.canReverseCheck));
    }

    [Fact]
    public void The_countdown_switches_the_place_markers_to_the_manager_setting()
    {
        using var f = new RaceFixture(configure: m => m.showLocalPosition = true);
        f.Manager.StartRace_Button();
        // The final count is up at 4 s but the markers are still off; they come on by 5.6 s, once
        // the last image has gone.
        f.Host.Seconds(4f);
        Assert.All(f.Manager.Cars, c => Assert.False(c.displayPosition));
        f.Host.Seconds(1.6f);
        Assert.All(f.Manager.Cars, c => Assert.True(c.displayPosition));
        // Then the length of the start skid, and the countdown is done.
        float skid = f.CarObject(0).GetComponent<EasyCarAudio>()!.startSkidDuration;
        // The two steps land 0.2 s before and 0.2 s after the skid length counted from here, to
        // catch the counter switching itself off in between.
        f.Host.Seconds(skid - 0.2f);
        Assert.True(f.Counter.Owner.ActiveSelf);
        f.Host.Seconds(0.4f);
        Assert.False(f.Counter.Owner.ActiveSelf);
        Assert.All(f.Manager.Cars, c => Assert.True(c.Owner.GetComponent<EasyCarAudio>()!.raceIsStarted));
    }

    /// <summary>
    /// The limit is exclusive: 25 is refused and 26 applied. A refused or missing value leaves the
    /// rate at 60.
    /// </summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData(25, 60)]
    [InlineData(26, 26)]
    [InlineData(120, 120)]
    public void Only_a_stored_frame_rate_above_25_is_applied(int? stored, int expected)
    {
        // A bare host is used because the rate must be stored before the manager's first frame,
        // when it is applied.
        using var host = new HeadlessHost();
        SecureStashbook.Init();
        if (stored is int v) SecureStashbook.SetInt("Target FPS", v);
        host.Load("t", s => s.Create("Race Manager").AddComponent<Race_Manager>());
        host.Frames(1);
        Assert.Equal(expected, host.Runtime.Application.TargetFrameRate);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(null, false)]
    public void The_standings_list_shows_at_the_start_only_when_the_player_chose_it(int? stored, bool shown)
    {
        using var f = new RaceFixture(configure: m => m.positionUI = m.Owner.CreateChild("Standings"));
        // Stored after the scene is built but before the start, so the choice has to be read at
        // the start itself.
        if (stored is int v) SecureStashbook.SetInt("ShowPositionUI", v);
        f.Manager.StartRace_Button();
        Assert.Equal(shown, f.Manager.positionUI!.ActiveSelf);
    }
}
