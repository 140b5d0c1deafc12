/*
 * Tests the speed streaks drawn over the view, first through the static functions that turn speed
 * into strength, count and length, then on the full player rig. In the rig tests the car's
 * controller is disabled and its current speed is set by hand, so the streaks answer to a known
 * share of top speed. Frames must run after each change before the count or the images are read.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Player;

public class SpeedStreaksTests
{
    /// <summary>
    /// The settings are written after the scene is constructed, because its constructor initialises
    /// the store, and before the first frames run. A null setting leaves the switch unwritten,
    /// which tests the default. The switch is the same key that the other speed effects use.
    /// </summary>
    static (PlayerScene Rig, EasyCarController Car, Speed_Streaks Streaks) Track(int quality, int? setting = null)
    {
        var rig = new PlayerScene(scene => PlayerRig.Build(scene, scene.Create("Race Manager").Transform));
        SecureStashbook.SetInt("QualityLevel", quality);
        if (setting is int s) SecureStashbook.SetInt(Speed_Effects.SettingKey, s);
        rig.PlaceCar(new Vector3(0, 0.5f, 0), yaw: 0f);
        var car = rig.Car.AddComponent<EasyCarController>();
        car.Enabled = false;
        rig.Frames(2);
        var streaks = rig.Scene.Find("Speed Streaks")!.GetComponent<Speed_Streaks>()!;
        return (rig, car, streaks);
    }

    /// <summary>
    /// Strength is the share of the way from the threshold to top speed, held between 0 and 1. At
    /// 40 of 50 with a threshold of 0.6 it is (0.8 − 0.6) / 0.4 = 0.5; reverse speed gives 0 and
    /// overspeed stays at 1.
    /// </summary>
    [Theory]
    // share of top speed, strength expected
    [InlineData(-0.2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0f)]
    [InlineData(0.6f, 0f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1f)]
    public void Strength_starts_at_the_threshold_and_tops_out_at_top_speed(float share, float expected) =>
        Assert.Equal(expected, Speed_Streaks.Strength(share * 50f, 50f, 0.6f), 4);

    [Fact]
    public void Count_and_length_rise_with_speed_and_vanish_below_the_threshold()
    {
        Assert.Equal(0, Speed_Streaks.CountFor(0f, 26));
        // A top speed of zero has no meaningful share, and the result must be 0, not a division by
        // zero.
        Assert.Equal(0f, Speed_Streaks.Strength(10f, 0f, 0.6f));
        // The count rounds up: 0.001 × 26 is far below one, yet a single streak is shown as soon
        // as there is some strength.
        Assert.Equal(1, Speed_Streaks.CountFor(0.001f, 26));
        Assert.Equal(26, Speed_Streaks.CountFor(1f, 26));
        int lastCount = 0;
        float lastLength = 0f;
        for (float share = 0.61f; share <= 1f; share += 0.05f)
        {
            float k = Speed_Streaks.Strength(share, 1f, 0.6f);
            int n = Speed_Streaks.CountFor(k, 26);
            float len = Speed_Streaks.LengthFor(k, 0.1f, 0.34f);
            // The count is a whole number and may stay level between steps, but the length must
            // grow at each one, starting above zero.
            Assert.True(n >= lastCount && len > lastLength, $"{share}: {n} streaks of {len}");
            lastCount = n; lastLength = len;
        }
    }

    [Theory]
    // quality, stored switch, streaks expected at top speed
    [InlineData(1, null, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 0, false)]
    [InlineData(0, 3, false)]
    public void Top_speed_shows_streaks_unless_switched_off_or_at_the_lowest_quality(int quality, int? setting, bool expected)
    {
        var (rig, car, streaks) = Track(quality, setting);
        using var _ = rig;
        car.currentSpeed = car.maxSpeed;
        rig.Frames(2);
        // Counted from the images themselves, so the component's own count is checked against what
        // would be visible.
        var drawn = streaks.Owner.GetComponentsInChildren<Image>().Count(i => i.Enabled && i.Color.A > 0f);
        Assert.Equal(expected, streaks.ShownCount > 0);
        Assert.Equal(expected, drawn > 0);
    }

    [Fact]
    public void Streaks_grow_with_speed_keep_the_middle_clear_and_go_when_the_car_slows()
    {
        var (rig, car, streaks) = Track(3);
        using var _ = rig;
        car.currentSpeed = car.maxSpeed * 0.75f;
        rig.Frames(3);
        int some = streaks.ShownCount;
        car.currentSpeed = car.maxSpeed;
        rig.Frames(30);
        int many = streaks.ShownCount;
        Assert.True(some > 0 && many > some, $"{some} then {many}");

        // Every streak drawn stays out of the middle of the view, the part of the screen the player watches.
        var canvas = streaks.Owner.GetComponent<Canvas>()!;
        var size = canvas.Size;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var img in streaks.Owner.GetComponentsInChildren<Image>().Where(i => i.Enabled && i.Color.A > 0.01f))
        {
            img.RectTransform.GetScreenCorners(corners);
            var screen = canvas.ScreenSize;
            foreach (var p in corners)
            {
                // Measured from the centre in half-screens, so an edge lies at 1 whatever the
                // aspect ratio. A corner halfway between the centre and the right edge gives (0.5,
                // 0), which just passes the 0.45 limit.
                var d = (p - screen * 0.5f) / (screen * 0.5f);
                Assert.True(d.Length() > 0.45f, $"a streak reaches {d} of the half-screen");
            }
        }
        Assert.True(size.X > 0f);

        car.currentSpeed = car.maxSpeed * 0.5f;
        rig.Frames(2);
        Assert.Equal(0, streaks.ShownCount);
        // The images must be disabled, not merely transparent.
        Assert.DoesNotContain(streaks.Owner.GetComponentsInChildren<Image>(), i => i.Enabled);
    }
}
