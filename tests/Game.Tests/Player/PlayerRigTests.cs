/*
 * Checks the player's camera rig by building it into a headless scene with a car, feeding it key
 * states and stepping frames. The shared setup returns the scene and the rig's parts, and a small
 * predicate decides whether a view is live, so a test can compare the three views with an expected
 * pattern of true and false. The tests cover the starting state, looking back, cycling with the
 * camera key and the hood view. Key changes are made between frames, so a check has to follow at
 * least one step.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Player;

public class PlayerRigTests
{
    /// <summary>
    /// The build callback runs inside the scene's constructor, so parts is filled by the time it
    /// returns. The car controller is added disabled, leaving the car where the test puts it, and
    /// two frames run before anything is checked. The caller owns the returned scene and disposes
    /// it.
    /// </summary>
    static (PlayerScene Rig, PlayerRigParts Parts) Track()
    {
        PlayerRigParts? parts = null;
        var rig = new PlayerScene(scene => parts = PlayerRig.Build(scene, scene.Create("Race Manager").Transform));
        rig.PlaceCar(new Vector3(0, 0.5f, 0), yaw: 30f);
        rig.Car.AddComponent<EasyCarController>().Enabled = false;
        rig.Frames(2);
        return (rig, parts!);
    }

    /// <summary>
    /// A view counts only if its object is active and both its camera and its listener are enabled;
    /// looking back breaks this by disabling the camera alone. Both components must exist, or the
    /// null-forgiving access throws.
    /// </summary>
    static bool Live(SceneObject view) =>
        view.ActiveInHierarchy && view.GetComponentInChildren<Camera>()!.Enabled && view.GetComponentInChildren<AudioListener>()!.Enabled;

    [Fact]
    public void Desktop_rig_drives_from_the_keyboard_and_starts_on_the_main_view_alone()
    {
        var (rig, parts) = Track();
        using var _ = rig;

        Assert.False(parts.Input.autoSwitchPlatform);
        Assert.Equal(InputType.Keyboard, parts.Input.controlType);
        Assert.Equal("Race Manager", parts.Input.Transform.Parent!.Owner.Name);
        Assert.Equal(new[] { true, false, false }, parts.Views.Select(Live));
        Assert.Same(parts.Shake, rig.Runtime.FindFirst<Shake_Utility>());
        Assert.Equal("MainCamera", parts.Shake.Owner.Tag);
        // The race camera is the one under the tight chase camera, and the one the car's field of view drives.
        var raceCamera = rig.Runtime.FindFirst<SmoothFollow2>()!.GetComponentInChildren<Camera>();
        Assert.Same(parts.Shake.GetComponent<Camera>(), raceCamera);
        Assert.Same(raceCamera, rig.Runtime.FindWithTag("MainCamera")!.GetComponent<Camera>());
        Assert.Same(rig.Car.Transform, parts.Chase.target);
        Assert.Same(rig.Car.Transform, parts.TightChase.target);
    }

    [Fact]
    public void Look_back_shows_the_rear_view_from_ahead_of_the_car_while_held_then_gives_the_shown_view_back()
    {
        var (rig, parts) = Track();
        using var _ = rig;
        parts.Input.canControl = true;
        var rear = rig.Runtime.Find("Rear View")!.GetComponent<Camera>()!;
        Assert.False(rear.Enabled);
        var input = rig.Runtime.Input;
        // On the orbit view, then look back.
        input.SetKey(Key.C, true);
        rig.Frames(1);
        // Stepping a frame with the key up ends this press; the index is then 1, so one press
        // moved one view, not one per frame held.
        input.SetKey(Key.C, false);
        rig.Frames(1);
        Assert.Equal(1, parts.Switch.currentCamera);

        input.SetKey(Key.B, true);
        rig.Frames(2);
        Assert.True(rear.Enabled);
        // Inactive objects are searched too, because the views not being shown may be switched off
        // as a whole and their cameras would otherwise not be found.
        Assert.All(parts.Views, v => Assert.False(v.GetComponentInChildren<Camera>(includeInactive: true)!.Enabled));
        // Ahead of the car, looking back along it.
        var car = rig.Car.Transform;
        // The dot product with the car's forward is the distance ahead of it in metres, so a
        // camera behind the car would give a negative number.
        Assert.True(Vector3.Dot(rear.Transform.Position - car.Position, car.Forward) > 3f);
        Assert.True(Vector3.Dot(rear.Transform.Forward, car.Forward) < -0.8f);
        // The shown view's ears stay on.
        Assert.True(parts.Views[1].GetComponentInChildren<AudioListener>()!.Enabled);

        input.SetKey(Key.B, false);
        rig.Frames(2);
        Assert.False(rear.Enabled);
        Assert.Equal(new[] { false, true, false }, parts.Views.Select(Live));
    }

    [Fact]
    public void Camera_key_cycles_three_views_each_heard_through_its_own_listener()
    {
        var (rig, parts) = Track();
        using var _ = rig;
        parts.Input.canControl = true;

        // The rig starts on view 0, so three presses give 1, 2 and then 0 again, which covers the
        // wrap.
        foreach (int shown in new[] { 1, 2, 0 })
        {
            rig.Runtime.Input.SetKey(Key.C, true);
            rig.Frames(1);
            rig.Runtime.Input.SetKey(Key.C, false);
            rig.Frames(1);
            Assert.Equal(shown, parts.Switch.currentCamera);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), parts.Views.Select(Live));
        }
    }

    [Fact]
    public void Hood_view_rides_on_the_car_looking_ahead()
    {
        var (rig, parts) = Track();
        using var _ = rig;
        parts.Switch.SelectCamera(2);
        // Moving the car after the view is chosen shows that the camera follows. A yaw of 90°
        // turns forward from +Z to +X, hence the comparison with UnitX below.
        rig.PlaceCar(new Vector3(10, 0.5f, 5), yaw: 90f);
        rig.Frames(1);

        var hood = parts.Hood.Transform;
        Assert.True(Vector3.Distance(rig.Car.Transform.TransformPoint(parts.Hood.offset), hood.Position) < 1e-4f);
        Assert.True(Vector3.Dot(hood.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(hood.Forward.Y < 0f, "tilted down toward the road");
    }
}
