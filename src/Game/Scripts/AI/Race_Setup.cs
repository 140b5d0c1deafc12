using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>What a track scene needs to hold a race: its plain objects and the cars.</summary>
public sealed class Race_Track
{
    /// <summary>Parent of the checkpoint trigger volumes, in driving order; the first is the start/finish line.</summary>
    public required SceneObject Checkpoints { get; init; }
    /// <summary>Parent of the waypoints of the racing line; its name is what the drivers look for.</summary>
    public required SceneObject Path { get; init; }
    /// <summary>Grid slots, pole first; one car is made per slot (as many as there are computer cars plus one).</summary>
    public required IReadOnlyList<Transform> Grid { get; init; }
    /// <summary>The player's cars by stored car number; each must be tagged "Player".</summary>
    public required IReadOnlyList<ObjectTemplate> PlayerCars { get; init; }
    /// <summary>Computer cars for slots 1 onwards, tagged "Racer".</summary>
    public required IReadOnlyList<ObjectTemplate> RacerCars { get; init; }
    /// <summary>Driver names of the computer cars, in slot order from slot 1.</summary>
    public IReadOnlyList<string> RacerNames { get; init; } = Array.Empty<string>();
    public int LevelID { get; init; }
    public string TrackName { get; init; } = "Level 1";
    public int TotalLaps { get; init; } = 3;
    /// <summary>The player's car is driven by its own driver and the race starts by itself (headless runs, demos).</summary>
    public bool Autopilot { get; init; }
    /// <summary>The player alone on the grid against the clock, with the ghost of the best lap.</summary>
    public bool TimeTrial { get; init; }
    /// <summary>The name the track's records and ghost are kept under (its race scene's name).</summary>
    public string GhostTrack { get; init; } = "";
    /// <summary>On-screen controls instead of keyboard and gamepad.</summary>
    public bool TouchControls { get; init; }
    /// <summary>Where the camera views wait (world, m) until the player's car appears.</summary>
    public System.Numerics.Vector3 ViewsAt { get; init; }
    /// <summary>Layers (bit per layer) that pull the race camera in front of them.</summary>
    public int LineOfSightMask { get; init; }
    /// <summary>Speed-limit trigger volumes with their limits.</summary>
    public IReadOnlyList<Race_SpeedZone> SpeedZones { get; init; } = Array.Empty<Race_SpeedZone>();
    /// <summary>Parent of the wrong-way gates, its children in driving order; none when the track has no gates.</summary>
    public SceneObject? WrongWayGates { get; init; }
    /// <summary>Layers of the road and the ground beside it: the computer drivers' sensors look past them, so a
    /// banked or rising road ahead is not taken for an obstacle.</summary>
    public int GroundLayers { get; init; }
    /// <summary>Breakable groups beside the road.</summary>
    public IReadOnlyList<Race_Breakable> Breakables { get; init; } = Array.Empty<Race_Breakable>();
}

/// <summary>
/// A trigger volume that caps top speed: the player's car and computer cars, mph. Volumes given the same
/// <paramref name="Zone"/> object are the boxes of one zone and count the cars inside together.
/// </summary>
public sealed record Race_SpeedZone(SceneObject Volume, float PlayerSpeed, float RacerSpeed, SceneObject? Zone = null);

/// <summary>A trigger volume and the static pieces it knocks loose.</summary>
public sealed record Race_Breakable(SceneObject Trigger, IReadOnlyList<SceneObject> Pieces);

/// <summary>
/// Puts the race components on a built track: checkpoint triggers, the waypoint path, progress trackers on
/// the cars, the track's triggers (speed limits, wrong-way gates, breakables), the countdown and the race
/// manager with its position and lap lines.
/// </summary>
public static class Race_Setup
{
    public static Race_Manager Equip(Scene scene, Race_Track track)
    {
        var ring = track.Checkpoints.GetComponent<Checkpoint_Manager>() ?? track.Checkpoints.AddComponent<Checkpoint_Manager>();
        ring.checkpoints.Clear();
        for (int i = 0; i < track.Checkpoints.Transform.ChildCount; i++)
        {
            var cp = track.Checkpoints.Transform.GetChild(i);
            var trigger = cp.Owner.GetComponent<Checkpoint_Trigger>() ?? cp.Owner.AddComponent<Checkpoint_Trigger>();
            trigger.currentCheckpoint = i;
            ring.checkpoints.Add(cp);
        }
        if (track.Path.GetComponent<Waypoint_System>() == null) track.Path.AddComponent<Waypoint_System>();
        EquipTriggers(track);

        var counterObject = scene.Create("Start Counter");
        var counter = counterObject.AddComponent<Start_Counter>();
        counter.counter_0 = counterObject.CreateChild("Count 3");
        counter.counter_1 = counterObject.CreateChild("Count 2");
        counter.counter_2 = counterObject.CreateChild("Count 1");
        counter.counter_3 = counterObject.CreateChild("Go");
        foreach (var image in new[] { counter.counter_0, counter.counter_1, counter.counter_2, counter.counter_3 }) image.Hide();

        var raceObject = scene.Create("Race Manager");
        var race = raceObject.AddComponent<Race_Manager>();
        race.levelID = track.LevelID;
        race.trackName = track.TrackName;
        race.totalLaps = track.TotalLaps;
        race.timeTrial = track.TimeTrial;
        race.ghostTrack = track.GhostTrack;
        // The input system sits under the race manager, which reads its control type there; the rig also
        // brings the camera views, the camera switch and the shake.
        PlayerRig.Build(scene, raceObject.Transform, track.TouchControls, viewsAt: track.ViewsAt,
            lineOfSightMask: track.LineOfSightMask);
        if (track.Autopilot) raceObject.AddComponent<Race_Autopilot>();
        race.playerInfo = raceObject.CreateChild("Position Info").AddComponent<Text>();
        race.lapInfo = raceObject.CreateChild("Lap Info").AddComponent<Text>();
        race.playerCarTemplates = track.PlayerCars.Select(t => Tracked(t, "", isPlayer: true, track.GroundLayers)).ToArray();
        int slots = track.TimeTrial ? Math.Min(1, track.Grid.Count) : Math.Min(track.Grid.Count, track.RacerCars.Count + 1);
        var field = new ObjectTemplate[slots];
        for (int i = 0; i < slots; i++)
        {
            // Slot 0 is the player's; it is replaced by the stored car when the race begins.
            var template = i == 0 ? track.RacerCars[0] : track.RacerCars[i - 1];
            string name = i == 0 ? "" : i - 1 < track.RacerNames.Count ? track.RacerNames[i - 1] : "Racer " + i;
            field[i] = Tracked(template, name, isPlayer: false, track.GroundLayers);
        }
        race.racerCarTemplates = field;
        race.spawnPositions = track.Grid.Take(slots).ToArray();
        return race;
    }

    static void EquipTriggers(Race_Track track)
    {
        // The first box of each zone keeps the zone's count.
        var heads = new Dictionary<SceneObject, Speed_Limiter>();
        foreach (var zone in track.SpeedZones)
        {
            var limiter = zone.Volume.GetComponent<Speed_Limiter>() ?? zone.Volume.AddComponent<Speed_Limiter>();
            limiter.playerSpeed = zone.PlayerSpeed;
            limiter.racerSpeed = zone.RacerSpeed;
            if (zone.Zone == null) continue;
            if (heads.TryGetValue(zone.Zone, out var head)) limiter.zone = head;
            else heads[zone.Zone] = limiter;
        }
        if (track.WrongWayGates is { } gates)
        {
            if (gates.GetComponent<WrongWay_Manager>() == null) gates.AddComponent<WrongWay_Manager>();
            foreach (var gate in gates.Transform.Children)
                if (gate.Owner.GetComponent<WrongWay_Trigger>() == null) gate.Owner.AddComponent<WrongWay_Trigger>();
        }
        foreach (var group in track.Breakables)
        {
            var crack = group.Trigger.GetComponent<Crack_Trigger>() ?? group.Trigger.AddComponent<Crack_Trigger>();
            crack.crackRigids = group.Pieces.ToArray();
        }
    }

    /// <summary>The same car with a progress tracker carrying the driver's name, its sensors blind to the ground.</summary>
    static ObjectTemplate Tracked(ObjectTemplate car, string driver, bool isPlayer, int groundLayers) => new(car.Name, () =>
    {
        var root = car.Build();
        foreach (var ai in root.GetComponentsInChildren<Car_AI>(includeInactive: true)) ai.raycastLayers &= ~groundLayers;
        var tracker = root.GetComponent<Car_Position>() ?? root.AddComponent<Car_Position>();
        if (driver.Length > 0) tracker.RacerName = driver;
        tracker.isPlayer = isPlayer;
        // The car's own place markers, one per place, first place first.
        var markers = root.Transform.Find("Place Markers");
        if (markers != null && tracker.localPositions.Length == 0)
            tracker.localPositions = markers.Children.Select(t => (SceneObject?)t.Owner).ToArray();
        return root;
    });
}
