/*
 * Checks the EasyCarController's per-frame and per-physics-step work: startup wiring, travel
 * direction, ground sensing, skid sounds, camera effects and moving body parts. CarRig floats a
 * car without gravity and switches off the controller's own updates after the first frame. Each
 * test therefore sets speed or velocity by hand and calls DirectionTest, PhysicsStep or FrameStep
 * itself, usually after a host frame has advanced time. Ground hits are faked by replacing the
 * groundRay delegate, so no real road is needed.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Car;

public class ControllerFrameTests
{
    [Fact]
    public void Start_wires_the_car_from_its_template()
    {
        // The configure callback runs before the car enters the scene, so finding 81 in
        // originalMaxSpeed below shows it was copied from maxSpeed at startup.
        using var rig = new CarRig(tag: "Player", dynamicCamera: 1, configure: c => c.maxSpeed = 81f);
        var car = rig.Car;
        Assert.True(car.isPlayer);
        Assert.Equal(81f, car.originalMaxSpeed);
        Assert.Equal(car.enginePower, car.enginePowerTemp);
        Assert.Equal(car.centerOfMass!.LocalPosition, rig.Body.CenterOfMass);
        Assert.True(rig.Body.Interpolate);
        Assert.Equal(new Korvane.Engine.Rendering.Color(2f, 0f, 0f, 2f), rig.BrakeGlow);
        for (int i = 0; i < 4; i++) Assert.Equal(i, car.Wheel_Colliders[i].GetComponent<WheelSkidmarks>()!.wheelID);
    }

    [Theory]
    [InlineData("Racer", false)]
    [InlineData("Player", true)]
    public void Only_the_car_tagged_Player_is_the_player(string tag, bool player)
    {
        using var rig = new CarRig(tag: tag);
        Assert.Equal(player, rig.Car.isPlayer);
    }

    /// <summary>
    /// Clear motion along the car's axis decides the state; mostly sideways or near-zero motion
    /// keeps the old one. With 10 sideways, -5 forward is about -0.45 of the speed and changes
    /// nothing, while -11 is about -0.74 and flips to reversing, so the switching point lies
    /// between them.
    /// </summary>
    [Theory]
    // velocity, reversing before, reversing after
    [InlineData(0f, 0f, 10f, true, false)]
    [InlineData(0f, 0f, -10f, false, true)]
    [InlineData(10f, 0f, 0f, true, true)]
    [InlineData(10f, 0f, 0f, false, false)]
    [InlineData(10f, 0f, -5f, false, false)]
    [InlineData(10f, 0f, 5f, true, true)]
    [InlineData(10f, 0f, -11f, false, true)]
    [InlineData(0f, 0f, 0f, true, true)]
    [InlineData(0f, 0f, 0.000001f, true, true)]
    public void The_direction_test_has_hysteresis(float x, float y, float z, bool before, bool after)
    {
        using var rig = new CarRig();
        rig.Car.reversing = before;
        rig.Body.Velocity = new Vector3(x, y, z);
        rig.Car.DirectionTest();
        Assert.Equal(after, rig.Car.reversing);
    }

    [Fact]
    public void The_direction_test_uses_the_cars_own_forward()
    {
        using var rig = new CarRig();
        // A quarter turn points the car along +X, so moving along -X is backwards for the car. On
        // the world's Z axis the same velocity is zero, and a test against that axis would see no
        // direction at all.
        rig.Car.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        rig.Body.Velocity = new Vector3(-10f, 0f, 0f);
        rig.Car.DirectionTest();
        Assert.True(rig.Car.reversing);
    }

    /// <summary>
    /// Only the "Ground" tag takes the car off the road; an untagged surface counts as road. On
    /// grass the skid plays at 20 but not at 14, and a loop already running at 14 is stopped.
    /// </summary>
    [Theory]
    // ground tag, speed, grass skid playing before, on the road after, grass skid playing after
    [InlineData("Ground", 20f, false, false, true)]
    [InlineData("Ground", 14f, true, false, false)]
    [InlineData("Ground", 14f, false, false, false)]
    [InlineData("Road", 40f, true, true, false)]
    [InlineData("Untagged", 40f, true, true, false)]
    public void The_players_ground_ray_sets_road_state_and_grass_skid(string tag, float speed, bool playing, bool inRoad, bool playingAfter)
    {
        using var rig = new CarRig(tag: "Player");
        var surface = new SceneObject("surface") { Tag = tag }.AddComponent<BoxCollider>();
        rig.Car.groundRay = (_, _, _) => surface;
        // Starting from the opposite value proves that the step wrote the state.
        rig.Car.inRoad = !inRoad;
        rig.Car.currentSpeed = speed;
        var grass = rig.Audio.grassSkidSource!;
        grass.Clip = CarRig.Tone;
        if (playing) grass.Play();
        rig.Car.PhysicsStep();
        Assert.Equal(inRoad, rig.Car.inRoad);
        Assert.Equal(playingAfter, grass.IsPlaying);
    }

    static readonly Korvane.Engine.Audio.AudioClip Crunch = new("crunch", new float[441], 1, 44100);

    [Theory]
    // surface tag, speed: both loops take the surface's own clip; the rumble loop plays above 14 mph on either
    [InlineData("Road", 40f, true)]
    [InlineData("Road", 10f, false)]
    [InlineData("Ground", 40f, false)]
    public void A_surface_with_a_sound_of_its_own_gives_it_to_the_players_skid_loops(string tag, float speed, bool inRoadAfterwards)
    {
        using var rig = new CarRig(tag: "Player");
        var loose = new SceneObject("loose") { Tag = tag };
        loose.AddComponent<Surface_Sound>().skidClip = Crunch;
        var plain = new SceneObject("plain") { Tag = "Road" };
        // The delegate below captures this variable and not its value, so assigning another
        // collider later moves the car onto a new surface without replacing the ray.
        Collider under = loose.AddComponent<BoxCollider>();
        rig.Car.groundRay = (_, _, _) => under;
        rig.Car.currentSpeed = speed;
        var rumble = rig.Audio.grassSkidSource!;
        var slide = rig.Audio.asphaltSkidSource!;
        // The car's own clips are remembered before the step swaps them out, so the return to
        // plain road can be compared with them.
        var ownRumble = rig.Audio.grassSkidClip;
        var ownSlide = rig.Audio.asphaltSkidClip;
        // A slide already under way carries on in the new surface's sound.
        slide.Play();

        rig.Car.PhysicsStep();
        Assert.Equal(tag == "Road" || inRoadAfterwards, rig.Car.inRoad);
        Assert.Same(Crunch, rumble.Clip);
        Assert.Same(Crunch, slide.Clip);
        // Swapping the clip must not leave an active slide silent; it has to be playing after the
        // change as well.
        Assert.True(slide.IsPlaying);
        Assert.Equal(speed > 14f, rumble.IsPlaying);

        // Back on plain road, the car's own clips return and the rumble stops.
        under = plain.AddComponent<BoxCollider>();
        rig.Car.PhysicsStep();
        Assert.True(rig.Car.inRoad);
        Assert.Same(ownSlide, slide.Clip);
        Assert.False(rumble.IsPlaying);
        Assert.NotSame(Crunch, ownRumble);
    }

    [Fact]
    public void The_ground_ray_points_down_from_the_sensor_and_a_miss_changes_nothing()
    {
        using var rig = new CarRig(tag: "Player");
        Vector3 origin = default, direction = default;
        float length = 0f;
        // Records what the controller asked for and answers null, which stands for a ray that hits
        // nothing.
        rig.Car.groundRay = (o, d, l) => { origin = o; direction = d; length = l; return null; };
        // Off the road with the grass loop running is the state that a miss treated as road would
        // visibly disturb.
        rig.Car.inRoad = false;
        rig.Audio.grassSkidSource!.Clip = CarRig.Tone;
        rig.Audio.grassSkidSource.Play();
        rig.Car.PhysicsStep();
        Assert.Equal(rig.Car.GetComponent<Car_AI>()!.rayPosition!.Position, origin);
        // The ray goes straight down in world space, three units long, from the Car_AI sensor
        // position.
        Assert.Equal(-Vector3.UnitY, direction);
        Assert.Equal(3f, length);
        Assert.False(rig.Car.inRoad);
        Assert.True(rig.Audio.grassSkidSource.IsPlaying);
    }

    [Fact]
    public void Computer_cars_never_cast_the_ground_ray()
    {
        using var rig = new CarRig(tag: "Racer");
        bool cast = false;
        // The flag shows whether the delegate was called at all, since a null answer would leave
        // no other trace.
        rig.Car.groundRay = (_, _, _) => { cast = true; return null; };
        rig.Car.PhysicsStep();
        Assert.False(cast);
    }

    [Fact]
    public void The_players_speed_and_road_state_reach_the_shake_utility()
    {
        using var rig = new CarRig(tag: "Player");
        rig.Audio.shakeUtility = rig.Host.Scene.Create("Shake").AddComponent<Shake_Utility>();
        rig.Car.inRoad = false;
        // Drive sets the speed, runs the frame and then calls VehicleEngine, which is enough for
        // both values to reach the utility.
        rig.Drive(33f, 0.5f);
        Assert.Equal(33f, rig.Audio.shakeUtility.currentSpeed);
        Assert.True(rig.Audio.shakeUtility.offRoadShaking);
    }

    [Theory]
    [InlineData(true, 70f)]
    [InlineData(false, 55f)]
    public void The_player_camera_widens_with_nitro(bool nitro, float fov)
    {
        using var rig = new CarRig(tag: "Player");
        // 62 lies between the two targets, so the view must widen to 70 with nitro and narrow to
        // 55 without it.
        rig.Camera.FieldOfView = 62f;
        rig.Car.nitro_Mode = nitro;
        // The view eases towards its target, so many frames are run before comparing to one
        // decimal place. FrameStep is called by hand because the controller is disabled.
        for (int i = 0; i < 900; i++) { rig.Host.Frames(1); rig.Car.FrameStep(); }
        Assert.Equal(fov, rig.Camera.FieldOfView, 1);
    }

    [Fact]
    public void A_computer_car_leaves_the_camera_alone()
    {
        using var rig = new CarRig(tag: "Racer");
        rig.Camera.FieldOfView = 62f;
        rig.Car.nitro_Mode = true;
        for (int i = 0; i < 60; i++) { rig.Host.Frames(1); rig.Car.FrameStep(); }
        // Exact equality is intended: a computer car, even with nitro on, must not nudge the
        // shared camera at all.
        Assert.Equal(62f, rig.Camera.FieldOfView);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_dynamic_camera_pulls_in_during_an_upshift(int setting, bool pulls)
    {
        // The setting is stored and both chase cameras are created before the car starts, so it
        // can find them then.
        using var rig = new CarRig(tag: "Player", dynamicCamera: setting, withChaseCameras: true);
        var chase1 = rig.Host.Runtime.FindFirst<SmoothFollow>()!;
        var chase2 = rig.Host.Runtime.FindFirst<SmoothFollow2>()!;
        void Run(float speed, int frames)
        {
            // The speed is written on both sides of the frame: the gearbox polls it during the
            // frame and FrameStep reads it afterwards, and the two must agree.
            for (int i = 0; i < frames; i++) { rig.Car.currentSpeed = speed; rig.Host.Frames(1); rig.Car.currentSpeed = speed; rig.Car.FrameStep(); }
        }
        // Settle in first gear, then cross into the second gear's band.
        Run(10f, 120);
        Run(30f, 30);
        if (pulls)
        {
            // A negative intensity is the pull towards the car, and both chase cameras have to
            // receive the same amount.
            Assert.True(chase1.daynamicCameraIntensity < 0f);
            Assert.Equal(chase1.daynamicCameraIntensity, chase2.daynamicCameraIntensity, 4);
            // After the shift it eases back toward zero.
            Run(30f, 180);
            // The effect fades from below and must not overshoot into a positive value.
            Assert.InRange(chase1.daynamicCameraIntensity, -0.01f, 0f);
        }
        else
        {
            // With the setting off, the upshift leaves both cameras at 0.5, neither pulled in nor
            // eased to zero.
            Assert.Equal(0.5f, chase1.daynamicCameraIntensity);
            Assert.Equal(0.5f, chase2.daynamicCameraIntensity);
        }
    }

    /// <summary>
    /// A smaller divisor means a wider roll, so the shake with the clutch in is 1.7 times the one
    /// without it.
    /// </summary>
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 17f)]
    public void The_shaking_body_rolls_by_the_clutch_amplitude(bool clutch, float divisor)
    {
        using var rig = new CarRig(tag: "Player");
        rig.Car.Clutch = clutch;
        rig.Car.shaking = true;
        rig.Host.Frames(1);
        rig.Car.FrameStep();
        // The expected roll is worked out from the clock after FrameStep, with no frame in
        // between; another frame would move the sine on and spoil the comparison.
        float expected = MathF.Sin(rig.Host.Runtime.Time.Now * 30f) * rig.Car.bodyShakeIntensity / divisor;
        var roll = rig.Car.body!.Transform.LocalRotation;
        var want = Rotation.AngleAxis(expected, Vector3.UnitZ);
        Assert.True(Rotation.Angle(roll, want) < 0.01f, $"roll {Rotation.ToEuler(roll)} want {expected}");
        // Near a zero of the sine, a body that did not roll at all would pass the check above, so
        // the expected angle must be clearly non-zero.
        Assert.True(MathF.Abs(expected) > 0.01f);
    }

    [Fact]
    public void Wheel_models_follow_the_physics_wheels()
    {
        using var rig = new CarRig();
        // Moving the car makes wheel models that stayed at their old places fail the comparison.
        rig.Car.Transform.Position = new Vector3(3f, 7f, -2f);
        rig.Host.Frames(1);
        rig.Car.FrameStep();
        for (int i = 0; i < 4; i++)
        {
            rig.Wheels[i].GetWorldPose(out var p, out var q);
            Assert.True(Vector3.Distance(p, rig.Car.Wheel_Transforms[i].Position) < 1e-4f);
            Assert.True(Rotation.Angle(q, rig.Car.Wheel_Transforms[i].Rotation) < 0.01f);
        }
    }

    [Fact]
    public void The_interior_steering_wheel_turns_with_the_front_wheels()
    {
        // The template car is given a steering wheel here, before startup, as a child of its body.
        using var rig = new CarRig(configure: c => c.steeringWheel = c.body!.CreateChild("Steering Wheel").Transform);
        rig.Car.Move(0f, 1f, false);
        rig.Host.Frames(1);
        rig.Car.FrameStep();
        float steer = rig.Wheels[0].SteerAngle;
        // At zero steer the check below could not tell a turning wheel from a fixed one.
        Assert.True(steer > 1f);
        // The wheel keeps a fixed tilt of 34 degrees and rolls six degrees the opposite way for
        // each degree of steer, so 10 degrees at the front gives -60.
        var want = rig.Car.Transform.Rotation * Rotation.Euler(34f, 0f, -6f * steer);
        Assert.True(Rotation.Angle(want, rig.Car.steeringWheel!.Rotation) < 0.01f);
    }
}
