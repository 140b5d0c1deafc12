using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A car's race progress: lap, last checkpoint and distance to the next one, reported to the race
/// manager as one progress text every <see cref="updateInterval"/>. Also shows the place marker.
/// </summary>
public partial class Car_Position : Component
{
    public int RacerID;
    public string RacerName = "";
    public bool isPlayer;
    /// <summary>Place of the car, 0 = first (kept up to date for the player's car).</summary>
    public int currentPosition;
    public int currentLap;
    public int currentCheckpoint;
    /// <summary>Straight-line distance to <see cref="nextCheckpoint"/>, metres.</summary>
    public float nextCheckpointDistance;
    public bool canPassLap = true;
    /// <summary>The last progress report as its text (see <see cref="Progress_Text"/>), null before the first.</summary>
    public string? totalPoints => reported ? Progress_Text(reportedLap, reportedCheckpoint, reportedDistance) : null;
    // The report's parts: its text is made only when something reads it, not ten times a second per car.
    bool reported;
    int reportedLap, reportedCheckpoint;
    float reportedDistance;
    public Transform? nextCheckpoint;
    public bool displayPosition;
    /// <summary>Place markers above the car, index = place.</summary>
    public SceneObject?[] localPositions = Array.Empty<SceneObject?>();
    /// <summary>Seconds of game time between two progress reports.</summary>
    public float updateInterval = 0.1f;

    Race_Manager? race_Manager;

    protected override void Awake()
    {
        if (isPlayer) RacerName = SecureStashbook.GetString("Player_Name");
    }

    protected override void Start()
    {
        race_Manager = Runtime.FindFirst<Race_Manager>();
        Update_Position(currentPosition);
        StartSequence(Check_Distance());
    }

    /// <summary>Shows the marker of <paramref name="position"/> (0 = first) if markers are on; hides the others.</summary>
    public void Update_Position(int position)
    {
        foreach (var marker in localPositions) marker?.Hide();
        if (displayPosition && position >= 0 && position < localPositions.Length) localPositions[position]?.Show();
    }

    /// <summary>Re-arms lap counting 20 s from now.</summary>
    public void CanPass_Lap() => StartSequence(CanPassLap_Delay());

    IEnumerator CanPassLap_Delay()
    {
        yield return Wait.Seconds(20f);
        canPassLap = true;
    }

    IEnumerator Check_Distance()
    {
        while (true)
        {
            yield return Wait.Seconds(updateInterval);
            nextCheckpointDistance = nextCheckpoint == null ? 0f : Vector3.Distance(Transform.Position, nextCheckpoint.Position);
#if DEBUG
            Check_Car();
#endif
            (reported, reportedLap, reportedCheckpoint, reportedDistance) = (true, currentLap, currentCheckpoint, nextCheckpointDistance);
            // The parts go as numbers: read back as one number, the text cannot tell apart cars metres apart.
            race_Manager?.Update_Position(RacerID, currentLap, currentCheckpoint, nextCheckpointDistance);
        }
    }

    /// <summary>
    /// Lap (two digits at least), checkpoint (three at least) and closeness to the next checkpoint, run
    /// together so that the text read as a number grows with progress. Shown, not compared.
    /// </summary>
    public static string Progress_Text(int lap, int checkpoint, float distance) =>
        lap.ToString("00", CultureInfo.CurrentCulture) +
        checkpoint.ToString("000", CultureInfo.CurrentCulture) +
        (100000f - distance).ToString(CultureInfo.CurrentCulture);
}
