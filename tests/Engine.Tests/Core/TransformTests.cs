/*
 * Pins the conventions of rotations and transforms with hand-worked numbers: Y is up, Z is
 * forward, X is right, and angles are in degrees. The rotation tests compare turned vectors or the
 * angle between two quaternions. The transform tests build `SceneObject` instances directly,
 * without a host, change their poses and compare the results through `Near`, which allows for
 * float rounding.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers the three components together. The expected
    /// vector comes first, as in `Assert.Equal`, which keeps the failure message right.
    /// </summary>
    static void Near(Vector3 e, Vector3 a, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // positive yaw turns forward to the right
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // positive pitch points the nose down
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_the_engine_way(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z)));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Rotation.Euler(30, 40, 50);
        // A quaternion product applies its right-hand factor first, so this reads from right to
        // left: 50° about Z, 30° about X, then 40° about Y.
        var manual = Rotation.AngleAxis(40, Vector3.UnitY) * Rotation.AngleAxis(30, Vector3.UnitX) * Rotation.AngleAxis(50, Vector3.UnitZ);
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        // Applies the three turns to a vector one after another, which checks the order without
        // relying on how quaternions multiply.
        Near(Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Rotation.AngleAxis(50, Vector3.UnitZ)),
            Rotation.AngleAxis(30, Vector3.UnitX)), Rotation.AngleAxis(40, Vector3.UnitY)), Vector3.Transform(v, q));
        Assert.True(Rotation.Angle(q, manual) < 0.01f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 5f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(89.5f, 10f, 0f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // The rotations are compared, not the angles, because different triples can describe the
        // same rotation: 350° and -10° of pitch are equal. The row at 89.5° comes close to
        // straight down, where yaw and roll are hard to tell apart.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void Child_world_pose_follows_parent_rotation_scale_and_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the 90° yaw to (2, 0, 0) and
        // moved by the parent's position to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // The point lies 4 units in front of the child, and the scale of 2 inherited from the
        // parent halves that to 2.
        Near(new Vector3(0, 0, 2), child.Transform.InverseTransformPoint(new Vector3(16, 0, 0)));
        // Moving the parent after the child's position has been read shows that the child does not
        // keep returning its earlier world position.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 1, 0);
        a.Transform.Rotation = Rotation.Euler(0, 45, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.Rotation = Rotation.Euler(10, 0, 0);
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(10, 0, 0), b.Transform.Rotation) < 0.01f);
        // `b` is already a child of `a`, so this would close a loop in the hierarchy and has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_keeping_up()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 5, -10);
        o.Transform.LookAt(new Vector3(0, 0, 0));
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), o.Transform.Forward);
        // The view slopes down by 5 over 10, which leaves an up vector with Y of about 0.894. A
        // level right vector shows that there is no roll.
        Assert.True(o.Transform.Up.Y > 0.8f);
        Assert.True(MathF.Abs(o.Transform.Right.Y) < 1e-4f);
    }

    [Fact]
    public void RotateAround_moves_and_turns()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 0, 5);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(5, 0, 0), o.Transform.Position);
        Near(Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void Rotate_in_self_and_world_space_differ_when_tilted()
    {
        var a = new SceneObject("a");
        a.Transform.Rotation = Rotation.Euler(0, 0, 90);
        a.Transform.Rotate(new Vector3(0, 90, 0), Space.Self);   // about its own up, which is world -X
        var b = new SceneObject("b");
        b.Transform.Rotation = Rotation.Euler(0, 0, 90);
        b.Transform.Rotate(new Vector3(0, 90, 0), Space.World);
        // After the 90° roll the object's own up is world -X, and turning forward about that axis
        // lifts it to +Y. Turning about world Y takes it to +X instead.
        Near(new Vector3(0, 1, 0), a.Transform.Forward);
        Near(new Vector3(1, 0, 0), b.Transform.Forward);
    }

    [Fact]
    public void Helpers_take_the_short_way_round()
    {
        Assert.Equal(20f, Scalar.AngleDifference(350f, 10f), 3);
        Assert.Equal(-20f, Scalar.AngleDifference(10f, 350f), 3);
        // Half a turn is equally far both ways, and the tie is expected to come out positive.
        Assert.Equal(180f, Scalar.AngleDifference(0f, 180f), 3);
        float v = 0f, x = 0f;
        // `v` carries the velocity from one call to the next, so it must live outside the loop.
        // The 300 steps make 5 s, ample for a 0.3 s spring to settle.
        for (int i = 0; i < 300; i++) x = Scalar.SpringTowards(x, 10f, ref v, 0.3f, 1f / 60f);
        Assert.Equal(10f, x, 2);
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }
}
