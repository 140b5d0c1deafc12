/*
 * Tests the camera shake and the orbiting camera, partly as plain arithmetic and partly through a
 * headless scene without a car. The roll formula is called directly with a chosen time, while the
 * other tests let frames run and read the resulting transform or flags. Rolls are in degrees, and
 * the expected values are worked out from the same clock or elapsed time that the scene uses.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Player;

public class ShakeTests
{
    // sin(30 t) = 1 here, so the roll is the amplitude itself.
    const float Crest = MathF.PI / 60f;

    /// <summary>
    /// The rows fit a roll of a tenth of the intensity for an impact or a timed shake, whatever the
    /// speed. Off road it also scales with speed: at intensity 5, 100 mph gives 0.3283° and 50 mph
    /// half of that.
    /// </summary>
    [Theory]
    // collision, off road, timed, intensity, speed mph, expected roll (degrees)
    [InlineData(true, false, false, 5f, 0f, 0.5f)]
    [InlineData(false, true, false, 5f, 100f, 0.32830f)]  // about a third of a degree at 100 mph
    [InlineData(false, true, false, 5f, 0f, 0f)]          // off road at a standstill: no roll
    [InlineData(false, false, true, 5f, 0f, 0.5f)]
    [InlineData(true, true, false, 10f, 100f, 1f)]        // an impact outranks the verge
    [InlineData(false, true, true, 5f, 50f, 0.16415f)]    // the verge outranks a timed shake
    [InlineData(true, false, false, 10f, 0f, 1f)]         // 50 mph impact × factor 1 sets intensity 10: 1°
    public void Roll_amplitude_by_case(bool collision, bool offRoad, bool timed, float intensity, float speed, float expected)
    {
        var shake = new Shake_Utility
        {
            collisionShaking = collision, offRoadShaking = offRoad, delayShaking = timed,
            shakeIntensity = intensity, currentSpeed = speed,
        };
        Assert.Equal(expected, shake.Roll(Crest), 4);
        // At three times the crest time 30t is 3π/2, where the sine is −1, so the roll swings
        // equally far to the other side.
        Assert.Equal(-expected, shake.Roll(3 * Crest), 4);
    }

    [Fact]
    public void Object_rolls_about_its_forward_axis_and_returns_to_its_starting_rotation()
    {
        Shake_Utility? shake = null;
        var start = Rotation.Euler(10, 20, 0);
        using var rig = new PlayerScene(scene =>
        {
            var o = scene.Create("Shake");
            o.Transform.LocalRotation = start;
            shake = o.AddComponent<Shake_Utility>();
        }, withCar: false);
        rig.Frames(1);

        shake!.collisionShaking = true;
        rig.Frames(3);
        // The roll is rebuilt from the runtime's clock after the last frame, with 0.5° as the
        // amplitude at the component's default intensity. The expected rotation is the roll alone:
        // the starting pitch of 10° and yaw of 20° are not part of it until the shake ends.
        float roll = MathF.Sin(30f * rig.Runtime.Time.Now) * 0.5f;
        Assert.True(Rotation.Angle(Rotation.AngleAxis(roll, Vector3.UnitZ), shake.Transform.LocalRotation) < 0.01f);

        shake.collisionShaking = false;
        rig.Frames(1);
        Assert.True(Rotation.Angle(start, shake.Transform.LocalRotation) < 0.001f);
    }

    [Fact]
    public void Timed_shake_runs_its_duration_ignores_a_second_request_and_keeps_its_intensity()
    {
        Shake_Utility? shake = null;
        using var rig = new PlayerScene(scene => shake = scene.Create("Shake").AddComponent<Shake_Utility>(), withCar: false);
        rig.Frames(1);

        shake!.Shake_Now(0.5f, 8f);
        Assert.True(shake.isShaking && shake.delayShaking);
        // A request made during a running shake changes neither its intensity, still 8, nor its
        // length: the checks below find it running at 0.45 s and over by 0.55 s, not after 5 s.
        shake.Shake_Now(5f, 2f);
        Assert.Equal(8f, shake.shakeIntensity);

        rig.Host.Seconds(0.45f);
        Assert.True(shake.delayShaking);
        rig.Host.Seconds(0.1f);
        Assert.False(shake.isShaking || shake.delayShaking);
        Assert.Equal(8f, shake.shakeIntensity);

        // Once the first shake has run out a new request is taken, with its own intensity.
        shake.Shake_Now(0.2f, 3f);
        Assert.True(shake.delayShaking);
        Assert.Equal(3f, shake.shakeIntensity);
    }

    [Fact]
    public void Rotator_orbits_its_target_at_the_set_rate()
    {
        CameraRotator? rotator = null;
        using var rig = new PlayerScene(scene =>
        {
            var hub = scene.Create("Hub", new Vector3(5, 0, 5));
            rotator = scene.Create("Orbit", new Vector3(5, 2, -5)).AddComponent<CameraRotator>();
            rotator.target = hub;
        }, withCar: false);

        rig.Host.Seconds(1f);

        // 20° of positive yaw turns the arm (0, 2, −10) from −Z toward −X.
        float a = 20f * Scalar.DegreesToRadians;
        // The arm is 10 m long on the ground plane, so after one second at 20° per second the
        // camera stands near (1.58, 2, −4.40), its height unchanged.
        var expected = new Vector3(5 - 10 * MathF.Sin(a), 2, 5 - 10 * MathF.Cos(a));
        Assert.True(Vector3.Distance(expected, rotator!.Transform.Position) < 0.01f, $"at {rotator.Transform.Position}");
        Angles.Equal(20f, rotator.Transform.EulerAngles.Y, 0.05f);
    }
}
