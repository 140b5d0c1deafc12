/*
 * Checks the number plates on the cars at three levels: the numbers handed to computer drivers,
 * the plate meshes a built car carries, and the pixels of the atlas they share. The first test
 * needs only the catalogue and the number lookup, and the second builds whole cars and measures
 * their roof and tail plates. The last reads the atlas directly, so it can fail while the geometry
 * still passes.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Cars;

public sealed class CarDecalTests
{
    /// <summary>
    /// Plates are picked by owner name, so a renamed plate object drops out of every check except
    /// the two that demand a roof and a tail plate by name.
    /// </summary>
    static IEnumerable<(string Name, Mesh Mesh)> Plates(SceneObject car) =>
        car.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.Owner.Name.EndsWith(" Number", StringComparison.Ordinal))
            .Select(f => (f.Owner.Name, f.Mesh!));

    [Fact]
    public void Every_computer_driver_has_a_number_of_their_own_and_the_player_the_arrow_plate()
    {
        var drivers = CarCatalogue.All.SelectMany(c => c.DriverNames).ToArray();
        var numbers = drivers.Select(CarDecals.NumberOf).ToArray();
        Assert.Equal(numbers.Length, numbers.Distinct().Count());
        Assert.All(numbers, n => Assert.NotEqual(CarDecals.PlayerCell, CarDecals.CellOf(n)));
        // Distinct numbers are not enough: two of them could still map to one atlas cell and look
        // alike on track, so the cells are compared as well.
        Assert.Equal(numbers.Length, numbers.Select(CarDecals.CellOf).Distinct().Count());
    }

    /// <summary>The roof plate faces up, the tail plate back.</summary>
    static Vector3 Facing(string plate) => plate == "Tail Number" ? -Vector3.UnitZ : Vector3.UnitY;

    [Fact]
    public void Plates_lie_on_the_roof_and_tail_facing_out_under_one_shared_material()
    {
        var builder = new CarTemplateBuilder();
        // Cars with no style, and open-wheel cars, are left out, which also makes the Style!.Value
        // below valid.
        foreach (var model in CarCatalogue.All.Where(c => c.Style is { } s && s != CarStyle.OpenWheel))
        {
            var car = builder.Build(model, "Racer");
            var plates = Plates(car).ToArray();
            Assert.Contains(plates, p => p.Name == "Roof Number");
            Assert.Contains(plates, p => p.Name == "Tail Number");
            var d = CarVisuals.Dimensions(model.Style!.Value);
            foreach (var (name, mesh) in plates)
            {
                Assert.Equal(2, mesh.Triangles.Length / 3);
                // Each triangle faces up, with area: no sliver, no face turned into the paint.
                for (int t = 0; t < mesh.Triangles.Length; t += 3)
                {
                    var a = mesh.Vertices[mesh.Triangles[t]]; var b = mesh.Vertices[mesh.Triangles[t + 1]]; var c = mesh.Vertices[mesh.Triangles[t + 2]];
                    // The cross product is twice the triangle's area long and follows its winding
                    // order, so one vector serves both checks: a length of 0.01 means an area of
                    // 0.005.
                    var n = Vector3.Cross(b - a, c - a);
                    Assert.True(n.Length() > 0.01f, $"{model.Name} {name}: degenerate");
                    Assert.True(Vector3.Dot(Vector3.Normalize(n), Facing(name)) > 0.9f, $"{model.Name} {name}: faces {n}");
                }
                Assert.All(mesh.Normals, nn => Assert.True(Vector3.Dot(nn, Facing(name)) > 0.9f));
                Assert.True(mesh.Bounds.Max.Y <= d.Height + 0.05f && mesh.Bounds.Min.Y > d.RideHeight, $"{model.Name} {name} on the body");
                Assert.Same(CarDecals.Material, car.Transform.Find("Body")!.Find(name)!.Owner.GetComponent<MeshRenderer>()!.Material);
            }
        }
    }

    [Fact]
    public void The_atlas_draws_dark_numbers_on_white_plates_and_a_white_arrow_on_orange()
    {
        var t = CarDecals.Atlas();
        var playerPlate = t.GetPixel(10, 50);
        Assert.True(playerPlate.R > 0.9f && playerPlate.B < 0.3f, "orange");
        int inkOnPlate = 0;
        // Samples the 48 by 48 middle of the cell that starts at x = 64, 2304 pixels in all. Under
        // 100 dark ones means no readable number, and over 1500 means the plate is mostly ink.
        for (int y = 8; y < 56; y++) for (int x = 8; x < 56; x++) if (t.GetPixel(64 + x, y).R < 0.2f) inkOnPlate++;
        Assert.InRange(inkOnPlate, 100, 1500);
    }
}
