using System.Numerics;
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
