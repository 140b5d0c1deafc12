using System.Collections;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A flare that keeps turning to face the player's car: first at the end of its first frame, then once every
/// <see cref="updateInterval"/> seconds while any camera sees it. When the car it faced is gone (the garage puts
/// a new one on the stand at every step) it finds the one that carries the tag now.
/// </summary>
public class Flare_LookAt : Component
{
    public const string TargetTag = "Player";

    /// <summary>Seconds between re-aims.</summary>
    public float updateInterval = 1f;

    Transform? target;
    /// <summary>Set while no camera sees the flare; the flare only re-aims while it is false.</summary>
    bool isVisible;

    protected override void Start() => StartSequence(Aim());

    IEnumerator Aim()
    {
        yield return Wait.EndOfFrame;
        Face();
        while (true)
        {
            if (!isVisible) Face();
            // A zero interval re-aims every frame rather than spinning within one.
            yield return updateInterval > 0f ? Wait.Seconds(updateInterval) : Wait.NextFrame;
        }
    }

    void Face()
    {
        var at = Target();
        if (at != null) Transform.LookAt(at.Position, System.Numerics.Vector3.UnitY);
    }

    /// <summary>The tagged car, looked up again when the one held was destroyed, put away or lost its tag.</summary>
    Transform? Target()
    {
        if (target != null && !target.Owner.IsDestroyed && target.Owner.ActiveInHierarchy && target.Owner.Tag == TargetTag) return target;
        var found = Runtime.FindWithTag(TargetTag);
        if (found != null) target = found.Transform;
        else if (target != null && target.Owner.IsDestroyed) target = null;
        return target;
    }

    protected override void OnBecameInvisible() => isVisible = true;
    protected override void OnBecameVisible() => isVisible = false;

    internal Transform? CurrentTarget => target;
}
