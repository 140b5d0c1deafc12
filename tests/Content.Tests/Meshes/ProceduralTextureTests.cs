using Korvane.Content.Meshes;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Meshes;

public sealed class ProceduralTextureTests
{
    static float Lum(Color c) => (c.R + c.G + c.B) / 3;

    [Fact]
    public void Road_texture_is_dark_asphalt_with_white_edge_lines_and_a_dashed_centre()
    {
        var t = ProceduralTextures.Road(Color.FromHex(0x46474A), 3, 12f);
        int edgeX = (int)(0.35f / 12f * t.Width);
        int centre = t.Width / 2;
        Assert.True(Lum(t.GetPixel(edgeX, 10)) > 0.8f, "edge line");
        Assert.True(Lum(t.GetPixel(t.Width - 1 - edgeX, 10)) > 0.8f, "right edge line");
        Assert.True(Lum(t.GetPixel(centre, 5)) > 0.8f, "centre dash");
        Assert.True(Lum(t.GetPixel(centre, t.Height - 5)) < 0.5f, "gap between dashes");
        Assert.True(Lum(t.GetPixel(t.Width / 4, 50)) < 0.45f, "asphalt");
        // Fine noise: neighbouring asphalt pixels differ.
        var distinct = Enumerable.Range(40, 30).Select(x => t.GetPixel(x, 100)).Distinct().Count();
        Assert.True(distinct > 10);
    }

    [Fact]
    public void Grass_has_two_tones_and_textures_tile_without_a_seam()
    {
        var light = Color.FromHex(0x6E9A3E); var dark = Color.FromHex(0x4F7C2E);
        var g = ProceduralTextures.Ground("Grass", light, dark, 5);
        var lums = new List<float>();
        for (int y = 0; y < g.Height; y += 4) for (int x = 0; x < g.Width; x += 4) lums.Add(Lum(g.GetPixel(x, y)));
        Assert.True(lums.Max() - lums.Min() > 0.1f, "visible blotches");
        // Opposite edges match closely, so the texture repeats without a line.
        float seam = 0;
        for (int y = 0; y < g.Height; y++) seam += MathF.Abs(Lum(g.GetPixel(0, y)) - Lum(g.GetPixel(g.Width - 1, y)));
        Assert.True(seam / g.Height < 0.08f, $"seam {seam / g.Height}");
    }

    [Fact]
    public void Checker_and_kerb_alternate()
    {
        var c = ProceduralTextures.Checker(8, Color.White, Color.Black);
        Assert.NotEqual(c.GetPixel(0, 0), c.GetPixel(c.Width / 8, 0));
        Assert.Equal(c.GetPixel(0, 0), c.GetPixel(c.Width / 8, c.Height / 8));
        var k = ProceduralTextures.Kerb(Color.Red, Color.White, 1);
        Assert.True(k.GetPixel(5, 5).G < 0.2f && k.GetPixel(5, k.Height - 5).G > 0.8f);
    }
}
