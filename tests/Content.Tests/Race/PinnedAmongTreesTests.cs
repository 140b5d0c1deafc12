using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Physics;

namespace Korvane.Content.Tests.Race;

/// <summary>The player's car driven nose first into a tree beside Track0 and held there, then backed out.</summary>
public class PinnedAmongTreesTests
{
    [Fact]
    public void A_car_pressed_against_a_tree_backs_out_at_full_reverse()
    {
        using var g = new GridStart(0, throttle: false, computerCars: false);
        g.RunUntil(s => s.SinceRelease > 0.5f, 20f);
        var trunk = g.Host.Scene.Find("Trees")!.Transform.Children.SelectMany(c => c.Children)
            .First(t => t.Owner.Name.StartsWith("Trunk")).Position;
        var body = g.Player.GetComponent<RigidBody>()!;
        var box = g.Player.GetComponent<BoxCollider>()!;
        // Facing +Z with the bumper a metre short of the trunk: the throttle closes the gap and then pushes.
        var at = trunk - Vector3.UnitZ * (box.Size.Z / 2f + 1f);
        body.Teleport(at, Quaternion.Identity);
        body.Velocity = Vector3.Zero;
        var input = g.Host.Runtime.Input;
        input.SetKey(Key.UpArrow, true);
        g.Host.Seconds(3f);
        input.SetKey(Key.UpArrow, false);
        var pinned = g.Player.Transform.Position;
        Assert.True(body.Speed < 0.5f, $"the tree held the car: {body.Speed:0.00} m/s");

        input.SetKey(Key.DownArrow, true);
        g.Host.Seconds(1.5f);
        input.SetKey(Key.DownArrow, false);
        float back = Vector3.Dot(pinned - g.Player.Transform.Position, Vector3.UnitZ);
        Assert.True(back > 3f, $"backed out only {back:0.00} m in 1.5 s");
    }
}
