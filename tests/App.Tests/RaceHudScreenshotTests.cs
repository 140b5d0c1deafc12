using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.App.Tests;

/// <summary>The race HUD as a player sees it: drawn over the track, in the corners it was laid out for.</summary>
[Collection("Window")]
public class RaceHudScreenshotTests
{
    const int W = 960, H = 540;

    [SkippableFact]
    public void Race_hud_draws_its_place_panel_and_gauge_over_the_track()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SecureStashbook.SetInt("ShowPositionUI", 3);
        var parts = TrackStart.ToStartPanel(host);
        host.Scene.FindFirst<Race_Manager>()!.StartRace_Button();
        host.Seconds(7f);
        host.Runtime.Time.TimeScale = 0f; // hold the race still so only the HUD differs between the shots

        var dir = AppProcess.TempDir();
        string with = Path.Combine(dir, "hud.png"), without = Path.Combine(dir, "bare.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = with }));
        parts.Hud.Owner.Hide();
        parts.Menus.Owner.Hide();
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = without }));

        // A later window in the same process draws its text as the first did (fonts belong to one GL context).
        string again = Path.Combine(dir, "again.png");
        parts.Hud.Owner.Show();
        parts.Menus.Owner.Show();
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = again }));

        using var a = new Picture(with);
        using var b = new Picture(without);
        using var c = new Picture(again);
        Assert.True(a.Changed(c, 0, 0, W / 4, H / 6) < 0.02f, "the place panel's text drew differently in a second window");
        // Picture rows run top down: the place panel is top left, the gauge bottom right, the standings down the left.
        Assert.True(a.Changed(b, 0, 0, W / 4, H / 6) > 0.3f, "no place panel at the top left");
        Assert.True(a.Changed(b, W * 3 / 4, H * 3 / 5, W, H) > 0.3f, "no gauge at the bottom right");
        Assert.True(a.Changed(b, 0, H / 4, W / 4, H / 2) > 0.2f, "no standings down the left");
        Assert.True(a.Changed(b, W / 3, H / 3, W * 2 / 3, H * 2 / 3) < 0.05f, "the HUD covers the middle of the road");
        // The place text is light on the dark panel: both show inside it.
        int light = a.Count(20, 20, W / 4, H / 6, c => c.R + c.G + c.B > 2.4f);
        int dark = a.Count(20, 20, W / 4, H / 6, c => c.R + c.G + c.B < 0.6f);
        Assert.True(light > 150 && dark > 1500, $"place panel unreadable: {light} light, {dark} dark pixels");
    }

    [SkippableFact]
    public void Start_panel_sits_under_the_start_lights_and_nothing_behind_it_shows_through()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        var parts = TrackStart.ToStartPanel(host);
        // The grid's own view, where the start lights hang: the fly-by's shots stop and hand the camera back.
        host.Scene.FindFirst<Start_Cutscene>()!.Start_Race();
        host.Seconds(1.5f);
        host.Runtime.Time.TimeScale = 0f;

        var dir = AppProcess.TempDir();
        string with = Path.Combine(dir, "grid.png"), without = Path.Combine(dir, "no-car.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = with }));
        // The same view with the player's car, parked right behind the panel, taken away.
        host.Runtime.FindWithTag("Player")!.Hide();
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = without }));

        using var a = new Picture(with);
        using var b = new Picture(without);
        var r = parts.StartPanel.GetComponent<Korvane.Engine.UI.RectTransform>()!.ScreenRect;
        // Picture rows run top down, the UI's bottom up.
        int x0 = (int)r.X + 8, x1 = (int)r.XMax - 8, top = H - (int)r.YMax, bottom = H - (int)r.Y;
        Assert.True(a.Changed(b, x0, top + 8, x1, bottom - 8) < 0.002f, "the car behind the start panel shows through it");
        // The five red start lights hang over the gantry above the panel, clear of its title.
        int lights = a.Count(x0, 0, x1, top, c => c.R > 0.6f && c.G < 0.3f && c.B < 0.3f);
        Assert.True(lights > 40, $"start lights not seen above the panel ({lights} red pixels)");
    }

}
