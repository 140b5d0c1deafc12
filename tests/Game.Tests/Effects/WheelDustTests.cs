/*
 * Checks when the rear wheels throw up dust, by putting a whole car on a slab and driving it.
 * DustOn builds the scene, lets the car settle, sets its speed and returns the emission state of
 * each dust effect; the theory varies surface, speed and quality one at a time.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Effects;

public class WheelDustTests
{
    /// <summary>A template-built car settled on a slab with the given tag, then moving forward at <paramref name="speed"/>.</summary>
    static bool[] DustOn(string surfaceTag, float speed, int quality)
    {
        using var host = new HeadlessHost(1f / 50f);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        // Quality is stored before the car exists, so its components find it when they start.
        SecureStashbook.SetInt("QualityLevel", quality);
        Wheel_Dust? dust = null;
        RigidBody? body = null;
        host.Load("Track", scene =>
        {
            var slab = scene.Create("Slab", new Vector3(0f, -0.5f, 0f));
            slab.Tag = surfaceTag;
            slab.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            var car = new CarTemplateBuilder().Build(CarCatalogue.Starter, "Player");
            car.Transform.Position = new Vector3(0f, 0.6f, 0f);
            scene.Add(car);
            dust = car.GetComponent<Wheel_Dust>();
            body = car.GetComponent<RigidBody>();
        });
        // Fifty frames of 0.02 s give the car one second to settle before it is set moving.
        host.Frames(50);
        body!.Velocity = new Vector3(0f, 0f, speed);
        host.Frames(2);
        // ToArray reads the states now, before the host is disposed on return.
        return dust!.dust.Select(d => d!.EmissionEnabled).ToArray();
    }

    [Theory]
    // surface, speed m/s, quality, rear wheels raising dust
    [InlineData("Ground", 20f, 1, true)]
    [InlineData("Road", 20f, 1, false)]
    [InlineData("Ground", 1f, 1, false)]
    [InlineData("Ground", 20f, 0, false)]
    public void Rear_wheels_raise_dust_rolling_fast_off_the_road(string surface, float speed, int quality, bool expected)
    {
        var on = DustOn(surface, speed, quality);
        Assert.Equal(2, on.Length);
        Assert.All(on, e => Assert.Equal(expected, e));
    }
}
