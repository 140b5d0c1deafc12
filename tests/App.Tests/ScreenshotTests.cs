/*
 * Tests the program as a user would see it. Two tests start it as a separate process with
 * command-line arguments and examine its screenshot or its printed output; the third renders the
 * showroom twice within the test process, with and without its texts, and compares the two images.
 * Picture supplies the pixel access, here and to the renderer's window tests: row 0 is the top,
 * and areas include their first row and column but not their last. WindowCollection keeps the
 * window tests from running alongside others.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.UI;

namespace Korvane.App.Tests;

/// <summary>Opens real windows; runs only where a display exists (CI runs it under xvfb-run) and is skipped elsewhere.</summary>
[Collection("Window")]
public class ScreenshotTests
{
    const int W = 640, H = 360;

    [SkippableFact]
    public void Showroom_screenshot_shows_sky_ground_and_car()
    {
        TestWindow.RequireDisplay();
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "showroom.png");
        var r = AppProcess.Run(new[] { "--scene", "Showroom", "--windowed", $"{W}x{H}", "--frames", "20", "--screenshot", shot, "--data-dir", dir });
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(shot), "no screenshot written");
        using var img = new Picture(shot);
        Assert.Equal((W, H), (img.Width, img.Height));

        var sky = img.Average(0, 0, W, H / 10);
        Assert.True(sky.B > sky.R + 0.05f && sky.B > 0.4f, $"top of the frame is not sky: {sky}");

        // The bottom left corner, away from the car. Grey is recognised by red and blue being
        // close together, at neither a very dark nor a very bright level.
        var ground = img.Average(0, H - H / 12, W / 6, H);
        Assert.True(ground.R is > 0.15f and < 0.85f && MathF.Abs(ground.R - ground.B) < 0.15f, $"bottom corner is not grey ground: {ground}");

        int red = img.Count(W / 4, H / 4, W * 3 / 4, H * 3 / 4, c => c.R > 0.4f && c.R > 2.2f * c.G && c.R > 2.2f * c.B);
        // 640 * 360 / 200 is 1152 pixels, about 2% of the central area searched.
        Assert.True(red > W * H / 200, $"too few car-paint pixels in the middle: {red}");

        var middle = img.Average(W / 3, H / 3, W * 2 / 3, H * 2 / 3);
        Assert.NotEqual(sky, middle);
    }

    [SkippableFact]
    public void Start_up_timing_is_printed_once_after_the_first_frame_only_when_asked_for()
    {
        TestWindow.RequireDisplay();
        var dir = AppProcess.TempDir();
        var args = new[] { "--windowed", $"{W}x{H}", "--frames", "3", "--data-dir", dir };
        // The variable is the only difference from the second run below, so the line's presence
        // depends on it alone.
        var asked = AppProcess.Run(args, env: new Dictionary<string, string> { ["KORVANE_PRINT_FIRST_FRAME_MS"] = "1" });
        Assert.True(asked.ExitCode == 0, asked.Stderr);
        var lines = asked.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("first-frame-ms:", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        // Parsed with the invariant culture, so a machine set to a decimal comma reads the same
        // number.
        double ms = double.Parse(lines[0]["first-frame-ms:".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(ms, 1, 120_000);

        var quiet = AppProcess.Run(args);
        Assert.True(quiet.ExitCode == 0, quiet.Stderr);
        Assert.DoesNotContain("first-frame-ms", quiet.Stdout);
    }

    [SkippableFact]
    public void Showroom_text_stands_out_from_what_is_behind_it()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost();
        host.Load(ShowroomScene.Name, ShowroomScene.Build);
        host.Runtime.Time.TimeScale = 0f; // freeze the turntable so only the text differs
        var dir = AppProcess.TempDir();
        string with = Path.Combine(dir, "with.png"), without = Path.Combine(dir, "without.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = with }));

        // The list is fixed here, while the texts are still enabled, because the filter would find
        // none of them once they are switched off.
        var texts = host.Scene.Objects.SelectMany(o => o.Components.OfType<Text>())
            .Where(t => t.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(t.Value)).ToList();
        Assert.True(texts.Count >= 3, $"the showroom shows only {texts.Count} texts");
        // Boxes in image rows (top first), taken while the window's size is still the one drawn.
        var boxes = texts.Select(t => (t.Value, Box: t.RectTransform.ScreenRect)).ToList();
        foreach (var t in texts) t.Enabled = false;
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = without }));

        using var a = new Picture(with);
        using var b = new Picture(without);
        // Adds up the change over the three channels: 0.2 in two of them counts (0.4), while 0.05
        // in all three does not (0.15).
        bool Differs(int x, int y)
        {
            var p = a.At(x, y); var q = b.At(x, y);
            return MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.3f;
        }
        int inside = 0;
        var covered = new bool[W, H];
        foreach (var (value, box) in boxes)
        {
            // Four pixels of margin take in soft glyph edges, and clamping keeps the loops inside
            // the image. A text wholly off screen gets an empty box and then fails the pixel
            // check.
            int x0 = Math.Clamp((int)box.X - 4, 0, W), x1 = Math.Clamp((int)MathF.Ceiling(box.XMax) + 4, 0, W);
            // ScreenRect measures upwards from the bottom and image rows count downwards, so the
            // box is flipped: a rect from 20 to 50 covers rows 306 to 343, margin included.
            int y0 = Math.Clamp(H - (int)MathF.Ceiling(box.YMax) - 4, 0, H), y1 = Math.Clamp(H - (int)box.Y + 4, 0, H);
            int mine = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    if (Differs(x, y)) mine++;
                    covered[x, y] = true;
                }
            // Each glyph's strokes contrast with the panel or scene behind it.
            Assert.True(mine > value.Trim().Length * 3, $"text '{value}' changed only {mine} pixels in its box");
        }
        // Counted over the mask and not summed from the boxes, so a pixel shared by two
        // overlapping boxes counts once.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (covered[x, y] && Differs(x, y)) inside++;
        int outside = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (!covered[x, y] && Differs(x, y)) outside++;
        // Allows stray differences of 5% of the inside count plus 10: with 2000 pixels changed
        // inside, up to 109 may change outside.
        Assert.True(outside < inside / 20 + 10, $"hiding the text changed {outside} pixels outside the text boxes ({inside} inside)");
    }
}

/// <summary>
/// Carries no code; test classes join by giving the same name in their Collection attribute, so the
/// two strings must match.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection { }

/// <summary>A PNG read back through the window library's image loader.</summary>
internal sealed class Picture : IDisposable
{
    /// <summary>
    /// Four bytes a pixel, row by row from the top.
    /// </summary>
    readonly byte[] _rgba;

    public Picture(string path)
    {
        var img = Screenshot.Load(path) ?? throw new InvalidOperationException($"could not read {path}");
        (Width, Height, _rgba) = img;
    }

    public int Width { get; }
    public int Height { get; }

    public (float R, float G, float B) At(int x, int y)
    {
        // In an image 640 wide, pixel (2, 1) starts at byte (640 + 2) * 4 = 2568. Keep x below
        // Width, as a larger x lands in the next row. Alpha is not returned.
        int i = (y * Width + x) * 4;
        return (_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f);
    }

    /// <summary>
    /// The area must hold at least one pixel: an empty one divides 0 by 0 and gives NaN, which
    /// fails every colour comparison.
    /// </summary>
    public (float R, float G, float B) Average(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { var c = At(x, y); r += c.R; g += c.G; b += c.B; n++; }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    public int Count(int x0, int y0, int x1, int y1, Func<(float R, float G, float B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) if (test(At(x, y))) n++;
        return n;
    }

    /// <summary>Share of pixels in the box whose colour moved by more than a small amount against the other picture.</summary>
    public float Changed(Picture other, int x0, int y0, int x1, int y1)
    {
        int n = 0, differ = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = At(x, y); var q = other.At(x, y);
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.12f) differ++;
                n++;
            }
        // The cast prevents integer division, which would turn 50 of 200 into 0 instead of 0.25.
        return differ / (float)n;
    }

    /// <summary>
    /// Only a managed array is held, so there is nothing to release.
    /// </summary>
    public void Dispose() { }
}
