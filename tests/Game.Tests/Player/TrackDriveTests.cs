/*
 * Drives a catalogue car by keyboard through real frames and then looks at it through each camera
 * view in turn. The setup lays a road, builds the rig and adds the car; the test holds the
 * accelerator key throughout, so the views are judged against a moving car. Unlike tests that
 * place the car by hand, its position here comes from the simulation.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Player;

/// <summary>The real car template on a flat slab with the player rig: the keyboard drives it and every view keeps it in sight.</summary>
public class TrackDriveTests
{
    static (HeadlessHost Host, PlayerRigParts Parts, SceneObject Car) Track()
    {
        // The runtime is made current and the store initialised before the scene loads, the same
        // order that the shared player scene uses.
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        PlayerRigParts? parts = null;
        SceneObject? car = null;
        host.Load("Track", scene =>
        {
            var road = scene.Create("Road", new Vector3(0, -0.5f, 0));
            road.Tag = "Road";
            // The slab is 1 m thick and centred at −0.5, so its top lies at height 0. It runs from
            // −1000 to 1000 in Z; the car starts at −900 with about 1900 m ahead of it.
            road.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 2000);
            parts = PlayerRig.Build(scene, scene.Create("Race Manager").Transform);
            car = new CarTemplateBuilder().Build(CarCatalogue.Starter, "Player");
            car.Transform.Position = new Vector3(0, 0.35f, -900);
            scene.Add(car);
        });
        host.Frames(1);
        return (host, parts!, car!);
    }

    [Fact]
    public void Holding_up_drives_the_car_away_and_each_view_keeps_it_in_sight()
    {
        var (host, parts, car) = Track();
        using var _ = host;
        parts.Input.canControl = true;
        var start = car.Transform.Position;

        host.Runtime.Input.SetKey(Key.UpArrow, true);
        host.Seconds(4f);

        Assert.True(car.Transform.Position.Z - start.Z > 15f, $"the car moved {car.Transform.Position - start}");
        for (int view = 0; view < parts.Views.Length; view++)
        {
            // View 0 is already showing, so the key is pressed only for the later ones.
            if (view > 0)
            {
                host.Runtime.Input.SetKey(Key.C, true);
                host.Frames(1);
                host.Runtime.Input.SetKey(Key.C, false);
            }
            // This also steps the frames in which the key is up, and gives a following camera time
            // to catch up after the switch.
            host.Seconds(1f);
            Assert.Equal(view, parts.Switch.currentCamera);
            var lens = parts.Views[view].GetComponentInChildren<Korvane.Engine.Rendering.Camera>()!;
            var toCar = car.Transform.Position - lens.Transform.Position;
            Assert.True(toCar.Length() < 20f, $"view {view} is {toCar.Length()} m from the car");
            // A dot product of 0.5 allows 60° off the lens axis. View 2 is the hood camera,
            // mounted on the car itself, so the direction to the car's origin says nothing about
            // where it looks.
            Assert.True(Vector3.Dot(Vector3.Normalize(toCar), lens.Transform.Forward) > 0.5f || view == 2,
                $"view {view} looks away from the car");
            Assert.True(Vector3.Dot(car.Transform.Forward, lens.Transform.Forward) > 0.9f, $"view {view} faces the way the car drives");
        }
    }
}
