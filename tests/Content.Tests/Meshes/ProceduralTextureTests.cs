/*
 * Checks the textures that ProceduralTextures draws by reading single pixels and comparing
 * brightness or colour. The first class looks at the picture itself: road lines, grass blotches,
 * checker squares and kerb bands. The second runs a table of named makers through two shared
 * theories, one on repeatability by salt and opacity, the other on how well opposite edges meet,
 * and then looks at the mown bands and the barrier wall. Salts are fixed, so a run draws the same
 * pixels each time and the limits can be tight.
 */
using Korvane.Content.Meshes;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Meshes;

public sealed class ProceduralTextureTests
{
    /// <summary>
    /// Plain mean of the three channels, with no weighting for the eye, so the limits below are on
    /// that scale and not on perceived brightness.
    /// </summary>
    static float Lum(Color c) => (c.R + c.G + c.B) / 3;

    [Fact]
    public void Road_texture_is_dark_asphalt_with_white_edge_lines_and_a_dashed_centre()
    {
        var t = ProceduralTextures.Road(Color.FromHex(0x46474A), 3, 12f);
        // The edge line is sampled 0.35 m in from the side of a 12 m road, which is 0.029 of the
        // width: a texture 256 pixels wide would give column 7.
        int edgeX = (int)(0.35f / 12f * t.Width);
        int centre = t.Width / 2;
        Assert.True(Lum(t.GetPixel(edgeX, 10)) > 0.8f, "edge line");
        Assert.True(Lum(t.GetPixel(t.Width - 1 - edgeX, 10)) > 0.8f, "right edge line");
        Assert.True(Lum(t.GetPixel(centre, 5)) > 0.8f, "centre dash");
        // The dash pattern runs down the texture: row 5 falls inside a dash, and five rows from
        // the end falls in the gap, so one copy holds both.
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
        // Every fourth pixel both ways is enough to meet both tones, at a sixteenth of the reads.
        for (int y = 0; y < g.Height; y += 4) for (int x = 0; x < g.Width; x += 4) lums.Add(Lum(g.GetPixel(x, y)));
        Assert.True(lums.Max() - lums.Min() > 0.1f, "visible blotches");
        // Opposite edges match closely, so the texture repeats without a line.
        float seam = 0;
        // Only the left and right edges are compared here; the tiling tests below also cover top
        // and bottom.
        for (int y = 0; y < g.Height; y++) seam += MathF.Abs(Lum(g.GetPixel(0, y)) - Lum(g.GetPixel(g.Width - 1, y)));
        Assert.True(seam / g.Height < 0.08f, $"seam {seam / g.Height}");
    }

    [Fact]
    public void Checker_and_kerb_alternate()
    {
        var c = ProceduralTextures.Checker(8, Color.White, Color.Black);
        // One square to the side must change the colour, and one square to the side and one down
        // must bring it back.
        Assert.NotEqual(c.GetPixel(0, 0), c.GetPixel(c.Width / 8, 0));
        Assert.Equal(c.GetPixel(0, 0), c.GetPixel(c.Width / 8, c.Height / 8));
        var k = ProceduralTextures.Kerb(Color.Red, Color.White, 1);
        // Green alone tells the bands apart, being low in red and high in white.
        Assert.True(k.GetPixel(5, 5).G < 0.2f && k.GetPixel(5, k.Height - 5).G > 0.8f);
    }
}

public sealed class ProceduralTextureTilingTests
{
    static readonly Color Light = Color.FromHex(0x6E9A3E), Dark = Color.FromHex(0x4F7C2E);

    /// <summary>Every texture the tracks tile, and the axes it tiles along.</summary>
    public static TheoryData<string, bool, bool> Makers() => new()
    {
        { "Road", false, true },
        { "Grass", true, true },
        { "Mown grass", true, true },
        { "Sand", true, true },
        { "Dirt", true, true },
        { "Gravel", true, true },
        { "Rock", true, true },
        { "Barrier", true, false },
    };

    /// <summary>
    /// The names are those of the table above, not of the ground: "Mown grass" draws "Grass" again
    /// with four stripes. Colours are fixed for each name, so the salt is the only thing that
    /// varies between two calls.
    /// </summary>
    static Texture Make(string name, int salt) => name switch
    {
        "Road" => ProceduralTextures.Road(Color.FromHex(0x46474A), salt, 12f),
        "Grass" => ProceduralTextures.Ground("Grass", Light, Dark, salt, 256),
        "Mown grass" => ProceduralTextures.Ground("Grass", Light, Dark, salt, 256, stripes: 4),
        "Sand" => ProceduralTextures.Sand(Color.FromHex(0xD2A56C), Color.FromHex(0xB07F4C), salt),
        "Dirt" => ProceduralTextures.DirtGround(Color.FromHex(0x8A6A48), salt),
        "Gravel" => ProceduralTextures.Gravel(Color.FromHex(0xC9B995), salt),
        "Rock" => ProceduralTextures.Rock(Color.FromHex(0xA5603A), Color.FromHex(0x70402A), salt),
        "Barrier" => ProceduralTextures.Barrier(Color.FromHex(0xA7A59F), Color.FromHex(0x2050A0), salt),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Summed channel by channel, so a change of hue counts even at equal brightness: pure red
    /// against pure green gives 2 here, while their Lum is the same.
    /// </summary>
    static float Diff(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Theory]
    [MemberData(nameof(Makers))]
    public void The_same_salt_draws_the_same_texture_and_another_salt_another(string name, bool acrossU, bool alongV)
    {
        // Both theories share one table, so the axes arrive here too and are dropped.
        _ = acrossU; _ = alongV;
        var a = Make(name, 7);
        Assert.Equal(a.Pixels, Make(name, 7).Pixels);
        Assert.NotEqual(a.Pixels, Make(name, 8).Pixels);
        // Pixels holds four bytes to a pixel with alpha last, at indices 3, 7, 11 and so on.
        Assert.True(a.Pixels.Where((_, i) => i % 4 == 3).All(alpha => alpha == 255), "opaque");
    }

    [Theory]
    [MemberData(nameof(Makers))]
    public void Opposite_edges_meet_as_smoothly_as_neighbouring_pixels_inside(string name, bool acrossU, bool alongV)
    {
        var t = Make(name, 3);
        // The wrap from the last column (row) to the first must be no rougher than a typical step inside.
        if (acrossU)
        {
            float seam = 0, inside = 0;
            for (int y = 0; y < t.Height; y++)
            {
                seam += Diff(t.GetPixel(t.Width - 1, y), t.GetPixel(0, y));
                inside += Diff(t.GetPixel(t.Width / 2, y), t.GetPixel(t.Width / 2 + 1, y));
            }
            // The limit grows with the texture's own roughness, and 0.02 a row is added so that a
            // texture nearly flat at its middle still has some room. With 256 rows and an inside
            // sum of 10, the seam may reach 16 + 5.12 = 21.12.
            Assert.True(seam <= inside * 1.6f + 0.02f * t.Height, $"{name} across u: seam {seam / t.Height:0.000}, inside {inside / t.Height:0.000}");
        }
        if (alongV)
        {
            float seam = 0, inside = 0;
            for (int x = 0; x < t.Width; x++)
            {
                seam += Diff(t.GetPixel(x, t.Height - 1), t.GetPixel(x, 0));
                inside += Diff(t.GetPixel(x, t.Height / 2), t.GetPixel(x, t.Height / 2 + 1));
            }
            Assert.True(seam <= inside * 1.6f + 0.02f * t.Width, $"{name} along v: seam {seam / t.Width:0.000}, inside {inside / t.Width:0.000}");
        }
    }

    [Fact]
    public void Mown_grass_has_light_and_dark_bands_across_it()
    {
        var t = ProceduralTextures.Ground("Grass", Light, Dark, 4, 256, stripes: 4);
        // Averaging over the full height evens out the noise, leaving the band's own brightness.
        // The sum is not divided by three, which does not matter to the ratios compared below.
        float Column(int x) { float s = 0; for (int y = 0; y < t.Height; y++) { var c = t.GetPixel(x, y); s += c.R + c.G + c.B; } return s / t.Height; }
        // Four bands across: light at an eighth, dark at three eighths.
        Assert.True(Column(t.Width / 8) > Column(3 * t.Width / 8) * 1.1f);
        // The second pair shows that the pattern repeats. At 256 wide the four samples are columns
        // 32, 96, 160 and 224, the middles of bands 64 wide.
        Assert.True(Column(5 * t.Width / 8) > Column(7 * t.Width / 8) * 1.1f);
    }

    [Fact]
    public void The_wall_is_concrete_below_and_painted_above()
    {
        var paint = Color.FromHex(0x2050A0);
        var t = ProceduralTextures.Barrier(Color.FromHex(0xA7A59F), paint, 2);
        // Rows count down from the top of the wall, so the last rows are its foot and an eighth of
        // the height is well up in the paint.
        var foot = t.GetPixel(t.Width / 2, t.Height - 3);
        var band = t.GetPixel(t.Width / 2, t.Height / 8);
        // Red and blue nearly match in the concrete (A7 and 9F differ by 8 of 255), while in the
        // paint blue leads by 128 of 255.
        Assert.True(MathF.Abs(foot.R - foot.B) < 0.1f, "grey concrete");
        Assert.True(band.B > band.R + 0.2f, "the paint's colour");
    }
}
