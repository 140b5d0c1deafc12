/*
 * Checks how the game answers its command line: which arguments it refuses, what it prints, and
 * what --debug makes available. Most tests call Program.Run in-process with string writers for the
 * two output streams, and some also pass a function that stands for the environment. The cases in
 * RealCommandLines go through a shell to the game as a process, because they depend on quoting,
 * raw bytes or real paths. A refusal has the same shape in both: status 2 and a single error line.
 */
namespace Korvane.App.Tests;

/// <summary>Every malformed command line ends with status 2 and one line naming what is wrong, before anything runs.</summary>
public class OptionFuzzTests
{
    public static TheoryData<string[], string> Refused => new()
    {
        // arguments, a part of the one line
        { new[] { "--frobnicate" }, "--frobnicate" },
        { new[] { "-x" }, "'-x'" },
        { new[] { "" }, "unknown option ''" },
        { new[] { "Track0" }, "'Track0'" },
        { new[] { "--scene" }, "--scene needs a value" },
        { new[] { "--scene", "" }, "--scene: the scene name is empty" },
        { new[] { "--scene", "--headless" }, "--scene needs a value" },
        { new[] { "--scene", "Nowhere" }, "no scene named 'Nowhere'" },
        { new[] { "--scene", "Track0\nTrack1" }, "'Track0\\u000aTrack1'" },
        { new[] { "--scene", "Track0", "--scene", "Track1" }, "--scene is given more than once" },
        { new[] { "--headless", "--headless", "--frames", "1" }, "--headless is given more than once" },
        { new[] { "--help", "-h" }, "--help is given more than once" },
        { new[] { "--windowed" }, "--windowed needs a value" },
        { new[] { "--windowed", "" }, "--windowed: ''" },
        { new[] { "--windowed", "0x0" }, "--windowed: '0x0'" },
        { new[] { "--windowed", "-5x5" }, "--windowed: '-5x5'" },
        { new[] { "--windowed", "63x480" }, "--windowed" },
        { new[] { "--windowed", "16385x720" }, "--windowed" },
        { new[] { "--windowed", "99999999999x720" }, "--windowed" },
        { new[] { "--windowed", "1280x720x3" }, "--windowed" },
        { new[] { "--windowed", "1280×720" }, "--windowed" },
        { new[] { "--windowed", " 1280x720" }, "--windowed" },
        { new[] { "--windowed", "+1280x720" }, "--windowed" },
        { new[] { "--seconds", "" }, "--seconds: ''" },
        { new[] { "--seconds", "soon" }, "--seconds" },
        { new[] { "--seconds", "0" }, "--seconds" },
        { new[] { "--seconds", "-1" }, "--seconds" },
        { new[] { "--seconds", "NaN" }, "--seconds" },
        { new[] { "--seconds", "Infinity" }, "--seconds" },
        { new[] { "--seconds", "1e400" }, "--seconds" },
        { new[] { "--seconds", "1e300" }, "--seconds" },
        { new[] { "--seconds", "1,5" }, "--seconds" },
        { new[] { "--frames", "2.5" }, "--frames" },
        { new[] { "--frames", "0" }, "--frames" },
        { new[] { "--frames", "-3" }, "--frames" },
        { new[] { "--frames", "1e3" }, "--frames" },
        { new[] { "--frames", "99999999999999999999999" }, "--frames" },
        { new[] { "--frames", "100000001" }, "--frames" },
        { new[] { "--frames", "0x10" }, "--frames" },
        { new[] { "--screenshot", "shot.jpg" }, "--screenshot" },
        { new[] { "--screenshot", ".png" }, "--screenshot" },
        { new[] { "--screenshot", "" }, "--screenshot" },
        { new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window" },
        { new[] { "--fullscreen", "--windowed", "800x600" }, "--windowed" },
        { new[] { "--data-dir" }, "--data-dir needs a value" },
        { new[] { "--data-dir", "" }, "--data-dir: the folder name is empty" },
        { new[] { "--data-dir", "bad\uFFFDname" }, "is not valid UTF-8 text" },
        { new[] { "--data-dir", "--headless" }, "--data-dir needs a value" },
        // A run that could never end.
        { new[] { "--headless" }, "--headless: nothing would end this run" },
        { new[] { "--headless", "--scene", "Track1" }, "--headless: nothing would end this run" },
        { new[] { "--headless", "--autopilot", "--scene", "Showroom" }, "Showroom has no race to finish" },
        { new[] { "--headless", "--autopilot", "--scene", "DrivingTest", "--debug" }, "DrivingTest has no race to finish" },
        // The handling pad is a tool.
        { new[] { "--scene", "DrivingTest", "--headless", "--frames", "1" }, "DrivingTest is a test scene; it needs --debug" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_command_line_exits_2_with_one_line(string[] args, string says)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The lookup answers null for every variable, so settings on the developer's machine
        // cannot change the outcome.
        int status = Program.Run(args, output, error, _ => null);

        Assert.Equal(2, status);
        Assert.Equal("", output.ToString());
        // Empty entries are dropped so that the closing line break does not count as a second
        // line. Single fails on no line as well as on two, and returns the one it finds.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("korvane: ", line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void A_data_folder_variable_that_is_not_utf8_is_refused_rather_than_used_as_another_folder()
    {
        var error = new StringWriter();
        // U+FFFD is what .NET's decoder puts in place of bytes that are not UTF-8, so the text no
        // longer names the folder that was meant. The arguments include a frame limit, which keeps
        // the refusal of an endless headless run from giving status 2 instead.
        int status = Program.Run(new[] { "--headless", "--frames", "1" }, new StringWriter(), error,
            name => name == "KORVANE_DATA_DIR" ? "/tmp/korvane-\uFFFD" : null);
        Assert.Equal(2, status);
        Assert.Contains("KORVANE_DATA_DIR", Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// These are shell text, not argument arrays: '' reaches the game as an empty argument, and
    /// printf '\377' produces the byte 0xFF, which no valid UTF-8 contains and a C# string cannot
    /// carry as such.
    /// </summary>
    public static TheoryData<string, string> RealCommandLines => new()
    {
        // shell words after the game, a part of the one line
        { "--headless --frames 1 --data-dir ''", "--data-dir: the folder name is empty" },
        { "--headless --frames 1 --data-dir \"$(printf '/tmp/korvane-\\377')\"", "--data-dir" },
        { "--screenshot '{dir}/no/such/shot.png'", "does not exist" },
        { "--screenshot /etc/hostname/shot.png", "is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(RealCommandLines))]
    public void The_game_itself_refuses_with_one_line_and_no_stack_trace(string words, string says)
    {
        // The rows rely on POSIX shell syntax and paths, so on Windows the test returns without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        // Only {dir} is filled in here; quotes and $(...) are passed on untouched for the shell to
        // interpret.
        var r = ShellRun.Run("$KORVANE " + words.Replace("{dir}", AppProcess.TempDir(), StringComparison.Ordinal));
        Assert.Equal(2, r.ExitCode);
        string line = Assert.Single(ShellRun.Lines(r.Stderr));
        Assert.StartsWith("korvane: ", line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void The_test_scene_is_listed_only_with_debug()
    {
        var plain = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--list-scenes" }, plain, new StringWriter()));
        var debug = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--list-scenes", "--debug" }, debug, new StringWriter()));

        // Trimming and dropping empty lines leaves the bare names in printed order, whatever the
        // line ending.
        string[] Names(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Each track's race, then each track's time trial.
        var tracks = Korvane.Content.Tracks.TrackCatalog.SceneNames.Concat(Korvane.Content.Tracks.TrackCatalog.TimeTrialNames).ToArray();
        // Sequence equality checks order and length too, so an extra, missing or moved scene
        // fails. A new scene outside the track catalogue has to be added to these lists by hand.
        Assert.Equal(new[] { "DriverName", "Garage", "Showroom" }.Concat(tracks), Names(plain));
        Assert.Equal(new[] { "DriverName", "Garage", "Showroom", "DrivingTest", "AdvertTest" }.Concat(tracks), Names(debug));
    }

    [Fact]
    public void The_test_scene_opens_with_debug()
    {
        var dir = AppProcess.TempDir();
        var error = new StringWriter();
        // The temporary data folder keeps the run away from a player's own files, and the
        // two-frame limit ends it.
        Assert.Equal(0, Program.Run(new[] { "--scene", "DrivingTest", "--debug", "--headless", "--frames", "2", "--data-dir", dir }, new StringWriter(), error));
        // Status 0 alone is not accepted: an error logged during the run fails the test as well.
        Assert.DoesNotContain("[Error]", error.ToString());
    }

    [Fact]
    public void Help_names_debug_and_the_rule_for_headless_runs_but_no_test_scene()
    {
        var w = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, w, new StringWriter()));
        string help = w.ToString();
        Assert.Contains("--debug", help);
        Assert.Contains("would never end", help);
        // The help text may mention the --debug switch but must not give away the name of the
        // scene behind it.
        Assert.DoesNotContain("DrivingTest", help);
    }
}
