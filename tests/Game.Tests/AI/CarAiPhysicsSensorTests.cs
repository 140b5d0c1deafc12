/*
 * Runs the driver against real box colliders and checks what its rays report. Scene builds a
 * one-waypoint path, a car whose rays start 2.5 m ahead of its centre, and a wall, with a trigger
 * volume between them on request. It runs two frames so that readings exist, and hands the host to
 * the test, which must dispose it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.AI;

public class CarAiPhysicsSensorTests
{
    static (HeadlessHost Host, Car_AI Driver) Scene(bool triggerInFront)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        Car_AI driver = null!;
        host.Load("walls", s =>
        {
            s.Create("Path_1").CreateChild("w", new Vector3(0, 0, 100));
            s.Find("Path_1")!.AddComponent<Waypoint_System>();

            var car = s.Create("car");
            car.AddComponent<RigidBody>().UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            driver = car.AddComponent<Car_AI>();
            driver.rayPosition = car.CreateChild("front", new Vector3(0, 0, 2.5f)).Transform;

            // A wall square across the road 10 m ahead of the car's centre.
            s.Create("wall", new Vector3(0, 0, 10.5f)).AddComponent<BoxCollider>().Size = new Vector3(60, 4, 1);
            if (triggerInFront)
            {
                // Its near face is at z 4.5, only 2 m from the ray origin, so the rays meet it
                // well before the wall at z 10.
                var gate = s.Create("gate", new Vector3(0, 0, 5f)).AddComponent<BoxCollider>();
                gate.Size = new Vector3(60, 4, 1);
                gate.IsTrigger = true;
            }
        });
        host.Frames(2);
        return (host, driver);
    }

    [Fact]
    public void A_wall_ahead_is_seen_by_all_four_rays_and_the_car_turns_right()
    {
        var (host, driver) = Scene(triggerInFront: false);
        using var _ = host;
        var c = driver.Contributions;
        // From 2.5 m ahead to the wall face at 10 m: 7.5 m straight ahead.
        float corner = 7.5f / MathF.Cos(39f * MathF.PI / 180f) / 20f;
        float centre = 7.5f / MathF.Cos(13f * MathF.PI / 180f) / 30f;
        // A slanted ray travels 7.5 / cos(angle): 9.65 m at 39 degrees, or 0.483 once divided by
        // 20, giving about -0.259 on the right and +0.259 on the left. The corners cancel, which
        // leaves the turn to the two positive centre values, 1 and about 0.743.
        Assert.Equal(-0.5f + 0.5f * corner, c.CornerRight, 2);
        Assert.Equal(0.5f - 0.5f * corner, c.CornerLeft, 2);
        Assert.Equal(1f, c.CenterRight, 3);
        Assert.Equal(1f - centre, c.CenterLeft, 2);
        Assert.True(driver.RaysHit);
        Assert.False(driver.FollowWaypoint);
    }

    [Fact]
    public void A_trigger_volume_in_front_hides_the_wall_behind_it()
    {
        var (host, driver) = Scene(triggerInFront: true);
        using var _ = host;
        // The trigger stops the rays but does not count as an obstacle itself, so nothing is
        // reported and no correction is made.
        Assert.False(driver.RaysHit);
        Assert.Equal(0f, driver.SteerCorrection);
    }
}
