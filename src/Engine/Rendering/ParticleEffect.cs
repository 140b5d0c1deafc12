using System.Numerics;

namespace Korvane.Engine.Rendering;

public enum ParticleBlend { Alpha, Additive }
public enum ParticleSpace { World, Local }

/// <summary>One live particle. Positions are in world space (or the effect's local space for <see cref="ParticleSpace.Local"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds lived and seconds it lives.</summary>
    public float Age, Lifetime;
    public float Size;
    public float Rotation;
}

/// <summary>
/// A CPU-simulated particle effect drawn as camera-facing billboards. Emits along the object's forward (+Z)
/// inside a cone. <see cref="Play"/> starts it, <see cref="Stop"/> stops emitting and lets live particles fade;
/// <see cref="EmissionEnabled"/> is the emission switch the game flips while it plays.
/// </summary>
public sealed partial class ParticleEffect : Component
{
    Particle[] _particles = new Particle[64];
    int _count;
    float _emitDebt;
    float _playTime;
    uint _seed = 0x9E3779B9u;

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Length of one cycle when not looping, s.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>The emission switch: while off, a playing effect emits nothing.</summary>
    public bool EmissionEnabled { get; set; } = true;
    /// <summary>Particles per second.</summary>
    public float RateOverTime { get; set; } = 20f;
    /// <summary>Particles per metre the emitter moves (exhaust trails), 0 for none.</summary>
    public float RateOverDistance { get; set; }
    /// <summary>Particles fired at once each time <see cref="Play"/> starts it.</summary>
    public int BurstCount { get; set; }
    /// <summary>Seconds each particle lives; a random value between min and max.</summary>
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    /// <summary>Start speed, m/s, random between min and max.</summary>
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 1f;
    /// <summary>Half-angle of the emission cone around +Z, degrees (0 a line, 90 a hemisphere, 180 a sphere).</summary>
    public float ConeAngle { get; set; } = 15f;
    /// <summary>Radius of the emitting disc, m.</summary>
    public float EmitterRadius { get; set; }
    /// <summary>Start size (billboard width), m.</summary>
    public float StartSize { get; set; } = 0.5f;
    /// <summary>Size multiplier over life: first key at birth, last at death, evenly spaced.</summary>
    public float[] SizeOverLife { get; set; } = { 1f, 1f };
    /// <summary>Colour over life: first key at birth, last at death, evenly spaced (alpha fades).</summary>
    public Color[] ColorOverLife { get; set; } = { Color.White, Color.White.WithAlpha(0f) };
    /// <summary>Acceleration added to each particle, m/s² (smoke rises with a positive Y).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Share of the emitter's own velocity handed to new particles.</summary>
    public float InheritVelocity { get; set; }
    public int MaxParticles { get; set; } = 500;
    public ParticleSpace Space { get; set; } = ParticleSpace.World;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>Stretches each billboard along its velocity (sparks), in seconds of travel; 0 keeps them square.</summary>
    public float VelocityStretch { get; set; }
    /// <summary>Optional sprite; without one a soft round puff is drawn.</summary>
    public Texture? Texture { get; set; }

    public bool IsPlaying { get; private set; }
    /// <summary>Live particles, oldest first is not guaranteed.</summary>
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>True while it plays or any particle is still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    Vector3 _lastPosition;
    bool _hasLastPosition;

    protected internal override void Start()
    {
        if (PlayOnAwake && !IsPlaying && _playTime == 0f) Play();
    }

    /// <summary>Starts (or restarts) a cycle; fires <see cref="BurstCount"/> at once.</summary>
    public void Play()
    {
        IsPlaying = true;
        _playTime = 0f;
        _emitDebt = 0f;
        _hasLastPosition = false;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives. With clear, they vanish at once.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits n particles now, whether or not the effect is playing.</summary>
    public void Emit(int n)
    {
        var world = Owner.Scene != null ? Transform.LocalToWorld : Matrix4x4.Identity;
        for (int i = 0; i < n; i++) Spawn(world, Vector3.Zero);
    }

    protected internal override void Update()
    {
        if (Runtime.NothingDraws) KeepTime(Time.DeltaTime);
        else Simulate(Time.DeltaTime);
    }

    // With nothing drawn no particle is ever seen: only the play clock runs on, so a cycle still ends on time.
    void KeepTime(float dt)
    {
        _count = 0;
        _hasLastPosition = false;
        if (!IsPlaying || dt <= 0f) return;
        _playTime += dt;
        if (!Looping && _playTime >= Duration) IsPlaying = false;
    }

    /// <summary>Advances the effect by dt seconds (the runtime calls it each frame; tests may call it directly).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_count == 0 && (!IsPlaying || !EmissionEnabled))
        {
            // Nothing to age and nothing to emit: skip the pose (an idle emitter on a moving car is the usual case).
            _hasLastPosition = false;
            if (IsPlaying)
            {
                _playTime += dt;
                if (!Looping && _playTime >= Duration) IsPlaying = false;
            }
            return;
        }
        var world = Transform.LocalToWorld;
        var pos = world.Translation;
        Vector3 emitterVelocity = _hasLastPosition ? (pos - _lastPosition) / dt : Vector3.Zero;
        float moved = _hasLastPosition ? Vector3.Distance(pos, _lastPosition) : 0f;
        _lastPosition = pos;
        _hasLastPosition = true;

        Age(dt);

        if (!IsPlaying) return;
        _playTime += dt;
        if (!Looping && _playTime >= Duration) { IsPlaying = false; return; }
        if (!EmissionEnabled) return;
        _emitDebt += RateOverTime * dt + RateOverDistance * moved;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        var inherit = emitterVelocity * InheritVelocity;
        for (int i = 0; i < n; i++) Spawn(world, inherit);
    }
}
