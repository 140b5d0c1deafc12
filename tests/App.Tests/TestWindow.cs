using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.App.Tests;

/// <summary>
/// Opens, drives and closes every window of this test process on one long-lived thread: the window library keeps
/// one window and its platform state for the whole process and expects them made and run from one thread, while
/// the test runner hands tests to whichever pool thread is free.
/// </summary>
internal static class TestWindow
{
    static readonly BlockingCollection<Action> Work = new();
    static readonly Thread Owner = new(() =>
    {
        foreach (var job in Work.GetConsumingEnumerable()) job();
    }) { IsBackground = true, Name = "Test window" };

    static TestWindow() => Owner.Start();

    // Asked once: a display that is not there at the start of the run is not waited for by every test.
    static readonly Lazy<string?> NoDisplay = new(DisplayProbe.WhyNot);

    /// <summary>
    /// Skips the calling test where no display answers. Where the run was told a display must be there
    /// (KORVANE_TEST_DISPLAY=required, as CI does under its virtual display) it fails instead.
    /// </summary>
    public static void RequireDisplay()
    {
        if (NoDisplay.Value is not { } why) return;
        if (Environment.GetEnvironmentVariable("KORVANE_TEST_DISPLAY") == "required")
            Assert.Fail($"this run needs a display and has none: {why}");
        throw new SkipException($"needs a display: {why}");
    }

    /// <summary>Runs the runtime in a window until the limits end it; true when the asked-for screenshot was written.</summary>
    public static bool Run(Runtime runtime, int width, int height, RunLimits limits) => Invoke(() =>
    {
        runtime.MakeCurrent();
        return new RaylibWindowHost().Run(runtime, width, height, false, limits);
    });

    static T Invoke<T>(Func<T> work)
    {
        if (Thread.CurrentThread == Owner) return work();
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }
}
