using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Parent of a loop of wrong-way gates in driving order. Once the player's car has left a gate, the gate behind
/// it becomes a solid wall, so the course cannot be driven backwards.
/// </summary>
public class WrongWay_Manager : Component
{
    /// <summary>The gates in driving order, index = gate number; rebuilt at start from the children.</summary>
    public SceneObject[] blockers = Array.Empty<SceneObject>();
    /// <summary>Number of the gate the player's car passed last.</summary>
    public int currentBlocker;

    protected override void Start()
    {
        var gathered = new List<SceneObject>();
        Gather(Transform, gathered);
        blockers = gathered.Skip(1).ToArray();
        for (int i = 0; i < blockers.Length; i++)
        {
            var gate = blockers[i].GetComponent<WrongWay_Trigger>();
            if (gate != null) gate.blockerID = i;
            var renderer = blockers[i].GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Enabled = false;
        }
    }

    static void Gather(Transform t, List<SceneObject> into)
    {
        if (!t.Owner.ActiveInHierarchy) return;
        into.Add(t.Owner);
        foreach (var child in t.Children) Gather(child, into);
    }

    /// <summary>Called by gate <paramref name="id"/> when the player's car leaves it: only the gate behind stays shut.</summary>
    public void Select_Trigger(int id)
    {
        if (blockers.Length == 0) return;
        foreach (var gate in blockers)
        {
            var box = gate.GetComponent<BoxCollider>();
            if (box != null) box.IsTrigger = true;
            var trigger = gate.GetComponent<WrongWay_Trigger>();
            if (trigger != null) trigger.showRenderer = false;
        }
        var behind = blockers[id > 0 && id <= blockers.Length ? id - 1 : blockers.Length - 1];
        var wall = behind.GetComponent<BoxCollider>();
        if (wall != null) wall.IsTrigger = false;
        var shown = behind.GetComponent<WrongWay_Trigger>();
        if (shown != null) shown.showRenderer = true;
        currentBlocker = id;
    }
}
