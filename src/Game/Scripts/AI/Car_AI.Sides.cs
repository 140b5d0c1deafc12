using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

// Looking sideways: the sensors only look ahead, so a driver passing a car, or merging back in front of it, does not
// see it beside its doors. The other cars' boxes are measured against this car's own instead, and the driver never
// steers towards a side where a car is level with it.
public partial class Car_AI
{
    /// <summary>Room beside this car's width within which another car counts as beside it, m.</summary>
    const float SideRoom = 1.2f;
    /// <summary>How far behind this car's rear and ahead of its front another car still counts as level with it, m.</summary>
    const float SideReach = 1.0f;
    /// <summary>Seconds ahead the side gap is foreseen at the rate it closes: a car drifting in is seen coming.</summary>
    const float SideLookAhead = 0.8f;
    /// <summary>Counter-steer per m/s the gap to a car beside closes at, and the most of it.</summary>
    const float SideCounterSteer = 0.1f, MaxSideCounterSteer = 0.5f;
    /// <summary>Least room kept to a car behind while backing out, m, on top of the stopping distance.</summary>
    const float BehindRoom = 2f;
    /// <summary>Physics steps between looks for the field's cars (new ones, or ones gone).</summary>
    const int FieldRefreshSteps = 50;

    readonly List<(EasyCarController Car, BoxCollider? Box, RigidBody? Body)> field = new();
    int fieldAge = FieldRefreshSteps;
    bool carOnLeft, carOnRight, carBehind;
    /// <summary>How fast the gap to the car beside on that side closes, m/s (0 when opening or none).</summary>
    float leftClosing, rightClosing;

    internal bool CarOnLeft => carOnLeft;
    internal bool CarOnRight => carOnRight;
    internal bool CarBehind => carBehind;

    /// <summary>Whether another car is level with this one within <see cref="SideRoom"/> on either side.</summary>
    void LookSideways()
    {
        carOnLeft = carOnRight = carBehind = false;
        leftClosing = rightClosing = 0f;
        if (ownBox == null) return;
        if (++fieldAge >= FieldRefreshSteps)
        {
            fieldAge = 0;
            field.Clear();
            var bodies = Runtime.Physics.MovingBodies;
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].GetComponent<EasyCarController>() is { } car) field.Add((car, car.GetComponent<BoxCollider>(), bodies[i]));
        }
        var t = Transform;
        var half = ownBox.Size * 0.5f;
        var centre = ownBox.Center;
        // A car farther off across the ground than any of the tests below can reach is passed over unmeasured: the
        // reach of both boxes, plus the most room a side or the way back is given at these speeds. Only for unscaled
        // frames, where metres in the world are metres in this car's frame.
        bool cull = Unscaled(t);
        var ownMid = t.TransformPoint(centre);
        var right = t.Right;
        var ahead = t.Forward;
        float ownReach = MathF.Sqrt(half.X * half.X + half.Z * half.Z);
        float backing = body == null ? 0f : MathF.Max(0f, -Vector3.Dot(body.Velocity, ahead));
        float behindReach = BehindRoom + backing * backing / (2f * FollowBraking) + LaneMargin;
        for (int i = 0; i < field.Count; i++)
        {
            var (car, box, theirs) = field[i];
            if (car.IsDestroyed || !car.IsActiveAndEnabled || car.Owner == Owner) continue;
            if (box == null || box.IsDestroyed || !box.IsActiveAndEnabled || box.IsTrigger) continue;
            if (cull && Unscaled(box.Transform))
            {
                var apart = box.Transform.TransformPoint(box.Center) - ownMid;
                float across = Vector3.Dot(apart, right), along = Vector3.Dot(apart, ahead);
                float relSpeed = ((theirs == null ? Vector3.Zero : theirs.Velocity) - (body == null ? Vector3.Zero : body.Velocity)).Length();
                float room = ownReach + (box.Size * 0.5f).Length() +
                             MathF.Max(SideReach + SideRoom + relSpeed * SideLookAhead, behindReach) + 0.5f;
                if (across * across + along * along > room * room) continue;
            }
            // Their four ground corners in this car's frame, relative to its box.
            float xMin = float.PositiveInfinity, xMax = float.NegativeInfinity, zMin = float.PositiveInfinity, zMax = float.NegativeInfinity;
            var bt = box.Transform;
            var bh = box.Size * 0.5f;
            for (int k = 0; k < 4; k++)
            {
                var world = bt.TransformPoint(box.Center + new Vector3(k % 2 == 0 ? -bh.X : bh.X, 0f, k < 2 ? -bh.Z : bh.Z));
                var local = t.InverseTransformPoint(world) - centre;
                xMin = MathF.Min(xMin, local.X); xMax = MathF.Max(xMax, local.X);
                zMin = MathF.Min(zMin, local.Z); zMax = MathF.Max(zMax, local.Z);
            }
            // Backing out, the way is behind: a car there within stopping distance (and a margin) holds this one.
            if (zMax < -half.Z && xMin < half.X + LaneMargin && xMax > -half.X - LaneMargin)
            {
                float back = body == null ? 0f : MathF.Max(0f, -Vector3.Dot(body.Velocity, t.Forward));
                if (-half.Z - zMax < BehindRoom + back * back / (2f * FollowBraking)) carBehind = true;
            }
            if (zMax < -half.Z - SideReach || zMin > half.Z + SideReach) continue;
            // Their sideways speed relative to this car, in its frame (+ to its right).
            var relative = (theirs == null ? Vector3.Zero : theirs.Velocity) - (body == null ? Vector3.Zero : body.Velocity);
            float sideways = Vector3.Dot(relative, t.Right);
            if (xMin > half.X)
            {
                float closing = MathF.Max(0f, -sideways);
                if (xMin - half.X - closing * SideLookAhead < SideRoom) { carOnRight = true; rightClosing = MathF.Max(rightClosing, closing); }
            }
            else if (xMax < -half.X)
            {
                float closing = MathF.Max(0f, sideways);
                if (-half.X - xMax - closing * SideLookAhead < SideRoom) { carOnLeft = true; leftClosing = MathF.Max(leftClosing, closing); }
            }
        }
    }

    static bool Unscaled(Transform t)
    {
        var s = t.LossyScale;
        return MathF.Abs(s.X - 1f) < 1e-4f && MathF.Abs(s.Y - 1f) < 1e-4f && MathF.Abs(s.Z - 1f) < 1e-4f;
    }

    /// <summary>
    /// The steer asked for, with any turn towards a car beside this one taken out, and turned away from it as fast
    /// as the gap to it closes. Cars on both sides: only the counter-steers are weighed against each other.
    /// </summary>
    float KeepClearOfSides(float steer)
    {
        if (carOnRight) steer = MathF.Min(steer, -MathF.Min(MaxSideCounterSteer, rightClosing * SideCounterSteer));
        if (carOnLeft) steer = carOnRight
            ? MathF.Min(MaxSideCounterSteer, leftClosing * SideCounterSteer) - MathF.Min(MaxSideCounterSteer, rightClosing * SideCounterSteer)
            : MathF.Max(steer, MathF.Min(MaxSideCounterSteer, leftClosing * SideCounterSteer));
        return steer;
    }
}
