using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.AI;

/// <summary>The driver keeping off a car in its way: the fixture's car faces +Z at the origin, another car stands or rolls ahead.</summary>
public class CarAiFollowTests
{
    const int Ahead = 0, CenterRight = 13, CenterLeft = -13, CornerRight = 39;
    /// <summary>Half the length of the starter car's body, m.</summary>
    static readonly float HalfLength = CarCatalogue.Starter.BodySize.Z / 2f;

    /// <summary>A second car, still, its own driver and controller off, <paramref name="gap"/> metres ahead of the fixture car's nose.</summary>
    static (SceneObject Car, BoxCollider Box) CarAhead(DriverFixture f, float gap, float lateral = 0f, float kmh = 0f, float yaw = 0f)
    {
        var car = new CarTemplateBuilder().Build(CarCatalogue.Starter, "Racer");
        car.Transform.SetPositionAndRotation(new Vector3(lateral, 0f, 2f * HalfLength + gap), Rotation.Euler(0f, yaw, 0f));
        var body = car.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Drag = 0f;
        f.Host.Scene.Add(car);
        car.GetComponent<Car_AI>()!.Enabled = false;
        car.GetComponent<EasyCarController>()!.Enabled = false;
        body.Velocity = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation) * (kmh / 3.6f);
        return (car, car.GetComponent<BoxCollider>()!);
    }

    static float Throttle(DriverFixture f)
    {
        f.Driver.raceStarted = true;
        f.Host.Frames(1);
        return f.Controller.throttleInput;
    }

    [Theory]
    // gap ahead (m), own speed and the other car's (km/h), the ray that sees it, expected throttle
    [InlineData(4f, 50f, 0f, Ahead, -1f)]          // closing at 14 m/s with 4 m to spare: brake
    [InlineData(12f, 45f, 30f, CenterRight, 0f)]   // 4 m/s faster, 12 m back: a lift is enough
    [InlineData(25f, 10f, 0f, Ahead, 1f)]          // slow, far: press on
    [InlineData(6f, 60f, 60f, CenterLeft, 1f)]     // same speed: nothing closes
    [InlineData(3f, 5f, 0f, Ahead, 1f)]            // creeping up on a standing car: keep creeping while the sensors steer
    [InlineData(1f, 5f, 0f, CenterRight, -1f)]     // within the least gap: brake
    public void The_driver_brakes_lifts_or_presses_on_for_a_car_ahead_in_its_lane(float gap, float ownKmh, float otherKmh, int ray, float expected)
    {
        using var f = new DriverFixture();
        var (_, box) = CarAhead(f, gap, kmh: otherKmh);
        f.Kmh = ownKmh;
        f.Obstacles[ray] = (gap, box);
        Assert.Equal(expected, Throttle(f));
    }

    [Fact]
    public void A_wall_ahead_is_no_car_to_follow_the_throttle_stays_full()
    {
        using var f = new DriverFixture();
        f.Kmh = 50f;
        f.Obstacles[Ahead] = (3f, f.Wall());
        Assert.Equal(1f, Throttle(f));
        Assert.True(float.IsPositiveInfinity(f.Driver.CarAheadGap));
    }

    [Theory]
    [InlineData(3.5f, 0f)]    // in the next lane, well clear of this car's width
    [InlineData(2.3f, 0f)]    // beside the line, more than the margin from this car's side
    public void A_car_seen_off_to_the_side_is_not_in_the_way(float lateral, float yaw)
    {
        using var f = new DriverFixture();
        var (_, box) = CarAhead(f, 4f, lateral, yaw: yaw);
        f.Kmh = 50f;
        f.Obstacles[CenterRight] = (5f, box);
        Assert.Equal(1f, Throttle(f));
        Assert.Null(f.Driver.CarAhead);
    }

    [Fact]
    public void A_car_partly_in_the_lane_is_followed_after_the_rays_lose_it()
    {
        using var f = new DriverFixture();
        // Offset by a little more than half a width: the right centre ray sees it, then the rays part round it.
        var (car, box) = CarAhead(f, 3f, lateral: 1.4f);
        f.Kmh = 40f;
        f.Obstacles[CenterRight] = (4f, box);
        Assert.Equal(-1f, Throttle(f));
        f.Obstacles.Clear();
        Assert.Equal(-1f, Throttle(f));
        Assert.Same(car.GetComponent<RigidBody>(), f.Driver.CarAhead);

        // Once it has moved out of the way the driver lets it go.
        car.GetComponent<RigidBody>()!.Teleport(new Vector3(4f, 0f, car.Transform.Position.Z), car.Transform.Rotation);
        Assert.Equal(1f, Throttle(f));
        Assert.Null(f.Driver.CarAhead);
    }

    [Fact]
    public void A_car_cutting_across_the_way_at_an_angle_is_in_the_way_where_it_is_going()
    {
        using var f = new DriverFixture();
        // Ahead and to the right, and this car sliding toward it: its heading misses, its motion does not.
        var (_, box) = CarAhead(f, 3f, lateral: 2.4f);
        f.Body.Velocity = new Vector3(6f, 0f, 10f);
        f.Obstacles[CornerRight] = (4f, box);
        Assert.Equal(-1f, Throttle(f));
    }

    [Fact]
    public void The_nearer_of_two_cars_is_the_one_followed()
    {
        using var f = new DriverFixture();
        var (far, farBox) = CarAhead(f, 20f);
        var (near, nearBox) = CarAhead(f, 6f, lateral: 0.6f);
        f.Kmh = 50f;
        f.Obstacles[Ahead] = (20f, farBox);
        f.Obstacles[CenterRight] = (7f, nearBox);
        Assert.Equal(-1f, Throttle(f));
        Assert.Same(near.GetComponent<RigidBody>(), f.Driver.CarAhead);
        Assert.NotSame(far.GetComponent<RigidBody>(), f.Driver.CarAhead);
    }

    [Fact]
    public void Reversing_out_of_a_jam_is_not_held_back_by_the_car_ahead()
    {
        using var f = new DriverFixture();
        var (_, box) = CarAhead(f, 1f);
        f.Obstacles[CenterRight] = (1f, box);
        f.Driver.canReverseCheck = true;
        f.Driver.raceStarted = true;
        // Standing with a car close ahead it holds still; seen still there a second later, it backs up.
        f.Host.Frames(2);
        Assert.Equal(0f, f.Controller.throttleInput);
        f.Host.Seconds(1.2f);
        Assert.Equal(-1f, f.Controller.throttleInput);
    }

    // A car level with this one is seen beside it when near, or when far but closing fast enough to be there soon;
    // cars out of reach are passed over without measuring, and these must not be among them.
    [Theory]
    [InlineData(2.8f, 0f, true)]     // a metre off this car's side
    [InlineData(3.5f, 0f, false)]    // more than the room kept beside
    [InlineData(8f, 0f, false)]      // in a far lane, holding it
    [InlineData(8f, 8f, true)]       // in a far lane, coming across at 8 m/s
    [InlineData(-2.8f, 0f, true)]    // on the left, a metre off
    [InlineData(-8f, 8f, true)]      // on the left, coming across
    public void A_car_level_with_this_one_is_seen_beside_it_when_near_or_closing_fast(float lateral, float closing, bool beside)
    {
        using var f = new DriverFixture();
        var (car, _) = CarAhead(f, -2f * HalfLength, lateral);
        car.GetComponent<EasyCarController>()!.Enabled = true;
        f.Kmh = 0f;
        // The driver looks the field over once a second: long enough to have met the new car.
        f.Host.Frames(60);
        var body = car.GetComponent<RigidBody>()!;
        body.Teleport(new Vector3(lateral, 0f, 0f), Quaternion.Identity);
        body.Velocity = new Vector3(-MathF.Sign(lateral) * closing, 0f, 0f);
        f.Body.Teleport(Vector3.Zero, Quaternion.Identity);
        f.Body.Velocity = Vector3.Zero;
        f.Host.Frames(1);
        Assert.Equal(beside, lateral > 0 ? f.Driver.CarOnRight : f.Driver.CarOnLeft);
    }
}
