using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// One closed racing line: every active descendant of this object, in hierarchy order, is a waypoint.
/// The list is built while the track is put together and only read during a race.
/// </summary>
public class Waypoint_System : Component
{
    public Color lineColor = new(1f, 0f, 0f, 1f);
    public List<Transform> waypoints = new();
    int index;

    /// <summary>
    /// Rebuilds <see cref="waypoints"/> from the children and renames them "Way 0", "Way 1", ...
    /// A building tool: it does nothing once the object is part of a running scene.
    /// </summary>
    public void Rebuild_Waypoints()
    {
        if (Owner.Scene != null) return;
        Gather();
    }

    // A track built in code never had an editing pass; fill the list once when the race begins.
    protected override void Start()
    {
        if (waypoints.Count == 0) Gather();
    }

    void Gather()
    {
        var gathered = new List<Transform>();
        Collect(Transform, gathered);
        if (gathered.Count == 0) return;
        waypoints.Clear();
        index = 0;
        foreach (var t in gathered)
        {
            if (t == Transform) continue;
            t.Owner.Name = "Way " + index.ToString(CultureInfo.InvariantCulture);
            waypoints.Add(t);
            index++;
        }
    }

    static void Collect(Transform t, List<Transform> into)
    {
        if (!t.Owner.ActiveSelf) return;
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
