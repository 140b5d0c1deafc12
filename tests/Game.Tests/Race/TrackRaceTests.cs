using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;

namespace Korvane.Game.Tests.Race;

public class TrackRaceTests
{
    public static TheoryData<int> Tracks()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < TrackCatalog.Definitions.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Five_computer_cars_and_the_player_on_autopilot_race_every_track_and_most_of_the_field_laps_it(int index)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", "Ann");
        Race_Manager race = null!;
        host.Load("track", scene =>
        {
            var track = TrackScene.Build(scene, TrackCatalog.Definitions[index]);
            var builder = new CarTemplateBuilder();
            race = Race_Setup.Equip(scene, new Race_Track
            {
                Checkpoints = track.CheckpointRoot,
                Path = track.PathRoot,
                Grid = track.GridSlots.Select(s => s.Transform).ToArray(),
                PlayerCars = new[] { builder.Template(CarCatalogue.Starter, "Player") },
                RacerCars = Enumerable.Range(0, 5).Select(_ => builder.Template(CarCatalogue.Starter)).ToArray(),
                RacerNames = new[] { "Bo", "Cy", "Di", "Ed", "Flo" },
                TotalLaps = 1,
                Autopilot = true,
            });
        });
        host.Frames(1);
        Assert.Equal(6, race.Cars.Count);
        Assert.Equal(5, race.Cars.Count(c => c.Owner.Tag == "Racer"));
        // The first crossing of the line makes lap 1; lap 2 means a whole lap was driven.
        bool lapped = host.RunUntil(() => race.Cars.Count(c => c.currentLap >= 2) >= 3, maxSeconds: 300f);
        string state = string.Join(", ", race.Cars.Select(c => $"{c.RacerName}: lap {c.currentLap} cp {c.currentCheckpoint}"));
        Assert.True(lapped, state);
        Assert.All(race.Cars, c => Assert.True(c.currentLap >= 1, state));
        // The leader of the standings is a car that has done a lap.
        var leader = race.Cars.First(c => c.RacerName == race.Standings[0].Name);
        Assert.True(leader.currentLap >= 2, state);
    }

    [Fact]
    public void The_first_track_of_the_catalog_races_by_itself_on_autopilot()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(TrackCatalog.SceneNames[0]);
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        host.Seconds(60f);
        var race = host.Scene.FindFirst<Race_Manager>()!;
        Assert.Equal(6, race.Cars.Count);
        Assert.True(race.StartRequested);
        Assert.True(race.Cars[0].Owner.GetComponent<Car_AI>()!.Enabled);
        Assert.All(race.Cars, c => Assert.True(c.currentLap >= 1));
        Assert.NotEqual(race.Cars.Select(c => c.RacerName), race.Standings.Select(p => p.Name));
    }
}
