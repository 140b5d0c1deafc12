using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.UI;

namespace Korvane.App.Tests;

/// <summary>The lap times, the minimap and the rear-view mirror over a race, and a time trial's ghost on the road ahead.</summary>
[Collection("Window")]
public class LapsMapMirrorScreenshotTests
{
    const int W = 1280, H = 720;

    /// <summary>Kept where a developer can look at them after the run.</summary>
    static string Keep(string file) => Path.Combine(Path.GetTempPath(), "korvane-laps-" + file);

    [SkippableFact]
    public void The_hud_shows_lap_times_a_minimap_and_a_mirror_that_looks_back()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SecureStashbook.SetInt("QualityLevel", 3);
        TrackStart.ToStartPanel(host);
        // Driven round a lap, so that the last and best lap show.
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        var player = host.Runtime.FindWithTag("Player")!.GetComponent<Car_Position>()!;
        Assert.True(host.RunUntil(() => player.Timed_Laps >= 1, 200f), "no lap timed");
        host.Seconds(3f);
        host.Runtime.Time.TimeScale = 0f;
        Assert.True(player.bestLapTime > 10f && player.lastLapTime == player.bestLapTime);
        var mirror = host.Scene.FindFirst<Rear_Mirror>()!;
        Assert.True(mirror.Shown);

        var frame = host.Scene.Find("Rear Mirror")!.GetComponent<RectTransform>()!.ScreenRect;
        string with = Keep("hud.png"), without = Path.Combine(AppProcess.TempDir(), "no-mirror.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = with }));
        SecureStashbook.SetInt("RearMirror", 0);
        mirror.Reload();
        host.Frames(1);
        Assert.False(mirror.Shown);
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = without }));

        using var a = new Picture(with);
        using var b = new Picture(without);
        int x0 = (int)frame.X + 8, x1 = (int)frame.XMax - 8, top = H - (int)frame.YMax + 8, bottom = H - (int)frame.Y - 8;
        // Behind the car lies road and the start area: the mirror shows grey road low in its middle.
        var road = a.Average(W / 2 - 30, bottom - 16, W / 2 + 30, bottom);
        Assert.True(MathF.Abs(road.R - road.G) < 0.08f && MathF.Abs(road.G - road.B) < 0.1f && road.R is > 0.15f and < 0.7f,
            $"no road in the mirror: {road}");
        // Without the mirror the clock comes back up into its place, under where the mirror was.
        Assert.True(a.Changed(b, x0, top, x1, bottom) > 0.5f, "the mirror's place looks the same without it");
        var lapPanel = host.Scene.Find("Lap Times")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(lapPanel.X > W / 2 && lapPanel.YMax > H * 0.6f, "lap times not at the top right");
        var map = host.Scene.Find("Minimap")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(map.XMax < W / 3 && map.Y < H / 3, "minimap not at the bottom left");
        int light = a.Count((int)map.X, H - (int)map.YMax, (int)map.XMax, H - (int)map.Y, c => c.R + c.G + c.B > 2.4f);
        Assert.True(light > 300, $"no track outline on the minimap ({light} light pixels)");
    }

    [SkippableFact]
    public void A_time_trial_drives_the_kept_ghost_ahead_of_the_player()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SecureStashbook.SetInt("QualityLevel", 3);
        TrackStart.ToStartPanel(host, TrackCatalog.TimeTrialNames[0]);
        // The ghost is read when the cars are let go.
        KeepGhostAlongThePath(host, "Track0", metresPerSecond: 8f);
        var race = host.Scene.FindFirst<Race_Manager>()!;
        race.StartRace_Button();
        var player = host.Runtime.FindWithTag("Player")!.GetComponent<Car_Position>()!;
        Assert.True(host.RunUntil(() => player.Lap_Clock_Running, 10f));
        host.Seconds(4f);
        // The bonnet view looks over the car at the road ahead.
        host.Scene.FindFirst<CameraSwitch>()!.SelectCamera(2);
        host.Frames(2);
        host.Runtime.Time.TimeScale = 0f;
        Assert.NotNull(race.Ghost);
        var ahead = race.Ghost!.Transform.Position - player.Transform.Position;
        Assert.True(Vector3.Dot(ahead, player.Transform.Forward) > 10f, $"the ghost is not ahead: {ahead}");

        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = Keep("ghost.png") }));
        Assert.True(File.Exists(Keep("ghost.png")));
    }

    [SkippableFact]
    public void The_result_lists_each_cars_best_lap_beside_its_name()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        var parts = TrackStart.ToStartPanel(host);
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        var binding = host.Scene.FindFirst<RaceHudBinding>()!;
        Assert.True(host.RunUntil(() => binding.ShowingResult, 400f), "the race never finished");
        host.Seconds(1f);
        host.Runtime.Time.TimeScale = 0f;
        host.Frames(1);
        var laps = parts.PanelRows.Select(r => r.Owner.Transform.Parent!.Find("Best Lap")!.Owner.GetComponent<Text>()!.Value).ToArray();
        // Every car has done a lap by the time the player is home; the player's row has its best lap.
        Assert.All(laps, l => Assert.Matches(@"^\d+:\d\d\.\d\d$", l));
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = Keep("result.png") }));
    }


    /// <summary>A ghost lap along the track's racing line at a steady speed, kept as the track's ghost file.</summary>
    static void KeepGhostAlongThePath(HeadlessHost host, string track, float metresPerSecond)
    {
        var points = host.Scene.Find("Path_1")!.Transform.Children.Select(t => t.Position - new Vector3(0, 0.5f, 0)).ToList();
        var poses = new List<Ghost_Pose>();
        const float step = 0.02f;
        float along = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            float length = Vector3.Distance(a, b);
            var facing = Rotation.LookRotation(Vector3.Normalize(b - a), Vector3.UnitY);
            for (; along < length; along += metresPerSecond * step) poses.Add(new Ghost_Pose(Vector3.Lerp(a, b, along / length), facing));
            along -= length;
        }
        Assert.True(new Ghost_Lap(track, step, poses.Count * step, poses).Save(host.DataDirectory, host.Log));
    }
}
