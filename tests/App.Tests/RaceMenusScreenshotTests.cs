/*
 * Plays a race on the first track without a window, brings it to a chosen state, then draws it and
 * checks the picture. The nested Race type does the shared setup: its constructor loads the track,
 * skips the opening and presses the start button, and Shot renders the current state to a file.
 * Each test then advances time, changes the race through its components, asserts their values and
 * counts pixels of the expected colours. The menu tests share AssertMenu for that last step.
 */
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>
/// What a race looks like when something happens in it: the nitro burning, a damaged car smoking, the pause and
/// game-over menus, the result. Each state is reached through the race's own components and drawn in a real
/// window. With KORVANE_SHOT_DIR set the pictures are kept there.
/// </summary>
[Collection("Window")]
public class RaceMenusScreenshotTests
{
    const int W = 960, H = 540;

    sealed class Race : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: 1f / 30f);
        public readonly RaceHudParts Hud;
        public readonly RaceMenuParts Menus;
        public readonly Race_Manager Manager;

        /// <summary>
        /// Leaves the race just started, with the countdown still to run, so each test advances the
        /// host by some seconds before it looks at anything.
        /// </summary>
        public Race()
        {
            SecureStashbook.Init();
            // The saved values are written before the track loads, so components that read them on
            // start find them.
            SecureStashbook.SetInt("ShowPositionUI", 3);
            SecureStashbook.SetString("Player_Name", "Alex");
            TrackCatalog.Register(Host.Runtime.Scenes);
            Host.Runtime.Scenes.LoadNow("Track0");
            // Inactive objects are searched too, since the HUD and menus need not be showing when
            // the track has just loaded.
            var binding = Host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!;
            Hud = binding.Parts!;
            Menus = Host.Scene.FindFirst<RaceMenusBinding>(includeInactive: true)!.Parts!;
            Manager = Host.Scene.FindFirst<Race_Manager>()!;
            // Past the track's fly-by, as its skip button does.
            Host.Frames(1);
            Host.Scene.FindFirst<Start_Cutscene>()!.Skip_Cutscene();
            // The panel appears only some time after the skip, so frames are run until it is
            // active. If that takes more than 3 seconds the setup fails here, and not later in a
            // confusing way.
            Assert.True(Host.RunUntil(() => Hud.StartPanel.ActiveInHierarchy, 3f));
            Manager.StartRace_Button();
        }

        public SceneObject Player => Host.Runtime.FindWithTag("Player")!;

        /// <summary>
        /// Draws the same runtime the test has been stepping. The three frames advance it as well,
        /// so a test that needs a still picture stops time first.
        /// </summary>
        public string Shot(string name)
        {
            // An empty variable counts as unset, because the pattern asks for a length above zero.
            string dir = Environment.GetEnvironmentVariable("KORVANE_SHOT_DIR") is { Length: > 0 } kept ? kept : AppProcess.TempDir();
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, name + ".png");
            Assert.True(TestWindow.Run(Host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = path }));
            return path;
        }

        public void Dispose() => Host.Dispose();
    }

    [SkippableFact]
    public void Nitro_burns_blue_behind_the_car_and_empties_the_gauge()
    {
        TestWindow.RequireDisplay();
        using var race = new Race();
        var input = race.Host.Runtime.Input;
        input.SetKey(Key.UpArrow, true);
        // Long enough to pass the countdown and get the car moving before the nitro is used; the
        // throttle stays held throughout.
        race.Host.Seconds(9f);
        var tank = race.Player.GetComponent<Nitro_Feature>()!;
        input.SetKey(Key.LeftShift, true);
        race.Host.Seconds(0.9f);
        Assert.True(tank.Boosting);
        Assert.InRange(tank.Amount, 40f, 70f);
        var lens = race.Host.Runtime.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        Assert.True(lens.FieldOfView > 60f, $"the view did not widen: {lens.FieldOfView}°");
        // Stopped while the boost is still on, so the flames are in the picture when the window
        // draws it.
        race.Host.Runtime.Time.TimeScale = 0f;
        using var shot = new Picture(race.Shot("nitro"));
        // Blue flame pixels in the lower middle, behind the car's tail.
        int blue = shot.Count(W / 4, H / 2, W * 3 / 4, H, c => c.B > 0.7f && c.B > c.R + 0.25f && c.G < c.B);
        // The test asks for blue well above red, which leaves out grey road and white paint
        // however bright they are.
        Assert.True(blue > 60, $"only {blue} flame-blue pixels behind the car");
    }

    [SkippableFact]
    public void A_badly_damaged_car_smokes_and_shows_a_red_health_bar()
    {
        TestWindow.RequireDisplay();
        using var race = new Race();
        var health = race.Player.GetComponent<Car_Health>()!;
        // Set directly, without a collision. 20 corresponds to the 0.2 fill expected of the bar at
        // the end.
        health.totalHealth = 20f;
        // Past the countdown: the car stands on the grid, nobody at the throttle.
        race.Host.Seconds(6.5f);
        // Nothing here switches the smoke on; the car's own components must have done it from the
        // low health.
        Assert.True(health.damageSmoke!.EmissionEnabled);
        race.Host.Runtime.Time.TimeScale = 0f;
        using var shot = new Picture(race.Shot("damaged"));
        // Grey smoke over the middle of the picture, where the car's bonnet is.
        int grey = shot.Count(W / 3, H / 4, W * 2 / 3, H * 3 / 4, c => MathF.Abs(c.R - c.G) < 0.05f && MathF.Abs(c.G - c.B) < 0.06f && c.R is > 0.2f and < 0.6f);
        Assert.True(grey > 400, $"only {grey} smoke-grey pixels over the car");
        // Reads the bar's fill exactly, where counting red pixels would depend on its size and
        // place.
        Assert.Equal(0.2f, race.Menus.HudHealth.Fill!.FillAmount, 3);
    }

    [SkippableFact]
    public void Pause_dims_the_race_behind_its_menu_and_hides_the_hud()
    {
        TestWindow.RequireDisplay();
        using var race = new Race();
        race.Host.Seconds(7f);
        race.Menus.Pause.Pause();
        // Pausing stops time by itself, so this test never sets the time scale.
        Assert.Equal(0f, race.Host.Runtime.Time.TimeScale);
        race.Host.Frames(1);
        using var shot = new Picture(race.Shot("pause"));
        AssertMenu(shot, "pause");
    }

    [SkippableFact]
    public void Game_over_shows_its_menu_over_a_frozen_race()
    {
        TestWindow.RequireDisplay();
        using var race = new Race();
        race.Host.Seconds(7f);
        var health = race.Player.GetComponent<Car_Health>()!;
        health.totalHealth = 0f;
        // Health and its bar are emptied by hand, so the state agrees with the game over that is
        // then called directly.
        race.Menus.HealthBar.Value = 0f;
        race.Menus.GameOver.Game_Over_Now();
        race.Host.Frames(1);
        Assert.False(race.Menus.WatchAdButton.IsInteractable);
        using var shot = new Picture(race.Shot("gameover"));
        AssertMenu(shot, "game over");
    }

    [SkippableFact]
    public void The_result_panel_shows_the_order_the_award_and_its_buttons()
    {
        TestWindow.RequireDisplay();
        using var race = new Race();
        race.Host.Seconds(8f);
        // The player leads as the line is crossed.
        race.Manager.Update_Position(0, "0400099999");
        // Must follow the position update: the award checked below is for the place held when the
        // race finishes.
        race.Manager.Finish_Race();
        race.Host.Frames(2);
        Assert.True(race.Menus.ResultButtons.ActiveInHierarchy);
        // Places count from zero, so 0 is the winner.
        Assert.Equal(0, race.Menus.Finish.Awarded_Place);
        Assert.Equal("+3 000", race.Menus.Prize.Value);
        race.Host.Runtime.Time.TimeScale = 0f;
        using var shot = new Picture(race.Shot("result"));
        AssertMenu(shot, "result");
    }

    // A menu is a dark panel in the middle with light text on it.
    static void AssertMenu(Picture shot, string what)
    {
        // Looks only at the centre, 192 by 180 pixels, which a menu panel should fill whatever its
        // exact size.
        int dark = shot.Count(W * 2 / 5, H / 3, W * 3 / 5, H * 2 / 3, c => c.R + c.G + c.B < 0.6f);
        // Takes in a larger area than the dark count, since titles and buttons may lie above or
        // below the centre.
        int light = shot.Count(W / 3, H / 6, W * 2 / 3, H * 5 / 6, c => c.R + c.G + c.B > 2.5f);
        // The limit is 2592 pixels, 7.5% of the area counted, which leaves room for text and
        // buttons over the panel.
        Assert.True(dark > W * H / 200, $"no dark {what} panel in the middle: {dark} dark pixels");
        Assert.True(light > 300, $"no text on the {what} panel: {light} light pixels");
    }
}
