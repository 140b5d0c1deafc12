using Korvane.Engine;

namespace Korvane;

// Lap times. The clock counts physics steps from the moment the cars are let go, so a lap's time is exact to the
// step and the same on every machine; a lap is timed from one counted crossing of the line to the next, and the
// first lap from the standing start: the grid lies behind the line, so the first crossing starts no new clock.
public partial class Car_Position
{
    /// <summary>Steps since the cars were let go, −1 before.</summary>
    int raceSteps = -1;
    int lapStartStep;
    int timedLaps;
    int lastTimedLap = int.MaxValue;

    /// <summary>Seconds of the last lap completed, 0 before the first.</summary>
    public float lastLapTime;
    /// <summary>Seconds of the fastest lap so far, 0 before the first.</summary>
    public float bestLapTime;
    /// <summary>Called with the lap's number (1 = the first) and its seconds when a timed lap is completed.</summary>
    public Action<int, float>? lapTimed;
    /// <summary>Called when a lap's clock starts (at the release and at every timed crossing).</summary>
    public Action? lapStarted;

    /// <summary>True once the clock runs.</summary>
    public bool Lap_Clock_Running => raceSteps >= 0;

    /// <summary>Seconds into the lap being driven, 0 before the release.</summary>
    public float Current_Lap_Time => raceSteps < 0 ? 0f
        : stoppedAt >= 0 ? lastLapTime
        : (raceSteps - lapStartStep + Time.FixedStepFraction) * Time.FixedDeltaTime;

    /// <summary>Seconds since the release, 0 before it.</summary>
    public float Race_Time => raceSteps < 0 ? 0f : raceSteps * Time.FixedDeltaTime;

    /// <summary>True once the last timed lap is done: the clock shows that lap's end from then on.</summary>
    public bool Lap_Clock_Stopped => stoppedAt >= 0;
    int stoppedAt = -1;

    /// <summary>Laps timed so far.</summary>
    public int Timed_Laps => timedLaps;

    /// <summary>Starts lap 1's clock: the cars are let go. Laps after <paramref name="lastLap"/> are driven on untimed.</summary>
    public void Start_Lap_Clock(int lastLap = int.MaxValue)
    {
        raceSteps = 0;
        lapStartStep = 0;
        timedLaps = 0;
        stoppedAt = -1;
        lastTimedLap = lastLap;
        lastLapTime = bestLapTime = 0f;
        lapStarted?.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (raceSteps >= 0) raceSteps++;
    }

    /// <summary>The line counted a lap (<see cref="currentLap"/> already raised): times the lap it ended.</summary>
    internal void Lap_Counted()
    {
        // Before the release, and the crossing from the grid that begins lap 1.
        if (raceSteps < 0 || currentLap <= 1) return;
        int lap = currentLap - 1;
        if (lap > lastTimedLap) return;
        float seconds = (raceSteps - lapStartStep) * Time.FixedDeltaTime;
        lapStartStep = raceSteps;
        timedLaps++;
        lastLapTime = seconds;
        if (bestLapTime <= 0f || seconds < bestLapTime) bestLapTime = seconds;
        lapTimed?.Invoke(lap, seconds);
        if (lap < lastTimedLap) lapStarted?.Invoke();
        else stoppedAt = raceSteps;
    }

    /// <summary>A lap time as "1:23.45" (minutes, seconds, hundredths); "-:--.--" for none.</summary>
    public static string Lap_Text(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return "-:--.--";
        int hundredths = (int)MathF.Round(seconds * 100f);
        int minutes = hundredths / 6000, rest = hundredths % 6000;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes}:{rest / 100:00}.{rest % 100:00}");
    }
}
