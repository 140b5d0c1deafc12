/*
 * Checks the menus by counting pixels of a given colour inside rectangles of a rendered picture.
 * Each test loads a scene in a HeadlessHost, steps it until the wanted panel is up and settled,
 * then has Shoot draw the same runtime in a real window and read the picture back. Regions come
 * either from fractions of the window size or from a widget's ScreenRect. A ScreenRect measures up
 * from the bottom and picture rows count down from the top, so its vertical values must be flipped
 * before counting.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.App.Tests;

/// <summary>
/// The way into the game as a player sees it: the name screen, the garage's menu with the car on the stand, the
/// track panel and the car panel, drawn in a real window. With KORVANE_SHOT_DIR set the pictures are kept there.
/// </summary>
[Collection("Window")]
public class GarageScreenshotTests
{
    /// <summary>
    /// The pixel limits below are tied to this size, some directly, such as the menu column
    /// searched for between x 40 and 420. Changing it means going through them again.
    /// </summary>
    const int W = 1280, H = 720;

    /// <summary>
    /// No pixel can fall into two of these three classes: an accent pixel sums to between 1.27 and
    /// 2.1, above the 0.55 limit of Dark and below the 2.5 limit of Light.
    /// </summary>
    static bool Accent((float R, float G, float B) c) => c.R > 0.85f && c.G is > 0.42f and < 0.75f && c.B < 0.35f;
    static bool Dark((float R, float G, float B) c) => c.R + c.G + c.B < 0.55f;
    static bool Light((float R, float G, float B) c) => c.R + c.G + c.B > 2.5f;

    /// <summary>
    /// Draws the host's current state for four frames and returns the last written picture, which
    /// the caller disposes. The name becomes the file name, so each shot needs its own or it
    /// overwrites another in a kept directory.
    /// </summary>
    static Picture Shoot(HeadlessHost host, string name)
    {
        // An empty variable counts as unset and falls back to a temporary directory.
        string dir = Environment.GetEnvironmentVariable("KORVANE_SHOT_DIR") is { Length: > 0 } kept ? kept : AppProcess.TempDir();
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name + ".png");
        host.Runtime.Application.Title = "Korvane garage shot";
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 4, ScreenshotPath = path }), "no screenshot written");
        return new Picture(path);
    }

    /// <summary>
    /// Loads the garage scene and steps two frames before looking up the built parts. The caller
    /// owns the host and must dispose it, hence the using block in each test.
    /// </summary>
    static (HeadlessHost Host, GarageParts Parts) OpenGarage()
    {
        var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(GarageScene.Name);
        host.Frames(2);
        return (host, host.Scene.FindFirst<GarageBuilt>()!.Parts!);
    }

    [SkippableFact]
    public void The_name_screen_shows_its_card_field_and_the_focus_on_the_field()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(DriverNameScene.Name);
        host.Frames(2);
        using var img = Shoot(host, "name-screen");
        // The card in the middle is dark; the field's focus ring is the accent; the title on the card is light.
        Assert.True(img.Count(W / 3, H / 2, W * 2 / 3, H * 3 / 4, Dark) > W * H / 40, "no dark card in the middle");
        Assert.True(img.Count(W / 4, H / 2 - 60, W * 3 / 4, H / 2 + 60, Accent) > 400, "no focus ring round the field");
        Assert.True(img.Count(W / 3, H / 3, W * 2 / 3, H / 2, Light) > 1500, "no title on the card");
    }

    [SkippableFact]
    public void Every_label_of_the_garage_menu_ends_well_inside_its_button()
    {
        TestWindow.RequireDisplay();
        var (host, _) = OpenGarage();
        using (host)
        {
            host.Seconds(1.5f);
            using var img = Shoot(host, "garage-menu-labels");
            foreach (var name in new[] { "Race Button", "Championship Button", "Settings Button", "Quit Button" })
            {
                var r = host.Scene.FindAll<Korvane.Engine.UI.Button>().First(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy).RectTransform.ScreenRect;
                // Flips the button's rectangle into picture rows and trims 4 px off top and bottom
                // to keep its edges out of the count. A button from y 300 to 360 is searched in
                // rows 364 to 416.
                int x0 = (int)r.X, x1 = (int)r.XMax, y0 = H - (int)r.YMax + 4, y1 = H - (int)r.Y - 4;
                // The label is white: the rightmost column holding any of it.
                int right = x0;
                for (int x = x0; x < x1; x++)
                    if (img.Count(x, y0, x + 1, y1, Light) > 0) right = x;
                // With no light pixel found, right is still x0, so this also catches a missing
                // label. Without it, an empty button would pass the margin check below.
                Assert.True(right > x0 + 40, $"{name}: no label drawn");
                Assert.True(x1 - right >= 12, $"{name}: its label ends {x1 - right} px from the button's right edge");
            }
        }
    }

    [SkippableFact]
    public void The_garage_menu_stands_beside_the_car_on_the_stand()
    {
        TestWindow.RequireDisplay();
        var (host, _) = OpenGarage();
        using (host)
        {
            host.Seconds(1.5f);
            using var img = Shoot(host, "garage-menu");
            // The region is 380 by 640 px, and at least a third of it has to be dark, which leaves
            // room for buttons and text.
            Assert.True(img.Count(40, 40, 420, H - 40, Dark) > 380 * (H - 80) / 3, "no menu column on the left");
            // The first car's yellow paint, right of the column.
            int paint = img.Count(W / 2, H / 5, W * 7 / 8, H * 4 / 5, c => c.R > 0.45f && c.G > 0.3f && c.B < 0.5f * c.G && c.R > 1.15f * c.B + 0.2f);
            // At 1280 by 720 the limit is 6144 pixels.
            Assert.True(paint > W * H / 150, $"no car on the stand: {paint} paint pixels");
            Assert.True(img.Count(40, H / 3, 420, H / 2 + 40, Accent) > 2000, "the Race button is not the accent");
        }
    }

    [SkippableFact]
    public void The_track_panel_shows_a_card_with_a_drawn_map_per_track()
    {
        TestWindow.RequireDisplay();
        var (host, parts) = OpenGarage();
        using (host)
        {
            parts.Main.Race.OnClick.Invoke();
            host.Seconds(1.5f);
            // Confirms the click opened the panel before any pixels are judged, so a navigation
            // failure is not reported as a drawing one.
            Assert.True(parts.Tracks.Root.ActiveInHierarchy);
            using var img = Shoot(host, "track-panel");
            foreach (var card in parts.Tracks.Cards)
            {
                var r = card.RectTransform.ScreenRect;
                // Screen rectangles run up from the bottom, picture rows down from the top.
                int x0 = (int)r.X, x1 = (int)r.XMax, y0 = H - (int)r.YMax, y1 = H - (int)r.Y;
                // The road of the map: grey to white, lighter than the ground under it (dimmed on a locked card).
                int road = img.Count(x0, y0, x1, (y0 + y1) / 2, c => c.R + c.G + c.B > 1.2f && MathF.Abs(c.R - c.B) < 0.08f);
                // Only the upper half of the card was counted, so light text in the lower half
                // cannot stand in for the map.
                Assert.True(road > 300, $"{card.Owner.Name}: no map drawn ({road} road pixels)");
            }
            Assert.True(img.Count(0, 0, W, H, Accent) > 600, "nothing has the focus");
        }
    }

    [SkippableFact]
    public void The_car_panel_shows_the_car_over_its_figures()
    {
        TestWindow.RequireDisplay();
        var (host, parts) = OpenGarage();
        using (host)
        {
            parts.Main.Race.OnClick.Invoke();
            host.Frames(2);
            // The car panel is reached by choosing a track, so the track panel is opened first and
            // given two frames.
            parts.Tracks.Levels.SelectLevel(0);
            host.Seconds(1.5f);
            Assert.True(parts.Cars.Root.ActiveInHierarchy);
            using var img = Shoot(host, "car-panel");
            Assert.True(img.Count(W / 6, H * 3 / 4, W * 3 / 4, H - 40, Dark) > W * H / 30, "no figures panel at the bottom");
            Assert.True(img.Count(W * 4 / 5, H * 3 / 4, W, H, Accent) > 3000, "no Race button at the bottom right");
            int paint = img.Count(W / 4, H / 6, W * 3 / 4, H * 2 / 3, c => c.R > 0.45f && c.G > 0.3f && c.B < 0.5f * c.G);
            Assert.True(paint > W * H / 120, $"no car over the panel: {paint} paint pixels");
        }
    }

    [SkippableFact]
    public void A_name_of_sixteen_wide_letters_is_drawn_smaller_to_stay_inside_the_menu_column()
    {
        TestWindow.RequireDisplay();
        var (host, parts) = OpenGarage();
        using (host)
        {
            // The name is stored before the garage is loaded a second time, so that the new menu
            // is built with it. W is used as a wide letter, repeated up to the longest length
            // allowed.
            SecureStashbook.SetString("Player_Name", new string('W', DriverName.MaxNameLength));
            host.Runtime.Scenes.LoadNow(GarageScene.Name);
            host.Seconds(1.5f);
            // The reload replaced the scene, so the parts returned by OpenGarage belong to the old
            // one and have to be looked up again.
            parts = host.Scene.FindFirst<GarageBuilt>()!.Parts!;
            var r = parts.Main.Driver.RectTransform.ScreenRect;
            var column = parts.Main.Root.Transform.Find("Menu Column")!.Owner.GetComponent<Korvane.Engine.UI.RectTransform>()!.ScreenRect;
            using var img = Shoot(host, "garage-long-name");
            int y0 = H - (int)r.YMax, y1 = H - (int)r.Y;
            // White letters in the name's row: the rightmost column of them is left of the menu column's edge.
            int right = 0;
            // The scan runs up to 200 px beyond the column, capped at the picture's width, because
            // a name that overflows can only be noticed by looking past the edge.
            for (int x = (int)r.X; x < Math.Min(W, (int)column.XMax + 200); x++)
                if (img.Count(x, y0, x + 1, y1, Light) > 0) right = x;
            Assert.True(right > r.X + 100, "no name drawn");
            Assert.True(right < column.XMax - 8, $"the name runs to x {right}, past the column's edge at {column.XMax}");
        }
    }
}

