/*
 * Checks three kinds of trigger volume against real cars: speed zones, wrong-way gates and
 * breakable groups. The nested Scene owns the headless game and makes cars and volumes; the static
 * helpers build one set-up each on top of an empty scene, and the test that receives the Scene
 * must dispose it. Some tests let physics raise the enter, stay and exit events by moving a car.
 * Others call Car_Entered, Car_Stays and Car_Exited by hand with the car parked outside the
 * volumes, to fix the order or the moment.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.AI;

/// <summary>Real cars floating (no gravity) through trigger volumes at the origin, stepped by physics.</summary>
public class TrackTriggerTests
{
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: 0.02f);
        public void Dispose() => Host.Dispose();

        public SceneObject Car(string tag, Vector3 at, Vector3 velocity = default)
        {
            var car = new CarTemplateBuilder().Build(CarCatalogue.Starter, tag);
            car.Transform.Position = at;
            Host.Scene.Add(car);
            var body = car.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.Velocity = velocity;
            // With the driver off, nothing steers the car or sets its throttle, so it moves by the
            // velocity or position the test gives it.
            car.GetComponent<Car_AI>()!.Enabled = false;
            return car;
        }

        public SceneObject Volume(string name, Vector3 at, Vector3 size, Transform? parent = null)
        {
            var o = parent == null ? Host.Scene.Create(name, at) : parent.Owner.CreateChild(name, at);
            var box = o.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
            return o;
        }
    }

    static Scene Empty()
    {
        var s = new Scene();
        s.Host.Load("triggers", _ => { });
        return s;
    }

    /// <summary>
    /// The zone has limits for two tags only, so the untagged car keeps its own 74.
    /// </summary>
    [Theory]
    [InlineData("Player", 30f)]
    [InlineData("Racer", 45f)]
    [InlineData("Untagged", 74f)]
    public void A_speed_zone_caps_the_car_inside_by_its_tag_and_lets_it_go_when_it_leaves(string tag, float limit)
    {
        using var s = Empty();
        var zone = s.Volume("zone", Vector3.Zero, new Vector3(20, 10, 20)).AddComponent<Speed_Limiter>();
        zone.playerSpeed = 30f;
        zone.racerSpeed = 45f;
        var car = s.Car(tag, Vector3.Zero);
        var controller = car.GetComponent<EasyCarController>()!;
        // Both fields are set because the zone overwrites maxSpeed while the car is inside and
        // hands back originalMaxSpeed when it leaves.
        controller.maxSpeed = controller.originalMaxSpeed = 74f;
        s.Host.Frames(3);
        Assert.Equal(limit, controller.maxSpeed);

        // A new top speed picked inside the zone is overridden at once and is what the car leaves with.
        controller.maxSpeed = controller.originalMaxSpeed = 99f;
        s.Host.Frames(1);
        Assert.Equal(tag == "Untagged" ? 99f : limit, controller.maxSpeed);
        // The zone ends at z 10, so this puts the car well outside it.
        car.Transform.Position = new Vector3(0, 0, 60);
        s.Host.Frames(3);
        Assert.Equal(99f, controller.maxSpeed);
    }

    // Two boxes of one zone, as a bend is built: the second counts with the first.
    static (Speed_Limiter First, Speed_Limiter Second) Two_Box_Zone(Scene s, float overlap)
    {
        // The first box spans z 4 to 16. With an overlap of 1 the second is centred at 21 and
        // spans 15 to 27, so both hold a car between 15 and 16.
        var first = s.Volume("Limit 0", new Vector3(0, 0, 10), new Vector3(20, 10, 12)).AddComponent<Speed_Limiter>();
        var second = s.Volume("Limit 1", new Vector3(0, 0, 22 - overlap), new Vector3(20, 10, 12)).AddComponent<Speed_Limiter>();
        foreach (var l in new[] { first, second }) { l.playerSpeed = 30f; l.racerSpeed = 45f; }
        // The second box counts its cars in the first, so Count_Inside on the first gives the
        // total for both.
        second.zone = first;
        return (first, second);
    }

    [Fact]
    public void A_car_driven_across_the_seam_of_a_two_box_zone_keeps_its_limit_until_it_has_left_both()
    {
        using var s = Empty();
        var (first, _) = Two_Box_Zone(s, overlap: 1f);
        var car = s.Car("Racer", new Vector3(0, 0, -6), velocity: new Vector3(0, 0, 15));
        var controller = car.GetComponent<EasyCarController>()!;
        controller.maxSpeed = controller.originalMaxSpeed = 74f;
        var seen = new List<(float Z, float Max, int Inside)>();
        // At its starting speed the car covers 0.3 m a frame. The 23 m of zone then take about 77
        // frames, and 150 frames carry it from −6 to at most about 39, past the far edge at 27.
        for (int i = 0; i < 150 && car.Transform.Position.Z < 45f; i++)
        {
            s.Host.Frames(1);
            seen.Add((car.Transform.Position.Z, controller.maxSpeed, first.Count_Inside(car)));
        }
        int from = seen.FindIndex(f => f.Max == 45f), to = seen.FindLastIndex(f => f.Max == 45f);
        Assert.True(from >= 0, "the zone never capped the car");
        Assert.True(to - from > 40, $"capped for only {to - from} frames");
        // Checking each frame between the first and last capped one catches a lapse of even a
        // single frame at the seam, which the end state would hide.
        for (int i = from; i <= to; i++)
            Assert.True(seen[i].Max == 45f, $"the cap lapsed at z {seen[i].Z:0.00}, {seen[i].Inside} boxes holding the car");
        // Both boxes held it at once somewhere over the seam.
        Assert.Contains(seen, f => f.Inside == 2);
        Assert.Equal(74f, seen[^1].Max);
        Assert.Equal(0, seen[^1].Inside);
    }

    [Fact]
    public void Leaving_one_box_while_inside_the_next_keeps_the_limit_whatever_order_the_boxes_hear_it()
    {
        using var s = Empty();
        var (first, second) = Two_Box_Zone(s, overlap: 1f);
        // At height 50 the car is outside both boxes and no frames are run, so the calls below are
        // the only events the zone hears.
        var car = s.Car("Player", new Vector3(0, 50, 0));
        var controller = car.GetComponent<EasyCarController>()!;
        controller.maxSpeed = controller.originalMaxSpeed = 74f;
        first.Car_Entered(car);
        first.Car_Stays(car);
        second.Car_Entered(car);
        // The second box hears the car stay before the first hears it leave, in the same step.
        second.Car_Stays(car);
        // The count goes from 2 to 1 here, so the cap must stay; it is lifted only when the second
        // box's exit brings the count to 0.
        first.Car_Exited(car);
        Assert.Equal(30f, controller.maxSpeed);
        second.Car_Stays(car);
        second.Car_Exited(car);
        Assert.Equal(74f, controller.maxSpeed);
        Assert.Equal(0, first.Count_Inside(car));

        // A box of a zone of its own lets the car go when it leaves, whatever else holds it.
        var alone = s.Volume("Alone", new Vector3(0, 50, 0), new Vector3(4, 4, 4)).AddComponent<Speed_Limiter>();
        alone.playerSpeed = 20f;
        first.Car_Entered(car);
        alone.Car_Entered(car);
        // The first zone still counts the car, but this box has no zone set and keeps its own
        // count. No Car_Stays follows, so the first does not cap the car again.
        alone.Car_Exited(car);
        Assert.Equal(74f, controller.maxSpeed);
    }

    /// <summary>
    /// Builds a row of gates 30 m apart along z, each a thin trigger box under one root that
    /// carries the manager. The caller must dispose the returned Scene.
    /// </summary>
    static (Scene Scene, WrongWay_Manager Manager, SceneObject[] Gates) Gates(int count = 3)
    {
        var s = Empty();
        var root = s.Host.Scene.Create("WrongWay");
        var gates = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            gates[i] = s.Volume("Gate " + i, new Vector3(0, 0, 30 * i), new Vector3(30, 6, 1), root.Transform);
            gates[i].AddComponent<MeshRenderer>();
            gates[i].AddComponent<WrongWay_Trigger>();
        }
        var manager = root.AddComponent<WrongWay_Manager>();
        return (s, manager, gates);
    }

    /// <summary>
    /// A gate is open while its collider is a trigger, which cars pass through, and shut once it is
    /// not.
    /// </summary>
    static bool Solid(SceneObject gate) => !gate.GetComponent<BoxCollider>()!.IsTrigger;

    /// <summary>
    /// The gate to shut is the one before the gate passed, wrapping round: after gate 0 of three it
    /// is gate 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Leaving_a_gate_shuts_only_the_gate_behind_it_and_shows_it(int passed, int shut)
    {
        var (s, manager, gates) = Gates();
        using var _ = s;
        s.Host.Frames(2);
        Assert.Equal(new[] { 0, 1, 2 }, gates.Select(g => g.GetComponent<WrongWay_Trigger>()!.blockerID));
        Assert.All(gates, g => Assert.False(g.GetComponent<MeshRenderer>()!.Enabled));
        // Selecting the next gate first shuts the passed one, so the second call must open it
        // again as well as shut the one behind. Without this step a gate left shut would go
        // unnoticed.
        manager.Select_Trigger((passed + 1) % 3);
        manager.Select_Trigger(passed);
        for (int i = 0; i < gates.Length; i++)
        {
            Assert.Equal(i == shut, Solid(gates[i]));
            Assert.Equal(i == shut, gates[i].GetComponent<WrongWay_Trigger>()!.showRenderer);
        }
        Assert.Equal(passed, manager.currentBlocker);
    }

    [Fact]
    public void The_players_car_driving_out_of_a_gate_shuts_the_one_behind_which_stops_it_but_not_a_computer_car()
    {
        var (s, manager, gates) = Gates();
        using var _ = s;
        var racer = s.Car("Racer", new Vector3(10, 0, 15));
        // The player starts inside gate 1 at z 30. Being inside shuts nothing; only the move to 45
        // below, which leaves the gate, shuts gate 0.
        var player = s.Car("Player", new Vector3(-10, 0, 30));
        s.Host.Frames(2);
        Assert.All(gates, g => Assert.False(Solid(g)));
        player.Transform.Position = new Vector3(-10, 0, 45);
        s.Host.Frames(2);
        Assert.True(Solid(gates[0]));
        Assert.Equal(1, manager.currentBlocker);

        // Both back up through the shut gate at 10 m/s.
        player.Transform.Position = new Vector3(-10, 0, 8);
        // Two seconds at 10 m/s would carry a free car from z 8 to about −12. The cars are 20 m
        // apart in x, so each meets the gate without touching the other.
        player.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, -10);
        racer.Transform.Position = new Vector3(10, 0, 8);
        racer.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, -10);
        s.Host.Seconds(2f);
        Assert.True(racer.Transform.Position.Z < -5f, $"computer car at z {racer.Transform.Position.Z:0.0}");
        Assert.True(player.Transform.Position.Z > -1f, $"player's car at z {player.Transform.Position.Z:0.0}");
        // The shut gate is drawn while the player's car is near it.
        s.Host.Seconds(1.1f);
        Assert.True(gates[0].GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// The pieces start with colliders but no rigid bodies, so a RigidBody on a piece shows that
    /// the group has broken.
    /// </summary>
    static (Scene Scene, Crack_Trigger Crack, SceneObject[] Pieces, AudioSource Sound) Crack()
    {
        var s = Empty();
        var trigger = s.Volume("Crack", Vector3.Zero, new Vector3(4, 4, 4));
        var pieces = Enumerable.Range(0, 3).Select(i =>
        {
            var p = trigger.CreateChild("Box " + i, new Vector3(0, i, 0));
            p.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f);
            return p;
        }).ToArray();
        var sound = trigger.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        // The clip holds one second of silence, long enough to be still playing when a test looks
        // about 0.7 s after the break.
        sound.Clip = new AudioClip("crack", new float[44100], 1, 44100);
        var crack = trigger.AddComponent<Crack_Trigger>();
        crack.crackRigids = pieces;
        return (s, crack, pieces, sound);
    }

    [Fact]
    public void A_car_arriving_knocks_the_pieces_loose_plays_the_sound_and_the_group_goes_after_the_delay()
    {
        var (s, crack, pieces, sound) = Crack();
        using var _ = s;
        // With the break at about 0.8 s and a delay of 2 s, the group should go at about 2.8 s: it
        // still stands at 2.3 s and is gone by 3.3 s.
        crack.destroyDelay = 2f;
        s.Car("Racer", new Vector3(0, 0, -12), new Vector3(0, 0, 10));
        s.Host.Seconds(1.5f);
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<RigidBody>()));
        Assert.True(crack.Started_Destroy);
        Assert.True(sound.IsPlaying);
        // The car's nose reached the volume after about 0.8 s.
        s.Host.Seconds(0.8f);
        Assert.False(crack.Owner.IsDestroyed);
        s.Host.Seconds(1f);
        Assert.True(crack.Owner.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void Only_cars_break_the_group_and_later_cars_do_not_restart_the_timer()
    {
        var (s, crack, pieces, _) = Crack();
        using var __ = s;
        crack.destroyDelay = 2f;
        s.Host.Frames(1);
        var stranger = s.Host.Scene.Create("Ball");
        crack.Car_Entered(stranger);
        Assert.All(pieces, p => Assert.Null(p.GetComponent<RigidBody>()));
        Assert.False(crack.Started_Destroy);

        var car = s.Car("Player", new Vector3(0, 0, 30));
        crack.Car_Entered(car);
        s.Host.Seconds(1.5f);
        // The second arrival comes 1.5 s into the delay. At 2.2 s the group must be gone; a
        // restarted timer would keep it until 3.5 s.
        crack.Car_Entered(car);
        s.Host.Seconds(0.7f);
        Assert.True(crack.Owner.IsDestroyed);
    }

    [Fact]
    public void The_break_throws_out_its_splinters_once_where_the_group_stands_and_they_clear_away()
    {
        var (s, crack, _, _) = Crack();
        using var __ = s;
        crack.Owner.Transform.Position = new Vector3(3, 0, 5);
        int made = 0;
        crack.crackEffect = new ObjectTemplate("Splinters", () =>
        {
            // The factory runs once for each copy made, so the counter shows whether the second
            // Car_Entered threw out another set.
            made++;
            var o = new SceneObject("Splinters");
            o.AddComponent<TimedObjectDetroyer>().destroyTime = 1f;
            return o;
        });
        s.Host.Frames(1);
        var car = s.Car("Racer", new Vector3(0, 0, 30));
        crack.Car_Entered(car);
        crack.Car_Entered(car);
        Assert.Equal(1, made);
        var splinters = s.Host.Runtime.Find("Splinters")!;
        Assert.Equal(new Vector3(3, 0, 5), splinters.Transform.Position);
        s.Host.Seconds(1.2f);
        Assert.True(splinters.IsDestroyed);
    }
}
