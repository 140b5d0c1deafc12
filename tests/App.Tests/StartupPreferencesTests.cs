/*
 * Starts the game on preference files that are damaged, linked, unwritable or absent, and checks
 * the exit code, the error stream and what is left on disk. Most tests launch the built game as a
 * separate process on a fresh temporary folder, through AppProcess or, where another user is
 * needed, through ShellRun. The two notice tests call Program.Prepare on an in-process host
 * instead, so they can look at the text objects. Tests that rely on Unix file kinds or permissions
 * return early on Windows and so pass there without checking anything.
 */
using System.Text;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.App.Tests;

/// <summary>What the real game does at start with the preference file it finds, as a player or a script sees it.</summary>
public class StartupPreferencesTests
{
    /// <summary>
    /// The wording must match the game's own text exactly, since the notice is found by this prefix
    /// and compared whole with the moved file's name added.
    /// </summary>
    const string Notice = "Your saved progress could not be read; it was kept as ";

    static string Prefs(string dir) => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Puts one kind of damage at the path. The kinds are the first column of Damaged, and an
    /// unknown one throws, so a mistyped row fails instead of testing nothing.
    /// </summary>
    static void Make(string kind, string path)
    {
        switch (kind)
        {
            // The doubled backslash writes a six-character JSON escape, so the bytes on disk are
            // plain ASCII and the lone surrogate appears only once the JSON is decoded.
            case "lone surrogate in a value": File.WriteAllText(path, "{\"k\":\"\\uD800\"}"); break;
            case "lone surrogate in a key": File.WriteAllText(path, "{\"TotalScores\":\"x\", \"\\uDC00k\":\"v\"}"); break;
            case "pipe": Assert.Equal(0, ShellRun.Run($"mkfifo '{path}'").ExitCode); break;
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to nothing": File.CreateSymbolicLink(path, path + ".gone"); break;
            // 5 << 20 is 5,242,880 characters, one byte each here, which is past the 4 MB limit
            // named in the expected message.
            case "too large": File.WriteAllText(path, "{\"k\":\"" + new string('a', 5 << 20) + "\"}"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "lone surrogate in a value", "is not valid Unicode" },
        { "lone surrogate in a key", "is not valid Unicode" },
        // Opening a pipe waits for a writer for ever; reading an endless device runs out of memory.
        { "pipe", "not a regular file" },
        { "link to an endless device", "not a regular file" },
        { "link to nothing", "is a link to nothing" },
        { "too large", "is larger than 4 MB" },
        { "folder", "is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_cannot_be_read_is_moved_aside_once_and_said_on_the_error_stream(string kind, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = AppProcess.TempDir();
        Make(kind, Prefs(dir));
        var args = new[] { "--headless", "--frames", "3", "--data-dir", dir };

        // The first run has to survive the bad file, report it in one line, move it aside and
        // write a fresh one in its place.
        var first = AppProcess.Run(args, removeDisplay: true);

        Assert.True(first.ExitCode == 0, first.Stderr);
        string line = Assert.Single(ShellRun.Lines(first.Stderr));
        Assert.StartsWith("[Warning] Preferences:", line);
        Assert.Contains(reason, line);
        string aside = Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));
        Assert.Contains($"moved it to '{aside}'", line);
        Assert.True(File.Exists(Prefs(dir)), "the fresh preferences were not written");

        // The second run uses the same folder and meets the fresh file, so it must be silent and
        // the count of moved files must stay at one.
        var again = AppProcess.Run(args, removeDisplay: true);
        Assert.True(again.ExitCode == 0, again.Stderr);
        Assert.Empty(ShellRun.Lines(again.Stderr));
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_link_to_a_plain_file_is_read_through()
    {
        var dir = AppProcess.TempDir();
        // The target lives in a second temporary folder, so the data folder holds nothing but the
        // link at the start.
        var real = Path.Combine(AppProcess.TempDir(), "kept.json");
        File.WriteAllText(real, "{\"Coins\":\"x\"}");
        File.CreateSymbolicLink(Prefs(dir), real);

        var r = AppProcess.Run(new[] { "--headless", "--frames", "3", "--data-dir", dir }, removeDisplay: true);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Empty(ShellRun.Lines(r.Stderr));
        Assert.Empty(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));
        // Reading by the link's path checks that the key survived the run, whether the link is
        // still there or a plain file took its place.
        Assert.Contains("\"Coins\"", File.ReadAllText(Prefs(dir)));
    }

    [Fact]
    public void A_damaged_file_that_may_not_be_moved_is_left_alone_never_copied_and_not_saved_over()
    {
        // Needs a file another user owns in a shared sticky folder, which only root can set up.
        if (OperatingSystem.IsWindows() || ShellRun.AsAnotherUser() is not { Length: > 0 } other) return;
        // In a sticky folder anyone may create files, but only a file's owner, the folder's owner
        // or root may rename or delete it. The other user can therefore read the torn file but not
        // move it.
        var dir = AppProcess.TempDir();
        File.SetUnixFileMode(dir, (UnixFileMode)0b1_111_111_111); // rwxrwxrwt
        File.WriteAllText(Prefs(dir), "{ torn");

        // Two minutes of game time: a save is due every second and at the end.
        var r = ShellRun.Run($"{other} $KORVANE --headless --seconds 120 --data-dir '{dir}'");

        Assert.True(r.ExitCode == 0, r.Stderr);
        string line = Assert.Single(ShellRun.Lines(r.Stderr));
        Assert.StartsWith("[Error] Preferences:", line);
        Assert.Contains("could not be moved aside", line);
        // Comparing the whole listing also catches a copy or a leftover temporary file, not just a
        // missing original.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        Assert.Equal("{ torn", File.ReadAllText(Prefs(dir)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_however_long_the_run()
    {
        // Only null skips here. An empty prefix means the tests already run as an ordinary user,
        // for whom the folder's mode is enough.
        if (OperatingSystem.IsWindows() || ShellRun.AsAnotherUser() is not { } other) return;
        var dir = Path.Combine(AppProcess.TempDir(), "locked");
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                                  UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // Write permission is given back even when an assertion fails, since entries cannot be
        // removed from a read-only folder by an ordinary user.
        try
        {
            // Ten minutes of game time; the retries used to add a line every five seconds.
            var r = ShellRun.Run($"{other} $KORVANE --headless --seconds 600 --data-dir '{dir}'");

            Assert.True(r.ExitCode == 0, r.Stderr);
            string line = Assert.Single(ShellRun.Lines(r.Stderr));
            Assert.StartsWith($"[Error] Preferences: could not save to '{Prefs(dir)}'", line);
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    /// <summary>
    /// The rows give the order of precedence. The game's own variable wins over the config folder
    /// and is used as it stands, while the other two places get a korvane subfolder.
    /// </summary>
    public static TheoryData<string?, string?, string> Folders => new()
    {
        // KORVANE_DATA_DIR, XDG_CONFIG_HOME (both under a fresh folder), where the file goes
        { "own", "cfg", "own/prefs.json" },
        { null, "cfg", "cfg/korvane/prefs.json" },
        { null, null, "home/.config/korvane/prefs.json" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_game_keeps_its_file_where_its_variable_or_the_config_folder_says(string? own, string? xdg, string expected)
    {
        var root = AppProcess.TempDir();
        // HOME points into the temporary root so that the last row's fallback lands there and not
        // in the tester's real home; a null column leaves its variable empty.
        var env = new Dictionary<string, string> { ["HOME"] = Path.Combine(root, "home"), ["KORVANE_DATA_DIR"] = "", ["XDG_CONFIG_HOME"] = "" };
        if (own != null) env["KORVANE_DATA_DIR"] = Path.Combine(root, own);
        if (xdg != null) env["XDG_CONFIG_HOME"] = Path.Combine(root, xdg);

        var r = AppProcess.Run(new[] { "--headless", "--frames", "3" }, removeDisplay: true, env: env);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(root, expected)), $"nothing at {expected}");
    }

    [Fact]
    public void Over_a_damaged_file_a_window_run_shows_where_it_went_across_a_scene_load_and_then_takes_the_notice_down()
    {
        var dir = AppProcess.TempDir();
        File.WriteAllText(Prefs(dir), "{ torn", Encoding.UTF8);
        using var host = new HeadlessHost(dataDirectory: dir);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Showroom");
        Assert.True(CommandLine.TryParse(new[] { "--scene", "Showroom" }, out var window, out _));

        Program.Prepare(host.Runtime, window, TextWriter.Null);
        host.Frames(2);

        string aside = Path.GetFileName(Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*")));
        // The search is repeated at each call, so it sees the state after a scene load, and it
        // fails on a second notice as well as on none.
        Text NoticeText() => Assert.Single(host.Runtime.Scenes.Persistent.FindAll<Text>(), t => t.Value.StartsWith(Notice, StringComparison.Ordinal));
        Assert.Equal(Notice + aside, NoticeText().Value);
        Assert.True(NoticeText().IsActiveAndEnabled);

        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(2);
        Assert.True(NoticeText().IsActiveAndEnabled);

        // Some frames have already passed since the notice went up, so waiting the full display
        // time again takes it past its end.
        host.Seconds(SaveDamageNotice.ShowSeconds);
        // Inactive objects are searched too, so a notice that was merely hidden would still fail.
        Assert.DoesNotContain(host.Runtime.Scenes.Persistent.FindAll<Text>(includeInactive: true), t => t.Value.StartsWith(Notice, StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_run_puts_up_no_notice()
    {
        var dir = AppProcess.TempDir();
        File.WriteAllText(Prefs(dir), "{ torn");
        using var host = new HeadlessHost(dataDirectory: dir);
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--frames", "1" }, out var headless, out _));

        Program.Prepare(host.Runtime, headless, TextWriter.Null);

        // The damage must have been noticed, or the missing notice would prove nothing about
        // headless runs.
        Assert.NotNull(host.Runtime.Prefs.Damage);
        Assert.Empty(host.Runtime.Scenes.Persistent.FindAll<Text>(includeInactive: true));
    }
}
