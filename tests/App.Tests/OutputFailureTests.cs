namespace Korvane.App.Tests;

/// <summary>Output that cannot be written (a full device, a closed stream) ends the run with one line and status 1.</summary>
public class OutputFailureTests
{
    public static TheoryData<string, string> Unwritable => new()
    {
        // shell words after the game, a part of the one line
        { "--list-scenes >/dev/full", "No space left on device" },
        { "--help >/dev/full", "No space left on device" },
        { "--list-scenes >&-", "could not write to standard output" },
        // The results of a whole race, which used to be tried again every frame for ever.
        { "--headless --autopilot --scene Track2 --data-dir '{dir}' >/dev/full", "No space left on device" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_failed_write_of_the_output_ends_the_run_with_one_line_and_status_1(string words, string says)
    {
        if (OperatingSystem.IsWindows()) return;
        var r = ShellRun.Run("$KORVANE " + words.Replace("{dir}", AppProcess.TempDir(), StringComparison.Ordinal));
        Assert.Equal(1, r.ExitCode);
        string line = Assert.Single(ShellRun.Lines(r.Stderr));
        Assert.StartsWith("korvane: could not write to standard output", line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void A_closed_error_stream_does_not_turn_a_refusal_into_a_crash()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(2, ShellRun.Run("$KORVANE --frobnicate 2>&-").ExitCode);
        Assert.Equal(0, ShellRun.Run($"$KORVANE --headless --frames 30 --data-dir '{AppProcess.TempDir()}' 2>&-").ExitCode);
    }
}
