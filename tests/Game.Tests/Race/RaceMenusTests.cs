/*
 * Checks the pause menu and the game-over menu, which both stop the game clock, mute the sound and
 * swap the race display for a panel. Each test builds a MenusFixture and calls Release, since
 * pausing is refused until the cars are let go. A wreck opens the game-over menu, and the way back
 * into the race is an advert watched to its reward and then Resume. Leaving through Restart, Exit
 * or Retry asks for a scene load that takes effect in a later frame, so those tests run frames
 * before looking at the new scene.
 */
using Korvane.Engine;
using Korvane.Engine.Input;

namespace Korvane.Game.Tests.Race;

public class PauseTests
{
    [Fact]
    public void Pausing_before_the_cars_are_released_does_nothing()
    {
        using var f = new MenusFixture();
        f.Host.Seconds(1.1f);
        // Start is pressed but the countdown has not run, so the cars are still held and Pause has
        // to be refused.
        f.Race.PressStartKey();
        f.Pause.Pause();
        Assert.False(f.Pause.IsPaused);
        Assert.Equal(1f, f.Clock.TimeScale);
        Assert.False(f.Pause.pauseMenu!.ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_and_silences_the_race_and_resume_gives_back_the_races_own_time_scale()
    {
        // A scale other than 1 shows that Resume restores the race's own value. With the default,
        // a fixed 1 would pass unnoticed.
        using var f = new MenusFixture(timeScale: 0.8f);
        f.Release();
        Assert.True(f.Pause.raceIsStarted);
        f.Pause.Pause();
        Assert.Equal(0f, f.Clock.TimeScale);
        Assert.Equal(0f, f.Volume);
        Assert.True(f.Pause.pauseMenu!.ActiveSelf);
        Assert.False(f.Manager.raceUI!.ActiveSelf);
        Assert.False(f.Manager.mobileControls!.ActiveSelf);

        f.Pause.Resume();
        Assert.Equal(0.8f, f.Clock.TimeScale);
        Assert.Equal(1f, f.Volume);
        Assert.False(f.Pause.pauseMenu.ActiveSelf);
        Assert.True(f.Manager.raceUI.ActiveSelf);
        // The keyboard is in use: the touch controls stay away.
        Assert.False(f.Manager.mobileControls.ActiveSelf);
    }

    [Fact]
    public void Resuming_in_touch_mode_brings_the_touch_controls_back()
    {
        using var f = new MenusFixture();
        // Resume decides by the control type whether the touch controls return, so this is the one
        // difference from the keyboard case above.
        f.Race.Input.controlType = InputType.Mobile;
        f.Release();
        f.Pause.Pause();
        f.Pause.Resume();
        Assert.True(f.Manager.mobileControls!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_pause_key_toggles_the_menu(Key key)
    {
        using var f = new MenusFixture();
        f.Release();
        // PressStartKey presses whichever key it is given. The host's frames go on while the time
        // scale is 0, so the second press is still heard.
        f.Race.PressStartKey(key);
        Assert.True(f.Pause.IsPaused);
        f.Race.PressStartKey(key);
        Assert.False(f.Pause.IsPaused);
        Assert.Equal(1f, f.Clock.TimeScale);
    }

    [Fact]
    public void Restart_reloads_the_track_with_the_clock_running_and_the_sound_muted()
    {
        using var f = new MenusFixture(timeScale: 0.8f);
        f.Release();
        f.Pause.Pause();
        f.Pause.Restart();
        Assert.Equal(0.8f, f.Clock.TimeScale);
        Assert.Equal(0f, f.Volume);
        Assert.Equal("Loading...", f.PauseLoading.Value);
        // Taken before the frame that does the reload, because the rebuilt scene puts a new
        // manager into the fixture.
        var before = f.Manager;
        f.Host.Frames(1);
        Assert.Equal("track", f.Host.Runtime.Scenes.ActiveName);
        Assert.NotSame(before, f.Host.Scene.FindFirst<Race_Manager>());
    }

    /// <summary>
    /// The order of choice is the garage if registered, then fallbackScene if registered, then the
    /// current track. "Nowhere" is never registered, so it ends like the empty name.
    /// </summary>
    [Theory]
    [InlineData(true, "", "Garage")]
    [InlineData(false, "Menu", "Menu")]
    [InlineData(false, "", "track")]
    [InlineData(false, "Nowhere", "track")]
    public void Exit_goes_to_the_garage_when_the_game_has_one_else_to_the_first_scene_never_to_a_missing_one(bool garage, string first, string expected)
    {
        using var f = new MenusFixture();
        var scenes = f.Host.Runtime.Scenes;
        if (garage) scenes.Register("Garage", _ => { });
        if (first == "Menu") scenes.Register("Menu", _ => { });
        f.Pause.fallbackScene = first;
        f.Release();
        f.Pause.Pause();
        f.Pause.Exit();
        f.Host.Frames(1);
        Assert.Equal(expected, scenes.ActiveName);
        Assert.Equal(1f, f.Clock.TimeScale);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

public class GameOverTests
{
    [Fact]
    public void A_wreck_freezes_the_race_opens_the_menu_and_blocks_pausing()
    {
        using var f = new MenusFixture();
        f.Release();
        f.Wreck_The_Car();
        Assert.Equal(0f, f.Clock.TimeScale);
        Assert.Equal(0f, f.Volume);
        Assert.True(f.Wreck.gameOverMenu!.ActiveSelf);
        Assert.False(f.Manager.raceUI!.ActiveSelf);
        Assert.False(f.Pause.canPause);
        // The menu is already refusing through canPause; calling Pause directly shows that the
        // flag is obeyed and not just displayed.
        f.Pause.Pause();
        Assert.False(f.Pause.IsPaused);
        Assert.False(f.ResumeButton.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_advert_button_works_only_when_an_advert_is_ready_as_the_menu_opens(bool ready, bool clickable)
    {
        using var f = new MenusFixture();
        // Readiness must be set before the wreck, because the button takes its state as the menu
        // opens. An advert that is not ready disables the button but leaves it visible.
        f.Advert.Ready = ready;
        f.Release();
        f.Wreck_The_Car();
        Assert.Equal(clickable, f.WatchButton.Interactable);
        Assert.True(f.Wreck.watchAD!.ActiveSelf);
    }

    [Fact]
    public void Without_any_advert_the_button_stays_disabled()
    {
        using var f = new MenusFixture(advert: false);
        f.Release();
        f.Wreck_The_Car();
        Assert.False(f.WatchButton.Interactable);
        // With no advert set, the call must neither throw nor repair: health stays at the 0 the
        // wreck left.
        f.Wreck.Watch_Ad();
        Assert.Equal(0f, f.Health.totalHealth);
    }

    [Fact]
    public void Pressing_the_button_repairs_nothing_and_an_advert_closed_early_gives_no_revive()
    {
        using var f = new MenusFixture();
        f.Release();
        f.Wreck_The_Car();
        f.Wreck.Watch_Ad();
        Assert.Equal(1, f.Advert.Shows);
        Assert.Equal(0f, f.Health.totalHealth);
        Assert.False(f.WatchButton.Interactable);
        // The first advert is still open, so this second request must not show another.
        f.Wreck.Watch_Ad();
        Assert.Equal(1, f.Advert.Shows);

        f.Advert.Closed_Early();
        Assert.Equal(0f, f.Health.totalHealth);
        // Closing early makes the button usable again, so the player can try once more.
        Assert.True(f.WatchButton.Interactable);
        // Resume is no way round the advert.
        f.Wreck.Resume();
        Assert.True(f.Wreck.IsShown);
        Assert.Equal(0f, f.Clock.TimeScale);
    }

    [Fact]
    public void The_reward_repairs_the_car_and_resume_carries_the_race_on()
    {
        using var f = new MenusFixture(timeScale: 0.8f);
        f.Release();
        f.Wreck_The_Car();
        f.Wreck.Watch_Ad();
        f.Advert.Watched_To_The_End();
        Assert.Equal(100f, f.Health.totalHealth);
        Assert.Equal(100f, f.HealthBar.Value);
        Assert.False(f.Health.damageSmoke!.EmissionEnabled);
        Assert.True(f.ResumeButton.ActiveSelf);
        Assert.False(f.Wreck.watchAD!.ActiveSelf);
        // The reward alone repairs the car and offers the resume button. The clock stays frozen
        // until Resume is called.
        Assert.Equal(0f, f.Clock.TimeScale);

        f.Wreck.Resume();
        Assert.Equal(0.8f, f.Clock.TimeScale);
        Assert.Equal(1f, f.Volume);
        Assert.True(f.Pause.canPause);
        Assert.False(f.Wreck.gameOverMenu!.ActiveSelf);
        Assert.True(f.Manager.raceUI!.ActiveSelf);
        // The reward hid this button. Resume has to bring it back, or the next wreck would offer
        // no advert.
        Assert.True(f.Wreck.watchAD.ActiveSelf);

        // The next wreck asks for a new advert.
        f.Wreck_The_Car();
        Assert.True(f.Wreck.IsShown);
        Assert.False(f.Wreck.IsRevived);
        Assert.Equal(0f, f.Health.totalHealth);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_menu_closed_or_twice_grants_nothing_more()
    {
        using var f = new MenusFixture();
        f.Release();
        f.Wreck_The_Car();
        f.Wreck.Watch_Ad();
        f.Advert.Late_Reward();
        // The first reward filled the health, so it is emptied by hand to make a second grant
        // visible.
        f.Health.totalHealth = 0f;
        f.Advert.Late_Reward();
        Assert.Equal(0f, f.Health.totalHealth);

        f.Wreck.Retry();
        Assert.Equal(1f, f.Clock.TimeScale);
        Assert.Equal("Loading...", f.WreckLoading.Value);
        f.Host.Frames(2);
        // The advert still holds the callbacks of the menu from before the reload. Calling them
        // must not revive or open the new scene's menu.
        f.Advert.Late_Reward();
        Assert.Equal("track", f.Host.Runtime.Scenes.ActiveName);
        Assert.False(GameOver.instance!.IsRevived);
        Assert.False(GameOver.instance.IsShown);
    }

    [Fact]
    public void The_shared_menu_is_the_live_one_of_this_race()
    {
        using var f = new MenusFixture();
        // The fixture's Wreck field is replaced by the reload, so the first menu is kept here.
        var first = f.Wreck;
        Assert.Same(first, GameOver.instance);
        f.Host.Runtime.Scenes.Load("track");
        f.Host.Frames(2);
        var now = GameOver.instance;
        Assert.NotNull(now);
        Assert.NotSame(first, now);
        // The old menu is gone with its scene, so the shared instance has to have moved on to the
        // new one.
        Assert.True(first.IsDestroyed);
    }
}
