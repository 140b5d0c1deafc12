/*
 * Checks small scene effects: scrolling textures, rotators, a published exposure value, timed
 * removal and a flare that turns to the player's car. Each test builds its scene in a load
 * callback, keeps the component in a captured variable or fixture, and steps a headless host. Time
 * moves only through Frames and Seconds, so the expected values follow from the frame count and
 * frame time. FlareTests has its own fixture because its tests share one flare and one tagged car.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Game.Tests.Player;

namespace Korvane.Game.Tests.Effects;

public class SceneEffectTests
{
    /// <summary>A scene stepped at a fixed frame time, with whatever a test builds in it.</summary>
    static HeadlessHost Scene(Action<Scene> build, float frameTime = 1f / 60f)
    {
        // The host is handed to the caller, who must dispose of it; the tests do so with a using
        // declaration.
        var host = new HeadlessHost(frameTime);
        host.Load("Effects", build);
        return host;
    }

    static SceneObject Quad(Scene scene, string name, Material material, Vector3 at = default)
    {
        var o = scene.Create(name, at);
        o.AddComponent<MeshFilter>().Mesh = new Mesh(name);
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    [Fact]
    public void The_panner_shows_the_clock_times_its_speeds_on_every_object_sharing_the_material()
    {
        var shared = new Material("Water", Color.White);
        UV_Panner? panner = null;
        using var host = Scene(s =>
        {
            panner = Quad(s, "Water A", shared).AddComponent<UV_Panner>();
            Quad(s, "Water B", shared);
        }, frameTime: 0.02f);
        // 500 frames of 0.02 s make 10 s, and 10 * 0.25 gives an offset of 2.5. The offset is not
        // wrapped into the range 0 to 1.
        host.Frames(500);

        Assert.Equal(10.0, host.Runtime.Time.GameTime, 6);
        Assert.Equal(2.5f, shared.MainTextureOffset.X, 4);
        Assert.Equal(2.5f, shared.MainTextureOffset.Y, 4);

        // Off, the offset freezes; on again, it jumps to where the clock says.
        panner!.DoActivateTrigger();
        host.Frames(50);
        Assert.Equal(2.5f, shared.MainTextureOffset.X, 4);
        panner.DoActivateTrigger();
        host.Frames(1);
        // One second off and one frame on bring the clock to 11.02 s, so the offset is 2.755. An
        // offset that was added up frame by frame would have resumed from 2.5 and reached only
        // 2.505.
        Assert.Equal(11.02f * 0.25f, shared.MainTextureOffset.X, 3);
    }

    [Fact]
    public void The_panner_stands_still_while_the_game_is_paused()
    {
        var shared = new Material("Banner", Color.White);
        using var host = Scene(s => Quad(s, "Banner", shared).AddComponent<UV_Panner>().verticalScrollSpeed = 0f, frameTime: 0.02f);
        host.Frames(50);
        var before = shared.MainTextureOffset;
        int version = shared.Version;
        host.Runtime.Time.TimeScale = 0f;
        host.Frames(50);
        Assert.Equal(before, shared.MainTextureOffset);
        // The version must not move either, so a paused panner does not even write the same offset
        // again.
        Assert.Equal(version, shared.Version);
        Assert.Equal(0f, before.Y);
    }

    /// <summary>
    /// The length of the direction counts: 0.5 at speed 100 turns 50 degrees in a second.
    /// Simple_Rotator below differs, as it uses only the axis's direction.
    /// </summary>
    [Theory]
    // direction, speed, expected local Euler angles after one second at 60 frames a second
    [InlineData(0f, 1f, 0f, 100f, 0f, 100f, 0f)]
    [InlineData(0f, 0.5f, 0f, 100f, 0f, 50f, 0f)]
    [InlineData(1f, 0f, 0f, 30f, 30f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 100f, 0f, 0f, 0f)]
    public void The_rotator_turns_by_its_direction_times_speed_each_second(float dx, float dy, float dz, float speed, float ex, float ey, float ez)
    {
        Rotator? r = null;
        using var host = Scene(s =>
        {
            r = s.Create("Sign").AddComponent<Rotator>();
            r.dir = new Vector3(dx, dy, dz);
            r.speed = speed;
        });
        // One frame runs before the starting rotation is read, so the next 60 measure exactly one
        // second of turning.
        host.Frames(1);
        var start = r!.Transform.LocalRotation;
        host.Frames(60);
        var turned = Quaternion.Inverse(start) * r.Transform.LocalRotation;
        var euler = Rotation.ToEuler(turned);
        Angles.Equal(ex, euler.X, 0.05f);
        Angles.Equal(ey, euler.Y, 0.05f);
        Angles.Equal(ez, euler.Z, 0.05f);
    }

    [Theory]
    // axis, degrees a second, expected turn after one second
    [InlineData(0f, 0f, 1f, 5f, 5f)]
    [InlineData(0f, 0f, 3f, 45f, 45f)]   // the axis is only a direction
    [InlineData(0f, 0f, 0f, 45f, 0f)]    // no axis, no turn
    public void The_simple_rotator_turns_about_its_local_axis(float ax, float ay, float az, float speed, float expected)
    {
        Simple_Rotator? r = null;
        using var host = Scene(s =>
        {
            var mill = s.Create("Mill");
            // The parent is turned by 90 degrees so that the rotor's local axis and the world axis
            // differ; a turn about the world axis would fail the last check.
            mill.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
            r = mill.CreateChild("Rotor").AddComponent<Simple_Rotator>();
            r.angle = new Vector3(ax, ay, az);
            r.speed = speed;
        });
        host.Frames(1);
        var start = r!.Transform.LocalRotation;
        host.Frames(60);
        var turned = Quaternion.Inverse(start) * r.Transform.LocalRotation;
        // A quaternion's W is the cosine of half the angle. The absolute value is taken because q
        // and -q are the same rotation, and the clamp keeps rounding from pushing the input above
        // 1, where Acos returns NaN.
        float degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(expected, degrees, 1);
        // About the rotor's own axis: its forward (the axis) stays where it pointed.
        if (expected > 0f) Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, turned), Vector3.UnitZ) < 1e-3f);
    }

    [Fact]
    public void The_exposure_is_published_at_start_and_again_once_when_asked()
    {
        Imposter_Exposure? e = null;
        using var host = Scene(s => (e = s.Create("Exposure").AddComponent<Imposter_Exposure>()).exposure = 0.6f);
        var globals = host.Runtime.Rendering.Globals;
        host.Frames(1);
        Assert.Equal(0.6f, globals.GetFloat(Material.ImposterExposureName));

        // Changing the field alone publishes nothing. The new value goes out on the next frame
        // after apply is set, and that frame also clears apply.
        e!.exposure = 1.4f;
        host.Frames(1);
        Assert.Equal(0.6f, globals.GetFloat(Material.ImposterExposureName));
        e.apply = true;
        host.Frames(1);
        Assert.Equal(1.4f, globals.GetFloat(Material.ImposterExposureName));
        Assert.False(e.apply);

        // Once: something else may set it afterwards and keeps it.
        globals.SetFloat(Material.ImposterExposureName, 0.2f);
        host.Frames(3);
        Assert.Equal(0.2f, globals.GetFloat(Material.ImposterExposureName));
        // The direct call publishes its argument at once, with no frame in between.
        e.Apply_Imposter_Exposure(0.9f);
        Assert.Equal(0.9f, globals.GetFloat(Material.ImposterExposureName));
    }

    [Fact]
    public void The_destroyer_removes_its_object_after_its_time_and_not_while_paused()
    {
        SceneObject? debris = null;
        using var host = Scene(s =>
        {
            debris = s.Create("Debris");
            debris.CreateChild("Chip");
            debris.AddComponent<TimedObjectDetroyer>().destroyTime = 2f;
        }, frameTime: 0.02f);
        // Only unpaused time counts towards the 2 s: 1 s here, none of the 5 paused seconds, then
        // 0.9 makes 1.9 with the object still there, and 0.2 more makes 2.1 with it gone.
        host.Seconds(1f);
        host.Runtime.Time.TimeScale = 0f;
        host.Seconds(5f);
        Assert.False(debris!.IsDestroyed);
        host.Runtime.Time.TimeScale = 1f;
        host.Seconds(0.9f);
        Assert.False(debris.IsDestroyed);
        host.Seconds(0.2f);
        Assert.True(debris.IsDestroyed);
        // The child was never given a timer of its own; it goes with its parent.
        Assert.Null(host.Runtime.Find("Chip"));
    }
}

public class FlareTests
{
    sealed class FlareScene : IDisposable
    {
        public HeadlessHost Host { get; } = new(1f / 50f);
        public Flare_LookAt Flare { get; private set; } = null!;
        public SceneObject Car { get; private set; } = null!;

        public FlareScene()
        {
            Host.Load("Track", s =>
            {
                var o = s.Create("Flare", new Vector3(0f, 8f, 0f));
                o.AddComponent<MeshFilter>().Mesh = new Mesh("Flare");
                o.AddComponent<MeshRenderer>().Material = new Material("Flare", Color.White);
                Flare = o.AddComponent<Flare_LookAt>();
                Car = NewCar(s, new Vector3(20f, 0f, 0f));
            });
        }

        /// <summary>
        /// Static and given its scene, so that a test can make a replacement car as well as the
        /// fixture's first one.
        /// </summary>
        public static SceneObject NewCar(Scene s, Vector3 at)
        {
            var car = s.Create("Car", at);
            car.Tag = "Player";
            return car;
        }

        /// <summary>Whether the flare's forward axis points at <paramref name="at"/>.</summary>
        public bool Faces(Vector3 at) =>
            Vector3.Dot(Flare.Transform.Forward, Vector3.Normalize(at - Flare.Transform.Position)) > 0.9999f;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_flare_faces_the_players_car_from_its_first_frame_and_follows_it_each_interval()
    {
        using var f = new FlareScene();
        f.Host.Frames(1);
        // Faces accepts a dot product above 0.9999, which allows an error of about 0.8 of a
        // degree.
        Assert.True(f.Faces(f.Car.Transform.Position));

        f.Car.Transform.Position = new Vector3(0f, 0f, 30f);
        // Half a second after the first aim the flare must still point at the old place; by 1.1 s
        // it must have turned.
        f.Host.Seconds(0.5f);
        Assert.False(f.Faces(f.Car.Transform.Position), "re-aimed before its interval");
        f.Host.Seconds(0.6f);
        Assert.True(f.Faces(f.Car.Transform.Position));
    }

    [Fact]
    public void An_unseen_flare_keeps_its_aim_and_re_aims_at_the_next_tick_once_seen_again()
    {
        using var f = new FlareScene();
        f.Host.Frames(1);
        var renderer = f.Flare.GetComponent<MeshRenderer>()!;
        // Reported seen and then unseen, so that the flare goes through a real change of
        // visibility.
        renderer.ReportVisible(true);
        renderer.ReportVisible(false);
        var held = f.Flare.Transform.Rotation;
        f.Car.Transform.Position = new Vector3(-25f, 0f, 5f);
        // Long enough for more than one interval to pass, so an unseen flare must skip its ticks
        // and not just delay one.
        f.Host.Seconds(2.5f);
        Assert.Equal(held, f.Flare.Transform.Rotation);

        // Seen again, it waits for its next tick rather than turning at once.
        renderer.ReportVisible(true);
        f.Host.Frames(1);
        Assert.Equal(held, f.Flare.Transform.Rotation);
        f.Host.Seconds(1f);
        Assert.True(f.Faces(f.Car.Transform.Position));
    }

    [Fact]
    public void When_the_tagged_car_is_replaced_the_flare_faces_the_new_one()
    {
        using var f = new FlareScene();
        f.Host.Frames(1);
        // The garage's way: the old car goes and a new one is made in the same frame, somewhere else.
        f.Host.Runtime.Destroy(f.Car);
        // The new car is on another side of the flare, so the old aim cannot pass for the new one.
        // The fixture's Car still refers to the destroyed car, hence the separate variable.
        var next = FlareScene.NewCar(f.Host.Scene, new Vector3(0f, 0f, -40f));
        f.Host.Seconds(1.1f);
        Assert.Same(next.Transform, f.Flare.CurrentTarget);
        Assert.True(f.Faces(next.Transform.Position));
    }

    [Fact]
    public void With_no_car_to_face_the_flare_waits_for_one()
    {
        using var f = new FlareScene();
        // The tag is removed before the first frame, so the flare starts with no target and has to
        // keep looking on later ticks.
        f.Car.Tag = "Untagged";
        f.Host.Seconds(1.5f);
        Assert.Null(f.Flare.CurrentTarget);
        f.Car.Tag = "Player";
        f.Host.Seconds(1f);
        Assert.True(f.Faces(f.Car.Transform.Position));
    }
}
