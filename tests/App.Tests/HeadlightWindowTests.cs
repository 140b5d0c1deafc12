/*
 * Draws one scene twice in a window, with and without the NightLighting component, and compares
 * how bright the same spots of road are in the two screenshots. Render builds the scene and hands
 * back the picture, which the caller disposes; Brightness finds a road point's pixel through
 * OnScreen and averages the colour around it. Eye, LookAt, W and H feed both the camera and the
 * projection, so the samples stay on their points when these change.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Meshes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>A car's headlights on a dark road, as a window draws them.</summary>
[Collection("Window")]
public class HeadlightWindowTests
{
    const int W = 480, H = 270;
    static readonly Vector3 Eye = new(0f, 9f, -16f), LookAt = new(0f, 0f, 10f);

    static Picture Render(bool night)
    {
        using var host = new HeadlessHost();
        SceneObject? car = null;
        host.Load("Night road", s =>
        {
            var r = s.Runtime.Rendering;
            r.FogEnabled = false;
            r.SkyEnabled = false;
            r.AmbientColor = new Color(0.12f, 0.12f, 0.16f);
            var cam = s.Create("Camera", Eye).AddComponent<Camera>();
            cam.FieldOfView = 60f;
            cam.Transform.Rotation = Rotation.LookRotation(LookAt - Eye);
            var road = s.Create("Road");
            road.Layer = TrackBuilder.SurfaceLayer;
            var b = new MeshBuilder();
            b.Ground(80f, 4f);
            road.AddComponent<MeshFilter>().Mesh = b.Build("Road");
            road.AddComponent<MeshRenderer>().Material = new Material("Asphalt", new Color(0.5f, 0.5f, 0.5f));
            car = s.Add(new CarTemplateBuilder().Build(CarCatalogue.All[0], "Player"));
            // The one difference between the two pictures, so a change in brightness can be put
            // down to this component.
            if (night) s.Create("Street lights").AddComponent<NightLighting>();
        });
        // The car stands where it was put: no physics steps, only the frames drawn.
        host.Runtime.Time.TimeScale = 0f;
        var path = Path.Combine(AppProcess.TempDir(), "frame.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = path }));
        return new Picture(path);
    }

    /// <summary>Where a point on the road lands in the picture (rows top down).</summary>
    static (int X, int Y) OnScreen(Vector3 p)
    {
        var rot = Rotation.LookRotation(LookAt - Eye);
        var d = p - Eye;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot)), y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        // Tangent of half the 60 degrees given to FieldOfView in Render: change one and the other
        // must follow, or the samples land on the wrong pixels.
        float t = MathF.Tan(MathF.PI / 6f);
        // Dividing by depth needs z above zero, a point in front of the eye. LookAt itself gives x
        // = y = 0 and lands at (240, 135), the centre; the road point (0, 0, 8) has y/z/t of about
        // -0.044 and lands a little lower, at row 140.
        return ((int)(W / 2f * (1f + x / z / (t * W / H))), (int)(H / 2f * (1f - y / z / t)));
    }

    static float Brightness(Picture p, float x, float z)
    {
        var (px, py) = OnScreen(new Vector3(x, 0f, z));
        var c = p.Average(px - 3, py - 2, px + 4, py + 3);
        return (c.R + c.G + c.B) / 3f;
    }

    // The road ahead of the bumper is lit where the car's beams fall, and only there: not beside the car, not behind it.
    [SkippableFact]
    public void Headlights_light_the_road_ahead_of_a_car_at_night()
    {
        TestWindow.RequireDisplay();
        using var day = Render(night: false);
        using var night = Render(night: true);
        foreach (float ahead in new[] { 8f, 14f, 20f })
        {
            float on = Brightness(night, 0f, ahead), off = Brightness(day, 0f, ahead);
            // Two bounds, since either alone is weak at one end: a road at 0.05 must pass 0.13 by
            // the sum, one at 0.2 must pass 0.32 by the ratio.
            Assert.True(on > off + 0.08f && on > off * 1.6f, $"the road {ahead} m ahead is not lit: {on} with headlights, {off} without");
        }
        foreach (var (x, z) in new[] { (-12f, 6f), (12f, 6f), (0f, -6f) })
        {
            float on = Brightness(night, x, z), off = Brightness(day, x, z);
            Assert.True(MathF.Abs(on - off) < 0.02f, $"the beams reach ({x}, {z}): {on} with headlights, {off} without");
        }
    }
}
