using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Car;

/// <summary>
/// One template-built car floating in an empty scene (gravity off) with a tagged camera. After the first frame
/// the controller's own per-frame call is switched off so a test sets the speed and runs the drive step
/// itself; frames still advance time and the gearbox sequence.
/// </summary>
sealed class CarRig : IDisposable
{
    public HeadlessHost Host { get; }
    public EasyCarController Car { get; }
    public EasyCarAudio Audio { get; }
    public RigidBody Body { get; }
    public Camera Camera { get; }
    public PhysicsWheel[] Wheels => Car.Wheel_Colliders;
    public CarDefinition Model { get; }

    /// <summary>The starter car with round-number gear ratios and grip, so expected torques read plainly.</summary>
    public static readonly CarDefinition TestSpec = CarCatalogue.Starter with
    {
        GearRatios = new[] { 0f, 1f, 0.85f, 0.75f, 0.65f, 0.58f, 0.52f, 0.48f },
        ForwardFriction = new FrictionCurve(0.4f, 1f, 0.8f, 0.5f, 1.5f),
        FrontSidewaysFriction = new FrictionCurve(0.2f, 1f, 0.5f, 0.75f, 1.2f),
        RearSidewaysFriction = new FrictionCurve(0.2f, 1f, 0.5f, 0.75f, 1.5f),
    };

    /// <summary>A short silent loop, so sources have something to play.</summary>
    public static readonly AudioClip Tone = new("tone", new float[441], 1, 44100);

    public CarRig(CarDefinition? carSpec = null, string tag = "Racer", int difficulty = 0, int dynamicCamera = 0,
        bool withChaseCameras = false, Action<EasyCarController>? configure = null)
    {
        Model = carSpec ?? TestSpec;
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        SecureStashbook.SetInt("Difficulty Level", difficulty);
        SecureStashbook.SetInt("Dynamic Camera", dynamicCamera);
        EasyCarController? car = null;
        Camera? camera = null;
        Host.Load("CarRig", scene =>
        {
            var cam = scene.Create("Main Camera", new Vector3(0, 3, -8));
            cam.Tag = "MainCamera";
            camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 55f;
            if (withChaseCameras)
            {
                scene.Create("Chase 1").AddComponent<SmoothFollow>();
                scene.Create("Chase 2").AddComponent<SmoothFollow2>();
            }
            var root = new CarTemplateBuilder().Build(Model, tag);
            root.GetComponent<RigidBody>()!.UseGravity = false;
            car = root.GetComponent<EasyCarController>()!;
            configure?.Invoke(car);
            root.Transform.Position = new Vector3(0, 5, 0);
            scene.Add(root);
        });
        Car = car!;
        Camera = camera!;
        Host.Frames(1);
        Car.Enabled = false;
        Audio = Car.GetComponent<EasyCarAudio>()!;
        Body = Car.GetComponent<RigidBody>()!;
    }

    /// <summary>Runs <paramref name="frames"/> frames, each ending with one drive step at the given speed (mph).</summary>
    public void Drive(float speedMph, float throttle, float steer = 0f, bool hand = false, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The speed is set before the frame so the gearbox polls the same speed the drive step sees.
            Car.currentSpeed = speedMph;
            Car.Move(throttle, steer, hand);
            Host.Frames(1);
            Car.VehicleEngine();
        }
    }

    public void DriveSeconds(float speedMph, float throttle, float seconds, float steer = 0f, bool hand = false) =>
        Drive(speedMph, throttle, steer, hand, (int)MathF.Ceiling(seconds / Host.FrameTime));

    public float[] MotorTorques() => Wheels.Select(w => w.MotorTorque).ToArray();
    public float[] BrakeTorques() => Wheels.Select(w => w.BrakeTorque).ToArray();
    public float BrakeLightIntensity => Car.brakeLights[0].Intensity;
    public float ReverseLightIntensity => Car.reverseLights[0].Intensity;
    public Color BrakeGlow => Car.brakeMaterial!.GetColor("_EmissionColor");

    public void Dispose() => Host.Dispose();
}
