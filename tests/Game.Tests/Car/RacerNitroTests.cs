/*
 * Checks when a computer car's nitro comes on and what it does to the car, and how the drive step
 * turns nitroTraction into grip and drag. The Racer fixture loads one car, feeds its coin tosses
 * from a queue and steps the scene at 0.02 s a frame; a test moves to a moment with At, then reads
 * the mass and the boost flag. At takes absolute times, so within a test they are given in rising
 * order. The traction tests use a CarRig instead and set nitroTraction by hand before each
 * FrameStep.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Car;

public class RacerNitroTests
{
    /// <summary>A computer car floating in an empty scene, its coin tosses taken from <paramref name="draws"/>.</summary>
    sealed class Racer : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: 0.02f);
        public readonly Racer_Nitro Nitro;
        public readonly RigidBody Body;
        public readonly Queue<int> Draws;
        public readonly float RestMass;

        public Racer(params int[] draws)
        {
            // SecureStashbook is static and Init takes no host, so this host's runtime is made
            // current first.
            Host.Runtime.MakeCurrent();
            SecureStashbook.Init();
            Draws = new Queue<int>(draws);
            // The car only exists inside the load callback, and a lambda may not assign a readonly
            // field, so a local carries the component out to the constructor.
            Racer_Nitro nitro = null!;
            Host.Load("Track", scene =>
            {
                var car = new CarTemplateBuilder().Build(CarCatalogue.Starter, "Racer");
                car.GetComponent<RigidBody>()!.UseGravity = false;
                car.Transform.Position = new Vector3(0, 20, 0);
                nitro = car.GetComponent<Racer_Nitro>()!;
                // An empty queue answers 0, which means no boost. What is left in Draws tells a
                // test how many tosses have been made.
                nitro.drawNitro = () => Draws.Count > 0 ? Draws.Dequeue() : 0;
                nitro.raceIsStarted = true;
                scene.Add(car);
            });
            Nitro = nitro;
            Body = Nitro.GetComponent<RigidBody>()!;
            // Taken before a test steps the scene, so it is the unboosted mass that the later
            // checks compare with.
            RestMass = Body.Mass;
        }

        /// <summary>Runs to <paramref name="seconds"/> after the car started.</summary>
        public void At(float seconds) => Host.Seconds(seconds - (float)Host.Runtime.Time.GameTime);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_first_toss_comes_ten_seconds_in_and_each_decision_holds_for_the_whole_delay()
    {
        // The tosses fall at 10, 15 and 20 s: 1 boosts from 10 to 15, 0 rests until 20, and 1
        // boosts again. Each check stands 0.1 s, or five frames, to one side of a toss.
        using var car = new Racer(1, 0, 1);
        car.At(9.9f);
        Assert.Equal(3, car.Draws.Count);
        Assert.Equal(car.RestMass, car.Body.Mass);
        car.At(10.1f);
        Assert.True(car.Nitro.Boosting);
        Assert.Equal(car.RestMass / 3f, car.Body.Mass, 2);
        Assert.Equal(3f, car.Nitro.Controller!.nitroTraction, 3);
        // A computer car's boost only lightens it.
        Assert.False(car.Nitro.Controller.nitro_Mode);
        car.At(14.9f);
        Assert.True(car.Nitro.Boosting);
        car.At(15.1f);
        Assert.False(car.Nitro.Boosting);
        // No tolerance here: the mass must return to exactly its old value, not to a third
        // multiplied back by three.
        Assert.Equal(car.RestMass, car.Body.Mass);
        Assert.Equal(1f, car.Nitro.Controller.nitroTraction);
        car.At(20.1f);
        Assert.True(car.Nitro.Boosting);
        Assert.Empty(car.Draws);
    }

    [Fact]
    public void No_toss_is_made_before_the_race_starts()
    {
        using var car = new Racer(1, 1);
        car.Nitro.raceIsStarted = false;
        car.At(16f);
        // The moments at 10 and 15 s have both passed, yet neither toss has left the queue.
        Assert.Equal(2, car.Draws.Count);
        Assert.False(car.Nitro.Boosting);
        car.Nitro.raceIsStarted = true;
        car.At(20.1f);
        Assert.True(car.Nitro.Boosting);
    }

    [Fact]
    public void Inside_a_speed_zone_the_car_never_boosts_whatever_the_toss()
    {
        using var car = new Racer(1, 1, 1);
        car.Nitro.inSpeedLimiter = true;
        car.At(10.1f);
        // The toss is still drawn and remembered inside the zone; only its effect is held back.
        Assert.Equal(1, car.Nitro.LastDraw);
        Assert.False(car.Nitro.Boosting);
        Assert.Equal(car.RestMass, car.Body.Mass);
        // Out of the zone mid-decision the boost it decided on comes on; back in, it goes out at once.
        car.Nitro.inSpeedLimiter = false;
        // The next toss is due at 15 s, so both changes up to 12.1 s come from the zone flag and
        // the decision made at 10 s.
        car.At(12f);
        Assert.True(car.Nitro.Boosting);
        car.Nitro.inSpeedLimiter = true;
        car.At(12.1f);
        Assert.False(car.Nitro.Boosting);
        Assert.Equal(car.RestMass, car.Body.Mass);
    }

    [Fact]
    public void A_boost_leaves_the_start_skids_lighter_car_alone_and_the_mass_ends_where_it_began()
    {
        using var car = new Racer(0, 1, 0);
        var audio = car.Nitro.GetComponent<EasyCarAudio>()!;
        car.At(9.5f);
        // The skid begins half a second before the toss at 10 s, so that a "no boost" decision
        // lands while the mass is halved.
        audio.StartSequence(audio.StartSkid());
        car.At(10.5f);
        // The toss said no boost: the skid's half mass stays.
        Assert.Equal(car.RestMass / 2f, car.Body.Mass, 2);
        car.At(15.5f);
        Assert.True(car.Nitro.Boosting);
        // By now the boost from 15 s has ended, and neither the skid's half nor the boost's third
        // may be left behind as the resting mass.
        car.At(20.5f);
        Assert.Equal(car.RestMass, car.Body.Mass);
    }

    [Fact]
    public void A_speed_zone_marks_and_clears_a_computer_car_only()
    {
        using var car = new Racer();
        var zone = car.Host.Scene.Create("Zone").AddComponent<Speed_Limiter>();
        zone.Car_Inside(car.Nitro.Owner);
        Assert.True(car.Nitro.inSpeedLimiter);
        zone.Car_Left(car.Nitro.Owner);
        Assert.False(car.Nitro.inSpeedLimiter);
        // The same car becomes a player's car by its tag alone, and entering the zone must then
        // leave the flag down.
        car.Nitro.Owner.Tag = "Player";
        zone.Car_Inside(car.Nitro.Owner);
        Assert.False(car.Nitro.inSpeedLimiter);
    }
}

public class NitroTractionTests
{
    [Fact]
    public void A_boost_raises_the_forward_grip_once_per_drive_step_and_leaves_the_sideways_grip()
    {
        using var rig = new CarRig();
        rig.Car.currentSpeed = 40f;
        rig.Car.FrameStep();
        float forward = rig.Wheels[0].ForwardFriction.Stiffness, sideways = rig.Wheels[2].SidewaysFriction.Stiffness;
        rig.Car.nitroTraction = 3f;
        // Several steps show that the factor is applied to the base grip: multiplying the already
        // raised value would give 81 times after four steps, not 3.
        for (int i = 0; i < 4; i++) rig.Car.FrameStep();
        Assert.Equal(forward * 3f, rig.Wheels[0].ForwardFriction.Stiffness, 3);
        Assert.Equal(sideways, rig.Wheels[2].SidewaysFriction.Stiffness);
        rig.Car.nitroTraction = 1f;
        rig.Car.FrameStep();
        Assert.Equal(forward, rig.Wheels[0].ForwardFriction.Stiffness, 3);
    }

    [Fact]
    public void With_the_clutch_held_the_grip_is_not_raised_again_each_frame()
    {
        using var rig = new CarRig();
        rig.Car.FrameStep();
        float forward = rig.Wheels[0].ForwardFriction.Stiffness;
        rig.Car.Clutch = true;
        rig.Car.nitroTraction = 3f;
        // Even one raise would fail the exact comparison below; a raise on each frame would reach
        // 27 times.
        for (int i = 0; i < 3; i++) rig.Car.FrameStep();
        Assert.Equal(forward, rig.Wheels[0].ForwardFriction.Stiffness);
    }

    /// <summary>
    /// At 80 the limit drag is 0.3, and with the flag set it becomes 0.3 * 3 = 0.9. At 50 the drag
    /// stays 0.05 despite the flag, so only the limit drag is scaled.
    /// </summary>
    [Theory]
    [InlineData(false, 80f, 0.3f)]
    [InlineData(true, 80f, 0.9f)]
    [InlineData(true, 50f, 0.05f)]
    public void A_car_that_keeps_its_top_speed_under_boost_gets_the_limit_drag_scaled_with_the_boost(bool keeps, float speed, float drag)
    {
        using var rig = new CarRig();
        rig.Car.nitroTraction = 3f;
        rig.Car.nitroKeepsTopSpeed = keeps;
        rig.Body.Velocity = rig.Car.Transform.Forward * (speed / EasyCarController.MphPerMetrePerSecond);
        rig.Car.FrameStep();
        rig.Car.FrameStep();
        Assert.Equal(drag, rig.Body.Drag, 3);
    }
}
