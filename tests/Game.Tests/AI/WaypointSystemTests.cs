/*
 * Checks how Waypoint_System gathers the objects below it into its waypoint list. The first tests
 * call Rebuild_Waypoints on loose objects with no game running, where it rebuilds the list and
 * renames the objects; the last runs a game, where the list is built at the start and a later call
 * changes nothing.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.AI;

public class WaypointSystemTests
{
    static SceneObject Child(SceneObject parent, string name = "w") => new(name, parent.Transform);

    [Fact]
    public void Descendants_become_waypoints_in_hierarchy_order_and_are_named_after_their_place()
    {
        var path = new SceneObject("Path_1");
        var a = Child(path, "first");
        var a1 = Child(a, "nested");
        var b = Child(path, "Way 9");
        // An inactive object is left out together with its children and takes no number, so the
        // next active one becomes Way 3.
        var hidden = Child(path, "off");
        Child(hidden, "under off");
        hidden.SetActive(false);
        var c = Child(path);
        var system = path.AddComponent<Waypoint_System>();

        system.Rebuild_Waypoints();

        // The order is depth first: a nested child comes right after its parent and before the
        // parent's next sibling.
        Assert.Equal(new[] { a.Transform, a1.Transform, b.Transform, c.Transform }, system.waypoints);
        Assert.Equal(new[] { "Way 0", "Way 1", "Way 2", "Way 3" }, system.waypoints.Select(w => w.Owner.Name));
        Assert.Equal("off", hidden.Name);
    }

    [Fact]
    public void A_path_without_children_has_no_waypoints()
    {
        var path = new SceneObject("Path_1");
        var system = path.AddComponent<Waypoint_System>();
        system.Rebuild_Waypoints();
        Assert.Empty(system.waypoints);
    }

    [Fact]
    public void During_play_the_list_stays_as_it_was_when_the_race_began()
    {
        using var host = new HeadlessHost();
        Waypoint_System system = null!;
        SceneObject path = null!;
        host.Load("t", s =>
        {
            path = s.Create("Path_1");
            system = path.AddComponent<Waypoint_System>();
            path.CreateChild("a");
            path.CreateChild("b");
        });
        host.Frames(1);
        var list = system.waypoints;
        Assert.Equal(2, list.Count);

        path.CreateChild("c");
        system.Rebuild_Waypoints();
        host.Frames(2);
        // The same list object must remain, so code holding it keeps a valid path; the late child
        // is neither added nor renamed.
        Assert.Same(list, system.waypoints);
        Assert.Equal(new[] { "Way 0", "Way 1" }, list.Select(w => w.Owner.Name));
    }
}
