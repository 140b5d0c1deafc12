using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

/// <summary>The shared materials of one built track (one each, so the renderer can batch what uses them).</summary>
internal sealed class TrackMaterials
{
    public TrackMaterials(TrackPalette p, TrackDefinition def)
    {
        int salt = def.Salt;
        bool dirt = def.Surface == RoadSurface.Dirt;
        Road = Lit(dirt ? "Dirt road" : "Asphalt", Color.White, dirt ? 0.05f : 0.35f);
        Road.MainTexture = dirt ? ProceduralTextures.Dirt(p.Asphalt, salt, def.RoadWidth) : ProceduralTextures.Road(p.Asphalt, salt, def.RoadWidth);
        if (p.Rain)
        {
            Road.SetFloat("_Glossiness", 0.85f);
            // Standing water: the wet road mirrors the cars and lights where reflections are on.
            Road.SetFloat("_Smoothness", 0.85f);
        }
        GravelRoad = Lit("Gravel road", Color.White, 0.05f);
        GravelRoad.MainTexture = ProceduralTextures.Gravel(p.Gravel, salt + 19);
        GravelRoad.MainTextureScale = new Vector2(3f, 1f);
        // The sea: deep colour with a strong sheen that catches the sun.
        Water = Lit("Sea", p.Water, 0.92f);
        Water.SetFloat("_Smoothness", 0.8f);
        Kerb = Lit("Kerb", Color.White, 0.3f);
        Kerb.MainTexture = ProceduralTextures.Kerb(p.KerbA, p.KerbB, salt);
        Grass = Lit("Grass", Color.White, 0.08f);
        // Desert ground is rippled sand; grass themes are mown in bands.
        Grass.MainTexture = p.Plants == PlantKind.Cactus
            ? ProceduralTextures.Sand(p.GroundLight, p.GroundDark, salt + 11)
            : ProceduralTextures.Ground("Grass", p.GroundLight, p.GroundDark, salt + 11, 256, stripes: p.Mown ? 4 : 0);
        // The ground UVs run one unit per 8 m; one tile of grass covers 24 m so its patches read at speed.
        Grass.MainTextureScale = new Vector2(1f / 3f, 1f / 3f);
        // The land beyond the verges: grass on gentle ground turning to rock on steep. Its texture is the grain of
        // both, in grey; the corners' colours say which it is, so the change follows the slope smoothly.
        var grassGround = p.Plants == PlantKind.Cactus
            ? Grass.MainTexture
            : ProceduralTextures.Ground("Land grass", p.GroundLight, p.GroundDark, salt + 11, 256);
        var rock = ProceduralTextures.Rock(p.Cliff, Solid(p.Cliff, 0.65f), salt + 29);
        LandGrass = Mean(grassGround);
        LandRock = Mean(rock);
        Land = Lit("Land", new Color(DetailGain, DetailGain, DetailGain), 0.06f);
        Land.MainTexture = LandDetail(grassGround, rock);
        Land.MainTextureScale = new Vector2(1f / 3f, 1f / 3f);
        Gravel = Lit("Gravel", Color.White, 0.05f);
        Gravel.MainTexture = p.Plants == PlantKind.Cactus ? ProceduralTextures.DirtGround(p.Gravel * 0.85f, salt + 17) : ProceduralTextures.Gravel(p.Gravel, salt + 17);
        // By night the street lamps' light is baked into the verge's vertex colours; the ground beyond keeps its
        // colours as a tint, so the verge gets materials of its own.
        VergeGrass = p.Night ? new Material(Grass) { Name = "Verge grass" } : Grass;
        VergeGravel = p.Night ? new Material(Gravel) { Name = "Verge gravel" } : Gravel;
        Checker = Lit("Chequer", Color.White, 0.3f);
        Checker.MainTexture = ProceduralTextures.Checker(8, new Color(0.95f, 0.95f, 0.95f), new Color(0.06f, 0.06f, 0.06f));
        Paint = Lit("Line paint", new Color(0.93f, 0.93f, 0.9f), 0.3f);
        // A dirt track's walls are timber: the base takes the rail colour, a shade darker.
        Concrete = Lit("Concrete", dirt ? Solid(p.Barrier, 0.8f) : Color.FromHex(0xA7A59F), 0.1f);
        // Painted steel: a little sheen but no mirror, which would read black without reflections to show.
        Steel = Lit("Barrier steel", p.Barrier, 0.5f);
        Steel.SetFloat("_Metallic", 0.1f);
        // The trackside wall: concrete foot, painted band above, one texture up its height.
        Wall = Lit("Wall", Color.White, 0.3f);
        Wall.MainTexture = ProceduralTextures.Barrier(Color.FromHex(0xA7A59F), p.Barrier, salt + 19);
        TyreRubber = Lit("Tyre wall", new Color(0.07f, 0.07f, 0.075f), 0.15f);
        VertexColored = Lit("Painted", Color.White, 0.25f);
        Foliage = Lit("Foliage", Color.White, 0.1f);
        Hills = Lit("Hills", Color.White, 0.02f);
        Hills.MainTexture = ProceduralTextures.Rock(p.Hills * 0.95f, p.Hills * 0.7f, salt + 23);
        // Painted stand-ins too: their vertex alpha caps the fog, so each range keeps its own shade of the haze.
        Mountains = new Material("Mountains", Color.White) { Imposter = true };
        Mountains.SetFloat("_Glossiness", 0f);
        Flags = Lit("Flags", Color.White, 0.1f);
        Flags.DoubleSided = true;
        Flags.MainTexture = ProceduralTextures.Checker(4, new Color(0.95f, 0.95f, 0.95f), new Color(0.08f, 0.08f, 0.08f));
        Glass = Lit("Windows", p.Night ? Color.FromHex(0xFFD27A) : Color.FromHex(0x22303C), 0.9f);
        if (p.Night) Glass.SetColor("_EmissionColor", new Color(1.4f, 1.1f, 0.6f));
        else Glass.SetFloat("_Reflectivity", 0.5f);
        LampHead = Lit("Lamp", Color.FromHex(0xFFF2D0), 0.5f);
        // By night the heads glow the warm colour of the light they throw on the road.
        LampHead.SetColor("_EmissionColor", p.Night ? new Color(1.4f, 1f, 0.55f) : new Color(0.4f, 0.38f, 0.3f));
        // Lamps, neon and lit boards: their vertex colours as they are, bright by day or night.
        Glow = new Material("Glow", Color.White) { Unlit = true };
        StartLight = Lit("Start lights", Color.FromHex(0x400808), 0.6f);
        StartLight.SetColor("_EmissionColor", new Color(0.6f, 0.04f, 0.02f));
        Gate = new Material("Wrong way", new Color(0.9f, 0.1f, 0.08f, 0.55f)) { Transparent = true, DoubleSided = true };
        Gate.SetColor("_EmissionColor", new Color(0.6f, 0.05f, 0.03f));
        Facade = Lit("Facade", Color.White, 0.4f);
        // At night the facades draw as they are, lit windows bright and walls dark, with no light needed.
        Facade.MainTexture = p.Night
            ? ProceduralTextures.Windows(Color.FromHex(0x23262E), p.WindowLight, Color.FromHex(0x0E1118), salt + 31, 0.42f)
            : ProceduralTextures.Windows(Color.FromHex(0x8A8E96), Color.FromHex(0xB8C8D8), Color.FromHex(0x2A3440), salt + 31, 0f);
        Facade.Unlit = p.Night;
        Wood = Lit("Wood", Color.FromHex(0xB08850), 0.15f);
        Sign = Lit("Sign", Color.White, 0.3f);
        Banners = new Material[4];
        var fields = new[] { 0x1E4FA8u, 0xE0A010u, 0xC42020u, 0x1A8A4Au };
        var accents = new[] { 0xF2F2F2u, 0x202020u, 0xF2D020u, 0xF2F2F2u };
        for (int i = 0; i < Banners.Length; i++)
        {
            Banners[i] = Lit("Banner " + i, Color.White, 0.3f);
            Banners[i].MainTexture = ProceduralTextures.Banner(Color.FromHex(fields[i]), Color.FromHex(accents[i]), salt + i);
        }
    }

    public Material Road { get; }
    /// <summary>Loose gravel stretches of a dirt road.</summary>
    public Material GravelRoad { get; }
    /// <summary>The land round the track: a grey grain that its vertex colours tint grass or rock.</summary>
    public Material Land { get; }
    /// <summary>Average colours of grass and of bare rock, for the land's corners.</summary>
    public Color LandGrass { get; }
    public Color LandRock { get; }
    public Material Water { get; }
    public Material Kerb { get; }
    public Material Grass { get; }
    public Material Gravel { get; }
    public Material VergeGrass { get; }
    public Material VergeGravel { get; }
    public Material Checker { get; }
    public Material Paint { get; }
    public Material Concrete { get; }
    public Material Steel { get; }
    public Material Wall { get; }
    public Material TyreRubber { get; }
    /// <summary>White, so vertex colours give the colour (spectators, trees, buildings).</summary>
    public Material VertexColored { get; }
    public Material Foliage { get; }
    public Material Hills { get; }
    /// <summary>The distant ranges: vertex colours, lit, fogged no further than each vertex's alpha.</summary>
    public Material Mountains { get; }
    /// <summary>Flags by the start: chequered cloth seen from both sides.</summary>
    public Material Flags { get; }
    public Material Glass { get; }
    public Material LampHead { get; }
    public Material StartLight { get; }
    public Material Glow { get; }
    public Material Gate { get; }
    public Material Wood { get; }
    public Material Facade { get; }
    public Material Sign { get; }
    public Material[] Banners { get; }

    /// <summary>The land's grain averages 1 / this, so its colour times the corner's tint is the tint on average.</summary>
    const float DetailGain = 2f;

    /// <summary>The average colour of a texture, opaque.</summary>
    internal static Color Mean(Texture t)
    {
        double r = 0, g = 0, b = 0;
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i += 4) { r += px[i]; g += px[i + 1]; b += px[i + 2]; }
        double n = px.Length / 4 * 255.0;
        return new Color((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>
    /// Grey grain from a grass and a rock texture: each one's brightness against its own average, the rock's at
    /// half strength and tiled twice (its texture is half the size), averaging 1 / <see cref="DetailGain"/>.
    /// </summary>
    internal static Texture LandDetail(Texture grass, Texture rock)
    {
        int size = grass.Width;
        var t = new Texture("Land", size, size);
        float gm = Luma(Mean(grass)), rm = Luma(Mean(rock));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float gl = Luma(grass.GetPixel(x, y % grass.Height)) / MathF.Max(gm, 1e-3f);
                float rl = Luma(rock.GetPixel(x % rock.Width, y % rock.Height)) / MathF.Max(rm, 1e-3f);
                float v = gl * (0.5f + 0.5f * rl) / DetailGain;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }

    static float Luma(Color c) => 0.3f * c.R + 0.55f * c.G + 0.15f * c.B;

    /// <summary>A colour a shade lighter or darker, still opaque.</summary>
    static Color Solid(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    static Material Lit(string name, Color c, float gloss)
    {
        var m = new Material(name, c);
        m.SetFloat("_Glossiness", gloss);
        return m;
    }
}
