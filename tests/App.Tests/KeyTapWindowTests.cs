/*
 * Runs the game's window on the test thread while a second thread sends one F key tap through
 * xdotool, then checks that the race display has replaced the start panel. The window title links
 * the two: it is set before the thread starts, and the thread searches for it. QuitWhenShown
 * closes the window once the race display is active; otherwise the 40 second limit ends the run
 * and the assertion fails.
 */
using System.Diagnostics;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.App.Tests;

/// <summary>A key tapped in a real window, as a script or a quick finger taps it: pressed and let go within one frame.</summary>
[Collection("Window")]
public class KeyTapWindowTests
{
    [SkippableFact]
    public void Tapping_F_once_at_the_start_panel_starts_the_race()
    {
        TestWindow.RequireDisplay();
        Skip.IfNot(XdotoolAvailable(), "needs xdotool to tap a key");
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        var parts = TrackStart.ToStartPanel(host);
        host.Runtime.Application.Title = "Korvane key tap";
        host.Scene.Create("Quit when started").AddComponent<QuitWhenShown>().Watched = parts.RaceUI;

        // One tap, press and release back to back, once the window is up.
        var tap = new Thread(() =>
        {
            string id = Xdotool("search --sync --name \"Korvane key tap\"").Split('\n')[0].Trim();
            Xdotool($"windowfocus --sync {id}");
            Xdotool($"mousemove --window {id} 200 200");
            Thread.Sleep(500);
            Xdotool("key --delay 0 f");
        });
        tap.Start();
        TestWindow.Run(host.Runtime, 640, 360, new RunLimits { Seconds = 40 });
        tap.Join(TimeSpan.FromSeconds(30));
        Assert.True(parts.RaceUI.ActiveSelf, "the tap of F did not start the race");
        Assert.False(parts.StartPanel.ActiveSelf);
    }

    /// <summary>
    /// Polls every frame, so a successful run ends at once instead of lasting the full time limit.
    /// </summary>
    sealed class QuitWhenShown : Component
    {
        public SceneObject? Watched;
        protected override void Update()
        {
            if (Watched is { ActiveSelf: true }) Runtime.Application.Quit();
        }
    }

    static bool XdotoolAvailable()
    {
        // The version call's output is ignored: Process.Start throws Win32Exception when the
        // program cannot be started, and that alone means unavailable.
        try { Xdotool("version"); return true; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    static string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Standard output is read to its end before the wait, because a child blocked on a full
        // pipe would never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }
}
