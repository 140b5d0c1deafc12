using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// A computer car's nitro: no tank, just a coin toss every <see cref="randomizerDelay"/> seconds once the race
/// is on, and a boost that only lightens the car, with the grip to match (its controller's nitro mode stays off). Never inside a speed
/// zone: a boost decided before the zone is held off while the car is in it.
/// </summary>
public class Racer_Nitro : Component
{
    /// <summary>Seconds of game time before the first decision.</summary>
    public const float FirstDecisionDelay = 10f;

    /// <summary>Seconds between two decisions.</summary>
    public float randomizerDelay = 5f;
    public NitroBoostPower nitroBoost = NitroBoostPower.X2;
    public AudioSource? nitroSource;
    public SceneObject[] nitroParticles = Array.Empty<SceneObject>();
    /// <summary>Set by the race manager when the cars are released.</summary>
    public bool raceIsStarted;
    /// <summary>Set while the car is inside a speed-limit zone.</summary>
    public bool inSpeedLimiter;

    RigidBody? carRigidbody;
    EasyCarController? carController;
    bool nitroState;
    int randomNitro;
    float mass;
    bool boosting;

    /// <summary>Draws 0 (no boost) or 1 (boost). Seeded from where the car starts unless a test sets it.</summary>
    internal Func<int>? drawNitro;

    internal bool Decided => nitroState;
    internal bool Boosting => boosting;
    internal int LastDraw => randomNitro;
    internal EasyCarController? Controller => carController;

    protected override void Start() => StartSequence(Randomizer());

    IEnumerator Randomizer()
    {
        carRigidbody = GetComponent<RigidBody>();
        carController = GetComponent<EasyCarController>();
        if (carController != null) carController.nitroKeepsTopSpeed = true;
        mass = carRigidbody?.Mass ?? 0f;
        Nitro_Feature.Set_Emission(nitroParticles, false);
        if (drawNitro == null)
        {
            // Seeded from the grid slot, so a headless race replays the same way.
            var p = Transform.Position;
            var random = new Random(Salt(p.X) ^ Salt(p.Y) * 31 ^ Salt(p.Z) * 961 ^ 0x5EED);
            drawNitro = () => random.Next(2);
        }
        yield return Wait.Seconds(FirstDecisionDelay);
        while (true)
        {
            if (raceIsStarted)
            {
                randomNitro = drawNitro();
                nitroState = randomNitro == 1;
                Apply();
            }
            yield return Wait.Seconds(randomizerDelay);
        }
    }

    // Zones are entered and left between decisions, so the boost follows them every step.
    protected override void FixedUpdate()
    {
        if (carRigidbody != null) Apply();
    }

    void Apply()
    {
        bool on = nitroState && !inSpeedLimiter;
        float factor = nitroBoost.Mass_Factor();
        // Held while boosting; put back once as the boost ends, so the start skid's lighter mass is left alone.
        if (carRigidbody != null && (on || boosting)) Nitro_Feature.Set_Mass(carRigidbody, on ? mass * factor : mass);
        // The lighter car keeps its grip; its controller's own nitro mode stays off.
        if (carController != null) carController.nitroTraction = on ? 1f / factor : 1f;
        if (on == boosting) return;
        boosting = on;
        Nitro_Feature.Set_Sound(nitroSource, on);
        Nitro_Feature.Set_Emission(nitroParticles, on);
    }

    static int Salt(float v) => BitConverter.SingleToInt32Bits(v);
}
