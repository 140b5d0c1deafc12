using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

// Nearest-hit rays: static shapes through the per-layer index, then the shapes of the moving bodies one by one
// (a handful of cars and loose pieces). A body is passed over unless the ray comes within its reach of its centre;
// a shape unless the ray, turned into the body's frame, meets the shape's box there. Only then does the shape's
// own ray test run, which for a box is an iterative search and far dearer than either.
public sealed partial class PhysicsWorld
{
    // Room the cheap tests leave, so they never turn away a ray the exact test would let hit.
    const float RaySlack = 1e-3f;

    bool TreeRay(in JVector origin, in JVector dir, float maxDistance, out RigidBodyShape? proxy, out Collider? owner,
        out JVector normal, out float lambda)
    {
        if (_staticIndex.NeedsBuild) _staticIndex.Build(_statics);
        float best = maxDistance;
        bool found = _staticIndex.Raycast(in origin, in dir, _queryMask, _acceptStatic, ref best, out var hitShape, out owner, out normal);

        StaticRayIndex.RayLanes(origin, dir, out var o, out var inv);
        var from = origin.ToN();
        var along = dir.ToN();
        if (!_bodyReachValid) MeasureBodyReach();
        var reach = _bodyReach;
        for (int b = 0; b < reach.Length; b++)
        {
            ref readonly var near = ref reach[b];
            if (!RayNearPoint(from, along, best, near.Centre, near.Radius)) continue;
            var rb = near.Body;
            var j = rb.J;
            if (j == null || j == _queryIgnore) continue;
            var boxes = rb.RayBoxes ?? MeasureRayBoxes(rb);
            ref var data = ref j.Data;
            var centre = data.Position.ToN();
            // The ray in the body's frame.
            var turn = Quaternion.Conjugate(data.Orientation.ToN());
            var localFrom = Vector3.Transform(from - centre, turn);
            var localAlong = Vector3.Transform(along, turn);
            var colliders = rb.Colliders;
            int k = 0;
            for (int ci = 0; ci < colliders.Count; ci++)
            {
                var c = colliders[ci];
                var shapes = c.Shapes;
                bool wanted = (_queryMask & (1 << c.Owner.Layer)) != 0 && (!c.IsTrigger || _queryTriggers);
                for (int si = 0; si < shapes.Count; si++, k += 2)
                {
                    if (!wanted || k + 1 >= boxes.Length) continue;
                    if (!RayMeetsLocalBox(localFrom, localAlong, best, boxes[k], boxes[k + 1])) continue;
                    var s = shapes[si];
                    if (!StaticRayIndex.RayMeets(s.WorldBoundingBox, o, inv, best)) continue;
                    if (!s.RayCast(in origin, in dir, out var n, out float l) || !(l <= best)) continue;
                    if (found && !(l < best)) continue;
                    found = true; hitShape = s; owner = c; normal = n; best = l;
                }
            }
        }
        proxy = hitShape;
        lambda = best;
        return found;
    }

    // Where each moving body's centre of mass is and how far its shapes reach, packed for the first test of every ray.
    // Bodies move only in the world's step and where the adapter sets their pose, and each of those drops the list.
    readonly record struct BodyReach(RigidBody Body, Vector3 Centre, float Radius);
    BodyReach[] _bodyReach = Array.Empty<BodyReach>();
    bool _bodyReachValid;

    /// <summary>A moving body was placed, added or removed, or its shapes changed: rays measure again.</summary>
    internal void BodiesMoved() => _bodyReachValid = false;

    void MeasureBodyReach()
    {
        int n = 0;
        for (int b = 0; b < _bodies.Count; b++) if (_bodies[b].J != null) n++;
        if (_bodyReach.Length != n) _bodyReach = new BodyReach[n];
        int k = 0;
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (rb.J == null) continue;
            if (rb.RayBoxes == null) MeasureRayBoxes(rb);
            _bodyReach[k++] = new BodyReach(rb, rb.J.Position.ToN(), rb.RayReach);
        }
        _bodyReachValid = true;
    }

    /// <summary>Each shape's box in its body's frame, from the shape's extremes along the body's axes.</summary>
    static Vector3[] MeasureRayBoxes(RigidBody rb)
    {
        int n = 0;
        foreach (var c in rb.Colliders) n += c.Shapes.Count;
        var boxes = new Vector3[2 * n];
        float reach = 0f;
        int k = 0;
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes)
            {
                var min = new Vector3(Extreme(s, -Vector3.UnitX).X, Extreme(s, -Vector3.UnitY).Y, Extreme(s, -Vector3.UnitZ).Z);
                var max = new Vector3(Extreme(s, Vector3.UnitX).X, Extreme(s, Vector3.UnitY).Y, Extreme(s, Vector3.UnitZ).Z);
                var pad = new Vector3(RaySlack) + (max - min) * RaySlack;
                min -= pad; max += pad;
                boxes[k++] = min;
                boxes[k++] = max;
                reach = MathF.Max(reach, Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length());
            }
        rb.RayReach = reach;
        rb.RayBoxes = boxes;
        return boxes;

        static Vector3 Extreme(RigidBodyShape s, Vector3 direction)
        {
            var d = direction.ToJ();
            s.SupportMap(in d, out var p);
            return p.ToN();
        }
    }

    /// <summary>Whether the ray's first <paramref name="length"/> metres pass within <paramref name="radius"/> of a point.</summary>
    static bool RayNearPoint(Vector3 from, Vector3 along, float length, Vector3 point, float radius)
    {
        var to = point - from;
        float t = Math.Clamp(Vector3.Dot(to, along), 0f, length);
        return Vector3.DistanceSquared(from + along * t, point) <= radius * radius;
    }

    /// <summary>Slab test of a ray against a box in the same frame, up to <paramref name="length"/>.</summary>
    static bool RayMeetsLocalBox(Vector3 from, Vector3 along, float length, Vector3 min, Vector3 max)
    {
        float enter = 0f, exit = length + RaySlack;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], d = along[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (lo - o) * inv, t1 = (hi - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }
}
