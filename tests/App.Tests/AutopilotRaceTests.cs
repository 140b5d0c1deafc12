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
            int status = Program.Run(new[] { "--headless", "--autopilot", "--scene", "Track2", "--data-dir", dir },
                output, errors);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

            Assert.Equal(0, status);
            // The log's errors (a car fallen through the road among them) are echoed to stderr.
            Assert.DoesNotContain("[Error]", errors.ToString());
            Assert.Equal(6, lines.Length);
            double lastTime = 0;
            for (int i = 0; i < lines.Length; i++)
            {
                using var doc = JsonDocument.Parse(lines[i]);
                var root = doc.RootElement;
                Assert.Equal(i + 1, root.GetProperty("place").GetInt32());
                Assert.False(string.IsNullOrEmpty(root.GetProperty("name").GetString()));
                Assert.Equal(3, root.GetProperty("laps").GetInt32());
                double time = root.GetProperty("time").GetDouble();
                Assert.True(time >= lastTime, $"line {i + 1} finished before the car ahead of it");
                lastTime = time;
            }
        }
        finally
        {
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
        var results = await Task.WhenAll(runs);
        var (first, second) = (results[0], results[1]);

        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.DoesNotContain("[Error]", first.Stderr);
        var lines = first.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(6, lines.Length);
        Assert.Equal(first.Stdout, second.Stdout);
    }
}
