/*
 * Drives a test car over flat, sloped, meshed and walled ground and checks its suspension, tyres,
 * steering, brakes and repeatability. SettledCar supplies a car at rest on plain ground; tests
 * that need another surface or pose build their own scene. Drive, Brake and Steer set inputs that
 * act while steps run, and results are read from the body's pose and the wheels' ground hits.
 * Where a test sets a starting speed, it also sets each wheel's AngularVelocity to speed / Radius,
 * because wheels left at rest would skid as if braked. Steps last 0.02 s, and the car starts out
 * facing +Z unless it is given a rotation.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public class CarBehaviourTests
{
    /// <summary>
    /// Drops the car from 0.55 m and gives it one second to settle. The scene is returned
    /// undisposed, so the caller owns it and has to dispose it.
    /// </summary>
    static (PhysicsScene Scene, TestCar Car) SettledCar(float slope = 0f)
    {
        var s = new PhysicsScene();
        s.Ground(slopeDegrees: slope);
        var car = s.Car(new Vector3(0f, 0.5f + 0.05f, 0f));
        s.Seconds(1f);
        return (s, car);
    }

    [Fact]
    public void Settles_on_flat_ground_at_the_compression_gravity_predicts()
    {
        var (s, car) = SettledCar();
        using var _ = s;
        foreach (var w in car.Wheels) Assert.True(w.IsGrounded, $"{w.Name} in the air after 1 s");

        // The extremes over 50 steps are compared, since a bobbing body could happen to have equal
        // heights at the first and last step.
        float y0 = car.Position.Y, minY = y0, maxY = y0;
        for (int i = 0; i < 50; i++)
        {
            s.Steps(1);
            minY = MathF.Min(minY, car.Position.Y); maxY = MathF.Max(maxY, car.Position.Y);
        }
        Assert.True(maxY - minY < 0.002f, $"body still moves {maxY - minY:F4} m after settling");

        // Each spring carries its share of the weight at the rest point; together they carry the whole car.
        float total = 0f;
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            total += hit.Force;
            // A resting spring is compressed by TargetPosition × SuspensionDistance, give or take
            // 5 mm. A target of 0.5 on 0.2 m of travel, for example, would mean 0.1 m.
            Assert.InRange(w.Compression, w.TargetPosition * w.SuspensionDistance - 0.005f, w.TargetPosition * w.SuspensionDistance + 0.005f);
        }
        Assert.InRange(total, TestCar.Mass * 9.81f * 0.98f, TestCar.Mass * 9.81f * 1.02f);
        Assert.InRange(car.Position.Y, car.RestHeight - 0.01f, car.RestHeight + 0.01f);
    }

    [Theory]
    [InlineData(1000f, false)]   // 2000 N·m across the rear axle: within grip
    [InlineData(2000f, true)]    // 2000 N·m on each rear wheel: more than the tyres hold, they spin up
    public void Rear_torque_accelerates_and_brakes_stop_it(float torquePerWheel, bool wheelspin)
    {
        var (s, car) = SettledCar();
        using var _ = s;
        car.Drive(torquePerWheel);
        s.Seconds(3f);
        float speed = car.ForwardSpeed;
        Assert.True(speed > 6f, $"only {speed:F2} m/s after 3 s of {torquePerWheel} N·m a wheel");
        Assert.True(MathF.Abs(car.Position.X) < 0.2f, $"drifted sideways {car.Position.X:F2} m");
        foreach (var w in car.Rear)
        {
            Assert.True(w.Rpm > 0f);
            Assert.True(w.GetGroundHit(out var hit));
            if (wheelspin) Assert.True(hit.ForwardSlip > 0.8f, $"slip {hit.ForwardSlip}");
            else Assert.InRange(hit.ForwardSlip, -0.01f, 0.4f);
            Assert.InRange(MathF.Abs(hit.SidewaysSlip), 0f, 0.02f);
        }
        // The front wheels are not driven, so they roll with the road and their speed follows from
        // the car's: rpm = v / r × 60 / 2π. At 10 m/s a radius of 0.5 m would give about 191.
        foreach (var w in car.Front) Assert.InRange(w.Rpm, speed / w.Radius * 60f / (2f * MathF.PI) * 0.98f, speed / w.Radius * 60f / (2f * MathF.PI) * 1.02f);

        car.Drive(0f);
        car.Brake(1500f);
        Assert.True(s.Host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.05f, 4f), $"still at {car.ForwardSpeed:F2} m/s");
        // The wait above ends the first moment the speed is near zero, so another second is needed
        // to show that the car stays stopped.
        var stopped = car.Position;
        s.Seconds(1f);
        Assert.True(Vector3.Distance(stopped, car.Position) < 0.01f, "a braked car crept after stopping");
        foreach (var w in car.Wheels) Assert.InRange(w.Rpm, -0.5f, 0.5f);
    }

    [Fact]
    public void Positive_steer_turns_right()
    {
        var (s, car) = SettledCar();
        using var _ = s;
        car.Body.Velocity = new Vector3(0f, 0f, 10f);
        foreach (var w in car.Wheels) w.AngularVelocity = 10f / w.Radius;
        car.Drive(300f);
        car.Steer(15f);
        s.Seconds(1.5f);
        // The car began facing +Z with +X on its right, and a positive turn about Y swings +Z
        // towards +X. A right turn therefore makes heading X, position X and yaw rate all
        // positive.
        Assert.True(car.Root.Transform.Forward.X > 0.2f, $"heading {car.Root.Transform.Forward}");
        Assert.True(car.Position.X > 0.5f, $"x = {car.Position.X:F2}");
        Assert.True(car.Body.AngularVelocity.Y > 0.1f, "positive yaw rate expected");
    }

    [Theory]
    [InlineData(false, 0f, 0.05f)]   // driving straight: no sideways slip
    [InlineData(true, 0.4f, 99f)]     // rear locked in a turn with weak rear grip: the tail slides
    public void Rear_slides_only_when_locked_with_low_grip(bool lockRear, float minSlip, float maxSlip)
    {
        var (s, car) = SettledCar();
        using var _ = s;
        car.Body.Velocity = new Vector3(0f, 0f, 20f);
        foreach (var w in car.Wheels) w.AngularVelocity = 20f / w.Radius;
        s.Steps(5);
        if (lockRear)
        {
            foreach (var w in car.Rear)
            {
                // The changed curve is assigned back to the wheel, so the new stiffness arrives
                // even if reading the property gave a copy.
                var c = w.SidewaysFriction; c.Stiffness = 0.75f; w.SidewaysFriction = c;
                w.BrakeTorque = 5000f;
            }
            car.Steer(12f);
        }
        float peak = 0f, worstStraight = 0f;
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            foreach (var w in car.Rear)
                if (w.GetGroundHit(out var hit))
                {
                    peak = MathF.Max(peak, MathF.Abs(hit.SidewaysSlip));
                    worstStraight = MathF.Max(worstStraight, MathF.Abs(hit.SidewaysSlip));
                }
        }
        Assert.InRange(lockRear ? peak : worstStraight, minSlip, maxSlip);
        if (lockRear)
        {
            // Sliding tail: the heading turns faster than the path does.
            var vel = Vector3.Normalize(car.Body.Velocity with { Y = 0f });
            var fwd = car.Root.Transform.Forward with { Y = 0f };
            // A dot product of 0.95 is an angle of about 18 degrees. Y was cleared on both
            // vectors, so pitch and bounce do not count towards it.
            Assert.True(Vector3.Dot(vel, Vector3.Normalize(fwd)) < 0.95f, "the car should be sideways to its path");
        }
    }

    [Fact]
    public void A_looser_surface_stops_a_locked_car_in_a_longer_distance_in_proportion_to_its_grip()
    {
        // Returns the distance along Z from 20 m/s to a stop. Each call builds a fresh world, so
        // the runs share no state. A grip of 1 leaves the ground's material unset, which makes the
        // dry run the default surface.
        float Stop(float grip)
        {
            using var s = new PhysicsScene();
            var ground = s.Ground();
            if (grip != 1f) ground.GetComponent<BoxCollider>()!.Material = new PhysicMaterial { Grip = grip };
            var car = s.Car(new Vector3(0f, 0.55f, 0f));
            s.Seconds(1f);
            car.Body.Velocity = new Vector3(0f, 0f, 20f);
            foreach (var w in car.Wheels) w.AngularVelocity = 20f / w.Radius;
            car.Brake(20000f);
            var from = car.Position;
            // The cap of 1500 steps, or 30 s, ends the loop if the car never comes to rest.
            for (int i = 0; i < 1500 && car.Body.Velocity.Length() > 0.05f; i++) s.Steps(1);
            return car.Position.Z - from.Z;
        }

        // Speed and base friction are the same in the three runs and cancel in the ratios, so grip
        // 0.75 must stretch the distance about 1.33 times and grip 0.5 twice, each within 10%.
        float dry = Stop(1f), dirt = Stop(0.75f), gravel = Stop(0.5f);
        // Sliding tyres: the distance is v² / (2 μ g), so it grows as the grip falls.
        Assert.InRange(dirt / dry, 1f / 0.75f * 0.9f, 1f / 0.75f * 1.1f);
        Assert.InRange(gravel / dry, 1f / 0.5f * 0.9f, 1f / 0.5f * 1.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicMaterial { Grip = -0.1f });
    }

    [Fact]
    public void Parked_with_brakes_on_a_ten_degree_slope_holds_still()
    {
        using var s = new PhysicsScene();
        s.Ground(slopeDegrees: 10f);
        // The car is pitched to match the slope with its nose uphill, and it is placed 0.55 m out
        // along the tilted normal so that its wheels meet the ground evenly.
        var tilt = Rotation.Euler(new Vector3(-10f, 0f, 0f));
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var car = s.Car(up * 0.55f, tilt);
        car.Brake(2000f);
        s.Seconds(1.5f);
        var start = car.Position;
        float maxSpeed = 0f;
        for (int i = 0; i < 250; i++)
        {
            s.Steps(1);
            // The peak speed shows jitter that the distance between start and end would hide.
            maxSpeed = MathF.Max(maxSpeed, car.Body.Velocity.Length());
        }
        Assert.True(Vector3.Distance(start, car.Position) < 0.005f, $"crept {Vector3.Distance(start, car.Position):F4} m in 5 s");
        Assert.True(maxSpeed < 0.005f, $"jittered at up to {maxSpeed:F4} m/s");
        foreach (var w in car.Wheels) Assert.True(w.IsGrounded);

        // It is the brakes that hold it: released, it rolls down the hill.
        car.Brake(0f);
        // Gravity along a 10 degree slope is 9.81 × sin 10° = 1.7 m/s², or about 3.4 m/s after two
        // seconds, so the limit of -2 leaves room for losses.
        s.Seconds(2f);
        Assert.True(car.Body.Velocity.Z < -2f, $"rolling at {car.Body.Velocity}");
    }

    [Fact]
    public void At_200_kmh_into_a_wall_it_stops_at_the_wall()
    {
        using var s = new PhysicsScene();
        s.Ground();
        const float wallZ = 60f;
        // The centre sits half the wall's thickness behind wallZ, which puts the near face exactly
        // at z = 60.
        s.Wall(new Vector3(0f, 1.5f, wallZ + 0.25f), new Vector3(20f, 3f, 0.5f));
        var car = s.Car(new Vector3(0f, 0.55f, 0f));
        s.Steps(10);
        // This is 55.6 m/s, or 1.1 m per step, more than twice the wall's 0.5 m thickness.
        car.Body.Velocity = new Vector3(0f, 0f, 200f / 3.6f);
        foreach (var w in car.Wheels) w.AngularVelocity = 55.6f / w.Radius;
        float maxFront = 0f;
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            // The furthest reach is kept because the car may sink in for a step and bounce back,
            // which its final position would not show.
            maxFront = MathF.Max(maxFront, car.Position.Z + TestCar.BoxSize.Z / 2f);
        }
        Assert.True(maxFront < wallZ + 0.3f, $"front reached z = {maxFront:F2} past the wall face at {wallZ}");
        Assert.True(car.Position.Z < wallZ, "car ended behind the wall");
        Assert.True(car.Body.Velocity.Z < 5f, "car should have stopped or bounced back");
    }

    [Fact]
    public void Wheel_pose_hangs_at_the_hub_and_turns_with_the_steer()
    {
        var (s, car) = SettledCar();
        using var _ = s;
        car.Steer(20f);
        s.Steps(1);
        car.FrontLeft.GetWorldPose(out var hub, out var rot);
        Assert.InRange(hub.Y, car.FrontLeft.Radius - 0.01f, car.FrontLeft.Radius + 0.01f);
        Assert.InRange(hub.X, -TestCar.HalfTrack - 0.01f, -TestCar.HalfTrack + 0.01f);
        // Steering right swings the axle's right end backwards.
        var axle = Vector3.Transform(Vector3.UnitX, rot);
        // The X axis is the axle itself, so rolling leaves it unchanged and only the steer turns
        // it. The sine of 20 degrees is 0.342, so Z should be about -0.342.
        Assert.InRange(axle.Z, -MathF.Sin(20f * MathF.PI / 180f) - 0.01f, -MathF.Sin(20f * MathF.PI / 180f) + 0.01f);
        car.RearLeft.GetWorldPose(out var rearHub, out var rear);
        Assert.InRange(rearHub.Y, car.RearLeft.Radius - 0.01f, car.RearLeft.Radius + 0.01f);
        Assert.InRange(Vector3.Transform(Vector3.UnitX, rear).Z, -0.01f, 0.01f);
    }

    [Fact]
    public void Wheels_keep_the_ground_across_mesh_triangle_edges()
    {
        using var s = new PhysicsScene();
        const int cells = 100;
        const float cell = 2f;
        // A grid of 101 × 101 vertices spans x from -100 to 100 and z from -20 to 180. Three
        // seconds at 20 m/s on the diagonal cover about 42 m along each axis, so the car stays on
        // the mesh.
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts[z * (cells + 1) + x] = new Vector3((x - cells / 2) * cell, 0f, (z - 10) * cell);
        var idx = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // In the first cell a = 0, b = 101, c = 102 and d = 1. The two triangles share the
                // diagonal from a to c, and both are wound so that their normals point up.
                int a = z * (cells + 1) + x, b = a + cells + 1, c = b + 1, d = a + 1;
                idx.AddRange(new[] { a, b, c, a, c, d });
            }
        s.Scene.Create("Road").AddComponent<MeshCollider>().SetTriangles(verts, idx.ToArray());
        // Heading 45 degrees puts the wheels right over the diagonal edges again and again.
        var heading = Rotation.Euler(new Vector3(0f, 45f, 0f));
        var car = s.Car(new Vector3(0f, 0.55f, 0f), heading);
        s.Seconds(1f);
        car.Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * 20f;
        foreach (var w in car.Wheels) w.AngularVelocity = 20f / w.Radius;
        int airborne = 0;
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            // Counts wheels per step, so a single wheel losing the ground for a single step fails
            // the test.
            foreach (var w in car.Wheels) if (!w.IsGrounded) airborne++;
        }
        Assert.Equal(0, airborne);
        Assert.InRange(car.Position.Y, car.RestHeight - 0.02f, car.RestHeight + 0.02f);
    }

    [Fact]
    public void The_same_drive_gives_the_same_result_every_time()
    {
        static (Vector3, Quaternion, float) Drive()
        {
            using var s = new PhysicsScene();
            s.Ground();
            s.Wall(new Vector3(6f, 1f, 30f), new Vector3(4f, 2f, 1f));
            var car = s.Car(new Vector3(0f, 0.55f, 0f));
            car.Drive(900f);
            s.Seconds(2f);
            car.Steer(12f);
            s.Seconds(3f);
            return (car.Position, car.Root.Transform.Rotation, car.RearRight.Rpm);
        }
        // The tuples are compared exactly, without a tolerance, so the slightest difference in
        // rounding between the two fresh worlds fails the test.
        Assert.Equal(Drive(), Drive());
    }
}
