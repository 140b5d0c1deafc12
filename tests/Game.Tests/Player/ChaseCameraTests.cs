using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Player;

public class ChaseCameraTests
{
    static (PlayerScene Scene, SmoothFollow Follow) OrbitRig()
    {
        SmoothFollow? follow = null;
        var rig = new PlayerScene(scene => follow = scene.Create("Chase", new Vector3(0, 2, -20)).AddComponent<SmoothFollow>());
        rig.Frames(1);
        // Tests step the follow themselves, with exact frame times.
        follow!.Enabled = false;
        return (rig, follow);
    }

    static (PlayerScene Scene, SmoothFollow2 Follow) TightRig(float? hitDistance = null, int mask = 1)
    {
        SmoothFollow2? follow = null;
        var rig = new PlayerScene(scene => follow = scene.Create("Chase 2").AddComponent<SmoothFollow2>());
        follow!.lineOfSightMask = mask;
        follow.lineOfSightRay = (_, _, _, _) => hitDistance;
        rig.Frames(1);
        follow.Enabled = false;
        return (rig, follow);
    }

    /// <summary>Puts a camera at a given yaw, level, <paramref name="back"/> units behind the origin.</summary>
    static void PlaceCamera(Transform camera, float yaw, float back = 10.5f, float height = 5f)
    {
        camera.Rotation = Rotation.Euler(0, yaw, 0);
        camera.Position = -camera.Forward * back + new Vector3(0, height, 0);
    }

    [Theory]
    [InlineData(typeof(SmoothFollow))]
    [InlineData(typeof(SmoothFollow2))]
    public void Both_cameras_open_high_above_the_car_looking_at_its_ray_origin(Type kind)
    {
        Component? follow = null;
        using var rig = new PlayerScene(scene => follow = scene.Create("Chase", new Vector3(5, 1, 5)).AddComponent(kind));
        rig.PlaceCar(new Vector3(10, 0, 20), yaw: 30f);
        rig.Frames(1);

        Assert.Equal(new Vector3(10, 300, 20), follow!.Transform.Position);
        var towardRay = Vector3.Normalize(rig.RayOrigin.Position - follow.Transform.Position);
        Assert.True(Vector3.Dot(follow.Transform.Forward, towardRay) > 0.9999f);
    }

    [Fact]
    public void Without_a_player_car_the_cameras_stay_where_the_scene_put_them()
    {
        SmoothFollow? orbit = null;
        SmoothFollow2? tight = null;
        using var rig = new PlayerScene(scene =>
        {
            orbit = scene.Create("Chase", new Vector3(1, 2, 3)).AddComponent<SmoothFollow>();
            tight = scene.Create("Chase 2", new Vector3(4, 5, 6)).AddComponent<SmoothFollow2>();
        }, withCar: false);
        rig.Frames(10);

        Assert.Null(orbit!.target);
        Assert.Equal(new Vector3(1, 2, 3), orbit.Transform.Position);
        Assert.False(tight!.IsStarted);
        Assert.Equal(new Vector3(4, 5, 6), tight.Transform.Position);
    }

    [Fact]
    public void Orbit_camera_does_not_turn_toward_the_heading_at_a_standstill()
    {
        var (rig, follow) = OrbitRig();
        using var _ = rig;
        rig.PlaceCar(Vector3.Zero, yaw: 90f);
        PlaceCamera(follow.Transform, yaw: 0f);

        for (int i = 0; i < 120; i++) follow.Follow(1f / 60f);

        Assert.Equal(0f, follow.rotationDamping);
        Angles.Equal(0f, follow.Transform.EulerAngles.Y);
    }

    [Theory]
    // speed m/s, expected damping, car yaw, expected camera yaw after one 0.1 s frame from yaw 0
    [InlineData(20f, 3f, 350f, 357f)]     // shortest way: −10° × 0.3, not +350°
    [InlineData(20f, 3f, 10f, 3f)]
    [InlineData(6.6667f, 1.5f, 350f, 358.5f)] // half damping at half of 40/3 m/s
    [InlineData(13.3334f, 3f, 170f, 51f)]     // full damping from 40/3 m/s up
    public void Orbit_camera_yaw_follows_the_shortest_way_at_a_speed_dependent_rate(float speed, float damping, float carYaw, float expectedYaw)
    {
        var (rig, follow) = OrbitRig();
        using var _ = rig;
        rig.PlaceCar(Vector3.Zero, yaw: carYaw, speed: speed);
        PlaceCamera(follow.Transform, yaw: 0f);

        follow.Follow(0.1f);

        Assert.Equal(damping, follow.rotationDamping, 3);
        Angles.Equal(expectedYaw, follow.Transform.EulerAngles.Y, 0.05f);
    }

    [Theory]
    [InlineData(0.5f, 10.5f)]
    [InlineData(0f, 10f)]
    [InlineData(-2f, 8f)]
    public void Orbit_camera_stands_distance_plus_the_dynamic_pull_behind_the_look_point(float pull, float expected)
    {
        var (rig, follow) = OrbitRig();
        using var _ = rig;
        rig.PlaceCar(new Vector3(3, 0, 4), yaw: 0f);
        follow.offset = new Vector3(0, 1, 0);
        follow.daynamicCameraIntensity = pull;
        PlaceCamera(follow.Transform, yaw: 0f);

        follow.Follow(1f / 60f);

        var look = new Vector3(3, 1, 4);
        var flat = follow.Transform.Position - look;
        flat.Y = 0;
        Assert.Equal(expected, flat.Length(), 3);
        Assert.True(flat.Z < 0, "the camera is behind the car");
        var towardLook = Vector3.Normalize(look - follow.Transform.Position);
        Assert.True(Vector3.Dot(follow.Transform.Forward, towardLook) > 0.9999f);
    }

    [Fact]
    public void Orbit_camera_height_closes_by_the_damped_fraction_and_the_offset_turns_with_the_car()
    {
        var (rig, follow) = OrbitRig();
        using var _ = rig;
        rig.PlaceCar(new Vector3(0, 2, 0), yaw: 90f);
        follow.offset = new Vector3(0, 0, 1);
        follow.Transform.Position = new Vector3(-10, 0, 0);

        follow.Follow(0.1f);

        // h + (L.y + height − h) × 2 × 0.1 = 0 + (2 + 5) × 0.2
        Assert.Equal(1.4f, follow.Transform.Position.Y, 4);
        // At a standstill the camera keeps its yaw of 0; the offset forward of a car heading +X puts the
        // look point at x = 1.
        Assert.Equal(1f, follow.Transform.Position.X, 3);
        Assert.Equal(-10.5f, follow.Transform.Position.Z, 3);
    }

    [Fact]
    public void Orbit_camera_reads_the_reversing_flag_and_keeps_behind_the_car_while_reversing()
    {
        var (rig, follow) = OrbitRig();
        using var _ = rig;
        var controller = rig.Car.AddComponent<EasyCarController>();
        controller.Enabled = false;
        follow.carController = controller;
        controller.reversing = true;
        rig.PlaceCar(Vector3.Zero, yaw: 40f, speed: 20f);
        PlaceCamera(follow.Transform, yaw: 40f);

        follow.Follow(0.1f);

        Assert.True(follow.isReversing);
        Angles.Equal(40f, follow.Transform.EulerAngles.Y);
    }

    [Theory]
    // ray hit (null: none), mask, pull, expected distance from the pivot
    [InlineData(2f, 1, 0.5f, 2.5f)]      // an obstacle 2 units behind pulls the camera in
    [InlineData(null, 1, 0.5f, 5.06f)]
    [InlineData(2f, 0, 0.5f, 5.06f)]     // the default mask blocks nothing
    [InlineData(null, 1, -1f, 3.56f)]    // a negative pull closes in below distance
    public void Tight_camera_distance_is_the_line_of_sight_plus_the_dynamic_pull(float? hit, int mask, float pull, float expected)
    {
        var (rig, follow) = TightRig(hit, mask);
        using var _ = rig;
        rig.PlaceCar(new Vector3(0, 1, 0), yaw: 0f);
        follow.daynamicCameraIntensity = pull;

        follow.Follow(1f / 60f);

        var pivot = new Vector3(0, 1.5f, 0);
        Assert.Equal(expected, Vector3.Distance(pivot, follow.Transform.Position), 3);
        var backward = Vector3.Transform(-Vector3.UnitZ, follow.Transform.Rotation);
        Assert.True(Vector3.Dot(Vector3.Normalize(follow.Transform.Position - pivot), backward) > 0.9999f);
    }

    [Theory]
    // wall layer, wall is a trigger, layers the camera treats as blocking, expected distance from the pivot
    [InlineData(9, false, 1 << 9, 2.5f)]
    [InlineData(0, false, 1 << 9, 5.06f)]   // a wall on a layer the mask leaves out
    [InlineData(9, true, 1 << 9, 5.06f)]    // triggers never block the view
    public void Tight_camera_pulls_in_in_front_of_a_real_wall_on_its_mask(int layer, bool trigger, int mask, float expected)
    {
        SmoothFollow2? follow = null;
        using var rig = new PlayerScene(scene =>
        {
            follow = scene.Create("Chase 2").AddComponent<SmoothFollow2>();
            var wall = scene.Create("Wall", new Vector3(0, 1.5f, -2.5f));
            wall.Layer = layer;
            var box = wall.AddComponent<Korvane.Engine.Physics.BoxCollider>();
            box.Size = new Vector3(10, 10, 1);
            box.IsTrigger = trigger;
        });
        rig.PlaceCar(new Vector3(0, 1, 0), yaw: 0f);
        rig.Frames(2);
        follow!.Enabled = false;
        follow.lineOfSightMask = mask;
        follow.Angle = 0f;
        follow.Transform.Rotation = Quaternion.Identity;

        follow.Follow(1f / 60f);

        Assert.Equal(expected, Vector3.Distance(new Vector3(0, 1.5f, 0), follow.Transform.Position), 3);
    }

    [Fact]
    public void Tight_camera_turns_the_short_way_and_settles_on_the_cars_pitch_plus_angle()
    {
        var (rig, follow) = TightRig();
        using var _ = rig;
        rig.PlaceCar(Vector3.Zero, yaw: 350f, pitch: 4f);
        follow.Transform.Rotation = Rotation.Euler(0, 10, 0);

        follow.Follow(1f / 60f);
        float first = follow.Transform.EulerAngles.Y;
        Assert.True(first < 10f && first > 9f, $"one frame turns a little toward 350° through 0°, got {first}");

        for (int i = 0; i < 300; i++) follow.Follow(1f / 60f);
        Angles.Equal(350f, follow.Transform.EulerAngles.Y, 0.05f);
        Angles.Equal(4f + follow.Angle, follow.Transform.EulerAngles.X, 0.05f);
    }

    [Fact]
    public void Car_view_overrides_both_chase_cameras_and_the_last_car_to_start_wins()
    {
        SmoothFollow? orbit = null;
        SmoothFollow2? tight = null;
        using var rig = new PlayerScene(scene =>
        {
            orbit = scene.Create("Chase").AddComponent<SmoothFollow>();
            tight = scene.Create("Chase 2").AddComponent<SmoothFollow2>();
            tight.Owner.Hide();
        });
        var first = rig.Car.AddComponent<CustomCameraView>();
        (first.distance, first.height, first.heightOffset) = (6f, 2f, 1f);
        rig.Frames(1);
        var second = rig.Scene.Create("Other car").AddComponent<CustomCameraView>();
        (second.distance, second.height, second.heightOffset) = (7f, 3f, 1.5f);
        rig.Frames(1);

        Assert.Equal((7f, 3f, new Vector3(0, 1.5f, 0)), (orbit!.distance, orbit.height, orbit.offset));
        Assert.Equal((7f, 3f, 1.5f), (tight!.distance, tight.height, tight.Angle));
    }
}
