/*
 * Opens the garage on a headless host, brings up a screen through its own components, checks the
 * texts they hold and then draws it in a real window to count pixels in the expected places.
 * OpenGarage loads the scene and can store values and load it again, which is how the championship
 * tests get their half-run or finished table. Shoot draws the current state and returns a picture.
 * Callers must dispose both the host and the picture.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Raylib;

namespace Korvane.App.Tests;

/// <summary>
/// The controls screen over the settings menu, and the championship's standings between two races, drawn in a real
/// window. With KORVANE_SHOT_DIR set the pictures are kept there.
/// </summary>
[Collection("Window")]
public class ControlsChampionshipScreenshotTests
{
    /// <summary>
    /// The pixel boxes in the tests are laid out for this size, some as fractions of it and some as
    /// literal numbers.
    /// </summary>
    const int W = 1280, H = 720;

    /// <summary>
    /// Orange: strong red, middling green, little blue. (0.95, 0.6, 0.2) counts, while a yellow
    /// with green at 0.8 does not.
    /// </summary>
    static bool Accent((float R, float G, float B) c) => c.R > 0.85f && c.G is > 0.42f and < 0.75f && c.B < 0.35f;
    /// <summary>
    /// Near white, as the sum can reach 3: 0.85 in each channel gives 2.55 and counts, 0.8 gives
    /// 2.4 and does not.
    /// </summary>
    static bool Light((float R, float G, float B) c) => c.R + c.G + c.B > 2.5f;

    /// <summary>
    /// Draws four more frames of the host's runtime and loads the result. The caller disposes the
    /// picture.
    /// </summary>
    static Picture Shoot(HeadlessHost host, string name)
    {
        // With the variable unset or empty, each call gets a new temporary folder.
        string dir = Environment.GetEnvironmentVariable("KORVANE_SHOT_DIR") is { Length: > 0 } kept ? kept : AppProcess.TempDir();
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name + ".png");
        host.Runtime.Application.Title = "Korvane controls shot";
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 4, ScreenshotPath = path }), "no screenshot written");
        return new Picture(path);
    }

    /// <summary>
    /// Returns a running host that the caller must dispose, with the parts of the garage it ended
    /// on. The store action runs between two loads of the scene, while the host is alive.
    /// </summary>
    static (HeadlessHost Host, GarageParts Parts) OpenGarage(Action? store = null)
    {
        var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        // The first-run defaults, as the garage writes them, before the test's own values.
        host.Runtime.Scenes.LoadNow(GarageScene.Name);
        host.Frames(2);
        // The garage reads the store as it loads, so the new values show only after a second load.
        if (store != null)
        {
            store();
            host.Runtime.Scenes.LoadNow(GarageScene.Name);
            host.Frames(2);
        }
        // Looked up after the last load, since parts found earlier would belong to the scene that
        // was replaced.
        return (host, host.Scene.FindFirst<GarageBuilt>()!.Parts!);
    }

    [SkippableFact]
    public void The_controls_screen_lists_every_action_with_its_keys_and_says_what_a_rebind_moved()
    {
        TestWindow.RequireDisplay();
        var (host, _) = OpenGarage();
        using (host)
        {
            // The menu is closed at this point, so inactive objects have to be searched as well.
            var settings = host.Scene.FindFirst<SettingsMenu>(includeInactive: true)!;
            settings.Open();
            var controls = settings.controls!;
            controls.Open();
            host.Frames(2);
            // Waits for a new key for Nitro's first slot. The frames between press and release let
            // the screen see the key go down and then up.
            controls.Begin_Capture(Race_Action.Nitro, 0);
            host.Frames(1);
            host.Runtime.Input.SetKey(Key.Space, true);
            host.Frames(1);
            host.Runtime.Input.SetKey(Key.Space, false);
            host.Frames(2);
            Assert.Equal("Space", controls.Slot_Text(Race_Action.Nitro, 0));
            // Space belonged to the hand brake, so the two actions swap: the hand brake gets Left
            // Shift, the key that Nitro gave up, and the message has to name it.
            Assert.Equal("Left Shift", controls.Slot_Text(Race_Action.HandBrake, 0));
            Assert.Contains("Hand brake", controls.message!.Value);

            using var img = Shoot(host, "controls-screen");
            // Nine rows of slots with light labels down the middle, the Back button in the accent.
            int labels = img.Count(W / 10, H / 6, W * 9 / 10, H * 3 / 4, Light);
            Assert.True(labels > 800, $"no labels in the table: {labels} light pixels");
            int back = img.Count(W / 2, H * 5 / 6, W * 3 / 4, H, Accent);
            Assert.True(back > 3000, $"no Back button in the accent: {back} pixels");
        }
    }

    [SkippableFact]
    public void The_settings_menu_opens_the_controls_from_a_button_beside_close()
    {
        TestWindow.RequireDisplay();
        var (host, _) = OpenGarage();
        using (host)
        {
            var settings = host.Scene.FindFirst<SettingsMenu>(includeInactive: true)!;
            settings.Open();
            host.Frames(2);
            var open = host.Scene.FindAll<Korvane.Engine.UI.Button>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == "Controls Button");
            Assert.NotNull(open);
            // Shot before the button is pressed, as the controls screen would cover the menu.
            using var img = Shoot(host, "settings-with-controls");
            open!.OnClick.Invoke();
            host.Frames(1);
            Assert.True(settings.controls!.IsOpen);
            // The controls open on top of the settings, which must stay open beneath them to be
            // returned to.
            Assert.True(settings.IsOpen);
        }
    }

    [SkippableFact]
    public void The_championship_standings_between_races_show_the_table_and_the_next_race()
    {
        TestWindow.RequireDisplay();
        var (host, parts) = OpenGarage(() =>
        {
            SecureStashbook.SetString("Player_Name", "Ada");
            SecureStashbook.SetInt("Level1", 3);
            SecureStashbook.SetInt("Level2", 3);
            var rivals = GarageScene.RivalNames();
            var c = Championship.Begin(new[] { 0, 1, 2 }, "Ada", rivals);
            // The last argument is Ada's index in the order: 1 here, where she comes second, and 0
            // in the next race, which she wins.
            c.Record(0, 0, new[] { rivals[1], "Ada", rivals[0], rivals[2], rivals[4], rivals[3] }, 1);
            c.Record(1, 1, new[] { "Ada", rivals[1], rivals[3], rivals[0], rivals[2], rivals[4] }, 0);
            // Asks the garage to open on the standings; it has to be set before the second load.
            Championship_Run.For(SecureStashbookRuntime()).Show_Standings = true;
        });
        using (host)
        {
            var champ = parts.Championship!;
            Assert.True(champ.Root.ActiveInHierarchy, "the garage did not open on the standings");
            host.Seconds(1.5f);
            // Two races are recorded, so the third is next.
            Assert.Equal("Race 3 of 4", champ.Menu.heading!.Value);
            Assert.Equal("Ada", champ.Menu.rows[0][1]!.Value);
            // Her second place and her win add up to 18 points, enough for the top row.
            Assert.Equal("18", champ.Menu.rows[0][6]!.Value);
            Assert.StartsWith("Race 3: ", champ.Menu.primaryLabel!.Value);
            using var img = Shoot(host, "championship-standings");
            // The player's row at the top of the table wears the accent; the race button is the accent too.
            Assert.True(img.Count(W - 800, 200, W - 40, 280, c => c.R > c.B + 0.15f) > 5000, "the leader's row is not marked");
            Assert.True(img.Count(W - 470, H - 100, W - 30, H - 30, Accent) > 5000, "no race button");
        }
    }

    [SkippableFact]
    public void The_final_standings_show_the_champions_trophy_and_the_prize_paid()
    {
        TestWindow.RequireDisplay();
        var (host, parts) = OpenGarage(() =>
        {
            SecureStashbook.SetString("Player_Name", "Ada");
            var rivals = GarageScene.RivalNames();
            var c = Championship.Begin(new[] { 0 }, "Ada", rivals);
            // Every race is run on track 0 with Ada first, so the championship is complete and she
            // leads it when the garage loads.
            for (int r = 0; r < Championship.Races; r++) c.Record(r, 0, new[] { "Ada" }.Concat(rivals).ToArray(), 0);
            Championship_Run.For(SecureStashbookRuntime()).Show_Standings = true;
        });
        using (host)
        {
            var champ = parts.Championship!;
            host.Seconds(1f);
            Assert.Equal("Champion!", champ.Menu.heading!.Value);
            Assert.True(champ.Menu.medal!.Owner.ActiveSelf);
            // A finished championship has nothing left to abandon, so its button is hidden.
            Assert.False(champ.Abandon.Owner.ActiveSelf);
            // The test stores no coins itself: 1400 is what the garage's first load wrote, and the
            // champion's prize is added once on top.
            Assert.Equal(1400 + Championship.Prizes[0], SecureStashbook.GetInt("TotalScores"));
            using var img = Shoot(host, "championship-final");
            // The gold medal beside the prize line.
            int gold = img.Count(40, 470, 140, 590, c => c.R > 0.8f && c.G > 0.6f && c.B < 0.45f);
            Assert.True(gold > 800, $"no gold medal: {gold} pixels");
        }
    }

    [SkippableFact]
    public void The_garage_menu_has_the_championship_under_race_and_settings_and_quit_below()
    {
        TestWindow.RequireDisplay();
        var (host, parts) = OpenGarage();
        using (host)
        {
            host.Seconds(1f);
            using var img = Shoot(host, "garage-menu-championship");
            Assert.True(parts.Main.Championship.IsInteractable);
            // The box is 340 by 60, about 20,000 pixels, so a fifth of it in the accent is enough.
            Assert.True(img.Count(60, 250, 400, 310, Accent) > 4000, "the Race button is not where it was");
        }
    }

    /// <summary>
    /// Gives a runtime only while a host is current, which holds inside the store actions that call
    /// it.
    /// </summary>
    static Runtime SecureStashbookRuntime() => Runtime.Current!;
}
