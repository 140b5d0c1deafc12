using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public enum PlantKind { Broadleaf, Pine, Cactus, Palm, None }

/// <summary>Colours, light and props of one theme.</summary>
public sealed record TrackPalette
{
    public required Color Asphalt { get; init; }
    public required Color GroundLight { get; init; }
    public required Color GroundDark { get; init; }
    public required Color Gravel { get; init; }
    public Color KerbA { get; init; } = Color.FromHex(0xC8231E);
    public Color KerbB { get; init; } = Color.FromHex(0xF2F2EE);
    public Color Barrier { get; init; } = Color.FromHex(0xB9BCC0);
    public Color Trunk { get; init; } = Color.FromHex(0x5A4030);
    public required Color[] Crowns { get; init; }
    public required Color Hills { get; init; }
    public PlantKind Plants { get; init; } = PlantKind.Broadleaf;
    public Color SkyZenith { get; init; } = Color.FromHex(0x2F62B0);
    public Color SkyHorizon { get; init; } = Color.FromHex(0xC8D8E6);
    public Color Fog { get; init; } = Color.FromHex(0xC8D8E6);
    public float FogStart { get; init; } = 120f;
    public float FogEnd { get; init; } = 1100f;
    public Color Sun { get; init; } = new(1f, 0.93f, 0.8f);
    public float SunIntensity { get; init; } = 1.25f;
    /// <summary>Sun direction as Euler degrees (pitch down, yaw).</summary>
    public Vector3 SunEuler { get; init; } = new(26f, -55f, 0f);
    public Color Ambient { get; init; } = new(0.45f, 0.5f, 0.58f);
    public Color AmbientGround { get; init; } = new(0.26f, 0.25f, 0.2f);
    public bool Night { get; init; }
    /// <summary>Mown stripes across the verges (grass themes).</summary>
    public bool Mown { get; init; }
    public bool Snow { get; init; }
    public bool Rain { get; init; }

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
