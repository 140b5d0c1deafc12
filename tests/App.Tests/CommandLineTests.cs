/*
 * Checks the command line at three levels: the parser alone, the program run in this process with
 * captured writers, and the built game as a child process where the exit status, the real error
 * stream or the display variables matter. Options or a setup the game cannot use must give exit
 * code 2 and a message that names the trouble, while help, the scene list and a finished run give
 * 0.
 */
namespace Korvane.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs the arguments with the option the error has to name. Where two options clash,
    /// as with --fullscreen and --windowed, the named one is the later of the two.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--scene" }, "--scene")]
    [InlineData(new[] { "--windowed", "1280" }, "--windowed")]
    [InlineData(new[] { "--windowed", "0x720" }, "--windowed")]
    [InlineData(new[] { "--windowed", "axb" }, "--windowed")]
    [InlineData(new[] { "--windowed", "1280x720x3" }, "--windowed")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds")]
    [InlineData(new[] { "--seconds", "soon" }, "--seconds")]
    [InlineData(new[] { "--frames", "2.5" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--fullscreen", "--windowed", "800x600" }, "--windowed")]
    [InlineData(new[] { "--quality", "6" }, "--quality")]
    [InlineData(new[] { "--quality", "-1" }, "--quality")]
    [InlineData(new[] { "--quality", "high" }, "--quality")]
    [InlineData(new[] { "--quality" }, "--quality")]
    public void Bad_options_are_refused_naming_the_option(string[] args, string named)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.NotNull(error);
        Assert.Contains(named, error);
        // The message is printed as it is, so a line break here would break the promise of one
        // line on stderr.
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Good_options_are_read()
    {
        // The parser's error is passed as the assertion's message, so a refusal says which option
        // it disliked.
        Assert.True(CommandLine.TryParse(new[]
        {
            "--scene", "Showroom", "--windowed", "800x600", "--seconds", "2.5", "--frames", "12",
            "--screenshot", "out/a.png", "--data-dir", "/tmp/x", "--list-scenes",
        }, out var o, out var error), error);
        Assert.Equal("Showroom", o.Scene);
        // Width and height are nullable; Value throws if --windowed left either of them unset.
        Assert.Equal((800, 600), (o.Width!.Value, o.Height!.Value));
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(12, o.Frames);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.True(o.ListScenes);
    }

    [Fact]
    public void Touch_and_quality_are_read()
    {
        Assert.True(CommandLine.TryParse(new[] { "--touch", "--quality", "5" }, out var o, out var error), error);
        Assert.True(o.Touch);
        Assert.Equal(5, o.Quality);
        // No arguments at all is a valid command line. Quality stays null rather than 0, so a
        // level that was not asked for can be told from one that was.
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), out o, out _));
        Assert.False(o.Touch);
        Assert.Null(o.Quality);
    }

    [Fact]
    public void Unknown_option_exits_2_with_one_line()
    {
        // Run as a child process, so that anything else the game writes to stderr would be counted
        // too.
        var r = AppProcess.Run(new[] { "--frobnicate" });
        Assert.Equal(2, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--frobnicate", lines[0]);
    }

    [Fact]
    public void Help_prints_usage_and_exits_0()
    {
        var w = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, w, new StringWriter()));
        Assert.Contains("--screenshot", w.ToString());
        Assert.Contains("--headless", w.ToString());
    }

    [Fact]
    public void List_scenes_names_the_showroom()
    {
        var w = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--list-scenes" }, w, new StringWriter()));
        // The output is split into trimmed lines first, so a whole line has to be "Showroom"; a
        // longer name containing it would not do.
        Assert.Contains("Showroom", w.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void Unknown_scene_exits_2()
    {
        var err = new StringWriter();
        // The single frame keeps the run short if the unknown scene were ever accepted.
        Assert.Equal(2, Program.Run(new[] { "--scene", "Nowhere", "--headless", "--frames", "1" }, new StringWriter(), err));
        Assert.Contains("Nowhere", err.ToString());
    }

    [Theory]
    [InlineData(null)]
    // Set but nobody listening: the window library would crash rather than report it.
    [InlineData(":187")]
    public void Without_a_display_it_says_so_and_exits_2(string? display)
    {
        var dir = AppProcess.TempDir();
        // The null row passes no variables and has the display ones removed; the other row keeps
        // them and points DISPLAY at a number where no server answers.
        var env = display == null ? null : new Dictionary<string, string> { ["DISPLAY"] = display };
        var r = AppProcess.Run(new[] { "--frames", "1", "--data-dir", dir }, removeDisplay: display == null, env: env);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("display", r.Stderr);
        // Exactly one line, so a stack trace or the window library's own output would fail the
        // test.
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Headless_run_stops_after_the_asked_time()
    {
        var dir = AppProcess.TempDir();
        // The display variables are removed to show that a headless run does not need them.
        var r = AppProcess.Run(new[] { "--headless", "--seconds", "1.5", "--data-dir", dir }, removeDisplay: true);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[Error]", r.Stderr);
    }
}
