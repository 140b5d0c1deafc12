using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// One wrong-way gate: the player's car leaving it tells the manager, computer cars never collide with it, and
/// it is drawn only while it is the solid one and the player's car is near.
/// </summary>
public class WrongWay_Trigger : Component
{
    /// <summary>Within this distance of the player's car a shut gate is drawn, m.</summary>
    public const float ShowDistance = 70f;

    /// <summary>This gate's number, set by the manager at start.</summary>
    public int blockerID;
    /// <summary>This gate is the solid one and may be drawn.</summary>
    public bool showRenderer;

    protected override void Start() => StartSequence(Watch());

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        GetComponentInParent<WrongWay_Manager>()?.Select_Trigger(blockerID);
    }

    IEnumerator Watch()
    {
        yield return Wait.EndOfFrame;
        var gate = GetComponent<Collider>();
        if (gate != null)
            foreach (var car in Runtime.Scene.FindAllWithTag("Racer"))
                foreach (var part in car.GetComponentsInChildren<Collider>(includeInactive: true))
                    Runtime.Physics.IgnoreCollision(part, gate);
        var renderer = GetComponent<MeshRenderer>();
        while (true)
        {
            if (renderer != null)
            {
                var player = Runtime.FindWithTag("Player");
                renderer.Enabled = showRenderer && player != null
                    && Vector3.Distance(player.Transform.Position, Transform.Position) < ShowDistance;
            }
            yield return Wait.Seconds(1f);
        }
    }
}
