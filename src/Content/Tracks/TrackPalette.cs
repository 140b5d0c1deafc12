/*
 * Holds the look of a track theme as one immutable record: surface and plant colours, sky, fog,
 * sun, ambient light and a few switches. TrackPalette.For turns a TrackTheme into such a record,
 * and the TrackMaterials constructor takes one to build its textures and materials. Property
 * initialisers run first and supply a daylight default, then the theme's arm overwrites what
 * differs. The required colours have no default, so an arm that leaves one out does not compile.
 */
using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

/// <summary>
/// The kind decides more than the plants. Cactus also makes TrackMaterials use rippled sand for the
/// grass and land textures and dirt for the gravel verge; the other kinds get the ordinary ground
/// and gravel.
/// </summary>
public enum PlantKind { Broadleaf, Pine, Cactus, Palm, None, Round }

/// <summary>Colours, light and props of one theme.</summary>
public sealed record TrackPalette
{
    /// <summary>
    /// Base colour of the road texture, whatever the road is made of. TrackMaterials picks the
    /// asphalt or dirt pattern from the track definition's Surface, not from the theme, so a dirt
    /// track needs a theme whose value here is an earth colour, as the Dirt arm has.
    /// </summary>
    public required Color Asphalt { get; init; }
    /// <summary>
    /// Blended with GroundDark into the ground texture. The average of that texture becomes
    /// LandGrass, the tint for gentle slopes beyond the verges, so a change here moves the verge
    /// and the wider land together.
    /// </summary>
    public required Color GroundLight { get; init; }
    /// <summary>
    /// Need not be a darker shade of GroundLight: Coast pairs pale sand with green.
    /// </summary>
    public required Color GroundDark { get; init; }
    /// <summary>
    /// Colours both gravel road stretches and the gravel verge. Under Cactus the verge takes it at
    /// 0.85 strength while the road keeps it in full.
    /// </summary>
    public required Color Gravel { get; init; }
    /// <summary>
    /// Alternates with KerbB in the kerb texture. Either may be set alone: Speedway changes this
    /// one to blue and keeps the default near-white for the other.
    /// </summary>
    public Color KerbA { get; init; } = Color.FromHex(0xC8231E);
    public Color KerbB { get; init; } = Color.FromHex(0xF2F2EE);
    /// <summary>
    /// Tints the steel barrier and the painted band of the wall. On a dirt surface it also colours
    /// the concrete material, with each channel at 0.8, so 0.5 becomes 0.4.
    /// </summary>
    public Color Barrier { get; init; } = Color.FromHex(0xB9BCC0);
    public Color Trunk { get; init; } = Color.FromHex(0x5A4030);
    /// <summary>
    /// Length varies by theme, from one colour in the night themes to five in Forest, so index it
    /// by its own Length. Record equality compares the array by reference, so two palettes built
    /// for the same theme are not equal.
    /// </summary>
    public required Color[] Crowns { get; init; }
    /// <summary>
    /// The hill texture runs between 0.95 and 0.7 of this colour, so the hills come out a little
    /// darker than the value given.
    /// </summary>
    public required Color Hills { get; init; }
    public PlantKind Plants { get; init; } = PlantKind.Broadleaf;
    public Color SkyZenith { get; init; } = Color.FromHex(0x2F62B0);
    public Color SkyHorizon { get; init; } = Color.FromHex(0xC8D8E6);
    /// <summary>
    /// Set separately from SkyHorizon, and changing one does not move the other. Where the two are
    /// equal, fully fogged land takes the horizon's colour; Speedway, Forest and Downtown give the
    /// fog a slightly different shade.
    /// </summary>
    public Color Fog { get; init; } = Color.FromHex(0xC8D8E6);
    /// <summary>
    /// Must stay below FogEnd, and nothing checks it. A theme may set just one of the pair:
    /// Highland gives only an end of 1300, so its fog runs from 120 to 1300.
    /// </summary>
    public float FogStart { get; init; } = 120f;
    public float FogEnd { get; init; } = 1100f;
    public Color Sun { get; init; } = new(1f, 0.93f, 0.8f);
    /// <summary>
    /// Ranges from 0.3 in the night themes, which keep a dim tinted sun, to 1.4 in the desert.
    /// </summary>
    public float SunIntensity { get; init; } = 1.25f;
    /// <summary>Sun direction as Euler degrees (pitch down, yaw).</summary>
    public Vector3 SunEuler { get; init; } = new(26f, -55f, 0f);
    public Color Ambient { get; init; } = new(0.45f, 0.5f, 0.58f);
    /// <summary>
    /// Independent of Ambient: Snow, Forest and Rain set only that one and keep this daylight
    /// value. A dark theme has to set both, as NightCity does with about 0.1 here.
    /// </summary>
    public Color AmbientGround { get; init; } = new(0.26f, 0.25f, 0.2f);
    /// <summary>
    /// Switches materials only: glowing windows and lamp heads, unlit facades with lit windows, and
    /// separate verge materials. It does not darken the sun, sky or ambient light, so a night theme
    /// sets those itself.
    /// </summary>
    public bool Night { get; init; }
    /// <summary>Mown stripes across the verges (grass themes).</summary>
    public bool Mown { get; init; }
    /// <summary>
    /// TrackMaterials builds the same ground with or without this; the Snow theme's white comes
    /// from its GroundLight and GroundDark.
    /// </summary>
    public bool Snow { get; init; }
    /// <summary>
    /// Raises the road's glossiness to 0.85, from 0.35 on asphalt or 0.05 on dirt, and gives it a
    /// matching smoothness for reflections. Fog and dim light are set apart from it.
    /// </summary>
    public bool Rain { get; init; }
    /// <summary>Bare rock where the land is steep.</summary>
    public Color Cliff { get; init; } = Color.FromHex(0x7C756C);
    /// <summary>
    /// The water material is built for all themes, so the default matters even where no sea is
    /// planned; Coast alone overrides it.
    /// </summary>
    public Color Water { get; init; } = Color.FromHex(0x1E5A7A);
    /// <summary>The light in lit windows after dark.</summary>
    public Color WindowLight { get; init; } = Color.FromHex(0xFFD890);

    /// <summary>
    /// Builds a new palette, with a new Crowns array, on each call, so keep the result rather than
    /// asking again in a loop. Meadow has no arm of its own and takes the last one. So does any
    /// theme added without an arm: it looks like the meadow and raises no error.
    /// </summary>
    public static TrackPalette For(TrackTheme theme) => theme switch
    {
        TrackTheme.DesertCanyon => new TrackPalette
        {
            Asphalt = Color.FromHex(0x4A4744), GroundLight = Color.FromHex(0xD2A56C), GroundDark = Color.FromHex(0xB07F4C),
            Gravel = Color.FromHex(0xCBB89A), Crowns = new[] { Color.FromHex(0x4F7A3A), Color.FromHex(0x5E8A45) },
            Hills = Color.FromHex(0xA5603A), Plants = PlantKind.Cactus, SkyZenith = Color.FromHex(0x3568B8),
            SkyHorizon = Color.FromHex(0xE8D2B0), Fog = Color.FromHex(0xE8D2B0), Sun = new(1f, 0.9f, 0.72f), SunIntensity = 1.4f,
            SunEuler = new(40f, 120f, 0f), Ambient = new(0.55f, 0.5f, 0.48f), AmbientGround = new(0.4f, 0.3f, 0.2f),
        },
        TrackTheme.Snow => new TrackPalette
        {
            Asphalt = Color.FromHex(0x3E4146), GroundLight = Color.FromHex(0xF4F6FA), GroundDark = Color.FromHex(0xD5DEE8),
            Gravel = Color.FromHex(0xB4B8BE), Crowns = new[] { Color.FromHex(0x1E4A35), Color.FromHex(0x2A5A40) },
            Hills = Color.FromHex(0xC8D2DE), Plants = PlantKind.Pine, SkyZenith = Color.FromHex(0x5878A0),
            SkyHorizon = Color.FromHex(0xDCE4EC), Fog = Color.FromHex(0xDCE4EC), FogStart = 60f, FogEnd = 700f, Snow = true,
            Sun = new(0.95f, 0.96f, 1f), SunIntensity = 1.0f, Ambient = new(0.6f, 0.64f, 0.72f),
        },
        TrackTheme.NightCity => new TrackPalette
        {
            Asphalt = Color.FromHex(0x333438), GroundLight = Color.FromHex(0x5A5C5E), GroundDark = Color.FromHex(0x46484A),
            Gravel = Color.FromHex(0x77736C), Crowns = new[] { Color.FromHex(0x24402A) }, Hills = Color.FromHex(0x15181F),
            Plants = PlantKind.None, SkyZenith = Color.FromHex(0x05070F), SkyHorizon = Color.FromHex(0x1C2238),
            Fog = Color.FromHex(0x1C2238), FogStart = 80f, FogEnd = 800f, Night = true, Sun = new(0.55f, 0.6f, 0.85f),
            SunIntensity = 0.3f, SunEuler = new(50f, 20f, 0f), Ambient = new(0.24f, 0.25f, 0.34f), AmbientGround = new(0.1f, 0.1f, 0.12f),
        },
        TrackTheme.Coast => new TrackPalette
        {
            Asphalt = Color.FromHex(0x45464A), GroundLight = Color.FromHex(0xE6D6A8), GroundDark = Color.FromHex(0x86A25A),
            Gravel = Color.FromHex(0xD8CCA8), Crowns = new[] { Color.FromHex(0x3E7A3A), Color.FromHex(0x4E8C42) },
            Hills = Color.FromHex(0x5E7E8E), Plants = PlantKind.Palm, SkyHorizon = Color.FromHex(0xD0E4F0), Fog = Color.FromHex(0xD0E4F0),
            SkyZenith = Color.FromHex(0x2A6CC0), Cliff = Color.FromHex(0xB0A48C), Water = Color.FromHex(0x1F6A8C), FogEnd = 1400f,
            SunEuler = new(34f, 70f, 0f),
        },
        TrackTheme.Dirt => new TrackPalette
        {
            Asphalt = Color.FromHex(0x8E6C4C), GroundLight = Color.FromHex(0xA89A62), GroundDark = Color.FromHex(0x74703E),
            Gravel = Color.FromHex(0xA8A294), Crowns = new[] { Color.FromHex(0x56662E), Color.FromHex(0x66723A), Color.FromHex(0x4C5C2A) },
            Hills = Color.FromHex(0x8A806C), Barrier = Color.FromHex(0x8A6A44), KerbA = Color.FromHex(0xE8B020), KerbB = Color.FromHex(0x303030),
            SkyZenith = Color.FromHex(0x5A86B8), SkyHorizon = Color.FromHex(0xD8CDB4), Fog = Color.FromHex(0xD8CDB4), FogStart = 90f, FogEnd = 900f,
            Sun = new(1f, 0.9f, 0.76f), SunIntensity = 1.3f, SunEuler = new(30f, 150f, 0f), Ambient = new(0.52f, 0.5f, 0.46f),
            AmbientGround = new(0.36f, 0.32f, 0.24f), Cliff = Color.FromHex(0x8C7A62),
        },
        TrackTheme.Speedway => new TrackPalette
        {
            Asphalt = Color.FromHex(0x3C3D42), GroundLight = Color.FromHex(0x6E9A3C), GroundDark = Color.FromHex(0x4A7428),
            Gravel = Color.FromHex(0xC2B08E), Crowns = new[] { Color.FromHex(0x3E5E2A), Color.FromHex(0x4A6A2E) }, Hills = Color.FromHex(0x6A5A78),
            KerbA = Color.FromHex(0x1E4FD0), Barrier = Color.FromHex(0xE8E8E8), Mown = true,
            SkyZenith = Color.FromHex(0x2C3C7C), SkyHorizon = Color.FromHex(0xF2A868), Fog = Color.FromHex(0xE8A478), FogStart = 150f, FogEnd = 1500f,
            Sun = new(1f, 0.7f, 0.45f), SunIntensity = 1.3f, SunEuler = new(11f, -75f, 0f), Ambient = new(0.5f, 0.42f, 0.5f),
            AmbientGround = new(0.3f, 0.24f, 0.2f),
        },
        TrackTheme.Highland => new TrackPalette
        {
            Asphalt = Color.FromHex(0x4A4B4E), GroundLight = Color.FromHex(0x86AC4C), GroundDark = Color.FromHex(0x5A8030),
            Gravel = Color.FromHex(0xB8AE98), Crowns = new[] { Color.FromHex(0x2E5A2A), Color.FromHex(0x3C6A30), Color.FromHex(0x48763A) },
            Hills = Color.FromHex(0x5A7A66), Barrier = Color.FromHex(0xA8AAA0), Cliff = Color.FromHex(0x8A8478),
            SkyZenith = Color.FromHex(0x3A70C0), SkyHorizon = Color.FromHex(0xDCE8E4), Fog = Color.FromHex(0xDCE8E4), FogEnd = 1300f,
            Sun = new(1f, 0.95f, 0.85f), SunIntensity = 1.3f, SunEuler = new(38f, 20f, 0f),
        },
        TrackTheme.Forest => new TrackPalette
        {
            Asphalt = Color.FromHex(0x434241), GroundLight = Color.FromHex(0x8A8440), GroundDark = Color.FromHex(0x5E5A2C),
            Gravel = Color.FromHex(0xA89A80),
            Crowns = new[] { Color.FromHex(0xC8641E), Color.FromHex(0xD89A28), Color.FromHex(0xA83A1E), Color.FromHex(0x7A8A2A), Color.FromHex(0xB87A20) },
            Trunk = Color.FromHex(0x4A3626), Hills = Color.FromHex(0x6A5A48), Barrier = Color.FromHex(0x9A9A94), Cliff = Color.FromHex(0x6E665A),
            Plants = PlantKind.Round,
            SkyZenith = Color.FromHex(0x6A86AC), SkyHorizon = Color.FromHex(0xE2D6C2), Fog = Color.FromHex(0xDCCFBA), FogStart = 50f, FogEnd = 650f,
            Sun = new(1f, 0.82f, 0.6f), SunIntensity = 1.15f, SunEuler = new(20f, -130f, 0f), Ambient = new(0.5f, 0.46f, 0.42f),
        },
        TrackTheme.Downtown => new TrackPalette
        {
            Asphalt = Color.FromHex(0x2E2F36), GroundLight = Color.FromHex(0x54525C), GroundDark = Color.FromHex(0x424048),
            Gravel = Color.FromHex(0x6E6A70), Crowns = new[] { Color.FromHex(0x24402A) }, Hills = Color.FromHex(0x1A1024),
            Plants = PlantKind.None, KerbA = Color.FromHex(0xD02A8A), Barrier = Color.FromHex(0x8C8CA0),
            SkyZenith = Color.FromHex(0x0A0618), SkyHorizon = Color.FromHex(0x4A1E58), Fog = Color.FromHex(0x3A1A4A), FogStart = 70f, FogEnd = 750f,
            Night = true, Sun = new(0.7f, 0.55f, 0.95f), SunIntensity = 0.3f, SunEuler = new(55f, 200f, 0f),
            Ambient = new(0.28f, 0.22f, 0.36f), AmbientGround = new(0.1f, 0.08f, 0.12f), WindowLight = Color.FromHex(0xBFEAFF),
        },
        TrackTheme.Rain => new TrackPalette
        {
            Asphalt = Color.FromHex(0x2C2E31), GroundLight = Color.FromHex(0x4E6E3A), GroundDark = Color.FromHex(0x3A5A2E),
            Gravel = Color.FromHex(0x8A8780), Crowns = new[] { Color.FromHex(0x2F5228), Color.FromHex(0x3A6030) },
            Hills = Color.FromHex(0x4A5560), SkyZenith = Color.FromHex(0x4A5462), SkyHorizon = Color.FromHex(0x8A949E),
            Fog = Color.FromHex(0x8A949E), FogStart = 40f, FogEnd = 600f, Rain = true, Mown = true, Sun = new(0.8f, 0.82f, 0.85f), SunIntensity = 0.6f,
            Ambient = new(0.45f, 0.48f, 0.52f),
        },
        _ => new TrackPalette
        {
            Asphalt = Color.FromHex(0x46474A), GroundLight = Color.FromHex(0x64903A), GroundDark = Color.FromHex(0x3F6A26),
            Gravel = Color.FromHex(0xC9B995),
            Crowns = new[] { Color.FromHex(0x3F6E2A), Color.FromHex(0x4E7F30), Color.FromHex(0x5C8A34), Color.FromHex(0x37602A) },
            Hills = Color.FromHex(0x6B8A7A), Mown = true,
        },
    };
}
