using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// The feel of speed on the race camera's lens: the view widens a little toward top speed, the lens dips under
/// braking and leans into corners. On the lens under the chase camera, after
/// the shake (which sets the lens's rotation afresh every frame, so the lean is added on top of it). Off at the
/// lowest quality level; the widening also follows the stored "SpeedEffects" switch (absent or 3: on).
/// </summary>
public class Speed_Effects : Component
{
    /// <summary>Key of the stored switch for the widening; 3 (or absent) is on, 0 off.</summary>
    public const string SettingKey = "SpeedEffects";

    /// <summary>Degrees the view widens at the car's top speed.</summary>
    public float widenAtTopSpeed = 7f;
    /// <summary>Share of top speed from which the view widens.</summary>
    public float startShare = 0.4f;
    /// <summary>Pitch, degrees, per g of braking.</summary>
    public float brakeDip = 1.6f;
    /// <summary>Roll, degrees, per g of cornering.</summary>
    public float cornerLean = 1.8f;

    EasyCarController? _car;
    RigidBody? _body;
    float _baseFov;
    Vector3 _lastVelocity;
    float _dip, _lean, _settingAge = float.MaxValue;
    bool _on, _widenOn;
    Quaternion _tilt = Quaternion.Identity, _written = new(float.NaN, 0f, 0f, 0f);

    /// <summary>Whether the effects run now (quality above the lowest).</summary>
    public bool IsOn => _on;

    /// <summary>The lens's pitch and roll added this frame, degrees.</summary>
    public Vector2 Tilt => new(_dip, _lean);

    protected override void Start() => StartSequence(FindCar());

    IEnumerator FindCar()
    {
        // The race manager makes the player's car during the first frame.
        yield return Wait.EndOfFrame;
        var player = Runtime.FindWithTag("Player");
        if (player == null) yield break;
        _car = player.GetComponent<EasyCarController>();
        _body = player.GetComponent<RigidBody>();
        if (_car != null) _baseFov = _car.defaultFOV;
        if (_body != null) _lastVelocity = _body.Velocity;
    }

    /// <summary>Reads the quality level and the switch (again every second, so the settings menu takes effect mid-race).</summary>
    void ReadSettings(float dt)
    {
        _settingAge += dt;
        if (_settingAge < 1f) return;
        _settingAge = 0f;
        _on = SecureStashbook.GetInt("QualityLevel") > 0;
        _widenOn = _on && SecureStashbook.GetInt(SettingKey, 3) == 3;
    }

    protected override void LateUpdate()
    {
        // Only the picture shows the lens.
        if (Runtime.NothingDraws) return;
        float dt = Time.DeltaTime;
        ReadSettings(Time.UnscaledDeltaTime);
        if (_car == null || _body == null || _car.IsDestroyed || _body.IsDestroyed) return;
        float share = _car.maxSpeed > 0f ? Scalar.Clamp01((_car.currentSpeed / _car.maxSpeed - startShare) / (1f - startShare)) : 0f;
        // The controller eases the lens toward its default view; widening that default keeps nitro's own view intact.
        _car.defaultFOV = _baseFov + (_widenOn ? widenAtTopSpeed * share * share : 0f);

        var v = _body.Velocity;
        float dipWant = 0f, leanWant = 0f;
        if (_on && dt > 0f)
        {
            var forward = _car.Transform.Forward;
            var right = _car.Transform.Right;
            var accel = (v - _lastVelocity) / dt;
            float braking = -Vector3.Dot(accel, forward) / 9.81f;
            // Turning right pulls the car right: the view leans into the corner, as a rider would.
            float lateral = Vector3.Dot(Vector3.Cross(_body.AngularVelocity, v), right) / 9.81f;
            dipWant = brakeDip * Math.Clamp(braking, 0f, 1.5f);
            leanWant = -cornerLean * Math.Clamp(lateral, -1.2f, 1.2f);
        }
        _lastVelocity = v;
        float k = Scalar.Clamp01(4f * dt);
        _dip += (dipWant - _dip) * k;
        _lean += (leanWant - _lean) * k;
        // The shake writes the lens's rotation every frame; where nothing did since our last write, ours is
        // taken off first, so the tilt never adds up frame after frame.
        var local = Transform.LocalRotation;
        if (local == _written) local *= Quaternion.Inverse(_tilt);
        _tilt = Rotation.Euler(_dip, 0f, _lean);
        _written = local * _tilt;
        Transform.LocalRotation = _written;
    }
}
