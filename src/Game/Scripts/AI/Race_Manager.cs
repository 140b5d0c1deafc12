using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Runs a race on a track: builds the grid, holds everyone until the start, releases the field after the
/// countdown, keeps the standings sorted from the cars' progress reports and finishes the player's race.
/// </summary>
public partial class Race_Manager : Component
{
    /// <summary>One car's line in the standings; shared between the grid-ordered and the sorted list.</summary>
    public sealed class Racer_Position
    {
        /// <summary>The car's <c>RacerID</c>: the standings tell cars apart by it, never by name.</summary>
        public int ID;
        public string Name = "";
        public int Lap;
        public int Checkpoint;
        /// <summary>Metres to the next checkpoint at the last report; nearer is further ahead. Infinite before any report.</summary>
        public float Distance = float.PositiveInfinity;

        /// <summary>
        /// Ahead of <paramref name="other"/>: more laps, then a later checkpoint, then nearer the next one; level
        /// cars go to the later one on the grid.
        /// </summary>
        public bool Is_Ahead_Of(Racer_Position other)
        {
            if (Lap != other.Lap) return Lap > other.Lap;
            if (Checkpoint != other.Checkpoint) return Checkpoint > other.Checkpoint;
            if (Distance != other.Distance) return Distance < other.Distance;
            return ID > other.ID;
        }
    }

    public int levelID;
    public string trackName = "Level 1";
    public bool startCutscene;
    public bool showLocalPosition;
    /// <summary>Global time scale during the race.</summary>
    public float timeScale = 1f;
    public int totalLaps = 3;
    public SceneObject? startCounter;
    public SceneObject? startUI;
    public SceneObject? raceUI;
    public SceneObject? raceFinishUI;
    public SceneObject? positionUI;
    public SceneObject? mobileControls;
    /// <summary>Keyboard key that starts the race once the start panel is up.</summary>
    public Key startKey = Key.F;
    public Text? playerInfo;
    public Text? lapInfo;
    /// <summary>Standings rows of the heads-up display, first place first.</summary>
    public Text?[] racerInfo = Array.Empty<Text?>();
    public string[] racerNames = Array.Empty<string>();
    public ObjectTemplate[] playerCarTemplates = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] racerCarTemplates = Array.Empty<ObjectTemplate>();
    public Transform[] spawnPositions = Array.Empty<Transform>();

    int counterNumbers = 3;
    List<Racer_Position> positions = new();
    List<Racer_Position> sortedPositions = new();
    Car_Position[] carPositions = Array.Empty<Car_Position>();
    Car_Position? playerPosition;
    bool dontGetKey;
    string playerName = "Player";
    bool canStart;

    // A track opened directly (tests, tools, a scene named on the command line) never passed the first scene,
    // which is what readies the preference store; everything in the race reads it.
    protected override void Awake()
    {
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
    }

    protected override void Start()
    {
        Set_Listener_Volume(1f);
        Time.TimeScale = timeScale;
        int targetFps = SecureStashbook.GetInt("Target FPS");
        if (targetFps > 25) Runtime.Application.TargetFrameRate = targetFps;

        startUI?.Hide();
        raceUI?.Hide();
        mobileControls?.Hide();

        var counter = Runtime.FindFirst<Start_Counter>();
        if (counter != null) counter.timeScale = timeScale;

        Build_Grid();

        var player = Runtime.FindWithTag("Player");
        playerPosition = player?.GetComponent<Car_Position>();
        if (playerPosition != null) playerName = playerPosition.RacerName;

        startCounter = counter?.Owner;

        var playerCar = player?.GetComponent<EasyCarController>();
        if (playerCar != null) playerCar.Clutch = true;
        Set_Player_Control(false);

        if (!startCutscene) StartSequence(StartUI_Delay());
    }

    void Build_Grid()
    {
        if (racerCarTemplates.Length > 0 && playerCarTemplates.Length > 0)
        {
            int carId = SecureStashbook.GetInt("CarID");
            if (carId < 0 || carId >= playerCarTemplates.Length)
            {
                Runtime.Log.Warning($"Stored car {carId} is not on this track's list; racing car 0");
                carId = 0;
            }
            racerCarTemplates[0] = playerCarTemplates[carId];
        }

        int count = Math.Min(racerCarTemplates.Length, spawnPositions.Length);
        if (count < racerCarTemplates.Length)
            Runtime.Log.Warning($"Only {spawnPositions.Length} grid slots for {racerCarTemplates.Length} cars");
        carPositions = new Car_Position[count];
        racerNames = new string[count];
        for (int i = 0; i < count; i++)
        {
            var slot = spawnPositions[i];
            var car = Runtime.Instantiate(racerCarTemplates[i], slot.Position, slot.Rotation);
            var tracker = car.GetComponent<Car_Position>()!;
            tracker.displayPosition = false;
            var driver = car.GetComponent<Car_AI>();
            if (driver != null) driver.raceStarted = false;
            tracker.RacerID = i;
            carPositions[i] = tracker;

            racerNames[i] = i == 0
                ? SecureStashbook.GetString("Player_Name")
                : racerCarTemplates[i].PrototypeComponent<Car_Position>()?.RacerName ?? "";
            var record = new Racer_Position { ID = i, Name = racerNames[i] };
            positions.Add(record);
            sortedPositions.Add(record);
        }
    }

    protected override void Update()
    {
        if (!dontGetKey && canStart && Start_Key_Down())
        {
            StartSequence(StartRaceDelay());
            dontGetKey = true;
        }
        Update_Texts();
    }

    /// <summary>
    /// A car's progress report as its progress text (lap, checkpoint and closeness run together). The text is read
    /// in full precision and split back into its parts; trackers report the parts themselves.
    /// </summary>
    public void Update_Position(int racerID, string totalPoints)
    {
        if (racerID < 0 || racerID >= positions.Count) return;
        if (!double.TryParse(totalPoints, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out double value)
            || !(value >= 0) || double.IsInfinity(value))
        {
            Runtime.Log.Warning($"Progress of car {racerID} unreadable: '{totalPoints}'");
            return;
        }
        double lap = Math.Floor(value / LapUnit);
        double rest = value - lap * LapUnit;
        double checkpoint = Math.Floor(rest / CheckpointUnit);
        double closeness = rest - checkpoint * CheckpointUnit;
        Update_Position(racerID, (int)Math.Min(lap, int.MaxValue), (int)checkpoint, (float)(CheckpointUnit - closeness));
    }

    const double LapUnit = 1e8, CheckpointUnit = 1e5;

    /// <summary>A car's progress report: re-sorts the standings and moves the place markers.</summary>
    /// <param name="distance">Metres from the car to its next checkpoint.</param>
    public void Update_Position(int racerID, int lap, int checkpoint, float distance)
    {
        if (racerID < 0 || racerID >= positions.Count) return;
        var record = positions[racerID];
        record.Lap = lap;
        record.Checkpoint = checkpoint;
        record.Distance = float.IsNaN(distance) ? float.PositiveInfinity : distance;

        Sort_Standings();

        for (int k = 0; k < sortedPositions.Count; k++)
        {
            int id = sortedPositions[k].ID;
            if (playerPosition != null && id == playerPosition.RacerID) playerPosition.currentPosition = k;
            if (id < carPositions.Length) carPositions[id].Update_Position(k);
        }
    }

    // Descending, ties to the later car on the grid. Insertion sort into the same list: a handful of cars,
    // re-sorted on every report, and nothing allocated.
    void Sort_Standings()
    {
        sortedPositions.Clear();
        foreach (var record in positions)
        {
            int at = sortedPositions.Count;
            while (at > 0 && record.Is_Ahead_Of(sortedPositions[at - 1])) at--;
            sortedPositions.Insert(at, record);
        }
    }

    /// <summary>The player's place in the standings (0 = first), found by the player's car id.</summary>
    int Player_Place()
    {
        int id = playerPosition?.RacerID ?? 0;
        for (int k = 0; k < sortedPositions.Count; k++)
            if (sortedPositions[k].ID == id) return k;
        return int.MaxValue;
    }

    internal IReadOnlyList<Racer_Position> Standings => sortedPositions;
    internal IReadOnlyList<Racer_Position> Entries => positions;
    internal IReadOnlyList<Car_Position> Cars => carPositions;
    internal bool CanStart => canStart;
    internal bool StartRequested => dontGetKey;
    internal string PlayerName => playerName;
}
