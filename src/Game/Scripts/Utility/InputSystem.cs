using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Input;

namespace Korvane;

/// <summary>Where the player's car takes its inputs from.</summary>
public enum InputType
{
    Keyboard = 0,
    Mobile = 1,
}

/// <summary>
/// Turns the player's devices into the three inputs of the player's car (throttle/brake, steering, hand brake)
/// and hands them over through <see cref="EasyCarController.Move"/> every frame while control is allowed.
/// Keyboard mode reads keys, axes and the gamepad; mobile mode takes on-screen buttons and steers by arrow
/// buttons, the on-screen joystick or tilt, as the stored "ControlType" says.
/// </summary>
public partial class InputSystem : Component
{
    /// <summary>Steering gain of the joystick: full deflection for one 60th of a second gives about 0.38.</summary>
    const float JoystickGain = 23f;
    /// <summary>Sensor readings within ±this are treated as a level device.</summary>
    const float TiltDeadZone = 0.2f;
    /// <summary>Rate at which each on-screen steer press moves the steering, per second.</summary>
    const float SteerButtonRate = 25f;

    /// <summary>Input reaches the car only while set (the race manager sets it at the start, clears it at the finish).</summary>
    public bool canControl;
    /// <summary>When set, the start forces <see cref="controlType"/> to <see cref="InputType.Mobile"/>.</summary>
    public bool autoSwitchPlatform = true;
    public InputType controlType = InputType.Keyboard;

    EasyCarController? controller;
    float motorInput;
    float steerInput;
    bool handBrake;
    Joystick? vJoystick;
    bool sWheelControl;

    /// <summary>The on-screen joystick (carries a <see cref="Joystick"/>).</summary>
    public SceneObject? joystick;
    /// <summary>The on-screen left and right arrow buttons.</summary>
    public SceneObject? arrowKeys;
    /// <summary>Tilt steering gain.</summary>
    public float accelSensibility = 10f;
    bool accelInput;

    /// <summary>Keyboard key for the next camera view (the first of its bindings once the race starts).</summary>
    public Key CameraSwitch = Key.C;
    public Key HandBrake = Key.Space;
    /// <summary>Keyboard key for nitro (the first of its bindings once the race starts).</summary>
    public Key Nitro = Key.LeftShift;
    public Key Pause = Key.Escape;

    Control_Bindings? bindings;

    /// <summary>The player's keys and gamepad bindings, read from the store when the race starts.</summary>
    public Control_Bindings Bindings => bindings ??= Load_Bindings();

    Control_Bindings Load_Bindings()
    {
        var b = Control_Bindings.Load();
        b.Apply(Runtime.Input);
        CameraSwitch = b[Race_Action.Camera].Key1;
        HandBrake = b[Race_Action.HandBrake].Key1;
        Nitro = b[Race_Action.Nitro].Key1;
        Pause = b[Race_Action.Pause].Key1;
        return b;
    }

    /// <summary>Reads the stored bindings again (the controls screen changed them).</summary>
    public void Reload_Bindings() => bindings = Load_Bindings();

    /// <summary>The look-back control is held (the rear view shows while it is).</summary>
    public bool LookingBack { get; private set; }

    internal EasyCarController? Controller => controller;
    internal float MotorInput => motorInput;
    internal float SteerInput => steerInput;
    internal bool HandBrakeHeld => handBrake;
    internal bool JoystickSteering => sWheelControl;
    internal bool TiltSteering => accelInput;

    InputState Input => Runtime.Input;

    protected override void Start() => StartSequence(SetUp());

    IEnumerator SetUp()
    {
        Reload_Bindings();
        if (SecureStashbook.GetFloat("accelSensibility") == 0f) SecureStashbook.SetFloat("accelSensibility", 10f);
        vJoystick = joystick?.GetComponent<Joystick>();
        if (Runtime.Scenes.Persistent.FindFirst<Touch_Controls_Forced>() != null) autoSwitchPlatform = true;
        if (autoSwitchPlatform) controlType = InputType.Mobile;
        switch (SecureStashbook.GetInt("ControlType"))
        {
            case 0:
                joystick?.Hide();
                arrowKeys?.Show();
                break;
            case 1:
                joystick?.Show();
                arrowKeys?.Hide();
                sWheelControl = true;
                break;
            case 2:
                joystick?.Hide();
                arrowKeys?.Hide();
                accelInput = true;
                break;
        }
        accelSensibility = SecureStashbook.GetFloat("accelSensibility");

        // The race manager makes the player's car during the first frame.
        yield return Wait.EndOfFrame;
        var car = Runtime.FindWithTag("Player");
        if (car == null) yield break;
        controller = car.GetComponent<EasyCarController>();
        var driver = car.GetComponent<Car_AI>();
        if (driver != null) driver.Enabled = false;
    }

    protected override void Update()
    {
        if (controller == null || !canControl || controller.IsDestroyed)
        {
            LookingBack = false;
            return;
        }
        float dt = Time.DeltaTime;

        if (accelInput)
        {
            float a = Input.Acceleration.X;
            steerInput = a > TiltDeadZone || a < -TiltDeadZone ? a * dt * accelSensibility : 0f;
        }
        if (sWheelControl && vJoystick != null) steerInput = dt * vJoystick.position.X * JoystickGain;

        if (controlType == InputType.Keyboard)
        {
            motorInput = Input.GetAxis("Vertical");
            steerInput = Input.GetAxis("Horizontal");
            handBrake = Bindings.Held(Input, Race_Action.HandBrake);
            ReadKeyboardButtons();
            controller.Move(motorInput, steerInput, handBrake);
            return;
        }

        // On a desktop the keyboard and gamepad work alongside the on-screen controls: one hand can steer with
        // the mouse while the other holds the throttle key. Whichever is pressed further wins.
        float keyMotor = Input.GetAxis("Vertical"), keySteer = Input.GetAxis("Horizontal");
        float motor = MathF.Abs(keyMotor) > MathF.Abs(motorInput) ? keyMotor : motorInput;
        float steer = MathF.Abs(keySteer) > MathF.Abs(steerInput) ? keySteer : steerInput;
        bool brake = handBrake || Bindings.Held(Input, Race_Action.HandBrake);
        ReadKeyboardButtons();
        controller.Move(motor, steer, brake);
    }

    void ReadKeyboardButtons()
    {
        long frame = Time.FrameCount;
        if (Bindings.Down(Input, Race_Action.Camera, frame)) Switch_Camera();
        if (Bindings.Down(Input, Race_Action.Pause, frame)) Pause_Game();
        LookingBack = Bindings.Held(Input, Race_Action.LookBack);
    }
}
