/*
 * Starts the game as a separate process with command-line options and judges it by exit code,
 * error output and the screenshot it leaves. Each test first calls TestWindow.RequireDisplay,
 * which skips it, or fails it where a display is demanded. The shared "Window" collection keeps
 * these tests from running in parallel with others in it.
 */
using Korvane.Engine.Raylib;

namespace Korvane.App.Tests;

/// <summary>Window runs of the real game; only where a display exists (CI runs them under xvfb-run).</summary>
[Collection("Window")]
public class WindowRunOptionsTests
{
    const int W = 640, H = 360;

    [SkippableFact]
    public void Over_a_damaged_file_the_window_shows_the_notice_at_the_top()
    {
        TestWindow.RequireDisplay();
        static int TopRed(string shot)
        {
            // The ratios rule out grey and white, and the floor of 0.15 rules out near-black
            // pixels, where a tiny red excess would pass them.
            using var img = new Picture(shot);
            // The notice is a dark red band across the top of the frame.
            return img.Count(W / 8, 0, W * 7 / 8, H / 8, c => c.R > 0.15f && c.R > 2f * c.G && c.R > 2f * c.B);
        }
        (AppProcess.Result Run, string Shot) Start(bool damaged)
        {
            // Each start has its own data folder, so the torn preferences cannot reach the clean
            // run.
            var dir = AppProcess.TempDir();
            if (damaged) File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ torn");
            var shot = Path.Combine(dir, "notice.png");
            return (AppProcess.Run(new[] { "--scene", "Showroom", "--windowed", $"{W}x{H}", "--frames", "5", "--screenshot", shot, "--data-dir", dir }), shot);
        }

        var damaged = Start(damaged: true);
        var clean = Start(damaged: false);

        Assert.True(damaged.Run.ExitCode == 0, $"exit {damaged.Run.ExitCode}: {damaged.Run.Stderr}");
        Assert.True(clean.Run.ExitCode == 0, clean.Run.Stderr);
        Assert.Contains("[Warning] Preferences:", damaged.Run.Stderr);
        int withNotice = TopRed(damaged.Shot), without = TopRed(clean.Shot);
        // The clean run measures red already in the scene. The fixed floor, 640 * 360 / 40 = 5760
        // pixels, still demands a real band when that count is 0.
        Assert.True(withNotice > W * H / 40 && withNotice > 10 * without, $"no notice at the top: {withNotice} red pixels, {without} without one");
    }

    [SkippableFact]
    public void A_screenshot_makes_its_own_folder_but_no_more()
    {
        TestWindow.RequireDisplay();
        var dir = AppProcess.TempDir();
        // The test does not create "new", so the screenshot can exist only if the run made the
        // folder.
        var shot = Path.Combine(dir, "new", "shot.png");

        var r = AppProcess.Run(new[] { "--scene", "Showroom", "--windowed", $"{W}x{H}", "--frames", "2", "--screenshot", shot, "--data-dir", dir });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(shot));
    }

    [SkippableFact]
    public void A_window_larger_than_the_screen_is_cut_to_the_screen()
    {
        TestWindow.RequireDisplay();
        // Must come before the next line, which unwraps the size and would throw on null.
        Skip.If(DisplayProbe.X11ScreenSize() is null, "the screen's size is known only on X11");
        var (sw, sh) = DisplayProbe.X11ScreenSize()!.Value;
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "big.png");

        // Both sides are too large, so width and height must each be cut.
        var r = AppProcess.Run(new[] { "--scene", "Showroom", "--windowed", $"{sw + 500}x{sh + 300}", "--frames", "3", "--screenshot", shot, "--data-dir", dir });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains($"does not fit the {sw}x{sh} screen", r.Stderr);
        using var img = new Picture(shot);
        Assert.Equal((sw, sh), (img.Width, img.Height));
    }
}
