using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The nitro control of a track scene: reads the boost key, gamepad button or on-screen button, runs the player's
/// tank every frame, puts the boost on the car and shows the tank on the HUD gauge of the control type in use.
/// </summary>
public class Nitro : Component
{
    /// <summary>Tank gauge of the touch HUD (fill amount).</summary>
    public Image? nitroSliderMobile;
    /// <summary>Tank gauge of the keyboard HUD (fill amount).</summary>
    public Image? nitroSliderPC;
    /// <summary>Touch nitro button and gauge.</summary>
    public SceneObject? mobileUI;
    /// <summary>Keyboard nitro gauge.</summary>
    public SceneObject? PcUI;

    RigidBody? carRigidbody;
    EasyCarController? carController;
    Nitro_Feature? nitroController;
    InputSystem? inputSystem;
    bool nitroState;
    bool PC_Mode;
    float mass;

    internal Nitro_Feature? Tank => nitroController;
    internal bool Requested => nitroState;
    internal bool KeyboardMode => PC_Mode;

    protected override void Start() => StartSequence(Start_Up());

    IEnumerator Start_Up()
    {
        yield return Wait.EndOfFrame;
        var feature = Runtime.FindFirst<Nitro_Feature>(includeInactive: true);
        if (feature != null && !feature.enableNitro)
        {
            mobileUI?.Hide();
            PcUI?.Hide();
            yield break;
        }
        StartSequence(Initialise());
    }

    IEnumerator Initialise()
    {
        // The race manager makes the player's car during the first frame.
        yield return Wait.EndOfFrame;
        var car = Runtime.FindWithTag("Player");
        var tank = car?.GetComponent<Nitro_Feature>();
        if (car == null || tank == null) yield break;
        carController = car.GetComponent<EasyCarController>();
        carRigidbody = car.GetComponent<RigidBody>();
        mass = carRigidbody?.Mass ?? 0f;
        nitroController = tank;
        inputSystem = Runtime.FindFirst<InputSystem>(includeInactive: true);
        PC_Mode = inputSystem == null || inputSystem.controlType == InputType.Keyboard;
        mobileUI?.SetActive(!PC_Mode);
        PcUI?.SetActive(PC_Mode);
    }

    /// <summary>The touch nitro button went down: asks for the boost if there is fuel.</summary>
    public void Apply_Nitro()
    {
        if (PC_Mode || nitroController == null || !nitroController.raceIsStarted) return;
        nitroState = nitroController.Amount > 0f;
    }

    /// <summary>The touch nitro button came up.</summary>
    public void Release_Nitro()
    {
        if (PC_Mode || nitroController == null || !nitroController.raceIsStarted) return;
        nitroState = false;
    }

    protected override void Update()
    {
        var tank = nitroController;
        if (tank == null || tank.IsDestroyed || !tank.raceIsStarted) return;

        if (PC_Mode && inputSystem != null)
        {
            if (inputSystem.NitroHeld()) nitroState = tank.Amount > 0f;
            if (inputSystem.NitroReleased()) nitroState = false;
        }
        // Only while the player drives: not once the finish hands the car to its driver, nor under autopilot.
        if (inputSystem != null && (!inputSystem.canControl || !inputSystem.Enabled)) nitroState = false;

        bool burn = tank.Run_Tank(nitroState, Time.DeltaTime);
        tank.Set_Boost(burn, carRigidbody, mass, carController);

        float fill = tank.Amount / Nitro_Feature.FullTank;
        if (nitroSliderMobile != null) nitroSliderMobile.FillAmount = fill;
        if (nitroSliderPC != null) nitroSliderPC.FillAmount = fill;
    }
}
