using System.Diagnostics;

namespace Korvane.App.Tests;

/// <summary>
/// Runs the built game from a shell line, for what a process list cannot say: output sent to /dev/full or closed,
/// arguments that are not UTF-8, another user. <c>$KORVANE</c> in the line is the command that starts the game.
/// </summary>
internal static class ShellRun
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "korvane.dll");

    public static AppProcess.Result Run(string line, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(line);
        psi.Environment["KORVANE"] = $"dotnet {Dll}";
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{line}' did not finish");
        }
        return new AppProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The shell words that run a command as an unprivileged user, so permissions bite: empty when the tests are not
    /// root (they already bite), null when there is no way to switch user or that user cannot reach the game.
    /// </summary>
    public static string? AsAnotherUser()
    {
        if (OperatingSystem.IsWindows()) return null;
        if (Environment.UserName != "root") return "";
        const string nobody = "setpriv --reuid=65534 --regid=65534 --clear-groups env HOME=/tmp";
        var probe = Run($"{nobody} test -r '{Dll}'");
        return probe.ExitCode == 0 ? nobody : null;
    }

    /// <summary>Lines of the error stream, ALSA's chatter and blank lines left out.</summary>
    public static string[] Lines(string stderr) =>
        stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal) && !l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal))
            .ToArray();
}
