using System.Globalization;
using Korvane.Engine;

namespace Korvane;

// Lap clocks, the player's records on the track (kept in the store, only ever improved) and the ghost: recorded in
// every race, driven beside the player in a time trial.
public partial class Race_Manager
{
    /// <summary>The player races alone against the clock: no award and no prize, the ghost of the best lap drives along.</summary>
    public bool timeTrial;
    /// <summary>The track's name its ghost is kept under; "Track" + <see cref="levelID"/> when empty.</summary>
    public string ghostTrack = "";

    /// <summary>The preference key of the player's best lap on a track, whole milliseconds.</summary>
    public static string Best_Lap_Key(int levelID) => "BestLap_Level_" + levelID.ToString(CultureInfo.InvariantCulture);

    /// <summary>The preference key of the player's best race time on a track, whole milliseconds.</summary>
    public static string Best_Race_Key(int levelID) => "BestRace_Level_" + levelID.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stored record in seconds; 0 when none is kept.</summary>
    public static float Stored_Record(string key)
    {
        int ms = SecureStashbook.GetInt(key);
        return ms > 0 ? ms / 1000f : 0f;
    }

    /// <summary>Keeps <paramref name="seconds"/> under <paramref name="key"/> when it beats the record kept there (or none is); true when it did.</summary>
    public static bool Keep_Record(string key, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return false;
        int ms = (int)Math.Min(int.MaxValue, MathF.Round(seconds * 1000f));
        int kept = SecureStashbook.GetInt(key);
        if (kept > 0 && ms >= kept) return false;
        SecureStashbook.SetInt(key, ms);
        return true;
    }

    /// <summary>The player's lap this race beat the track's best lap.</summary>
    public bool NewBestLap { get; private set; }
    /// <summary>The player's race beat the track's best race time.</summary>
    public bool NewBestRace { get; private set; }
    /// <summary>The player's race time at the finish, seconds; 0 before.</summary>
    public float PlayerRaceTime { get; private set; }
    /// <summary>The ghost driving in this time trial, if a lap was kept.</summary>
    public Ghost_Car? Ghost { get; private set; }

    string Ghost_Track() => ghostTrack.Length > 0 ? ghostTrack : "Track" + levelID.ToString(CultureInfo.InvariantCulture);

    bool lapsFollowed;

    void Start_Lap_Clocks()
    {
        // The start timeline can be run again; the player's laps are followed once.
        if (!lapsFollowed && playerPosition != null && !playerPosition.IsDestroyed)
        {
            lapsFollowed = true;
            var player = playerPosition;
            var kept = Ghost_Lap.Load(Runtime.Prefs.Directory, Ghost_Track(), Runtime.Log);
            var recorder = player.GetComponent<Ghost_Recorder>() ?? player.Owner.AddComponent<Ghost_Recorder>();
            recorder.track = Ghost_Track();
            recorder.bestSeconds = kept?.LapSeconds ?? 0f;
            recorder.Attach(player);
            player.lapTimed += (_, seconds) =>
            {
                if (Keep_Record(Best_Lap_Key(levelID), seconds)) NewBestLap = true;
            };
            if (timeTrial && kept != null) Ghost = Ghost_Car.Build(Runtime.Scene, player.Owner, kept, player);
        }
        foreach (var car in carPositions) car.Start_Lap_Clock(totalLaps);
    }

    void Keep_Race_Records()
    {
        var player = playerPosition;
        if (player == null || player.Timed_Laps < totalLaps) return;
        PlayerRaceTime = player.Race_Time;
        if (Keep_Record(Best_Race_Key(levelID), PlayerRaceTime)) NewBestRace = true;
    }

    /// <summary>Best lap of each car in the standings' order, seconds (0 for none), as the result panel lists them.</summary>
    public float Best_Lap_Of_Place(int place)
    {
        if (place < 0 || place >= sortedPositions.Count) return 0f;
        int id = sortedPositions[place].ID;
        return id >= 0 && id < carPositions.Length && !carPositions[id].IsDestroyed ? carPositions[id].bestLapTime : 0f;
    }
}
