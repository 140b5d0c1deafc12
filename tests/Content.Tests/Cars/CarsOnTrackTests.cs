/*
 * Places each catalogue car on the starting grid of the first track and lets real physics run for
 * two seconds. A pass needs four grounded wheels, almost no speed and a level body, so it catches
 * a bad ride height or a grid slot set too high.
 */
using Korvane.Content.Cars;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Content.Tests.Cars;

public class CarsOnTrackTests
{
    public static TheoryData<string> Cars() => new(CarCatalogue.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_settles_on_the_first_tracks_grid_with_all_wheels_down(string carName)
    {
        using var host = new HeadlessHost();
        BuiltTrack track = null!;
        host.Load("Bare", s => track = TrackBuilder.Build(s, TrackCatalog.Definitions[0]));
        var template = new CarTemplateBuilder().ComputerTemplate(CarCatalogue.Get(carName));
        // Uses the last slot, with its rotation as well as its position, so the car starts lined
        // up with the grid.
        var slot = track.GridSlots[^1].Transform;
        var car = host.Runtime.Instantiate(template, slot.Position, slot.Rotation);
        host.Seconds(2f);

        var wheels = car.GetComponentsInChildren<PhysicsWheel>();
        Assert.Equal(4, wheels.Count);
        Assert.All(wheels, w => Assert.True(w.IsGrounded, $"{w.Name} is off the ground"));
        var body = car.GetComponent<RigidBody>()!;
        Assert.True(body.Velocity.Length() < 0.2f, $"still moving at {body.Velocity.Length():0.00} m/s");
        // An up component of 0.98 allows about 11 degrees of lean.
        Assert.True(car.Transform.Up.Y > 0.98f, "not level");
    }
}
