using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

// Cheap exact rejections for pairs the broad phase hands over. A car over a road overlaps the padded boxes of
// a dozen triangles every step; most of them it is nowhere near, and a full penetration test each costs far more.
public sealed partial class PhysicsWorld
{
    const float CullSlack = 0.02f;

    static bool BoxesTouch(in JBoundingBox a, in JBoundingBox b, float slack = CullSlack) =>
        a.Min.X <= b.Max.X + slack && b.Min.X <= a.Max.X + slack &&
        a.Min.Y <= b.Max.Y + slack && b.Min.Y <= a.Max.Y + slack &&
        a.Min.Z <= b.Max.Z + slack && b.Min.Z <= a.Max.Z + slack;

    /// <summary>
    /// How far a shape on a body under continuous detection may reach beyond its box this step: its speed and the
    /// reach of its spin, doubled for safety (the same room the plane test allows).
    /// </summary>
    static float SweepRoom(Jitter2.Dynamics.RigidBody body, RigidBodyShape shape, float dt)
    {
        if (!body.EnableCcd) return 0f;
        var box = shape.WorldBoundingBox;
        var min = box.Min.ToN(); var max = box.Max.ToN();
        var p = body.Position.ToN();
        float reach = Vector3.Distance(p, (min + max) * 0.5f) + Vector3.Distance(min, max) * 0.5f;
        return 2f * dt * (body.Velocity.ToN().Length() + body.AngularVelocity.ToN().Length() * reach);
    }

    /// <summary>
    /// True when <paramref name="other"/>'s world box lies wholly inside the box shape <paramref name="box"/>: then
    /// they overlap for certain. A car spends seconds deep inside a speed-limit zone, and this spares the general
    /// overlap test every step of them.
    /// </summary>
    static bool InsideBox(RigidBodyShape box, RigidBodyShape other)
    {
        if (box is not BoxShape b || box.RigidBody is not { } body) return false;
        var half = b.Size.ToN() * 0.5f;
        var q = body.Orientation.ToN();
        var wb = other.WorldBoundingBox;
        var min = wb.Min.ToN(); var max = wb.Max.ToN();
        var ext = (max - min) * 0.5f;
        var local = Vector3.Transform((min + max) * 0.5f - body.Position.ToN(), Quaternion.Conjugate(q));
        return Fits(Vector3.Transform(Vector3.UnitX, q), local.X, half.X) &&
               Fits(Vector3.Transform(Vector3.UnitY, q), local.Y, half.Y) &&
               Fits(Vector3.Transform(Vector3.UnitZ, q), local.Z, half.Z);

        // The world box's reach along one of the box's axes, from its centre, stays within that half size.
        bool Fits(Vector3 axis, float centre, float halfSize) =>
            MathF.Abs(centre) + MathF.Abs(axis.X) * ext.X + MathF.Abs(axis.Y) * ext.Y + MathF.Abs(axis.Z) * ext.Z <= halfSize;
    }

    /// <summary>Whether two shapes of a trigger pair overlap: the cheap certain answers first, the full test last.</summary>
    internal static bool TriggerOverlaps(RigidBodyShape a, RigidBodyShape b)
    {
        if (InsideBox(a, b) || InsideBox(b, a)) return true;
        int known = BoxVersusShape(a, b);
        if (known < 0) known = BoxVersusShape(b, a);
        if (known >= 0) return known == 1;
        var ba = a.RigidBody; var bb = b.RigidBody;
        var pa = ba.Position; var pb = bb.Position;
        var oa = ba.Orientation; var ob = bb.Orientation;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// Whether a box shape and a convex shape overlap, where a cheap test can tell for certain: 1 for overlap (a
    /// point of the shape lies inside the box), 0 for none (an axis of either body parts them by more than a
    /// millimetre), -1 when only the full test can say. A car sits across a speed zone's edge for seconds, its box
    /// beside the zone or half into it, and the full test every step of that was the costliest part of the triggers.
    /// </summary>
    internal static int BoxVersusShape(RigidBodyShape box, RigidBodyShape other)
    {
        if (box is not BoxShape b || box.RigidBody is not { } body || other.RigidBody is not { } otherBody) return -1;
        int known = BoxVersusBox(b, body, other, otherBody);
        if (known >= 0) return known;
        var half = b.Size.ToN() * 0.5f;
        var q = body.Orientation.ToN();
        var toBox = Quaternion.Conjugate(q);
        var p = body.Position.ToN();
        var oq = otherBody.Orientation.ToN();
        var op = otherBody.Position.ToN();
        const float Doubt = 1e-3f;

        // The shape's extremes along its own body's axes, in the box's frame. Each is a point of the shape, and so is
        // the middle of any two: one strictly inside the box settles it.
        Span<Vector3> points = stackalloc Vector3[6];
        for (int axis = 0; axis < 3; axis++)
        {
            var d = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            var nd = -d;
            other.SupportMap(in d, out var hi);
            other.SupportMap(in nd, out var lo);
            points[2 * axis] = Vector3.Transform(op + Vector3.Transform(hi.ToN(), oq) - p, toBox);
            points[2 * axis + 1] = Vector3.Transform(op + Vector3.Transform(lo.ToN(), oq) - p, toBox);
        }
        var inner = half - new Vector3(Doubt);
        if (Inside((points[2] + points[3]) * 0.5f, inner)) return 1;
        for (int i = 0; i < 6; i++) if (Inside(points[i], inner)) return 1;

        // Parted along one of the box's own axes: the shape's reach along it, from its support points that way.
        for (int axis = 0; axis < 3; axis++)
        {
            var n = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var dir = Vector3.Transform(Vector3.Transform(n, q), Quaternion.Conjugate(oq)).ToJ();
            var back = -dir;
            other.SupportMap(in dir, out var hi);
            other.SupportMap(in back, out var lo);
            float top = Vector3.Transform(op + Vector3.Transform(hi.ToN(), oq) - p, toBox)[axis];
            float bottom = Vector3.Transform(op + Vector3.Transform(lo.ToN(), oq) - p, toBox)[axis];
            if (bottom > half[axis] + Doubt || top < -half[axis] - Doubt) return 0;
        }
        // Parted along one of the shape's body's axes: the box's reach along it is its half sizes projected.
        for (int axis = 0; axis < 3; axis++)
        {
            var n = Vector3.Transform(axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ, oq);
            var inBox = Vector3.Transform(n, toBox);
            float radius = MathF.Abs(inBox.X) * half.X + MathF.Abs(inBox.Y) * half.Y + MathF.Abs(inBox.Z) * half.Z;
            float centre = Vector3.Dot(n, p);
            // The shape's extremes along this axis are the two support points found above for it.
            float hi = Vector3.Dot(n, p + Vector3.Transform(points[2 * axis], q));
            float lo = Vector3.Dot(n, p + Vector3.Transform(points[2 * axis + 1], q));
            if (lo > centre + radius + Doubt || hi < centre - radius - Doubt) return 0;
        }
        return -1;

        static bool Inside(Vector3 v, Vector3 h) => MathF.Abs(v.X) < h.X && MathF.Abs(v.Y) < h.Y && MathF.Abs(v.Z) < h.Z;
    }

    /// <summary>
    /// The same answers for the usual pair, a zone's box and a car's box (offset from its centre of mass), worked out
    /// from the two boxes' centres, axes and half sizes: its centre or a corner inside the zone, or one of the six face
    /// axes parting them. -1 for any other shape, or when neither settles it.
    /// </summary>
    static int BoxVersusBox(BoxShape zone, Jitter2.Dynamics.RigidBody body, RigidBodyShape other, Jitter2.Dynamics.RigidBody otherBody)
    {
        const float Doubt = 1e-3f;
        BoxShape inner;
        Vector3 offset = Vector3.Zero, ax = Vector3.UnitX, ay = Vector3.UnitY, az = Vector3.UnitZ;
        if (other is BoxShape plain) inner = plain;
        else if (other is TransformedShape { OriginalShape: BoxShape wrapped } moved)
        {
            inner = wrapped;
            offset = moved.Translation.ToN();
            var m = moved.Transformation;
            var ex = JVector.UnitX; var ey = JVector.UnitY; var ez = JVector.UnitZ;
            ax = JVector.Transform(ex, m).ToN(); ay = JVector.Transform(ey, m).ToN(); az = JVector.Transform(ez, m).ToN();
            // A turn only: anything else is left to the general tests.
            if (MathF.Abs(ax.LengthSquared() - 1f) > 1e-4f || MathF.Abs(ay.LengthSquared() - 1f) > 1e-4f ||
                MathF.Abs(az.LengthSquared() - 1f) > 1e-4f || MathF.Abs(Vector3.Dot(ax, ay)) > 1e-4f ||
                MathF.Abs(Vector3.Dot(ay, az)) > 1e-4f || MathF.Abs(Vector3.Dot(az, ax)) > 1e-4f) return -1;
        }
        else return -1;

        // Both boxes in the zone's frame.
        var toZone = Quaternion.Conjugate(body.Orientation.ToN());
        var zp = body.Position.ToN();
        var oq = otherBody.Orientation.ToN();
        var centre = Vector3.Transform(otherBody.Position.ToN() + Vector3.Transform(offset, oq) - zp, toZone);
        var u = Vector3.Transform(Vector3.Transform(ax, oq), toZone);
        var v = Vector3.Transform(Vector3.Transform(ay, oq), toZone);
        var w = Vector3.Transform(Vector3.Transform(az, oq), toZone);
        var h = inner.Size.ToN() * 0.5f;
        var hz = zone.Size.ToN() * 0.5f;
        var edgeU = u * h.X; var edgeV = v * h.Y; var edgeW = w * h.Z;

        var deep = hz - new Vector3(Doubt);
        if (Inside(centre, deep)) return 1;
        for (int k = 0; k < 8; k++)
        {
            var corner = centre + ((k & 1) != 0 ? edgeU : -edgeU) + ((k & 2) != 0 ? edgeV : -edgeV) + ((k & 4) != 0 ? edgeW : -edgeW);
            if (Inside(corner, deep)) return 1;
        }

        // The zone's own axes: the car's reach along each is its half sizes projected.
        var reach = Vector3.Abs(edgeU) + Vector3.Abs(edgeV) + Vector3.Abs(edgeW);
        if (MathF.Abs(centre.X) > hz.X + reach.X + Doubt || MathF.Abs(centre.Y) > hz.Y + reach.Y + Doubt ||
            MathF.Abs(centre.Z) > hz.Z + reach.Z + Doubt) return 0;
        // The car's axes: the zone's reach along each is its half sizes projected.
        if (Parted(u, h.X) || Parted(v, h.Y) || Parted(w, h.Z)) return 0;
        return -1;

        bool Parted(Vector3 axis, float halfAlong)
        {
            float zoneReach = MathF.Abs(axis.X) * hz.X + MathF.Abs(axis.Y) * hz.Y + MathF.Abs(axis.Z) * hz.Z;
            return MathF.Abs(Vector3.Dot(centre, axis)) > zoneReach + halfAlong + Doubt;
        }

        static bool Inside(Vector3 p, Vector3 half) => MathF.Abs(p.X) < half.X && MathF.Abs(p.Y) < half.Y && MathF.Abs(p.Z) < half.Z;
    }

    /// <summary>
    /// True when the convex shape lies wholly on one side of the triangle's plane, farther than it can travel in
    /// <paramref name="dt"/> (a separating axis, so no contact can form this step).
    /// </summary>
    static bool ClearOfTrianglePlane(TriangleShape tri, RigidBodyShape shape, float dt)
    {
        var body = shape.RigidBody;
        if (body == null) return false;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToN();
        var n = Vector3.Cross(jb.ToN() - a, jc.ToN() - a);
        float len = n.Length();
        if (!(len > 1e-12f)) return false;
        n /= len;
        float plane = Vector3.Dot(n, a);

        var q = body.Orientation.ToN();
        var p = body.Position.ToN();
        var local = Vector3.Transform(n, Quaternion.Conjugate(q)).ToJ();
        var back = -local;
        shape.SupportMap(in local, out var hiPoint);
        shape.SupportMap(in back, out var loPoint);
        float hi = Vector3.Dot(n, p + Vector3.Transform(hiPoint.ToN(), q)) - plane;
        float lo = Vector3.Dot(n, p + Vector3.Transform(loPoint.ToN(), q)) - plane;

        // Room for what the body may sweep through this step when continuous detection is on: its speed across
        // the plane and the reach of its spin, doubled for safety.
        float margin = CullSlack;
        if (body.EnableCcd)
        {
            var box = shape.WorldBoundingBox;
            var min = box.Min.ToN(); var max = box.Max.ToN();
            float reach = Vector3.Distance(p, (min + max) * 0.5f) + Vector3.Distance(min, max) * 0.5f;
            float across = MathF.Abs(Vector3.Dot(body.Velocity.ToN(), n)) + body.AngularVelocity.ToN().Length() * reach;
            margin += 2f * across * dt;
        }
        return lo > margin || hi < -margin;
    }
}
