/*
 * Starts the built game under dotnet, waits for it with a time limit and returns its exit code
 * with everything it wrote to both streams. It also hands out temporary folders, noting each in a
 * shared list that a process-exit handler goes through to delete them.
 */
using System.Diagnostics;

namespace Korvane.App.Tests;

/// <summary>Runs the built game as a child process and collects what it printed.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Variables from env are set first and the display ones removed after, so removeDisplay wins
    /// over a DISPLAY given in env.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool removeDisplay = false, int timeoutMs = 120_000, IReadOnlyDictionary<string, string>? env = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "korvane.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody is reading would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"korvane {string.Join(' ', args)} did not finish");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Touched by TempDir and by the exit handler, both under its own lock.
    /// </summary>
    static readonly List<string> Made = new();

    /// <summary>
    /// Runs before the first use of the class, so the handler is in place before any folder is
    /// listed.
    /// </summary>
    static AppProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (Made)
                foreach (var d in Made)
                {
                    // Caught folder by folder, so one that cannot be deleted does not keep the
                    // rest from going.
                    try { Directory.Delete(d, recursive: true); }
                    catch (IOException) { }
                    catch (UnauthorizedAccessException) { }
                }
        };
    }

    /// <summary>A fresh folder, removed when the test run ends.</summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "korvane-app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        lock (Made) Made.Add(d);
        return d;
    }
}
