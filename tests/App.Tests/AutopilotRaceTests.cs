/*
 * Runs whole autopilot races without a window and checks the report, which is one JSON object per
 * car in finishing order. One test runs the game inside this process and reads every line; another
 * runs it twice in child processes and compares the text; the third races twice on one data folder
 * and follows the stored award and coins. That last one keeps its own tally beside the game's, and
 * reads the store through a new host after each race.
 */
using System.Text.Json;
using Korvane.App;

namespace Korvane.App.Tests;

public class AutopilotRaceTests
{
    [Fact]
    public void Headless_autopilot_race_prints_every_car_in_finishing_order_and_exits_cleanly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvane-autopilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            // Called in this process with its own writers, so the report and the echoed errors can
            // be read apart.
            int status = Program.Run(new[] { "--headless", "--autopilot", "--scene", "Track2", "--data-dir", dir },
                output, errors);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

            Assert.Equal(0, status);
            // The log's errors (a car fallen through the road among them) are echoed to stderr.
            Assert.DoesNotContain("[Error]", errors.ToString());
            // Six cars race, and each gets a line whether it is the player's or not.
            Assert.Equal(6, lines.Length);
            double lastTime = 0;
            for (int i = 0; i < lines.Length; i++)
            {
                using var doc = JsonDocument.Parse(lines[i]);
                var root = doc.RootElement;
                // Places must run 1 to 6 in the order of the lines, with no gap or tie.
                Assert.Equal(i + 1, root.GetProperty("place").GetInt32());
                Assert.False(string.IsNullOrEmpty(root.GetProperty("name").GetString()));
                Assert.Equal(3, root.GetProperty("laps").GetInt32());
                double time = root.GetProperty("time").GetDouble();
                // Equal times are allowed, since two cars may finish in the same step; only a
                // smaller time than the line above fails.
                Assert.True(time >= lastTime, $"line {i + 1} finished before the car ahead of it");
                lastTime = time;
            }
        }
        finally
        {
            // The folder may be missing if the run failed before making it, and Delete would then
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("Track0")]
    [InlineData("Track1")]
    [InlineData("Track2")]
    public async Task The_same_race_run_in_two_processes_prints_the_same_lines(string track)
    {
        // Two processes, each with its own hash seeds and its own broad-phase layout, racing side by side.
        var runs = Enumerable.Range(0, 2)
            .Select(_ => Task.Run(() => AppProcess.Run(
                new[] { "--headless", "--autopilot", "--scene", track, "--data-dir", AppProcess.TempDir() },
                removeDisplay: true, timeoutMs: 600_000)))
            .ToArray();
        // Both tasks are already running, because ToArray forced the Select. Each has its own data
        // folder, so neither can read what the other saved.
        var results = await Task.WhenAll(runs);
        var (first, second) = (results[0], results[1]);

        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.DoesNotContain("[Error]", first.Stderr);
        var lines = first.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Checked before the comparison, as two empty reports would also be equal.
        Assert.Equal(6, lines.Length);
        // The whole text is compared, so even the printed times must agree to the last digit.
        Assert.Equal(first.Stdout, second.Stdout);
    }

    [Fact]
    public void Each_autopilot_race_stores_the_players_award_for_the_track_and_pays_its_prize_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvane-award-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A player who has coins and a second place here already.
            using (var first = new Korvane.Engine.HeadlessHost(dataDirectory: dir))
            {
                // The store is reached through static calls, so the host that owns this folder is
                // made current before Init. Its block then ends before the game opens the same
                // folder.
                first.Runtime.MakeCurrent();
                SecureStashbook.Init();
                SecureStashbook.SetInt("TotalScores", 1400);
                // Awards count from 0, so 1 is second place.
                SecureStashbook.SetInt("Award_Level_0", 1);
                SecureStashbook.Save();
            }
            // The tally starts from the values stored above and is carried from one race to the
            // next.
            int coins = 1400, best = 1;
            for (int race = 0; race < 2; race++)
            {
                var output = new StringWriter();
                Assert.Equal(0, Program.Run(new[] { "--headless", "--autopilot", "--scene", "Track0", "--data-dir", dir }, output, new StringWriter()));
                int place = PlayerPlace(output.ToString());
                // Places 1, 2 and 3 become awards 0, 1 and 2; places 4 to 6 all become 3, which
                // pays nothing.
                int award = place <= 3 ? place - 1 : 3;
                // Each race pays, even for a place already held: two wins would give 1400 + 3000 +
                // 3000 = 7400.
                coins += award switch { 0 => 3000, 1 => 2000, 2 => 1000, _ => 0 };
                // A lower award is better. From 1, a fourth place (3) leaves 1 standing, while a
                // win (0) replaces it.
                best = Math.Min(best, award);

                // Read after each race, so a prize paid twice shows up at the race that did it.
                var (storedAward, storedCoins) = ReadStore(dir);
                Assert.Equal(best, storedAward);
                Assert.Equal(coins, storedCoins);
            }
            // The values on disk are the cipher's, not plain numbers.
            string prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Contains("\"Award_Level_0\"", prefs);
            Assert.Contains("\"TotalScores\"", prefs);
            Assert.DoesNotContain($"\"TotalScores\": \"{coins}\"", prefs);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns the place on the first line that carries the fallback player name. A report without
    /// one throws with the full text, so it cannot pass for a place.
    /// </summary>
    static int PlayerPlace(string output)
    {
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("name").GetString() == Korvane.Content.UI.RaceHudBinding.PlayerFallback) return doc.RootElement.GetProperty("place").GetInt32();
        }
        throw new InvalidOperationException("the player's car is not in the report:\n" + output);
    }

    // Another run of the game opening the same folder, reading through the store as the game does.
    static (int Award, int Coins) ReadStore(string dir)
    {
        using var host = new Korvane.Engine.HeadlessHost(dataDirectory: dir);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        Assert.True(SecureStashbook.HasKey("Award_Level_0"));
        Assert.True(SecureStashbook.HasKey("TotalScores"));
        // The default is -1 because 0 is a real award, first place, and could not be told from a
        // missing value.
        return (SecureStashbook.GetInt("Award_Level_0", -1), SecureStashbook.GetInt("TotalScores", -1));
    }
}
