/*
 * Checks how steep ground turns from grass to rock, first as a function and then on built land.
 * Sloped makes normals of a known steepness, which the first two tests feed to
 * TrackTerrain.RockShare to pin its end points, its smooth rise and its handling of odd normals.
 * The last test builds two tracks and applies the same function to the stored mesh normals, to
 * confirm that the vertex colours follow it.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

public sealed class LandBlendTests
{
    /// <summary>
    /// Builds a unit normal leaning along X. For a steepness of 0.2 the height is 0.8 and the X
    /// part is the root of 1 - 0.64, which is 0.6.
    /// </summary>
    static Vector3 Sloped(float steepness)
    {
        // A normal whose height is 1 - steepness.
        float y = 1f - steepness;
        return new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - y * y)), y, 0f);
    }

    [Theory]
    // steepness (1 - normal height), rock share expected
    [InlineData(0f, 0f)]
    [InlineData(TrackTerrain.RockFrom, 0f)]
    [InlineData((TrackTerrain.RockFrom + TrackTerrain.RockTo) / 2, 0.5f)]
    [InlineData(TrackTerrain.RockTo, 1f)]
    [InlineData(1f, 1f)]
    public void Rock_share_follows_the_slope(float steepness, float expected) =>
        Assert.Equal(expected, TrackTerrain.RockShare(Sloped(steepness)), 3);

    [Fact]
    public void Rock_share_rises_smoothly_and_stays_within_0_to_1_for_any_normal()
    {
        float last = 0f;
        for (int k = 0; k <= 1000; k++)
        {
            // Walks from flat to vertical in steps of 0.001. The share may never fall, and a jump
            // of 0.02 or more in one step would show on the land as a hard edge.
            float w = TrackTerrain.RockShare(Sloped(k / 1000f));
            Assert.InRange(w, 0f, 1f);
            Assert.True(w >= last && w - last < 0.02f, $"steepness {k / 1000f}: {last} then {w}");
            last = w;
        }
        // Unnormalised, upside down or empty normals are read by their direction only.
        Assert.Equal(TrackTerrain.RockShare(Sloped(0.2f)), TrackTerrain.RockShare(Sloped(0.2f) * 7f), 4);
        // A normal turned upside down counts as the same slope, so the sign of its height must not
        // matter.
        Assert.Equal(TrackTerrain.RockShare(Sloped(0.2f)), TrackTerrain.RockShare(Sloped(0.2f) * -1f), 4);
        Assert.Equal(0f, TrackTerrain.RockShare(Vector3.Zero));
        // A broken normal has to give plain grass, because a NaN share would spread into the
        // vertex colour.
        Assert.Equal(0f, TrackTerrain.RockShare(new Vector3(float.NaN, 1f, 0f)));
    }

    [Theory]
    [InlineData("Track3")]
    [InlineData("Track9")]
    public void Steep_land_is_tinted_rock_and_gentle_land_grass_on_one_blended_material(string scene)
    {
        var def = TrackCatalog.Definitions.First(d => d.SceneName == scene);
        using var host = new HeadlessHost();
        BuiltTrack? built = null;
        host.Load(def.SceneName, s => built = TrackScene.Build(s, def));
        var land = built!.Root.Transform.Find("Land")!.Owner;
        var renderers = land.GetComponentsInChildren<MeshRenderer>().Where(r => r.Owner.Name.StartsWith("Ground")).ToList();
        Assert.NotEmpty(renderers);
        (float Share, Color Colour) steepest = (-1f, default), flattest = (2f, default);
        // Shares lie within 0 to 1, so the starting values of -1 and 2 are both replaced by the
        // first vertex. The counter shows that blended corners exist, not just the two extremes.
        int between = 0;
        foreach (var r in renderers)
        {
            // One material for grass and rock alike, so no edge between them follows the triangles.
            Assert.Single(r.Materials);
            var mesh = r.Owner.GetComponent<MeshFilter>()!.Mesh!;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                float w = TrackTerrain.RockShare(mesh.Normals[i]);
                if (w > steepest.Share) steepest = (w, mesh.Colors[i]);
                if (w < flattest.Share) flattest = (w, mesh.Colors[i]);
                if (w is > 0.2f and < 0.8f) between++;
            }
        }
        // The colour checks below only mean something if the scene really has both kinds of land.
        Assert.True(steepest.Share > 0.9f && flattest.Share < 0.1f, $"{scene} has steep and gentle land: {steepest.Share}, {flattest.Share}");
        Assert.True(between > 0, "some land is part grass, part rock");
        // Built again from the same palette, the track's materials give the two tints the corners blend between.
        var mats = new TrackMaterials(built.Palette, def);
        // Sums the differences of red, green and blue and leaves alpha out. The corners need only
        // be nearer to one tint than to the other, not equal to it.
        static float Gap(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        Assert.True(Gap(steepest.Colour, mats.LandRock) < Gap(steepest.Colour, mats.LandGrass), $"{scene}: steep {steepest.Colour}");
        Assert.True(Gap(flattest.Colour, mats.LandGrass) < Gap(flattest.Colour, mats.LandRock), $"{scene}: gentle {flattest.Colour}");
    }
}
