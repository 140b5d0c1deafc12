using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Makes a block of spectators hop on their seats: the object bobs up by at most <see cref="height"/> m, in
/// short hops <see cref="rate"/> times a second, offset by <see cref="phase"/> so neighbouring groups take turns.
/// Still at the lowest quality level.
/// </summary>
public class Crowd_Wave : Component
{
    public float height = 0.14f;
    public float rate = 1.6f;
    /// <summary>Share of a hop this group is behind the clock, 0 to 1.</summary>
    public float phase;

    Vector3 _rest;
    bool _on;
    float _settingAge = float.MaxValue;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        // Only the picture shows the crowd.
        if (Runtime.NothingDraws) return;
        _settingAge += Time.UnscaledDeltaTime;
        if (_settingAge >= 1f)
        {
            _settingAge = 0f;
            _on = SecureStashbook.GetInt("QualityLevel") > 0;
        }
        Transform.LocalPosition = _rest + Vector3.UnitY * (_on ? Lift(Time.Now) : 0f);
    }

    /// <summary>Height above rest at game clock <paramref name="t"/>: a quick hop, then a pause on the seat.</summary>
    internal float Lift(float t)
    {
        float s = MathF.Sin((t * rate + phase) * MathF.Tau);
        return s > 0f ? height * s * s : 0f;
    }
}
