/*
 * Runs a car with Random_Car_Speed in a headless game, and also calls Pick directly, to check that
 * the top speed stays within its range and is written to both maxSpeed and originalMaxSpeed.
 */
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.AI;

public class RandomCarSpeedTests
{
    [Fact]
    public void Picks_a_top_speed_on_the_first_frame_and_again_every_interval()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        EasyCarController car = null!;
        host.Load("t", s =>
        {
            var o = s.Add(new CarTemplateBuilder().Build(CarCatalogue.Starter));
            o.GetComponent<RigidBody>()!.UseGravity = false;
            car = o.GetComponent<EasyCarController>()!;
            var r = o.AddComponent<Random_Car_Speed>();
            r.delayInterval = 1f;
        });
        var seen = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            // Ten frames of 0.1 s make one delayInterval, so each sample after the first is taken
            // one interval later.
            host.Frames(i == 0 ? 1 : 10);
            Assert.InRange(car.maxSpeed, 40f, 110f);
            Assert.Equal(car.maxSpeed, car.originalMaxSpeed);
            seen.Add(car.maxSpeed);
        }
        // A speed picked once and kept would leave a single value in the set.
        Assert.True(seen.Count > 5);
    }

    [Fact]
    public void Picks_stay_in_the_range_and_a_range_of_one_value_gives_that_value()
    {
        var r = new SceneObject("car").AddComponent<Random_Car_Speed>();
        r.speedMin = r.speedMax = 55f;
        Assert.Equal(55f, r.Pick(new Random(1)));
        r.speedMin = 40f; r.speedMax = 110f;
        // Fixed seeds make the 2000 picks the same on each run.
        var picks = Enumerable.Range(0, 2000).Select(i => r.Pick(new Random(i))).ToList();
        Assert.All(picks, p => Assert.InRange(p, 40f, 110f));
    }
}
