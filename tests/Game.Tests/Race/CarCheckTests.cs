using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Race;

#if DEBUG
public class CarCheckTests
{
    static string[] Errors(RaceFixture f) => f.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    public enum Fault { FellThrough, PositionNotANumber, VelocityNotANumber }

    [Theory]
    [InlineData(Fault.FellThrough, "fell through the road")]
    [InlineData(Fault.PositionNotANumber, "not a place")]
    [InlineData(Fault.VelocityNotANumber, "not a velocity")]
    public void A_car_that_leaves_the_world_says_so_once_by_name(Fault fault, string says)
    {
        using var f = new RaceFixture(racers: new[] { "Bo", "Cy" });
        f.Host.Seconds(0.3f);
        Assert.Empty(Errors(f));
        var car = f.CarObject(1);
        var body = car.GetComponent<RigidBody>()!;
        // The path lies at height 0: a little under it is not yet a fall.
        car.Transform.Position = new Vector3(4, -Car_Position.FellThroughDepth + 0.5f, -5);
        f.Host.Seconds(0.3f);
        Assert.Empty(Errors(f));
        // The body is switched off, so the physics world neither moves the car nor chokes on what is set.
        body.Enabled = false;
        switch (fault)
        {
            case Fault.FellThrough: car.Transform.Position = new Vector3(4, -20, -5); break;
            case Fault.PositionNotANumber: car.Transform.Position = new Vector3(float.NaN, 0, 0); break;
            case Fault.VelocityNotANumber: body.Velocity = new Vector3(0, float.PositiveInfinity, 0); break;
        }
        f.Host.Seconds(0.5f);
        var error = Assert.Single(Errors(f));
        Assert.Contains("'" + car.Name + "' (Bo)", error);
        Assert.Contains(says, error);
    }
}
#endif
