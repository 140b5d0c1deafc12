using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Drives a car, the player's or a computer's: turns throttle, steering and hand brake into torque, brakes,
/// steer angle and grip on four physics wheels, limits the top speed through drag, runs the gearbox and revs,
/// and drives the visible side (wheel models, lights, brake glow, rev-limiter shake, camera). Speeds are mph.
/// Wheel order: 0 and 1 front (steered), 2 and 3 rear.
/// </summary>
public partial class EasyCarController : Component
{
    /// <summary>mph per m/s.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    public DriveType driveWheels = DriveType.Rear;
    /// <summary>The body model; rolled by the rev-limiter shake.</summary>
    public SceneObject? body;
    public PhysicsWheel[] Wheel_Colliders = Array.Empty<PhysicsWheel>();
    public Transform[] Wheel_Transforms = Array.Empty<Transform>();
    public Transform? steeringWheel;
    /// <summary>Its local position becomes the rigid body's centre of mass.</summary>
    public Transform? centerOfMass;
    /// <summary>mph, recomputed every frame.</summary>
    public float currentSpeed;
    /// <summary>Motor-torque scale and bound, N·m.</summary>
    public float enginePower = 2000f;
    /// <summary>Brake torque at full brake, N·m.</summary>
    public float brakePower = 2000f;
    /// <summary>The engine power the car started with; the gearbox restores it after the shift cut.</summary>
    public float enginePowerTemp;
    /// <summary>Nitro burning: full throttle, revs toward 1, wider field of view.</summary>
    public bool nitro_Mode;
    /// <summary>Steer angle at full input, degrees.</summary>
    public float maxSteer = 43f;
    /// <summary>Speed limit, mph.</summary>
    public float maxSpeed = 74f;
    /// <summary>Steering response rate, per second.</summary>
    public float steerSensibility = 10f;
    /// <summary>Forward stiffness while braking and at low speed.</summary>
    public float brakeFriction = 4f;
    /// <summary>Rear sideways stiffness while the hand brake is held.</summary>
    public float handBrakeFriction = 0.75f;
    /// <summary>The speed limit the car started with, mph; speed zones restore it.</summary>
    public float originalMaxSpeed = 74f;
    /// <summary>−1 full brake or reverse … +1 full throttle.</summary>
    public float throttleInput;
    /// <summary>−1 left … +1 right.</summary>
    public float steerInput;
    bool handBrake;
    /// <summary>The car is moving backwards (set every physics step).</summary>
    public bool reversing;
    RigidBody rigid = null!;

    public int numberOfGears = 7;
    /// <summary>0 is first gear.</summary>
    public int currentGear;
    float GearFactor;
    /// <summary>Engine revs, about 0 … 1 times the current gear ratio.</summary>
    public float Revs;
    /// <summary>Seconds an upshift takes.</summary>
    public float GearShiftDelay = 0.7f;
    /// <summary>Speed that spans all gear bands, mph.</summary>
    public float nextGearSpeed = 150f;
    /// <summary>Ratio per gear; entry <c>currentGear + 1</c> belongs to <c>currentGear</c>, entry 0 is unused.</summary>
    public float[] gearRatio = Array.Empty<float>();
    bool changingGearUP;
    bool changingGearDown;
    /// <summary>Clutch held: the engine only revs, the wheels keep what they last got.</summary>
    public bool Clutch;

    EasyCarAudio vehicleAudio = null!;
    public Light[] brakeLights = Array.Empty<Light>();
    public Light[] reverseLights = Array.Empty<Light>();
    /// <summary>Optional shared emissive brake-light material.</summary>
    public Material? brakeMaterial;
    public float minHDR = 2f;
    public float maxHDR = 4f;
    FrictionCurve handBrakeFrictionCurve;
    FrictionCurve brakeFrictionCurve;
    float defaultStiffness_ForwardWheels;
    float defaultStiffness_BackwardWheels;
    float defaultStiffness_Sideways;
    Transform? rayPosition;
    /// <summary>Camera field of view without nitro, degrees.</summary>
    public float defaultFOV = 55f;
    /// <summary>Camera field of view while nitro burns, degrees.</summary>
    public float nitroFOV = 70f;
    /// <summary>Rate at which a gear change pulls the chase camera in.</summary>
    public float dynamicCameraIntensity = 0.5f;
    Camera? mainCamera;
    bool dynamicCamera;
    /// <summary>Scales the camera shake of collisions (read by the car audio).</summary>
    public float collisionShakeIntensity = 1f;
    /// <summary>Amplitude factor of the rev-limiter body roll.</summary>
    public float bodyShakeIntensity = 5f;
    /// <summary>Seconds the launch shake lasts after the clutch is released.</summary>
    public float startDuration = 1.7f;
    /// <summary>Exhaust flames may fire.</summary>
    public bool exhaustFlame = true;
    /// <summary>Body shake on.</summary>
    public bool shaking;
    public bool isPlayer;
    /// <summary>The player's car is on a road (false on surfaces tagged "Ground").</summary>
    public bool inRoad = true;
    int rnd;
    int difficultyLevel;
    SmoothFollow? smoothFollow_1;
    SmoothFollow2? smoothFollow_2;

    protected override void Start()
    {
        BrakeMaterial(minHDR);
        mainCamera = Runtime.FindWithTag("MainCamera")?.GetComponent<Camera>();
        enginePowerTemp = enginePower;
        difficultyLevel = SecureStashbook.GetInt("Difficulty Level");
        smoothFollow_1 = Runtime.FindFirst<SmoothFollow>();
        smoothFollow_2 = Runtime.FindFirst<SmoothFollow2>();
        for (int i = 0; i < Wheel_Colliders.Length; i++)
        {
            var skid = Wheel_Colliders[i].GetComponent<WheelSkidmarks>();
            if (skid != null) skid.wheelID = i;
        }
        if (Owner.CompareTag("Player")) isPlayer = true;
        if (isPlayer) dynamicCamera = SecureStashbook.GetInt("Dynamic Camera") == 1;
        rayPosition = GetComponent<Car_AI>()?.rayPosition;
        originalMaxSpeed = maxSpeed;
        StartSequence(GearChanging());
        rigid = GetComponent<RigidBody>()!;
        rigid.Interpolate = true;
        if (centerOfMass != null) rigid.CenterOfMass = centerOfMass.LocalPosition;
        vehicleAudio = GetComponent<EasyCarAudio>()!;
        handBrakeFrictionCurve = Wheel_Colliders[2].SidewaysFriction;
        brakeFrictionCurve = Wheel_Colliders[2].ForwardFriction;
        defaultStiffness_ForwardWheels = Wheel_Colliders[0].ForwardFriction.Stiffness;
        defaultStiffness_BackwardWheels = Wheel_Colliders[2].ForwardFriction.Stiffness;
        defaultStiffness_Sideways = Wheel_Colliders[2].SidewaysFriction.Stiffness;
    }

    /// <summary>The player's inputs for this frame; nitro forces full throttle.</summary>
    public void Move(float motor, float steer, bool hand)
    {
        handBrake = hand;
        throttleInput = nitro_Mode ? 1f : motor;
        steerInput = steer;
    }

    protected override void FixedUpdate() => PhysicsStep();

    protected override void Update() => FrameStep();

    /// <summary>Every physics step: which way the car moves, and for the player what it drives on.</summary>
    internal void PhysicsStep()
    {
        DirectionTest();
        if (Owner.CompareTag("Player")) GroundCheck();
    }

    /// <summary>Every frame: shake and camera for the player, the drive step, speed, wheel models.</summary>
    internal void FrameStep()
    {
        if (isPlayer)
        {
            if (shaking) ShakeBody();
            UpdateCamera();
        }
        VehicleEngine();
        Keep_Nitro_Traction();
        currentSpeed = rigid.Velocity.Length() * MphPerMetrePerSecond;
        UpdateWheelModels();
    }
}
