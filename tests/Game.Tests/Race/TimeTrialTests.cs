/*
 * Runs a whole time trial on autopilot, then loads the same track again to check that the best lap
 * comes back as a ghost car. The two runs use separate hosts and share only a data directory, so
 * whatever the second one knows about the first has been through the disk. The first run must
 * finish before its times and ghost file are checked, and its host is disposed before the second
 * opens the directory.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Race;

public class TimeTrialTests
{
    /// <summary>
    /// Loads the track, adds the autopilot among the persistent objects and runs one frame, so that
    /// the manager has built its cars before the caller reads them.
    /// </summary>
    static Race_Manager Run(HeadlessHost host, string scene)
    {
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(scene);
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        host.Frames(1);
        return host.Scene.FindFirst<Race_Manager>()!;
    }

    [Fact]
    public void A_time_trial_keeps_its_best_lap_as_the_ghost_and_the_next_one_drives_it_without_a_collider()
    {
        // The random name keeps test runs from finding each other's ghosts and best times.
        string dir = Path.Combine(Path.GetTempPath(), "korvane-tt-" + Guid.NewGuid().ToString("N"));
        try
        {
            float best;
            using (var host = new HeadlessHost(frameTime: 0.02f, dataDirectory: dir))
            {
                SecureStashbook.Init();
                var race = Run(host, TrackCatalog.TimeTrialNames[0]);
                Assert.True(race.timeTrial);
                Assert.Single(race.Cars);
                var player = race.Cars[0];
                Assert.True(host.RunUntil(() => race.Finishes > 0, maxSeconds: 400f), "the time trial never finished");
                Assert.Equal(race.totalLaps, player.Timed_Laps);
                best = player.bestLapTime;
                Assert.True(best > 10f, $"best lap {best}");
                // Times are stored as whole milliseconds: a lap of 83.4567 s would be kept as
                // 83457.
                Assert.Equal(MathF.Round(best * 1000f), SecureStashbook.GetInt(Race_Manager.Best_Lap_Key(0)));
                Assert.Equal(MathF.Round(race.PlayerRaceTime * 1000f), SecureStashbook.GetInt(Race_Manager.Best_Race_Key(0)));
                // Alone against the clock: no award kept, no prize paid; the store is as a first run left it.
                Assert.Equal(3, SecureStashbook.GetInt("Award_Level_0"));
                Assert.Equal(MainUtility.StartingScore, SecureStashbook.GetInt("TotalScores"));
                Assert.True(File.Exists(Path.Combine(dir, "ghost_Track0.bin")));
            }

            using (var host = new HeadlessHost(frameTime: 0.02f, dataDirectory: dir))
            {
                var race = Run(host, TrackCatalog.TimeTrialNames[0]);
                var player = race.Cars[0];
                // The ghost is timed against the player's lap, so the 6 s are counted from the
                // moment the lap clock starts, not from the loading of the scene.
                Assert.True(host.RunUntil(() => player.Lap_Clock_Running, maxSeconds: 60f));
                host.Seconds(6f);
                var ghost = race.Ghost;
                Assert.NotNull(ghost);
                // Links the two runs: the lap being replayed lasts as long as the best one driven
                // before, to three decimals.
                Assert.Equal(best, ghost!.lap!.LapSeconds, 3);
                var body = ghost.Transform.GetChild(0).Owner;
                Assert.True(body.ActiveSelf);
                Assert.NotEmpty(body.GetComponentsInChildren<MeshRenderer>());
                Assert.All(body.GetComponentsInChildren<MeshRenderer>(), r => Assert.All(r.Materials, m => Assert.True(m.Transparent)));
                // Inactive objects are searched too, so a collider that is merely switched off
                // would also fail.
                Assert.Empty(ghost.Owner.GetComponentsInChildren<Collider>(includeInactive: true));
                // From a standing start the player is behind a ghost that began its lap at full speed.
                float gap = Vector3.Distance(ghost.Transform.Position, player.Transform.Position);
                Assert.True(gap > 5f, $"ghost {gap:0.0} m from the player");
                Assert.True(ghost.Transform.Position.Y > -1f && float.IsFinite(ghost.Transform.Position.X));
            }
        }
        finally
        {
            // A file still in use must not fail the test or hide the assertion that really failed.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
