using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>What <see cref="PlayerRig.Build"/> made, for the track builder to wire further.</summary>
public sealed record PlayerRigParts(
    InputSystem Input,
    CameraSwitch Switch,
    SceneObject[] Views,
    SmoothFollow Chase,
    SmoothFollow2 TightChase,
    HoodCamera Hood,
    Shake_Utility Shake);

/// <summary>
/// Builds the player's side of a track scene: the input system, three camera views (the tight chase camera as
/// "Main Camera", its lens carrying the shake and the "MainCamera" tag; the orbit chase camera; a hood view),
/// each with its own camera and audio listener, and the camera switch that cycles them.
/// </summary>
public static class PlayerRig
{
    /// <summary>Builds the rig into <paramref name="scene"/>. The input system goes under
    /// <paramref name="inputParent"/> (the race manager) when given. <paramref name="touchControls"/> lets the
    /// start switch to the on-screen controls; off, the keyboard and gamepad drive. <paramref name="lineOfSightMask"/>
    /// names the layers (bit per layer) that pull the race camera in front of them.</summary>
    public static PlayerRigParts Build(Scene scene, Transform? inputParent = null, bool touchControls = false,
        SceneObject? joystick = null, SceneObject? arrowKeys = null, Vector3 viewsAt = default, int lineOfSightMask = 0)
    {
        // View 0, the race camera, is the tight chase camera (the start cutscene looks for the camera under it).
        // Its lens is a child that the shake rolls, so the follow and the shake never fight over one rotation.
        var main = scene.Create("Main Camera", viewsAt);
        var tight = main.AddComponent<SmoothFollow2>();
        tight.lineOfSightMask = lineOfSightMask;
        var lens = main.CreateChild("Main Camera Lens");
        lens.Tag = "MainCamera";
        var shake = lens.AddComponent<Shake_Utility>();
        AddLens(lens, depth: 0f);
        // After the shake, which rewrites the lens's rotation first each frame.
        lens.AddComponent<Speed_Effects>();
        // Under the HUD (sort order 20), over the world.
        var streaks = Korvane.Engine.UI.Canvas.Create(scene, "Speed Streaks", sortOrder: 5);
        streaks.KeyboardNavigation = false;
        var speedStreaks = streaks.Owner.AddComponent<Speed_Streaks>();

        var orbitView = scene.Create("Orbit Camera", viewsAt);
        var chase = orbitView.AddComponent<SmoothFollow>();
        AddLens(orbitView, depth: 1f);

        var hoodView = scene.Create("Hood Camera", viewsAt);
        var hood = hoodView.AddComponent<HoodCamera>();
        AddLens(hoodView, depth: 2f).NearClipPlane = 0.05f;

        var views = new[] { main, orbitView, hoodView };
        // Only the first view is seen and heard until the first switch; the others keep following the car
        // so that switching to them shows them in place.
        for (int i = 1; i < views.Length; i++) SetLensEnabled(views[i], false);

        var switcher = scene.Create("Camera Switch").AddComponent<CameraSwitch>();
        switcher.cameras = views;

        var inputObject = scene.Create("Input System", default, inputParent);
        var input = inputObject.AddComponent<InputSystem>();
        input.autoSwitchPlatform = touchControls;
        input.joystick = joystick;
        input.arrowKeys = arrowKeys;

        // Outside the views' cycle: shown only while the look-back control is held.
        var rearView = scene.Create("Rear View", viewsAt);
        var rear = rearView.AddComponent<Camera>();
        rear.FieldOfView = 60f;
        rear.Depth = 3f;
        rear.Enabled = false;
        rearView.AddComponent<PostProcessLayer>();
        rearView.AddComponent<GlobalFog>();
        var lookBack = inputObject.AddComponent<Look_Back>();
        lookBack.input = input;
        lookBack.cameraSwitch = switcher;
        lookBack.rearView = rearView;
        speedStreaks.lookBack = lookBack;

        return new PlayerRigParts(input, switcher, views, chase, tight, hood, shake);
    }

    static Camera AddLens(SceneObject o, float depth)
    {
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Depth = depth;
        o.AddComponent<AudioListener>();
        // Every view carries the stack's layer and a fog effect; the quality level sets both.
        o.AddComponent<PostProcessLayer>();
        o.AddComponent<GlobalFog>();
        return camera;
    }

    static void SetLensEnabled(SceneObject view, bool on)
    {
        foreach (var c in view.GetComponentsInChildren<Camera>(includeInactive: true)) c.Enabled = on;
        foreach (var l in view.GetComponentsInChildren<AudioListener>(includeInactive: true)) l.Enabled = on;
    }
}

/// <summary>A camera fixed to the player's car above the bonnet, looking ahead: the driver's-eye view.</summary>
public class HoodCamera : Component
{
    /// <summary>Where the camera sits, in the car's frame, m.</summary>
    public Vector3 offset = new(0f, 1.15f, 0.2f);
    /// <summary>Downward tilt, degrees.</summary>
    public float pitch = 4f;
    public Transform? target;

    protected override void Start() => StartSequence(FindCar());

    IEnumerator FindCar()
    {
        yield return Wait.EndOfFrame;
        target = Runtime.FindWithTag("Player")?.Transform;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.Owner.IsDestroyed) return;
        Transform.SetPositionAndRotation(target.TransformPoint(offset), target.Rotation * Rotation.Euler(pitch, 0f, 0f));
    }
}
