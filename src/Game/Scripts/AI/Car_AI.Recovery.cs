/*
 * Frees a jammed car through two timed sequences that both judge it by carSpeed, which FixedUpdate
 * refreshes before it starts either. Check_Reversing begins when a sensor ray hits at low speed,
 * and Update reads isReversing to back the car out. Respawn_Check starts a longer watch that ends
 * in Respawn if the car stays slow. Update also calls Respawn directly when no waypoint has been
 * reached for too long.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

public partial class Car_AI
{
    bool checkReversing;
    bool isReversing;
    bool respawnCheck_1, respawnCheck_2, respawnCheck_3, respawnCheck_4;
    bool respawnCheking;

    const float ReverseBelowKmh = 10f;
    const float StuckBelowKmh = 7f;

    /// <summary>Starts the stuck-car watch when the car is slow and no watch is running.</summary>
    public void Respawn_Check()
    {
        if (canReverseCheck && carSpeed <= StuckBelowKmh && !respawnCheking) StartSequence(Check_Respawn());
    }

    /// <summary>
    /// One cycle lasts six seconds: one to confirm the jam, up to three in reverse, two of rest.
    /// checkReversing spans it all, so FixedUpdate starts no second cycle before the car has had
    /// time to drive off.
    /// </summary>
    IEnumerator Check_Reversing()
    {
        checkReversing = true;
        yield return Wait.Seconds(1f);
        if (carSpeed <= ReverseBelowKmh) isReversing = true;
        yield return Wait.Seconds(3f);
        isReversing = false;
        yield return Wait.Seconds(2f);
        checkReversing = false;
    }

    IEnumerator Check_Respawn()
    {
        respawnCheking = true;
        // One real second whatever the time scale.
        float wait = Time.TimeScale;
        for (int check = 1; check <= 4; check++)
        {
            yield return Wait.Seconds(wait);
            // Speed is sampled only as each wait ends; one sample above 7 km/h abandons the count,
            // and a later watch starts again from the first check.
            if (carSpeed > StuckBelowKmh)
            {
                ClearRespawnChecks();
                yield break;
            }
            switch (check)
            {
                case 1: respawnCheck_1 = true; break;
                case 2: respawnCheck_2 = true; break;
                case 3: respawnCheck_3 = true; break;
                default: respawnCheck_4 = true; break;
            }
        }
        if (respawnCheck_1 && respawnCheck_2 && respawnCheck_3 && respawnCheck_4)
        {
            Respawn();
            checkReversing = false;
            isReversing = false;
        }
        ClearRespawnChecks();
    }

    /// <summary>Back onto the previous waypoint, upright and facing the current one. The path is closed: before target 0 comes the last.</summary>
    void Respawn()
    {
        // An empty path fails here too, since no index is below a count of 0.
        if (currentWaypoint < 0 || currentWaypoint >= waypoints.Count) return;
        int previous = currentWaypoint == 0 ? waypoints.Count - 1 : currentWaypoint - 1;
        var from = waypoints[previous].Position;
        var position = new Vector3(from.X, from.Y + respawnYOffset, from.Z);
        var target = waypoints[currentWaypoint].Position;
        // Levelling the target keeps the look direction horizontal, so the car doesn't pitch on a
        // slope.
        target.Y = position.Y;
        var look = target - position;
        // With a single waypoint, previous equals current and look is zero, which gives no
        // heading, so the present rotation stays.
        var rotation = look.LengthSquared() > 1e-12f ? Rotation.LookRotation(look, Vector3.UnitY) : Transform.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
        body?.Teleport(position, rotation);
        Respawns++;
    }

    void ClearRespawnChecks()
    {
        respawnCheking = false;
        respawnCheck_1 = respawnCheck_2 = respawnCheck_3 = respawnCheck_4 = false;
    }

    internal bool IsReversing => isReversing;
    internal bool CheckingReverse => checkReversing;
    internal bool CheckingRespawn => respawnCheking;
    internal int Respawns { get; private set; }
}
