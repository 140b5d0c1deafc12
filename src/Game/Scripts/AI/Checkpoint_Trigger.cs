using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// One checkpoint's trigger volume. Entering it moves the car's tracker on; the halfway checkpoint arms
/// lap counting and checkpoint 0, the start/finish line, counts the lap and ends the player's race. The player
/// who reaches it having skipped the one before is told so on the race notice.
/// </summary>
public class Checkpoint_Trigger : Component
{
    public const string MissedCheckpointText = "Missed checkpoint";

    public string PlayerTag = "Player";
    public string RacerTag = "Racer";
    /// <summary>This checkpoint's index in the manager's list.</summary>
    public int currentCheckpoint;

    protected override void OnTriggerEnter(Collider other) => Car_Entered(other.Owner);

    internal void Car_Entered(SceneObject car)
    {
        bool isPlayer = car.Tag == PlayerTag;
        if (!isPlayer && car.Tag != RacerTag) return;
        var tracker = car.GetComponent<Car_Position>();
        var manager = GetComponentInParent<Checkpoint_Manager>();
        if (tracker == null || manager == null) return;

        int c = currentCheckpoint;
        int n = manager.checkpoints.Count;
        if (isPlayer && Skipped(tracker.currentCheckpoint, c, n)) Runtime.FindFirst<Race_Notice>()?.Show(MissedCheckpointText);
        tracker.currentCheckpoint = c;
        if (c < n - 1) tracker.nextCheckpoint = manager.checkpoints[c + 1];
        else if (c == n - 1) tracker.nextCheckpoint = manager.checkpoints[0];
        if (c == n / 2) tracker.canPassLap = true;
        if (c != 0) return;

        if (tracker.canPassLap)
        {
            tracker.currentLap++;
            tracker.Lap_Counted();
        }
        if (isPlayer)
        {
            var race = Runtime.FindFirst<Race_Manager>();
            if (race != null && race.totalLaps < tracker.currentLap) race.Finish_Race();
        }
        tracker.canPassLap = false;
    }

    /// <summary>
    /// True when checkpoint <paramref name="c"/> is two or more ahead of <paramref name="last"/>, the one passed last,
    /// round a ring of <paramref name="n"/>: one at least was missed. Further than half the ring ahead is a car going
    /// back, not one that skipped.
    /// </summary>
    internal static bool Skipped(int last, int c, int n)
    {
        if (n < 3) return false;
        int ahead = ((c - last) % n + n) % n;
        return ahead >= 2 && ahead <= n / 2;
    }
}
