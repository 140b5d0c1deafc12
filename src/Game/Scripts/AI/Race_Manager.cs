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
        public int ID;
        public string Name = "";
        /// <summary>Progress value parsed from the car's progress text; larger is further ahead.</summary>
        public float Position;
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
            var record = new Racer_Position { Name = racerNames[i], Position = 0f };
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

    /// <summary>A car's progress report: re-sorts the standings and moves the place markers.</summary>
    public void Update_Position(int racerID, string totalPoints)
    {
        if (racerID < 0 || racerID >= positions.Count) return;
        if (!float.TryParse(totalPoints, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float value))
        {
            Runtime.Log.Warning($"Progress of car {racerID} unreadable: '{totalPoints}'");
            return;
        }
        positions[racerID].Position = value;

        Sort_Standings();

        if (playerPosition != null)
            for (int k = 0; k < sortedPositions.Count; k++)
                if (sortedPositions[k].Name == playerPosition.RacerName) playerPosition.currentPosition = k;

        for (int i = 0; i < carPositions.Length; i++)
            for (int k = 0; k < carPositions.Length && k < sortedPositions.Count; k++)
                if (carPositions[i].RacerName == sortedPositions[k].Name) carPositions[i].Update_Position(k);
    }

    // Stable ascending, then reversed: ties go to the later car on the grid. Insertion sort into the same
    // list: a handful of cars, re-sorted on every report, and nothing allocated.
    void Sort_Standings()
    {
        sortedPositions.Clear();
        foreach (var record in positions)
        {
            int at = sortedPositions.Count;
            while (at > 0 && sortedPositions[at - 1].Position > record.Position) at--;
            sortedPositions.Insert(at, record);
        }
        sortedPositions.Reverse();
    }

    internal IReadOnlyList<Racer_Position> Standings => sortedPositions;
    internal IReadOnlyList<Racer_Position> Entries => positions;
    internal IReadOnlyList<Car_Position> Cars => carPositions;
    internal bool CanStart => canStart;
    internal bool StartRequested => dontGetKey;
    internal string PlayerName => playerName;
}
