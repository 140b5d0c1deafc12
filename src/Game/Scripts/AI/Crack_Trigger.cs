using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// A trigger volume that owns a group of static pieces (a fence, a stack of crates): the first car to arrive
/// knocks them loose, a sound plays, and the group is removed a few seconds later.
/// </summary>
public class Crack_Trigger : Component
{
    public string playerTag = "Player";
    public string racerTag = "Racer";
    /// <summary>Seconds of scaled time between the first hit and the removal.</summary>
    public float destroyDelay = 5f;
    /// <summary>The pieces that break loose.</summary>
    public SceneObject[] crackRigids = Array.Empty<SceneObject>();
    /// <summary>Optional burst (splinters, dust) made where the group breaks; it clears itself away.</summary>
    public ObjectTemplate? crackEffect;

    bool startDestroy;

    protected override void OnTriggerEnter(Collider other) => Car_Entered(other.Owner);

    internal void Car_Entered(SceneObject car)
    {
        if (car.Tag != playerTag && car.Tag != racerTag) return;
        foreach (var piece in crackRigids)
            if (piece != null && !piece.IsDestroyed && piece.GetComponent<RigidBody>() == null) piece.AddComponent<RigidBody>();
        if (!startDestroy) StartSequence(Destroy_Delay());
    }

    IEnumerator Destroy_Delay()
    {
        startDestroy = true;
        GetComponent<AudioSource>()?.Play();
        if (crackEffect != null) Runtime.Instantiate(crackEffect, Transform.Position, Transform.Rotation);
        yield return Wait.Seconds(destroyDelay);
        Destroy(Owner);
    }

    internal bool Started_Destroy => startDestroy;
}
