/*
 * Plays from the name screen to the first second of a race with two threads. The test's thread
 * runs the window, while a background typist sends keys through Xdotool. They meet in WalkWatcher,
 * which publishes the current stage every frame; the typist waits for each stage before pressing
 * its key. The watcher quits the application once the race has run, and only then does the test
 * join the typist and check the standings and the saved preferences.
 */
using System.Diagnostics;
using System.Text.Json;
using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.UI;

namespace Korvane.App.Tests;

/// <summary>
/// A new player's first minute, in a real window and with keystrokes only: a name typed on the first scene,
/// Enter through the garage's menu, track panel and car panel, the fly-by skipped and the race started.
/// </summary>
[Collection("Window")]
public class GarageWalkWindowTests
{
    const string Title = "Korvane garage walk";
    const string Driver = "Ada Racer";

    /// <summary>Where the walk has got to, read by the typing thread: each step waits for the screen it is meant for.</summary>
    sealed class WalkWatcher : Component
    {
        /// <summary>
        /// Volatile because Update writes it while the typing thread polls it.
        /// </summary>
        volatile string _stage = "";
        float _racing;
        public string Stage => _stage;
        /// <summary>
        /// Not volatile, since the typist reads only Stage; the test looks at this after the window
        /// has closed.
        /// </summary>
        public string[] Standings = Array.Empty<string>();

        protected override void Update()
        {
            var selected = EventSystem.For(Runtime).Selected;
            var scene = Runtime.Scene;
            // Worked out in a local and published once at the end, so the typist never sees a
            // half-decided value in the middle of a frame.
            string stage = "";
            if (scene.Name == DriverNameScene.Name && selected is TextField { IsFocused: true }) stage = "name";
            else if (scene.Name == GarageScene.Name && scene.FindFirst<GarageBuilt>()?.Parts is { } g)
            {
                // A stage is reported only when the expected control is selected, not merely when
                // its panel is open, so that the key lands on that control.
                if (selected == g.Main.Race) stage = "menu";
                else if (selected == g.Tracks.Cards[0]) stage = "tracks";
                else if (selected == g.Cars.Race) stage = "cars";
            }
            else if (scene.Name == "Track0" && scene.FindFirst<RaceHudBinding>(includeInactive: true)?.Parts is { } hud)
            {
                // Tested first, so visible standings mean racing even if another panel is still
                // active.
                if (hud.Standings.ActiveInHierarchy)
                {
                    stage = "racing";
                    Standings = hud.StandingRows.Select(r => r.Value).ToArray();
                    // A second of the race, then the window closes.
                    if ((_racing += Time.UnscaledDeltaTime) > 1f) Runtime.Application.Quit();
                }
                else if (hud.StartPanel.ActiveInHierarchy && selected == hud.StartButton) stage = "grid";
                else if (hud.SkipButton.Owner.ActiveInHierarchy && selected == hud.SkipButton) stage = "flyby";
            }
            _stage = stage;
        }
    }

    [SkippableFact]
    public void Keystrokes_alone_take_a_fresh_install_from_the_name_to_a_race_on_track_0_under_that_name()
    {
        TestWindow.RequireDisplay();
        Skip.IfNot(Xdotool.Available(), "needs xdotool to type");
        var data = AppProcess.TempDir();
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Title = Title });
        runtime.MakeCurrent();
        SceneCatalog.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadNow(SceneCatalog.FirstScene);
        // Lives among the persistent objects because it has to keep reporting across the loads
        // from name screen to garage to track.
        var watcher = runtime.Scenes.Persistent.Create("Walk Watcher").AddComponent<WalkWatcher>();

        string? failure = null;
        var typist = new Thread(() =>
        {
            try
            {
                // The typist starts before the window exists, so --sync makes the search wait for
                // it. The title is how it is found, and the first match is used.
                string id = Xdotool.Run($"search --sync --name \"{Title}\"").Split('\n')[0].Trim();
                Xdotool.Run($"windowfocus --sync {id}");
                // The pointer out of the way of every button: keys only.
                Xdotool.Run($"mousemove --window {id} 4 4");
                Step("name", $"type --delay 60 \"{Driver}\"");
                Xdotool.Run("key Return");
                // Each pair is a stage to wait for and the key that leaves it, in the order the
                // screens appear.
                foreach (var (stage, key) in new[] { ("menu", "Return"), ("tracks", "Return"), ("cars", "Return"), ("flyby", "Return"), ("grid", "f") })
                    Step(stage, "key " + key);
            }
            catch (TimeoutException e) { failure = e.Message; }

            void Step(string stage, string keys)
            {
                // Every step gets its own 60 seconds, polled every 50 ms. The 150 ms pause after a
                // match lets a few more frames pass before the key is sent.
                var clock = Stopwatch.StartNew();
                while (watcher.Stage != stage)
                {
                    if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"never reached '{stage}' (at '{watcher.Stage}')");
                    Thread.Sleep(50);
                }
                Thread.Sleep(150);
                Xdotool.Run(keys);
            }
        }) { IsBackground = true };
        // Started first because Run holds this thread until the watcher quits or 150 seconds are
        // up.
        typist.Start();
        TestWindow.Run(runtime, 960, 540, new RunLimits { Seconds = 150 });
        typist.Join(TimeSpan.FromSeconds(10));

        // Checked before the rest, since its message names the stage that was never reached.
        Assert.True(failure == null, failure);
        Assert.Equal("Track0", runtime.Scenes.ActiveName);
        Assert.Equal("racing", watcher.Stage);
        Assert.Contains(watcher.Standings, row => row.EndsWith("|   " + Driver, StringComparison.Ordinal));

        // What the first run left on disk: the keys in the clear, every value encrypted.
        runtime.Prefs.Save();
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var stored = prefs.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        // Eighteen keys in all, with Award_Level_0 to Award_Level_10 from the range. Further keys
        // in the file are allowed.
        var expected = new[] { "FirstRun", "Player_Name", "TotalScores", "Car0", "Car1", "Level0", "Level7" }
            .Concat(Enumerable.Range(0, 11).Select(n => "Award_Level_" + n));
        foreach (var key in expected) Assert.True(stored.ContainsKey(key), $"prefs.json has no \"{key}\"");
        Assert.DoesNotContain(Driver, stored["Player_Name"]);
        Assert.NotEqual("1400", stored["TotalScores"]);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal(Driver, SecureStashbook.GetString("Player_Name"));
    }
}

/// <summary>Runs xdotool, the X tool that types and clicks into a window as a person would.</summary>
internal static class Xdotool
{
    public static bool Available()
    {
        // Starting a program that cannot be found throws Win32Exception, which here means the test
        // is skipped rather than failed.
        try { Run("version"); return true; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public static string Run(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Blocks until xdotool closes its output, so a --sync command holds the calling thread
        // until it is done.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }
}
