using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Input;

namespace Korvane.Game.Tests.Player;

/// <summary>A track scene with the input system, its on-screen joystick and arrow buttons, a camera switch
/// with two views and a player car whose controller only records what it is handed.</summary>
sealed class InputRig : IDisposable
{
    public PlayerScene Rig { get; }
    public InputSystem Input { get; private set; } = null!;
    public EasyCarController Car { get; private set; } = null!;
    public SceneObject JoystickObject { get; private set; } = null!;
    public Joystick Stick { get; private set; } = null!;
    public SceneObject Arrows { get; private set; } = null!;
    public CameraSwitch Switch { get; private set; } = null!;

    public InputRig(int controlType = 0, bool autoSwitch = false, float storedSensibility = 0f, float frameTime = 1f / 60f,
        bool withCar = true)
    {
        Rig = new PlayerScene(scene =>
        {
            var ui = scene.Create("Mobile Controls");
            JoystickObject = ui.CreateChild("Joystick");
            Stick = JoystickObject.AddComponent<Joystick>();
            Arrows = ui.CreateChild("Arrow Keys");
            var views = new[] { scene.Create("Main Camera"), scene.Create("Hood View") };
            Switch = scene.Create("Camera Switch").AddComponent<CameraSwitch>();
            Switch.cameras = views;
            var manager = scene.Create("Race Manager");
            Input = manager.CreateChild("Input System").AddComponent<InputSystem>();
            Input.autoSwitchPlatform = autoSwitch;
            Input.joystick = JoystickObject;
            Input.arrowKeys = Arrows;
        }, withCar: withCar, frameTime: frameTime);
        if (withCar)
        {
            Car = Rig.Car.AddComponent<EasyCarController>();
            // Only Move is under test; the drive itself stays off.
            Car.Enabled = false;
        }
        SecureStashbook.SetInt("ControlType", controlType);
        if (storedSensibility != 0f) SecureStashbook.SetFloat("accelSensibility", storedSensibility);
        Rig.Frames(1);
    }

    public InputState Device => Rig.Runtime.Input;

    public void Frames(int n = 1) => Rig.Frames(n);

    /// <summary>Holds keys for <paramref name="frames"/> frames.</summary>
    public void Hold(int frames, params Key[] keys)
    {
        foreach (var k in keys) Device.SetKey(k, true);
        Frames(frames);
    }

    public void Release(params Key[] keys)
    {
        foreach (var k in keys) Device.SetKey(k, false);
    }

    public void Tilt(float x) => Device.SetAcceleration(new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x))));

    public void Dispose() => Rig.Dispose();
}
