using System.Collections.Concurrent;
using Korvane.Content.Cars;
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

    /// <summary>
    /// The player's cars each track is raced in: the cheapest and the dearest of the garage. The field is the five
    /// cars nearest the player's, so the two races put every car of the garage on every track.
    /// </summary>
    static readonly int[] PlayerCars = { 0, CarCatalogue.All.Count - 1 };

    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var name in TrackCatalog.SceneNames) data.Add(name);
        return data;
    }

    /// <summary>What one race came to.</summary>
    sealed record Outcome(int PlayerCar, bool Done, bool Started, string[] Errors, string[] Names, string[] Models, float[] Crawl,
        List<string> Finished, int WinnerPositions, int Laps, string State);

    // Every race of every track runs side by side from the first test that asks, each in a runtime of its own.
    static readonly ConcurrentDictionary<(string, int), Task<Outcome>> Races = new();
    static readonly SemaphoreSlim Lanes = new(Math.Max(2, Environment.ProcessorCount));
    static int _started;

    static void StartAll()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        foreach (var scene in TrackCatalog.SceneNames)
            foreach (int car in PlayerCars)
                Races[(scene, car)] = Task.Factory.StartNew(() =>
                {
                    Lanes.Wait();
                    try { return Run(scene, car); }
                    finally { Lanes.Release(); }
                }, TaskCreationOptions.LongRunning);
    }

    static Outcome Run(string sceneName, int playerCar)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", "Ann");
        SecureStashbook.SetInt("CarID", playerCar);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(sceneName);
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        host.Frames(1);
        var race = host.Scene.FindFirst<Race_Manager>()!;
        var cars = race.Cars;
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

        string state = $"{sceneName} in car {playerCar}: " + string.Join(", ", cars.Select((c, i) =>
            $"{c.RacerName} ({c.Owner.Name}): lap {c.currentLap} cp {c.currentCheckpoint}, crawled {longest[i]:0.0} s" +
            (Home(c) ? "" : $" at {c.Transform.Position.X:0}, {c.Transform.Position.Z:0}")));
        // A car that fell through the road or left the world says so in the log (debug and test builds).
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message.Split('\n')[0]).ToArray();
        var winner = finished.Count > 0 ? cars.First(c => c.RacerName == finished[0]) : null;
        return new Outcome(playerCar, done, race.StartRequested, errors, cars.Select(c => c.RacerName).ToArray(),
            cars.Select(c => c.Owner.Name).ToArray(), longest, finished, winner?.localPositions.Length ?? 0, race.totalLaps, state);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public async Task Every_car_of_the_garage_runs_the_whole_race_on_every_track_with_the_player_on_autopilot(string sceneName)
    {
        StartAll();
        var outcomes = await Task.WhenAll(PlayerCars.Select(car => Races[(sceneName, car)]));
        foreach (var o in outcomes)
        {
            Assert.Equal(6, o.Names.Length);
            Assert.Equal("Ann", o.Names[0]);
            Assert.Equal(o.Names.Length, o.Names.Distinct().Count());
            Assert.True(o.Errors.Length == 0, "errors in the race: " + string.Join(" | ", o.Errors.Take(5)));
            Assert.True(o.Done, $"not every car finished {o.Laps} laps in {RaceLimit} s: {o.State}");
            Assert.True(o.Started);
            Assert.All(o.Crawl, l => Assert.True(l <= LongestCrawl, o.State));
            Assert.Contains("Ann", o.Finished);
            Assert.Equal(8, o.WinnerPositions);
        }
        // Between them the two races had every car of the garage on this track.
        var raced = outcomes.SelectMany(o => o.Models).ToHashSet();
        Assert.All(CarCatalogue.All, car => Assert.Contains(raced, name => name.StartsWith(car.Name, StringComparison.Ordinal)));
    }
}
