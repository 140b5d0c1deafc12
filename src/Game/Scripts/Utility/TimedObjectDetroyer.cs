using System.Collections;
using Korvane.Engine;

namespace Korvane;

/// <summary>Destroys its own object <see cref="destroyTime"/> seconds of game time after it starts (spawned debris, one-off effects).</summary>
public class TimedObjectDetroyer : Component
{
    /// <summary>Seconds until the object is destroyed.</summary>
    public float destroyTime = 3f;

    protected override void Start() => StartSequence(DestroyLater());

    IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(destroyTime);
        Destroy(Owner);
    }
}
