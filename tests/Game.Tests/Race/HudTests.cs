using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Race;

public class HudTests
{
    [Theory]
    [InlineData(0f, "00 : 00 : 00")]
    [InlineData(61.25f, "01 : 01 : 25")]
    [InlineData(59.99f, "00 : 59 : 99")]
    [InlineData(3600f, "60 : 00 : 00")]
    [InlineData(6000f, "100 : 00 : 00")]
    public void Race_clock_reads_minutes_seconds_and_hundredths(float seconds, string text)
    {
        var timer = new SceneObject("clock").AddComponent<Timer>();
        timer.Show(seconds);
        Assert.Equal(text, timer.Label);
    }

    [Fact]
    public void Race_clock_counts_game_time_from_its_start_and_stops_while_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        host.Frames(4);
        Timer timer = null!;
        host.Load("t", s => timer = s.Create("clock").AddComponent<Timer>());
        host.Frames(1);
        host.Seconds(2f);
        Assert.Equal("00 : 02 : 00", timer.Label);
        host.Runtime.Time.TimeScale = 0f;
        host.Seconds(5f);
        Assert.Equal("00 : 02 : 00", timer.Label);
    }

    [Theory]
    [InlineData(0f, 0.07f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(1f, 0.7f)]
    public void Rev_bar_is_the_revs_less_a_tenth_within_its_limits(float revs, float fill) =>
        Assert.Equal(fill, RPM.Rev_Fill(revs), 5);

    [Theory]
    [InlineData(0.07f, 30f)]
    [InlineData(0.5f, 180f)]
    [InlineData(0.7f, 252f)]
    [InlineData(0.95f, 300f)]
    public void Needle_follows_the_fill_within_its_angles(float fill, float angle)
    {
        var gauge = new SceneObject("gauge").AddComponent<RPM>();
        Assert.Equal(angle, gauge.Needle_Angle(fill), 3);
    }

    [Theory]
    [InlineData(42.5f, "42 km")]
    [InlineData(43.5f, "44 km")]
    [InlineData(0f, "0 km")]
    [InlineData(101.49f, "101 km")]
    public void Speed_reads_the_nearest_whole_number_halves_to_even(float shown, string text) =>
        Assert.Equal(text, RPM.Speed_Text(shown));

    [Fact]
    public void Gauge_follows_the_player_car_once_it_is_found()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        EasyCarController car = null!;
        RPM gauge = null!;
        host.Load("t", s =>
        {
            var o = s.Add(new CarTemplateBuilder().Build(CarCatalogue.Starter, "Player"));
            o.GetComponent<RigidBody>()!.UseGravity = false;
            car = o.GetComponent<EasyCarController>()!;
            gauge = s.Create("hud").AddComponent<RPM>();
        });
        host.Frames(1);
        // The gauge reads what the controller shows; hold those values still.
        car.Enabled = false;
        car.Revs = 1f;
        car.currentSpeed = 25f;
        car.currentGear = 0;
        Assert.Equal("", gauge.SpeedText);
        host.Frames(1);
        Assert.Equal("42 km", gauge.SpeedText);
        Assert.Equal("1", gauge.GearText);
        // One frame of smoothing at 5 per second: 0.1 of the way.
        Assert.Equal(0.07f, gauge.RevFill, 5);
        host.Seconds(3f);
        Assert.Equal(0.7f, gauge.RevFill, 3);
    }

    [Theory]
    [InlineData(59.9f, "59 fps")]
    [InlineData(60f, "60 fps")]
    [InlineData(0.5f, "0 fps")]
    public void Frame_counter_shows_the_whole_frames(float rate, string text) => Assert.Equal(text, FPSCounter.Readout(rate));

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void Frame_counter_runs_only_when_asked_for(int? stored, bool runs)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SecureStashbook.Init();
        if (stored is int v) SecureStashbook.SetInt("Display FPS", v);
        FPSCounter counter = null!;
        host.Load("t", s =>
        {
            counter = s.Create("fps").AddComponent<FPSCounter>();
            counter.panel = s.Create("panel");
        });
        host.Seconds(1f);
        Assert.Equal(runs, counter.Enabled);
        Assert.Equal(runs, counter.panel!.ActiveSelf);
        Assert.Equal(runs ? "50 fps" : "", counter.Label);
    }
}
