using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Player;

public class SpeedEffectsTests
{
    static (PlayerScene Rig, PlayerRigParts Parts, EasyCarController Car, Speed_Effects Feel) Track(int quality, int? setting = null)
    {
        PlayerRigParts? parts = null;
        var rig = new PlayerScene(scene => parts = PlayerRig.Build(scene, scene.Create("Race Manager").Transform));
        SecureStashbook.SetInt("QualityLevel", quality);
        if (setting is int s) SecureStashbook.SetInt(Speed_Effects.SettingKey, s);
        rig.PlaceCar(new Vector3(0, 0.5f, 0), yaw: 0f);
        var car = rig.Car.AddComponent<EasyCarController>();
        car.Enabled = false;
        rig.Frames(2);
        return (rig, parts!, car, parts!.Shake.GetComponent<Speed_Effects>()!);
    }

    [Theory]
    // quality, stored switch, widening expected at top speed
    [InlineData(1, null, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 0, false)]
    [InlineData(0, 3, false)]
    public void Top_speed_widens_the_view_unless_switched_off_or_at_the_lowest_quality(int quality, int? setting, bool expected)
    {
        var (rig, _, car, feel) = Track(quality, setting);
        using var _ = rig;
        float baseFov = car.defaultFOV;
        car.currentSpeed = car.maxSpeed;
        rig.Frames(2);
        Assert.Equal(expected, car.defaultFOV > baseFov + 5f);

        // Back below the threshold it goes.
        car.currentSpeed = car.maxSpeed * 0.3f;
        rig.Frames(2);
        Assert.Equal(baseFov, car.defaultFOV, 3);
    }

    [Fact]
    public void Braking_dips_the_lens_and_a_right_hand_corner_leans_it_right_without_adding_up()
    {
        var (rig, parts, _, feel) = Track(2);
        using var _ = rig;
        var lens = parts.Shake.Transform;
        rig.Body.Velocity = new Vector3(0f, 0f, 40f);
        rig.Frames(2);
        // Losing 10 m/s in a frame is a hard stop.
        for (int i = 0; i < 20; i++)
        {
            rig.Body.Velocity = new Vector3(0f, 0f, MathF.Max(0f, 40f - i * 0.2f));
            rig.Frames(1);
        }
        Assert.True(feel.Tilt.X > 0.2f, $"dip {feel.Tilt.X}");
        Assert.True(lens.Forward.Y < -0.003f, "the lens looks a little down");

        rig.Body.AngularVelocity = new Vector3(0f, 0.4f, 0f);
        float Turn()
        {
            // Held on a steady right-hand circle: the velocity follows the nose round.
            for (int i = 0; i < 30; i++)
            {
                rig.Body.Velocity = rig.Car.Transform.Forward * 30f;
                rig.Frames(1);
            }
            // How far the lens's top leans toward the inside of the corner, degrees.
            return MathF.Asin(Math.Clamp(Vector3.Dot(lens.Up, rig.Car.Transform.Right), -1f, 1f)) * 180f / MathF.PI;
        }
        Turn();
        float lean = Turn();
        Assert.True(MathF.Abs(feel.Tilt.Y) is > 0.5f and < 3f, $"lean {feel.Tilt.Y}");
        Assert.True(lean > 0.5f, $"the view leans into the corner: {lean}");
        // Held for longer, the lens stays at the lean it asks for: nothing accumulates.
        float later = Turn();
        Assert.True(MathF.Abs(later - lean) < 0.2f, $"{lean} then {later}");
    }
}
