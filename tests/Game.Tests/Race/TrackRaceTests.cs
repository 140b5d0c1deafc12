using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Race;

public class TrackRaceTests
{
    /// <summary>Race seconds within which every car must be home: about twice what a clean race takes.</summary>
    const float RaceLimit = 420f;
    /// <summary>Longest a car may crawl below the respawn speed: a stuck car is put back on the line within about 4 s.</summary>
    const float LongestCrawl = 6f;
    const float CrawlKmh = 7f;

    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var name in TrackCatalog.SceneNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_car_runs_the_whole_race_on_every_track_with_the_player_on_autopilot(string sceneName)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", "Ann");
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(sceneName);
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        host.Frames(1);
        var race = host.Scene.FindFirst<Race_Manager>()!;
        var cars = race.Cars;
        Assert.Equal(6, cars.Count);
        Assert.Equal(5, cars.Count(c => c.Owner.Tag == "Racer"));
        Assert.Equal("Ann", cars[0].RacerName);
        Assert.Equal(cars.Count, cars.Select(c => c.RacerName).Distinct().Count());

        var crawl = new float[cars.Count];
        var longest = new float[cars.Count];
        var finished = new List<string>();
        bool Home(Car_Position c) => c.currentLap > race.totalLaps;
        bool done = host.RunUntil(() =>
        {
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                if (Home(c))
                {
                    if (!finished.Contains(c.RacerName)) finished.Add(c.RacerName);
                    continue;
                }
                // Crawling counts once the drivers may back out and respawn, a second after the start.
                var driver = c.GetComponent<Car_AI>()!;
                bool slow = driver.canReverseCheck && c.GetComponent<RigidBody>()!.Velocity.Length() * 3.6f <= CrawlKmh;
                crawl[i] = slow ? crawl[i] + host.FrameTime : 0f;
                longest[i] = MathF.Max(longest[i], crawl[i]);
            }
            return cars.All(Home);
        }, maxSeconds: RaceLimit);

        string state = string.Join(", ", cars.Select((c, i) =>
            $"{c.RacerName}: lap {c.currentLap} cp {c.currentCheckpoint}, crawled {longest[i]:0.0} s"));
        // A car that fell through the road or left the world says so in the log (debug and test builds).
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message.Split('\n')[0]).ToArray();
        Assert.True(errors.Length == 0, "errors in the race: " + string.Join(" | ", errors.Take(5)));
        Assert.True(done, $"not every car finished {race.totalLaps} laps in {RaceLimit} s: {state}");
        Assert.True(race.StartRequested);
        Assert.All(longest, l => Assert.True(l <= LongestCrawl, state));
        Assert.Contains("Ann", finished);
        var winner = cars.First(c => c.RacerName == finished[0]);
        Assert.Equal(8, winner.localPositions.Length);
    }
}
