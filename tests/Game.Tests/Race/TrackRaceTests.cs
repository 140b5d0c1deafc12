using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;

namespace Korvane.Game.Tests.Race;

public class TrackRaceTests
{
    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var name in TrackCatalog.SceneNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_races_by_itself_on_autopilot_with_the_player_and_five_computer_cars(string sceneName)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", "Ann");
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(sceneName);
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        host.Frames(1);
        var race = host.Scene.FindFirst<Race_Manager>()!;
        Assert.Equal(6, race.Cars.Count);
        Assert.Equal(5, race.Cars.Count(c => c.Owner.Tag == "Racer"));
        Assert.Equal("Ann", race.Cars[0].RacerName);
        Assert.Equal(race.Cars.Count, race.Cars.Select(c => c.RacerName).Distinct().Count());

        // The first crossing of the line makes lap 1; lap 2 means a whole lap was driven.
        bool lapped = host.RunUntil(() => race.Cars.Any(c => c.currentLap >= 2), maxSeconds: 300f);
        string state = string.Join(", ", race.Cars.Select(c => $"{c.RacerName}: lap {c.currentLap} cp {c.currentCheckpoint}"));
        Assert.True(lapped, state);
        Assert.True(race.StartRequested);
        Assert.All(race.Cars, c => Assert.True(c.currentLap >= 1, state));
        var leader = race.Cars.First(c => c.RacerName == race.Standings[0].Name);
        Assert.True(leader.currentLap >= 2, state);
        Assert.Equal(8, leader.localPositions.Length);
    }
}
