/*
 * Checks the race display: clock, rev gauge with needle, speed and gear, and the frame counter.
 * The pure conversions from number to text, fill or angle are tested on their own with exact
 * values. The others load a small scene in a headless host with a fixed frame time, so that
 * elapsed time and smoothing can be worked out by hand.
 */
using Korvane.Content.Cars;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Race;

public class HudTests
{
    /// <summary>
    /// Minutes are not carried into hours, so 6000 seconds read as 100 minutes. 61.25 splits into 1
    /// minute, 1 second and 25 hundredths.
    /// </summary>
    [Theory]
    [InlineData(0f, "00 : 00 : 00")]
    [InlineData(61.25f, "01 : 01 : 25")]
    [InlineData(59.99f, "00 : 59 : 99")]
    [InlineData(3600f, "60 : 00 : 00")]
    [InlineData(6000f, "100 : 00 : 00")]
    public void Race_clock_reads_minutes_seconds_and_hundredths(float seconds, string text)
    {
        var clock = new SceneObject("clock");
        var timer = clock.AddComponent<Timer>();
        timer.timerLabel = clock.AddComponent<Text>();
        timer.Show(seconds);
        Assert.Equal(text, timer.timerLabel.Value);
    }

    [Fact]
    public void Race_clock_counts_game_time_from_its_start_and_stops_while_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        // Lets a full second, 4 * 0.25, pass before the clock exists; a clock reading total game
        // time would show it.
        host.Frames(4);
        Timer timer = null!;
        host.Load("t", s =>
        {
            timer = s.Create("clock").AddComponent<Timer>();
            timer.timerLabel = timer.Owner.AddComponent<Text>();
        });
        host.Frames(1);
        host.Seconds(2f);
        Assert.Equal("00 : 02 : 00", timer.timerLabel!.Value);
        // With the time scale at zero the host goes on running frames, but the reading must stay.
        host.Runtime.Time.TimeScale = 0f;
        host.Seconds(5f);
        Assert.Equal("00 : 02 : 00", timer.timerLabel!.Value);
    }

    /// <summary>
    /// The fill is the revs less 0.1, held between 0.07 and 0.7: revs 0 would give -0.1 and are
    /// raised, revs 1 would give 0.9 and are cut.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.07f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(1f, 0.7f)]
    public void Rev_bar_is_the_revs_less_a_tenth_within_its_limits(float revs, float fill) =>
        Assert.Equal(fill, RPM.Rev_Fill(revs), 5);

    /// <summary>
    /// The angle is 360 times the fill, held between 30 and 300: 0.07 gives 25.2 and becomes 30,
    /// 0.95 gives 342 and becomes 300.
    /// </summary>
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

    /// <summary>
    /// A half goes to the even neighbour, so 42.5 falls to 42 while 43.5 rises to 44.
    /// </summary>
    [Theory]
    [InlineData(42.5f, "42 km")]
    [InlineData(43.5f, "44 km")]
    [InlineData(0f, "0 km")]
    [InlineData(101.49f, "101 km")]
    public void Speed_reads_the_nearest_whole_number_halves_to_even(float shown, string text) =>
        Assert.Equal(text, RPM.Speed_Text(shown));

    /// <summary>
    /// Builds a player car and a gauge with all its parts, runs one frame and then fixes the car's
    /// readings. The caller must dispose the host.
    /// </summary>
    static (HeadlessHost Host, EasyCarController Car, RPM Gauge) Gauge(ImageType needleImage = ImageType.Filled)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        EasyCarController car = null!;
        RPM gauge = null!;
        host.Load("t", s =>
        {
            var o = s.Add(new CarTemplateBuilder().Build(CarCatalogue.Starter, "Player"));
            // There is no ground in this scene, so gravity would let the car fall.
            o.GetComponent<RigidBody>()!.UseGravity = false;
            car = o.GetComponent<EasyCarController>()!;
            var hud = s.Create("hud");
            gauge = hud.AddComponent<RPM>();
            gauge.rpmSlider = hud.CreateChild("bar").AddComponent<Image>();
            gauge.speed = hud.CreateChild("speed").AddComponent<Text>();
            gauge.gear = hud.CreateChild("gear").AddComponent<Text>();
            gauge.radialImage = hud.CreateChild("dial").AddComponent<Image>();
            gauge.radialImage.Type = needleImage;
            gauge.radialImage.FillMethod = FillMethod.Radial360;
            gauge.radialImage.FillAmount = 0.5f;
            gauge.targetObject = hud.CreateChild("needle").AddComponent<RectTransform>();
        });
        host.Frames(1);
        // The gauge reads what the controller shows; hold those values still.
        car.Enabled = false;
        // Set after the controller is disabled, so that its own update does not replace these
        // values in later frames.
        car.Revs = 1f;
        car.currentSpeed = 25f;
        car.currentGear = 0;
        return (host, car, gauge);
    }

    [Fact]
    public void Gauge_follows_the_player_car_once_it_is_found()
    {
        var (host, _, gauge) = Gauge();
        using var _h = host;
        // After the frame run by the helper nothing is shown yet; the next one brings the first
        // reading.
        Assert.Equal("", gauge.speed!.Value);
        host.Frames(1);
        Assert.Equal("42 km", gauge.speed.Value);
        Assert.Equal("1", gauge.gear!.Value);
        // One frame of smoothing at 5 per second: 0.1 of the way, less the tenth, held at the floor.
        Assert.Equal(0.07f, gauge.rpmSlider!.FillAmount, 5);
        // Turns the x axis by the needle's rotation: the dial's fill of 0.5 makes 180 degrees, so
        // x becomes -1.
        var x = Vector3.Transform(Vector3.UnitX, gauge.targetObject!.Transform.LocalRotation);
        // Half a turn of fill: the needle points the other way.
        Assert.Equal(-1f, x.X, 3);
        // Long enough for the smoothed revs to come close to 1, where the fill is stopped by its
        // upper limit of 0.7.
        host.Seconds(3f);
        Assert.Equal(0.7f, gauge.rpmSlider.FillAmount, 3);
    }

    [Fact]
    public void A_needle_image_that_is_not_radially_filled_is_reported_and_nothing_moves()
    {
        // Only the image type is wrong here; the fill method is still Radial360. That alone must
        // stop the text as well as the needle.
        var (host, _, gauge) = Gauge(needleImage: ImageType.Simple);
        using var _h = host;
        host.Frames(2);
        Assert.True(host.Log.Contains("Image must be of type 'Filled' with 'Radial 360' fill method.", LogLevel.Warning));
        Assert.Equal("", gauge.speed!.Value);
    }

    /// <summary>
    /// The fraction is cut off and not rounded, so 59.9 reads 59.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "59 fps")]
    [InlineData(60f, "60 fps")]
    [InlineData(0.5f, "0 fps")]
    public void Frame_counter_shows_the_whole_frames(float rate, string text) => Assert.Equal(text, FPSCounter.Readout(rate));

    /// <summary>
    /// Only a stored 1 switches the counter on; a missing key, 0 and other numbers leave it off.
    /// </summary>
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
            counter.text = counter.panel.AddComponent<Text>();
        });
        // Frames of 0.02 seconds make 50 in this second, the figure expected below.
        host.Seconds(1f);
        Assert.Equal(runs, counter.Enabled);
        // When not asked for, the counter disables itself, hides its panel and leaves the text
        // empty.
        Assert.Equal(runs, counter.panel!.ActiveSelf);
        Assert.Equal(runs ? "50 fps" : "", counter.text!.Value);
    }
}
