/*
 * Checks how impacts turn into lost health, smoke, the health bar and the wrecked menu, and how a
 * car part answers a hit with sound and sparks. Most tests call Impact with a speed directly, so
 * the numbers are exact and no physics is involved; one drives a car into a wall to cover the real
 * collision path. The health tests stand on MenusFixture, while the part tests build their own
 * small car.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Race;

public class DamageTests
{
    /// <summary>
    /// The limit is exclusive: exactly 30 costs nothing and 30.01 costs the full 10. The loss does
    /// not grow with speed, as 80 also costs 10.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f)]
    [InlineData(29f, 100f)]
    [InlineData(30.01f, 90f)]
    [InlineData(80f, 90f)]
    public void Only_an_impact_above_the_threshold_costs_health(float speed, float health)
    {
        using var f = new MenusFixture();
        f.Health.Impact(speed);
        Assert.Equal(health, f.Health.totalHealth);
    }

    /// <summary>
    /// Every hit at 40 costs 10. Six leave 40, which still counts as healthy, and seven leave 30,
    /// which counts as low.
    /// </summary>
    [Theory]
    [InlineData(6, 40f, false)]
    [InlineData(7, 30f, true)]
    [InlineData(9, 10f, true)]
    public void Low_health_smokes_and_turns_the_bar_red_from_the_seventh_hit(int hits, float health, bool low)
    {
        using var f = new MenusFixture();
        for (int i = 0; i < hits; i++) f.Health.Impact(40f);
        Assert.Equal(health, f.Health.totalHealth, 3);
        Assert.Equal(health, f.HealthBar.Value, 3);
        Assert.Equal(low, f.Health.damageSmoke!.EmissionEnabled);
        Assert.Equal(low ? f.Health.lowHealthColor : f.Health.healthyColor, f.Fill.Color);
        Assert.False(f.Wreck.IsShown);
    }

    /// <summary>
    /// Health is not clamped at zero: seven hits of 15 make 105, leaving -5. The tenth hit of 10
    /// lands exactly on 0 and wrecks the car too.
    /// </summary>
    [Theory]
    [InlineData(10f, 10, 0f)]
    [InlineData(15f, 7, -5f)]
    public void The_hit_that_takes_health_to_zero_or_below_wrecks_the_car(float damage, int hits, float left)
    {
        using var f = new MenusFixture();
        f.Health.damageAmount = damage;
        // Stops one hit short, to prove that the wreck menu comes with the last hit and not
        // before.
        for (int i = 0; i < hits - 1; i++) f.Health.Impact(40f);
        Assert.False(f.Wreck.IsShown);
        f.Health.Impact(40f);
        Assert.Equal(left, f.Health.totalHealth, 3);
        Assert.True(f.Wreck.IsShown);
        // The wreck also halts game time.
        Assert.Equal(0f, f.Clock.TimeScale);
    }

    [Fact]
    public void The_smoke_shows_only_on_a_slow_car()
    {
        using var f = new MenusFixture();
        var car = f.Race.CarObject(0).GetComponent<EasyCarController>()!;
        var smoke = f.Health.damageSmoke!;
        // Written directly instead of through Impact, so that only Check_Smoke can switch the
        // smoke.
        f.Health.totalHealth = 20f;
        // No frame runs between setting a speed and the check, so the controller cannot overwrite
        // it.
        car.currentSpeed = 60f;
        f.Health.Check_Smoke();
        Assert.False(smoke.EmissionEnabled);
        car.currentSpeed = 50f;
        f.Health.Check_Smoke();
        Assert.True(smoke.EmissionEnabled);
        // The speed stays at 50, slow enough for smoke, so health 40 alone must keep it off.
        f.Health.totalHealth = 40f;
        smoke.EmissionEnabled = false;
        f.Health.Check_Smoke();
        Assert.False(smoke.EmissionEnabled);
    }

    [Fact]
    public void The_half_second_check_runs_by_itself()
    {
        using var f = new MenusFixture();
        f.Health.totalHealth = 20f;
        // Just over one interval of half a second; the test never calls Check_Smoke itself.
        f.Host.Seconds(0.6f);
        Assert.True(f.Health.damageSmoke!.EmissionEnabled);
    }

    [Fact]
    public void No_damage_once_the_player_has_finished_or_while_the_cars_own_driver_has_it()
    {
        // One lap is enough to finish, so the passes further down end the race.
        using var f = new MenusFixture(configure: m => m.totalLaps = 1);
        var driver = f.Race.CarObject(0).GetComponent<Car_AI>()!;
        driver.Enabled = true;
        f.Health.Impact(60f);
        Assert.Equal(100f, f.Health.totalHealth);
        // The same hit now counts, which shows that the enabled driver was what prevented it
        // before.
        driver.Enabled = false;
        f.Health.Impact(60f);
        Assert.Equal(90f, f.Health.totalHealth);

        f.Race.Pass(0, 0, 2, 0);
        Assert.True(f.Manager.Race_Finished);
        // Switched off again so that the finished race is the only reason left for the hit to cost
        // nothing.
        driver.Enabled = false;
        f.Health.Impact(60f);
        Assert.Equal(90f, f.Health.totalHealth);
    }

    [Fact]
    public void A_refill_gives_full_health_a_full_green_bar_and_no_smoke()
    {
        using var f = new MenusFixture();
        // Eight hits leave 20, low enough for the red bar and the smoke that the refill must undo.
        for (int i = 0; i < 8; i++) f.Health.Impact(40f);
        f.Health.Refill_Health();
        Assert.Equal(100f, f.Health.totalHealth);
        Assert.Equal(100f, f.HealthBar.Value);
        Assert.Equal(f.Health.healthyColor, f.Fill.Color);
        Assert.False(f.Health.damageSmoke!.EmissionEnabled);
    }

    [Fact]
    public void A_hard_crash_into_a_wall_costs_health_once()
    {
        using var f = new MenusFixture();
        var car = f.Race.CarObject(0);
        // The wall is one unit thick and centred 6 ahead, so its near face is 5.5 away. At 40
        // units per second the car gets there well within the half second.
        var wall = f.Host.Scene.Create("Wall", car.Transform.Position + new Vector3(0, 0, 6));
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 6, 1);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 40);
        f.Host.Seconds(0.5f);
        // Exactly one loss of 10: the contact that goes on after the first blow must not cost
        // more.
        Assert.Equal(90f, f.Health.totalHealth);
    }
}

/// <summary>
/// Covers the component on a car's part that plays the impact through the audio source and sparks
/// held by EasyCarAudio on the parent car.
/// </summary>
public class CollisionEffectsTests
{
    /// <summary>A car whose part (a child collider) carries the effects, with the car audio's sound and sparks.</summary>
    sealed class Part : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: 0.02f);
        public CollisionEffects Effects = null!;
        public EasyCarAudio Audio = null!;
        public ParticleEffect Spark = null!;

        public Part()
        {
            Host.Runtime.MakeCurrent();
            Host.Load("Track", scene =>
            {
                var car = scene.Create("Car");
                Audio = car.AddComponent<EasyCarAudio>();
                Audio.collisionSource = car.CreateChild("Collision Sound").AddComponent<AudioSource>();
                Audio.collisionClip = new AudioClip("bang", new float[4410], 1, 44100);
                var spark = car.CreateChild("Sparks");
                Spark = spark.AddComponent<ParticleEffect>();
                Audio.collisionSpark = spark;
                var bumper = car.CreateChild("Bumper");
                bumper.AddComponent<BoxCollider>();
                // Sits on the child with the collider, while the sound and sparks belong to the
                // car above it. The effects have to find them there.
                Effects = bumper.AddComponent<CollisionEffects>();
            });
            Host.Frames(1);
            // Cleared by hand after the first frame, so that emission seen later can only come
            // from Impact.
            Spark.EmissionEnabled = false;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Both limits are exclusive. Speed 5 is silent and 6 sounds; 8, three above the sound limit,
    /// still gives no sparks and 8.5 does.
    /// </summary>
    [Theory]
    [InlineData(5f, false, false)]
    [InlineData(6f, true, false)]
    [InlineData(8f, true, false)]
    [InlineData(8.5f, true, true)]
    public void A_part_plays_the_cars_impact_sound_above_its_threshold_and_sparks_three_units_above(float speed, bool sound, bool sparks)
    {
        using var p = new Part();
        var at = new Vector3(1, 2, 3);
        p.Effects.Impact(speed, at);
        Assert.Equal(sound, p.Audio.collisionSource!.IsPlaying);
        Assert.Equal(sparks, p.Spark.EmissionEnabled);
        if (sound) Assert.Equal(at, p.Audio.collisionSource.Transform.Position);
        if (sparks) Assert.Equal(at, p.Spark.Transform.Position);
    }

    [Fact]
    public void Switched_off_it_does_nothing()
    {
        using var p = new Part();
        // This one flag silences the sound as well as the sparks, though 20 is above both limits.
        p.Effects.sparks = false;
        p.Effects.Impact(20f, Vector3.Zero);
        Assert.False(p.Audio.collisionSource!.IsPlaying);
        Assert.False(p.Spark.EmissionEnabled);
    }
}
