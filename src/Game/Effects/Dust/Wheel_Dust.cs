using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Dust thrown up behind a car's wheels while they roll fast on a surface tagged "Ground" (grass, dirt, sand):
/// one emitter per wheel in <see cref="wheels"/> order, thicker the faster the car goes. Off at the lowest
/// quality level.
/// </summary>
public class Wheel_Dust : Component
{
    /// <summary>Car speed, m/s, from which a wheel on the ground raises dust.</summary>
    public float minSpeed = 4f;
    /// <summary>Puffs per second per wheel at 30 m/s.</summary>
    public float rateAt30 = 26f;
    public PhysicsWheel?[] wheels = Array.Empty<PhysicsWheel?>();
    public ParticleEffect?[] dust = Array.Empty<ParticleEffect?>();

    RigidBody? _body;
    bool _on;
    float _settingAge = float.MaxValue;

    protected override void Start() => _body = GetComponent<RigidBody>();

    protected override void Update()
    {
        // Only the picture shows the dust.
        if (Runtime.NothingDraws) return;
        _settingAge += Time.UnscaledDeltaTime;
        if (_settingAge >= 1f)
        {
            _settingAge = 0f;
            _on = SecureStashbook.GetInt("QualityLevel") > 0;
        }
        float speed = _body == null ? 0f : _body.Velocity.Length();
        int n = Math.Min(wheels.Length, dust.Length);
        for (int i = 0; i < n; i++)
        {
            var fx = dust[i];
            if (fx == null) continue;
            bool raise = _on && speed > minSpeed && OnGround(wheels[i]);
            fx.EmissionEnabled = raise;
            if (raise) fx.RateOverTime = rateAt30 * MathF.Min(1.5f, speed / 30f);
        }
    }

    static bool OnGround(PhysicsWheel? wheel) =>
        wheel != null && wheel.GetGroundHit(out var hit) && hit.Collider != null && hit.Collider.Owner.CompareTag("Ground");
}
