/*
 * Checks the paint liveries and the lamp halos that a built car carries. The livery tests ask
 * CarDecals for each driver's pattern and colours, then look at the livery mesh on a finished car.
 * The halo tests build a car, set the emission colour of its brake material, call Face with a
 * camera pose and read the result back from the halo mesh's vertices and colours.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Cars;

public sealed class LiveryTests
{
    /// <summary>
    /// Straight-line distance in RGB, alpha ignored. A gap of 0.26 in all three channels gives
    /// about 0.45, the least that counts as visible on the paint below.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void Every_computer_driver_wears_a_livery_of_their_own_that_shows_on_the_paint()
    {
        var looks = new List<(CarVisuals.LiveryPattern, Color)>();
        // Cars without a style are left out along with the open-wheelers.
        foreach (var car in CarCatalogue.All.Where(c => c.Style is { } s && s != CarStyle.OpenWheel))
            foreach (var driver in car.DriverNames)
            {
                var (pattern, main, edge) = CarDecals.LiveryOf(driver, car.Paint);
                Assert.Null(edge);
                Assert.True(Distance(main, car.Paint) > 0.45f, $"{driver}'s livery hides on {car.Name}'s paint");
                Assert.True(Distance(main, CarDecals.PlayerColor) > 0.3f, $"{driver} wears the player's orange");
                looks.Add((pattern, main));
            }
        // The list spans all the cars, so two drivers of different cars may not match either.
        // Sharing a colour is allowed if the patterns differ, since the pair is compared.
        Assert.Equal(looks.Count, looks.Distinct().Count());
        // A null driver stands for the player, who gets the fixed colour and an edge whatever the
        // paint; named drivers must have no edge.
        var player = CarDecals.LiveryOf(null, Color.FromHex(0xE8B21C));
        Assert.Equal(CarDecals.PlayerColor, player.Main);
        Assert.NotNull(player.Edge);
    }

    [Fact]
    public void The_livery_is_drawn_in_its_colours_over_the_white_strip_of_the_decal_atlas()
    {
        var car = new CarTemplateBuilder().Build(CarCatalogue.All.First(c => c.Style == CarStyle.Saloon), "Player");
        var livery = car.Transform.Find("Body")!.Find("Livery")!.Owner;
        Assert.Same(CarDecals.Material, livery.GetComponent<MeshRenderer>()!.Material);
        var mesh = livery.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Contains(mesh.Colors, c => c == CarDecals.PlayerColor);
        Assert.Contains(mesh.Colors, c => c == Color.White);
        var atlas = CarDecals.Atlas();
        // V runs upward while pixel rows are counted the other way, hence the flip: on a 256-high
        // atlas, V 0.25 gives row 255 - 64 = 191.
        var texel = atlas.GetPixel((int)(CarDecals.WhiteTexel.X * atlas.Width), atlas.Height - 1 - (int)(CarDecals.WhiteTexel.Y * atlas.Height));
        Assert.Equal(Color.White, texel);
        // With each corner on the same white texel, the atlas adds no pattern and the colours come
        // from the vertices.
        Assert.All(mesh.Uv, uv => Assert.Equal(CarDecals.WhiteTexel, uv));
    }
}

public sealed class LampHaloTests
{
    /// <summary>
    /// Brake is the very material the halos hold, so a test can change its emission and see the
    /// next Face call respond.
    /// </summary>
    static (SceneObject Car, LampHalos Halos, Material Brake) Car()
    {
        var car = new CarTemplateBuilder().Build(CarCatalogue.All.First(c => c.Style == CarStyle.Hatchback), "Racer");
        var halos = car.GetComponent<LampHalos>()!;
        return (car, halos, halos.Brake!);
    }

    /// <summary>
    /// Each halo takes four vertices in a row, head lamps in quads 0 and 1, tail lamps in 2 and 3.
    /// Quad 2 is read at colour 8, its first corner.
    /// </summary>
    static float Alpha(LampHalos h, int quad) => h.Mesh!.Colors[quad * 4].A;

    [Fact]
    public void Each_lamp_has_a_halo_at_its_lens_under_one_shared_material()
    {
        var (car, halos, _) = Car();
        Assert.Equal(2, halos.Heads.Length);
        Assert.Equal(2, halos.Tails.Length);
        var d = CarVisuals.Dimensions(CarStyle.Hatchback);
        Assert.All(halos.Heads, h => Assert.InRange(h.Z, d.FrontZ - 0.01f, d.FrontZ + 0.1f));
        Assert.All(halos.Tails, t => Assert.InRange(t.Z, d.RearZ - 0.1f, d.RearZ + 0.01f));
        // The product is negative only when the X values have opposite signs; a lamp on the middle
        // line would give zero and fail.
        Assert.True(halos.Heads[0].X * halos.Heads[1].X < 0, "one each side");
        Assert.Same(LampGlows.Material, car.Transform.Find("Body")!.Find("Lamp Glow")!.Owner.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void Halos_face_the_camera_and_the_tail_ones_brighten_with_the_brake()
    {
        var (car, halos, brake) = Car();
        var body = car.Transform.Find("Body")!;
        // Behind the car and a little above, looking forward.
        var eye = new Vector3(0.5f, 2f, -8f);
        var look = Rotation.LookRotation(Vector3.Normalize(new Vector3(0, 0.6f, 0) - eye));
        brake.SetColor("_EmissionColor", CarMaterialSet.BrakeGlowOff);
        halos.Face(body, eye, look);
        // Kept before the brake goes on, because the next Face call rewrites the colours.
        float dim = Alpha(halos, 2);
        brake.SetColor("_EmissionColor", CarMaterialSet.BrakeGlowOn);
        halos.Face(body, eye, look);
        // The ratio matters as well as the level: a dim value of 0.2 would need more than 0.8 when
        // lit.
        Assert.True(Alpha(halos, 2) > 0.5f && Alpha(halos, 2) > dim * 4, $"tail {dim} to {Alpha(halos, 2)}");
        Assert.True(Alpha(halos, 0) < 0.01f, "a head lamp seen from behind stays dark");
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var v = halos.Mesh!.Vertices;
        for (int q = 0; q < 4; q++)
        {
            // Three corners of the quad give its normal. The absolute value accepts either
            // winding, and 0.99 allows about 8 degrees of tilt from the view direction.
            var n = Vector3.Cross(v[q * 4 + 1] - v[q * 4], v[q * 4 + 2] - v[q * 4]);
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(n), forward)) > 0.99f, $"halo {q} is not square to the camera");
        }
        // From in front, the head lamps shine.
        var front = new Vector3(0, 1.5f, 8f);
        halos.Face(body, front, Rotation.LookRotation(Vector3.Normalize(-front)));
        Assert.InRange(Alpha(halos, 0), LampHalos.HeadDay * 0.8f, LampHalos.HeadDay);
    }
}
