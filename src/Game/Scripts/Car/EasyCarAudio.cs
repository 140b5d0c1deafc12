using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The car's sounds and effects: the looping engine sound bent to the revs, gear clicks, impacts with sparks
/// and camera shake, the wheel-spin start skid and exhaust-flame pops. Also the shared bag of sources and
/// emitters the gearbox, ground check, skidmarks and race flow reach into. Every source is optional at run
/// time: a car without one stays silent there instead of failing.
/// </summary>
public partial class EasyCarAudio : Component
{
    public AudioSource? engineSource;
    /// <summary>Impact sound; lives on its own child object, which each impact moves to the impact point.</summary>
    public AudioSource? collisionSource;
    public AudioSource? gearSource;
    public AudioSource? startSkidSource;
    /// <summary>Road skid loop (played by the wheel skidmarks).</summary>
    public AudioSource? asphaltSkidSource;
    /// <summary>Grass skid loop (played by the controller's ground check).</summary>
    public AudioSource? grassSkidSource;
    public AudioSource? flameSource;

    public AudioClip? engineSound;
    public AudioClip? gearShift;
    public AudioClip? collisionClip;
    public AudioClip? startSkidClip;
    public AudioClip? asphaltSkidClip;
    public AudioClip? grassSkidClip;
    public AudioClip? flameClip;

    /// <summary>Engine volume; also the volume the gearbox fades back to after an upshift.</summary>
    public float engineVolume = 1f;
    public float gearVolume = 1f;
    public float collisionVolume = 1f;
    public float startSkidVolume = 1f;
    /// <summary>Volume of both skid loops.</summary>
    public float skidVolume = 1f;
    public float flameVolume = 1f;
    /// <summary>Final factor on the engine pitch target.</summary>
    public float pitchMultiplier = 1f;
    /// <summary>Factor on the revs before they are mapped to pitch.</summary>
    public float revMultiplier = 1f;
    /// <summary>Engine pitch at zero revs (before <see cref="pitchMultiplier"/>).</summary>
    public float PitchMin = 0.43f;
    /// <summary>Engine pitch at full revs and the cap of the pitch target (before <see cref="pitchMultiplier"/>).</summary>
    public float PitchMax = 1.2f;
    /// <summary>Relative impact speed, m/s, above which an impact is heard; sparks need 3 m/s more.</summary>
    public float collisionVelocity = 5f;
    /// <summary>Seconds the start skid lasts.</summary>
    public float startSkidDuration = 2.3f;
    /// <summary>Wheel-smoke emitters; the start skid uses the first two.</summary>
    public SceneObject[] wheelSmokes = Array.Empty<SceneObject>();
    public SceneObject[] exhaustFlame = Array.Empty<SceneObject>();
    /// <summary>Spark emitter, on its own child object.</summary>
    public SceneObject? collisionSpark;
    /// <summary>Scene in which the car stays silent (the garage).</summary>
    public string garageSceneName = "Garage";

    EasyCarController? m_vehicleController;
    /// <summary>The race has begun: skidmarks and road skid sounds only from then on.</summary>
    public bool raceIsStarted;
    /// <summary>The scene's camera shake, if any.</summary>
    public Shake_Utility? shakeUtility;
    /// <summary>The engine volume at start; the race manager restores the player's engine to it.</summary>
    public float engineStartVolume;
    /// <summary>A random-flame sequence is running.</summary>
    public bool isFlamePlaying;
    /// <summary>Asks a running random-flame sequence to end (gearbox, race manager).</summary>
    public bool stopRandom;
    /// <summary>Result of <see cref="Check_InRoad"/>: some wheel of the car marks the road.</summary>
    public bool inRoadCheck;
    /// <summary>One flag per physics wheel: that wheel lays a skidmark on road (written by the skidmarks).</summary>
    public bool[] checkWheel = Array.Empty<bool>();

    // How many requests arrived, for diagnostics and tests of the callers.
    internal int gearSoundPlays;
    internal int flamePlays;
    internal int randomFlameRequests;

    protected override void Start()
    {
        Stop_Effects();
        m_vehicleController = GetComponent<EasyCarController>();
        // A view hidden by the camera switch still carries the scene's one shake.
        shakeUtility = Runtime.FindFirst<Shake_Utility>(includeInactive: true);
        checkWheel = new bool[m_vehicleController?.Wheel_Colliders.Length ?? 0];
        engineStartVolume = engineVolume;

        SetUp(gearSource, gearShift, gearVolume, loop: false);
        if (engineSource != null)
        {
            engineSource.Clip = engineSound;
            engineSource.Loop = true;
            engineSource.Volume = engineVolume;
            // Each engine from its own point of the loop: cars sharing a clip would otherwise start in phase and
            // sum to one loud, hollow engine.
            if (engineSound != null) engineSource.Time = Random.Shared.NextSingle() * engineSound.Length;
            engineSource.Play();
        }
        SetUp(collisionSource, collisionClip, collisionVolume, loop: false);
        SetUp(startSkidSource, startSkidClip, startSkidVolume, loop: false);
        SetUp(asphaltSkidSource, asphaltSkidClip, skidVolume, loop: true);
        SetUp(grassSkidSource, grassSkidClip, skidVolume, loop: true);
        SetUp(flameSource, flameClip, flameVolume, loop: false);

        string scene = Owner.Scene?.Name ?? "";
        if (scene.Contains("Garage", StringComparison.Ordinal) || scene == garageSceneName)
        {
            engineSource?.Stop();
            Enabled = false;
        }
    }

    static void SetUp(AudioSource? source, AudioClip? clip, float volume, bool loop)
    {
        if (source == null) return;
        source.Loop = loop;
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Volume = volume;
    }

    protected override void Update()
    {
        if (engineSource == null) return;
        float fraction = Scalar.Clamp01(5f * Time.DeltaTime);
        float pitch = engineSource.Pitch;
        engineSource.Pitch = pitch + (PitchTarget(m_vehicleController?.Revs ?? 0f) - pitch) * fraction;
    }

    /// <summary>The engine pitch the revs ask for: mapped between the two pitches, capped above at
    /// <see cref="PitchMax"/> (not below), then scaled by <see cref="pitchMultiplier"/>.</summary>
    internal float PitchTarget(float revs)
    {
        float t = ULerp(PitchMin, PitchMax, revs * revMultiplier);
        return MathF.Min(t, PitchMax) * pitchMultiplier;
    }

    /// <summary><paramref name="to"/> × value + (1 − value) × <paramref name="from"/>, value not clamped.</summary>
    public static float ULerp(float from, float to, float value) => to * value + (1f - value) * from;

    /// <summary>
    /// Whether any wheel of the car is marking the road. Decided per car, not by whichever wheel asked last, so the
    /// skid sound and smoke hold while one wheel slides on the road and another does not. No wheels: unchanged.
    /// </summary>
    public void Check_InRoad()
    {
        if (checkWheel.Length == 0) return;
        bool any = false;
        foreach (bool onRoad in checkWheel) any |= onRoad;
        inRoadCheck = any;
    }

    /// <summary>One gear-shift click; clicks may overlap.</summary>
    public void Play_ChangeGear_Sound()
    {
        gearSoundPlays++;
        gearSource?.PlayOneShot(gearShift);
    }

    /// <summary>One exhaust pop: the flame sound and every flame emitter.</summary>
    public void Play_Flame_Sound()
    {
        flamePlays++;
        PopFlames();
    }

    /// <summary>Starts the rev-limiter pops unless they already run.</summary>
    public void Play_RandomFlame_Sound()
    {
        randomFlameRequests++;
        if (!isFlamePlaying) StartSequence(RandomFlame());
    }

    public void Play_StartSkid_Sound() => StartSequence(StartSkid());

    void PopFlames()
    {
        flameSource?.PlayOneShot(flameClip);
        foreach (var flame in exhaustFlame) PlayEffect(flame);
    }
}
