/*
 * Checks the messages shown to the player: a missed checkpoint, which comes up for a set time, and
 * the wrong-way warning, which is held for as long as it applies. Race adds a small display to the
 * RaceFixture scene and returns both; the caller disposes the fixture. Checkpoint messages are
 * provoked with Pass, the wrong-way ones by turning the car and letting time run.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Race;

public class RaceNoticeTests
{
    sealed class Hud
    {
        public Race_Notice Notice = null!;
        public SceneObject Panel = null!;
        public WrongWay_Warning Warning = null!;
    }

    static (RaceFixture Race, Hud Hud) Race(int checkpoints = 8)
    {
        // Created before the fixture because the scene callback fills it while the RaceFixture
        // constructor is still running.
        var hud = new Hud();
        var f = new RaceFixture(checkpoints: checkpoints, addToScene: scene =>
        {
            var o = scene.Create("HUD");
            hud.Notice = o.AddComponent<Race_Notice>();
            hud.Panel = o.CreateChild("Notice");
            hud.Notice.panel = hud.Panel;
            hud.Notice.label = hud.Panel.AddComponent<Text>();
            hud.Warning = o.AddComponent<WrongWay_Warning>();
        });
        f.Host.Frames(1);
        return (f, hud);
    }

    /// <summary>
    /// Steps are judged forward round the ring of 8. From 0 to 2 leaves one out, and so does 6 to
    /// 0, which misses 7. From 1 to 0 would be 7 steps forward and is taken as driving back, and
    /// the same checkpoint again is no step. In 0, 3, 2, 1 the notice comes from the jump to 3.
    /// </summary>
    [Theory]
    // checkpoints the player passes (ring of 8) → whether "Missed checkpoint" comes up
    [InlineData(new[] { 0, 1, 2 }, false)]
    [InlineData(new[] { 0, 2 }, true)]
    [InlineData(new[] { 0, 1, 5 }, true)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 0 }, true)]     // over the line without the last one
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 0 }, false)]
    [InlineData(new[] { 0, 1, 0 }, false)]                   // backwards over the line
    [InlineData(new[] { 0, 3, 2, 1 }, true)]
    [InlineData(new[] { 0, 0, 0 }, false)]
    public void Skipping_a_checkpoint_is_told_to_the_player(int[] passed, bool told)
    {
        var (f, hud) = Race();
        using var _ = f;
        f.Pass(0, passed);
        Assert.Equal(told ? Checkpoint_Trigger.MissedCheckpointText : null, hud.Notice.Shown);
        Assert.Equal(told, hud.Panel.ActiveSelf);
        // A skip is reported but not refused: the tracker still takes the last checkpoint passed.
        Assert.Equal(passed[^1], f.Tracker(0).currentCheckpoint);
    }

    [Fact]
    public void A_computer_car_that_skips_one_tells_nobody()
    {
        var (f, hud) = Race();
        using var _ = f;
        f.Pass(1, 0, 3);
        Assert.Null(hud.Notice.Shown);
    }

    [Fact]
    public void A_notice_stays_up_a_few_seconds_and_a_held_warning_goes_over_it()
    {
        var (f, hud) = Race();
        using var _ = f;
        hud.Notice.Show("Missed checkpoint");
        f.Host.Seconds(hud.Notice.showTime - 0.5f);
        Assert.Equal("Missed checkpoint", hud.Notice.Shown);
        hud.Notice.Hold("Wrong way", true);
        Assert.Equal("Wrong way", hud.Notice.Shown);
        // Letting go of the held text uncovers the timed notice, which has half a second left. One
        // more second takes it past showTime.
        hud.Notice.Hold("Wrong way", false);
        Assert.Equal("Missed checkpoint", hud.Notice.Shown);
        f.Host.Seconds(1f);
        Assert.Null(hud.Notice.Shown);
        Assert.False(hud.Panel.ActiveSelf);
    }

    [Fact]
    public void Facing_back_along_the_line_brings_up_wrong_way_until_the_car_turns_round()
    {
        var (f, hud) = Race();
        using var _ = f;
        // The race has not been started here, so control is granted by hand; without it no warning
        // comes up.
        f.Input.canControl = true;
        var car = f.CarObject(0);
        // The fixture's line runs up +Z; put the car on it facing down.
        car.Transform.SetPositionAndRotation(new Vector3(0, 0, 120), Rotation.LookRotation(-Vector3.UnitZ));
        // Facing back has to last: 0.3 s is too short, 0.9 s in total is enough.
        f.Host.Seconds(0.3f);
        Assert.Null(hud.Notice.Shown);
        f.Host.Seconds(0.6f);
        Assert.Equal(WrongWay_Warning.WrongWayText, hud.Notice.Shown);
        // Side on is not yet the right way round.
        car.Transform.Rotation = Rotation.LookRotation(Vector3.UnitX);
        f.Host.Seconds(0.5f);
        Assert.Equal(WrongWay_Warning.WrongWayText, hud.Notice.Shown);
        car.Transform.Rotation = Rotation.LookRotation(Vector3.UnitZ);
        // Going away needs no such wait, two frames after facing up the line will do.
        f.Host.Frames(2);
        Assert.Null(hud.Notice.Shown);
    }

    [Fact]
    public void No_wrong_way_while_the_player_has_no_control()
    {
        var (f, hud) = Race();
        using var _ = f;
        f.Input.canControl = false;
        f.CarObject(0).Transform.SetPositionAndRotation(new Vector3(0, 0, 120), Rotation.LookRotation(-Vector3.UnitZ));
        // The same pose as in the test above for more than twice the time, so the missing control
        // is what keeps the warning away.
        f.Host.Seconds(2f);
        Assert.Null(hud.Notice.Shown);
    }
}
