/*
 * Plays a two-lap race of four cars in a headless host and checks the final standings. The test
 * lays the checkpoints on a circle, gives each car a Circle_Mover with its own speed, then presses
 * start. From there each mover advances its car in FixedUpdate and enters checkpoint triggers,
 * which feeds the lap counts that the asserts read.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Race;

/// <summary>
/// Moves a released car round a circle at a fixed speed and reports the checkpoints it passes, standing
/// in for wheels and trigger volumes.
/// </summary>
sealed class Circle_Mover : Component
{
    public float Speed;
    public float Radius = 100f;
    public Checkpoint_Manager Ring = null!;
    public float Angle;

    protected override void FixedUpdate()
    {
        var car = GetComponent<EasyCarController>()!;
        var driver = GetComponent<Car_AI>()!;
        // Angle stays at its grid value until the race has started and the clutch is off, so no
        // checkpoint is entered early.
        if (!driver.raceStarted || car.Clutch) return;
        float before = Angle;
        Angle += Speed * Time.DeltaTime / Radius;
        Transform.Position = new Vector3(MathF.Sin(Angle) * Radius, 0, MathF.Cos(Angle) * Radius - Radius);
        int n = Ring.checkpoints.Count;
        for (int i = 0; i < n; i++)
        {
            // With 8 checkpoints, number 2 sits at 1.571. A step from 1.56 to 1.58 moves the floor
            // from -1 to 0, and one turn later from 0 to 1, so each pass counts once.
            float at = i * 2f * MathF.PI / n;
            // Crossed the checkpoint's angle on some turn of the circle.
            if (MathF.Floor((before - at) / (2f * MathF.PI)) != MathF.Floor((Angle - at) / (2f * MathF.PI)))
                Ring.checkpoints[i].Owner.GetComponent<Checkpoint_Trigger>()!.Car_Entered(Owner);
        }
    }
}

public class WholeRaceTests
{
    [Fact]
    public void A_race_runs_from_the_grid_to_the_finish_with_standings_by_speed()
    {
        using var f = new RaceFixture(racers: new[] { "Bo", "Cy", "Di" }, checkpoints: 8, frameTime: 0.05f,
            configure: m => m.totalLaps = 2);
        float[] speeds = { 40f, 45f, 30f, 35f };
        float radius = 100f;
        for (int i = 0; i < f.Ring.checkpoints.Count; i++)
        {
            float at = i * 2f * MathF.PI / f.Ring.checkpoints.Count;
            f.Ring.checkpoints[i].Position = new Vector3(MathF.Sin(at) * radius, 0, MathF.Cos(at) * radius - radius);
        }
        for (int i = 0; i < 4; i++)
        {
            var mover = f.CarObject(i).AddComponent<Circle_Mover>();
            mover.Speed = speeds[i];
            mover.Ring = f.Ring;
            // Grid a little behind the line, so the first crossing starts lap 1.
            mover.Angle = -0.01f * (i + 1);
        }

        f.Host.Seconds(1.1f);
        f.PressStartKey();
        // Bo covers two laps (about 1257 units) at 45 first, yet the player's lap is 3 when this
        // returns, so Bo's finish alone does not end the wait.
        Assert.True(f.Host.RunUntil(() => f.Manager.Finishes > 0, maxSeconds: 120f));

        Assert.Equal(new[] { "Bo", "Ann", "Di", "Cy" }, f.Manager.Standings.Select(p => p.Name));
        // Counted from zero: second place is 1 here and 2 in the text below.
        Assert.Equal(1, f.Manager.FinishPlace);
        Assert.Equal(3, f.Tracker(0).currentLap);
        Assert.True(f.Tracker(1).currentLap >= 3);
        Assert.Equal("Pos : 2 / 4", f.PlayerInfo.Value);
        Assert.True(f.CarObject(0).GetComponent<Car_AI>()!.Enabled);
    }
}
