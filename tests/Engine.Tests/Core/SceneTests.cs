/*
 * Checks how objects live in a scene: built from templates, found by name, tag or type, moved,
 * destroyed, and dropped or kept when another scene loads. Destruction and scene changes are
 * carried out at the end of a frame, so those tests assert the state both before and after
 * host.Frames. Changes such as switching an object off or giving it a new tag must instead show in
 * the very next find, with no frame run between. Recorder and UpdateOnly, shared with the loop
 * tests, show which callbacks ran.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

/// <summary>
/// Has no behaviour of its own and serves as the target of finds. Awoke tells a live instance from
/// a dormant prototype, and TopSpeed is a value a template can set.
/// </summary>
sealed class Speedy : Component
{
    public float TopSpeed = 10f;
    public bool Awoke;
    protected internal override void Awake() => Awoke = true;
}

public class SceneTests
{
    [Fact]
    public void Drawn_parts_are_known_up_the_tree_as_components_and_children_come_and_go()
    {
        using var host = new HeadlessHost();
        SceneObject car = null!, body = null!, trigger = null!;
        host.Load("t", s =>
        {
            car = s.Create("Car");
            body = new SceneObject("Body", car.Transform);
            trigger = new SceneObject("Trigger", car.Transform);
            trigger.AddComponent<Speedy>();
        });
        // Speedy draws nothing, so the trigger's component must not count.
        Assert.False(car.HasDrawnParts);
        var light = body.AddComponent<Korvane.Engine.Rendering.Light>();
        // The light sits on the body, so the car can know of it only by having the change passed
        // up the tree, here without a frame run.
        Assert.True(car.HasDrawnParts);
        Assert.True(body.HasDrawnParts);
        Assert.False(trigger.HasDrawnParts);

        // A subtree moved elsewhere takes its count along.
        var other = host.Scene.Create("Other");
        var lamp = new SceneObject("Lamp", body.Transform);
        lamp.AddComponent<Korvane.Engine.Rendering.MeshFilter>();
        host.Runtime.Destroy(light);
        host.Frames(1);
        // The light is gone, but the mesh filter on the lamp, two levels down, still counts for
        // the car.
        Assert.True(car.HasDrawnParts);
        lamp.Transform.SetParent(other.Transform);
        // Moving the lamp takes its count from both former ancestors, body and car, and gives it
        // to the new parent at once.
        Assert.False(car.HasDrawnParts);
        Assert.False(body.HasDrawnParts);
        Assert.True(other.HasDrawnParts);
        host.Runtime.Destroy(lamp);
        host.Frames(1);
        // Destroying an object must lower the count of its ancestors too, not just destroying a
        // component as with the light.
        Assert.False(other.HasDrawnParts);
    }

    /// <summary>
    /// The function builds the prototype. Its root is called "root", so an instance named "Car"
    /// must have taken the template's name; the wheel's offset has unequal x and z so that a wrong
    /// rotation shows.
    /// </summary>
    static ObjectTemplate CarTemplate() => new("Car", () =>
    {
        var root = new SceneObject("root") { Tag = "Racer" };
        root.AddComponent<Speedy>().TopSpeed = 42f;
        new SceneObject("Wheel", root.Transform).Transform.LocalPosition = new Vector3(1, 0, 2);
        return root;
    });

    [Fact]
    public void Instantiate_places_and_wakes_a_template_while_its_prototype_stays_dormant()
    {
        using var host = new HeadlessHost();
        host.Load("t", _ => { });
        var template = CarTemplate();
        Assert.Equal(42f, template.PrototypeComponent<Speedy>()!.TopSpeed);
        // Reading from the prototype must not wake it.
        Assert.False(template.PrototypeComponent<Speedy>()!.Awoke);

        var car = host.Runtime.Instantiate(template, new Vector3(10, 0, 0), Rotation.Euler(0, 90, 0));
        Assert.Equal("Car", car.Name);
        Assert.True(car.GetComponent<Speedy>()!.Awoke);
        var wheel = car.Transform.Find("Wheel")!;
        // A turn of 90 degrees about y takes the wheel's (1, 0, 2) to (2, 0, -1); adding the car's
        // (10, 0, 0) gives (12, 0, -1).
        AssertNear(new Vector3(12, 0, -1), wheel.Position);
        // The prototype has the same tag but belongs to no scene, so the find can only give the
        // instance.
        Assert.Same(car, host.Scene.FindWithTag("Racer"));
        Assert.False(template.PrototypeComponent<Speedy>()!.Awoke);
        Assert.NotSame(template.Prototype, car);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        SceneObject a = null!;
        host.Load("t", s =>
        {
            a = new SceneObject("a");
            a.AddComponent<Recorder>().Journal = journal;
            var child = new SceneObject("c", a.Transform);
            var r = child.AddComponent<Recorder>();
            // Set before the scene wakes the child, so its entries all begin with "c" while the
            // parent's keep "r".
            r.Journal = journal; r.Id = "c";
            s.Add(a);
        });
        host.Frames(1);
        journal.Clear();
        host.Runtime.Destroy(a);
        // Destroy has only queued the object: it isn't marked yet and no callback has run.
        Assert.False(a.IsDestroyed);
        Assert.Empty(journal);
        host.Frames(1);
        Assert.True(a.IsDestroyed);
        Assert.Contains("r.Update", journal);                 // still updated in the frame it was destroyed
        // Children are destroyed before their parent, so a parent's OnDestroy can't count on them.
        Assert.True(journal.IndexOf("c.OnDestroy") < journal.IndexOf("r.OnDestroy"));
        Assert.Null(host.Scene.Find("a"));
        Assert.Null(host.Scene.Find("c"));
        journal.Clear();
        // One more frame shows that neither object is still being called.
        host.Frames(1);
        Assert.Empty(journal);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var o = host.Load("t", _ => { }).Create("o");
        host.Runtime.Destroy(o, 0.5f);
        // After 4 frames 0.4 s have passed and after 6 frames 0.6 s. Frame 5 falls on 0.5 s
        // itself, where rounding could decide either way, so it isn't checked.
        host.Frames(4);
        Assert.False(o.IsDestroyed);
        host.Frames(2);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Scene_load_takes_effect_at_the_end_of_the_frame_and_destroys_the_old_scene()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        // Registering only stores the builder under a name; "in B" is created when the scene is
        // loaded.
        host.Runtime.Scenes.Register("B", s => s.Create("in B"));
        host.Load("A", s => Recorder.Spawn(s, "in A", journal));
        host.Frames(1);
        host.Runtime.Scenes.Load("B");
        // Load returned, but A stays active until the frame is over.
        Assert.Equal("A", host.Runtime.Scenes.ActiveName);
        host.Frames(1);
        Assert.Equal("B", host.Runtime.Scenes.ActiveName);
        Assert.Contains("r.OnDestroy", journal);
        Assert.NotNull(host.Runtime.Find("in B"));
        Assert.Null(host.Runtime.Find("in A"));
        // Exactly zero, since B came in at the end of the frame and no time has passed in it yet.
        Assert.Equal(0f, host.Runtime.Time.TimeSinceSceneLoad);
    }

    [Fact]
    public void Background_load_finishes_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("B", s => s.Create("in B"));
        host.Load("A", _ => { });
        // The null-forgiving mark is there because the result can be null; B is registered, so an
        // operation is expected.
        var op = host.Runtime.Scenes.LoadInBackground("B")!;
        host.Frames(1);
        // One frame isn't enough for a background load, unlike Load, which switches at the end of
        // the first.
        Assert.False(op.IsDone);
        Assert.Equal("A", host.Runtime.Scenes.ActiveName);
        host.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("B", host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_ignored()
    {
        using var host = new HeadlessHost();
        host.Load("A", _ => { });
        // An unknown name is reported by a false result and an error in the log, not by an
        // exception, and the current scene goes on.
        Assert.False(host.Runtime.Scenes.Load("Nope"));
        host.Frames(1);
        Assert.Equal("A", host.Runtime.Scenes.ActiveName);
        Assert.True(host.Log.Contains("Nope", LogLevel.Error));
    }

    [Fact]
    public void Objects_kept_across_loads_keep_running()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("B", _ => { });
        UpdateOnly u = null!;
        host.Load("A", s => u = s.Add(new SceneObject("keeper")).AddComponent<UpdateOnly>());
        // Moves the object out of A, so that it isn't destroyed along with it.
        host.Runtime.Scenes.KeepAcrossLoads(u.Owner);
        host.Runtime.Scenes.Load("B");
        host.Frames(3);
        // The switch to B falls at the end of the first of the three frames; a count of 3 means no
        // update was lost or doubled by it.
        Assert.Equal(3, u.Updates);
        Assert.Same(u.Owner, host.Runtime.Find("keeper"));
    }

    [Fact]
    public void Finds_by_name_tag_and_component_and_in_children_and_parents()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("t", _ => { });
        var root = scene.Create("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        leaf.Tag = "Player";
        var sp = leaf.AddComponent<Speedy>();
        Assert.Same(leaf, scene.FindWithTag("Player"));
        // A name with slashes is followed as a path down from the root.
        Assert.Same(leaf, scene.Find("root/mid/leaf"));
        Assert.Same(sp, scene.FindFirst<Speedy>());
        Assert.Same(sp, root.GetComponentInChildren<Speedy>());
        // The search upwards begins at the object itself, as the component is on the leaf and not
        // on a parent.
        Assert.Same(sp, leaf.GetComponentInParent<Speedy>());
        Assert.Same(root, leaf.Root);
        mid.SetActive(false);
        // The leaf's own switch is still on; it is passed over because mid, between it and the
        // root, is off.
        Assert.Null(root.GetComponentInChildren<Speedy>());
        Assert.Same(sp, root.GetComponentInChildren<Speedy>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Speedy>(includeInactive: true));
    }

    [Fact]
    public void A_tag_finds_the_first_joined_live_object_that_has_it_as_tags_change_and_objects_go()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("t", _ => { });
        var first = scene.Create("first");
        var second = scene.Create("second");
        var third = scene.Create("third");
        second.Tag = "Racer";
        third.Tag = "Racer";
        Assert.Same(second, scene.FindWithTag("Racer"));

        // Tagged later, the first object still comes first: the order is the scene's, not the tagging's.
        first.Tag = "Racer";
        Assert.Same(first, scene.FindWithTag("Racer"));
        Assert.Equal(new[] { first, second, third }, scene.FindAllWithTag("Racer"));

        first.SetActive(false);
        Assert.Same(second, scene.FindWithTag("Racer"));
        // With second retagged and first switched off, third is the only active Racer left.
        // "Untagged" can be searched for like another tag.
        second.Tag = "Untagged";
        Assert.Same(third, scene.FindWithTag("Racer"));
        Assert.Same(second, scene.FindWithTag("Untagged"));

        host.Runtime.Destroy(third);
        // A destroyed object drops out of finds right away, though its removal waits for the
        // frame's end. The first still has the tag but is inactive, so nothing is left to find.
        Assert.Null(scene.FindWithTag("Racer"));
        host.Frames(1);
        Assert.Null(scene.FindWithTag("Racer"));
        first.SetActive(true);
        // The tag outlasted the time the object was switched off, so it is found again without
        // being set anew.
        Assert.Same(first, scene.FindWithTag("Racer"));

        // Tagged before it joined, and moved to the kept scene: found there, gone here.
        var built = new SceneObject("built") { Tag = "Camera" };
        scene.Add(built);
        // The runtime's find also reaches objects in the kept scene, while a scene's own find sees
        // just that scene.
        Assert.Same(built, host.Runtime.FindWithTag("Camera"));
        host.Runtime.Scenes.KeepAcrossLoads(built);
        Assert.Null(scene.FindWithTag("Camera"));
        Assert.Same(built, host.Runtime.Scenes.Persistent.FindWithTag("Camera"));
        Assert.Null(scene.FindWithTag("Nobody"));
    }

    // Each change must show in the next find by type, though the answer before it was remembered.
    [Theory]
    [InlineData("added")]
    [InlineData("enabled")]
    [InlineData("activated")]
    [InlineData("joined")]
    public void A_find_by_type_sees_a_component_that_has_just_become_findable(string change)
    {
        using var host = new HeadlessHost();
        var scene = host.Load("t", _ => { });
        var holder = scene.Create("holder");
        Speedy? speedy = change == "added" ? null : holder.AddComponent<Speedy>();
        SceneObject? built = null;
        // Puts the component out of a find's reach in the way the case undoes later. "added" has
        // nothing to do here, as the holder has no Speedy yet.
        switch (change)
        {
            case "enabled": speedy!.Enabled = false; break;
            case "activated": holder.SetActive(false); break;
            case "joined":
                // The holder already carries a Speedy that would be found, so it is removed for
                // good before a new one is built outside the scene.
                host.Runtime.Destroy(holder);
                host.Frames(1);
                built = new SceneObject("built");
                speedy = built.AddComponent<Speedy>();
                break;
        }
        Assert.Null(scene.FindFirst<Speedy>());
        // Asked again so that the remembered miss is itself read back once before the change makes
        // it out of date.
        Assert.Null(scene.FindFirst<Speedy>());
        switch (change)
        {
            case "added": speedy = holder.AddComponent<Speedy>(); break;
            case "enabled": speedy!.Enabled = true; break;
            case "activated": holder.SetActive(true); break;
            case "joined": scene.Add(built!); break;
        }
        Assert.Same(speedy, scene.FindFirst<Speedy>());
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("component destroyed")]
    [InlineData("moved to the kept scene")]
    public void A_find_by_type_stops_finding_a_component_that_is_no_longer_findable(string change)
    {
        using var host = new HeadlessHost();
        var scene = host.Load("t", _ => { });
        var first = scene.Create("first").AddComponent<Speedy>();
        var second = scene.Create("second").AddComponent<Speedy>();
        // Makes the scene remember first as its answer, so that the change below has something to
        // overturn.
        Assert.Same(first, scene.FindFirst<Speedy>());
        switch (change)
        {
            case "disabled": first.Enabled = false; break;
            case "deactivated": first.Owner.SetActive(false); break;
            // No frame is run here: an object waiting to be destroyed must already be out of
            // finds. A destroyed component is checked only after a frame.
            case "destroyed": host.Runtime.Destroy(first.Owner); break;
            case "component destroyed": host.Runtime.Destroy(first); host.Frames(1); break;
            case "moved to the kept scene": host.Runtime.Scenes.KeepAcrossLoads(first.Owner); break;
        }
        Assert.Same(second, scene.FindFirst<Speedy>());
        // A disabled or deactivated component still belongs to the scene, so includeInactive
        // brings it back. A destroyed or moved one doesn't, and second is found either way.
        Assert.Same(change is "disabled" or "deactivated" ? first : second, scene.FindFirst<Speedy>(includeInactive: true));
    }

    /// <summary>
    /// Compares by distance, since turning a position leaves small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
