/*
 * Checks the showroom's generated set by its geometry, not by rendering it. Each test loads the
 * scene, takes meshes by their path under "Set" and measures vertices against the origin, where
 * the turntable stands. Distances are horizontal, from X and Z, so height does not affect which
 * ring a vertex belongs to.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Scenes;

public sealed class ShowroomSetTests
{
    static HeadlessHost Open(string name) => RegisteredScene.Open(name);

    static Mesh MeshOf(HeadlessHost host, string path) => host.Scene.Find(path)!.GetComponent<MeshFilter>()!.Mesh!;

    [Theory]
    [InlineData("Set/Hills")]
    [InlineData("Set/Mountains")]
    public void The_backdrop_has_no_degenerate_triangles_and_faces_the_car(string path)
    {
        using var host = Open(ShowroomScene.Name);
        var mesh = MeshOf(host, path);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // The array holds three indices per triangle, so 300 entries are 100 triangles.
        Assert.True(t.Length >= 300, $"{path}: {t.Length / 3} triangles");
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product is twice the triangle's area in length and points to the side
            // given by its winding.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(n.Length() > 1e-3f, $"{path}: triangle {i / 3} is degenerate");
            // Seen from the turntable: facing up or in toward the middle, never away.
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // A centre at (0, 5, 50) gives (0, 0, -50), so a wall facing -Z scores above zero
            // below and one facing +Z scores under it.
            var toMiddle = new Vector3(-centre.X, 0f, -centre.Z);
            Assert.True(Vector3.Dot(n, Vector3.UnitY) + Vector3.Dot(n, Vector3.Normalize(toMiddle)) > 0f, $"{path}: triangle {i / 3} faces away");
        }
        // Stored normals are separate data from the winding tested above, so they are checked on
        // their own.
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0f, $"{path}: normal {n} points down"));
    }

    [Fact]
    public void The_hills_rise_from_under_the_floor_and_the_floor_is_lit_brightest_by_the_car()
    {
        using var host = Open(ShowroomScene.Name);
        var hills = MeshOf(host, "Set/Hills");
        float nearest = hills.Vertices.Min(p => new Vector2(p.X, p.Z).Length());
        // Where they start, they start under the floor: no gap and no step at their foot.
        Assert.All(hills.Vertices.Where(p => new Vector2(p.X, p.Z).Length() < nearest + 1f), p => Assert.True(p.Y < 0f, $"{p}"));
        Assert.True(hills.Vertices.Max(p => p.Y) > 10f, "hills, not a flat ring");

        var floor = MeshOf(host, "Set/Ground");
        float Bright(Func<float, bool> at) => floor.Vertices.Select((p, i) => (d: new Vector2(p.X, p.Z).Length(), c: floor.Colors[i]))
            .Where(x => at(x.d)).Average(x => x.c.R);
        // Vertices between 5 and 60 units count in neither average. Both bands must hold some,
        // since averaging an empty one throws.
        Assert.True(Bright(d => d < 5f) > Bright(d => d > 60f) + 0.2f, "a pool of light round the car");

        // The ring of light lies on the floor between the turntable's edge and the stands.
        var ring = MeshOf(host, "Set/Light Ring");
        Assert.All(ring.Vertices, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), 3.4f, 4f));
    }
}
