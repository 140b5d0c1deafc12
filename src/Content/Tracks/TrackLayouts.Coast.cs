using System.Numerics;

namespace Korvane.Content.Tracks;

public static partial class TrackLayouts
{
    /// <summary>
    /// Coastal road: a long straight along the cliff top with the sea below, round the lighthouse headland, up
    /// through esses into the palm-covered hills and a fast sweep back down to the coast.
    /// </summary>
    public static TrackDefinition Coast => new()
    {
        Index = 4,
        Title = "Seacliff Drive",
        Price = 4500,
        Theme = TrackTheme.Coast,
        Salt = 57,
        RoadWidth = 12f,
        StartOffset = 150f,
        Relief = 45f,
        ReliefScale = 320f,
        // The sea lies east of the cliff-top straight.
        Sea = new SeaDefinition(new Vector2(1f, 0f), 330f),
        ControlPoints = new[]
        {
            P(250, -300, 12), P(258, -100, 12), P(266, 100, 12), P(262, 260, 13),     // cliff-top straight
            P(250, 340, 14), P(212, 392, 15), P(160, 400, 15.5f),                    // round the headland
            P(110, 380, 16), P(86, 330, 17), P(40, 300, 18), P(-10, 320, 19),      // esses inland
            P(-60, 350, 20), P(-120, 340, 21), P(-160, 290, 22),                    // into the hills
            P(-170, 200, 22), P(-140, 120, 20), P(-170, 40, 18), P(-160, -60, 16), // down the hillside
            P(-120, -160, 14), P(-40, -220, 12.5f), P(40, -260, 12), P(110, -330, 12), // fast sweep east
            P(170, -380, 12), P(226, -370, 12), P(246, -340, 12),                    // last right onto the coast
        },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            new SpeedZoneDefinition(new TrackSpan(425f, 180f), 50f, 50f),   // the headland
            new SpeedZoneDefinition(new TrackSpan(614f, 175f), 45f, 45f),   // esses
            new SpeedZoneDefinition(new TrackSpan(800f, 237f), 55f, 55f),
            new SpeedZoneDefinition(new TrackSpan(1047f, 147f), 52f, 52f),   // down the hillside
            new SpeedZoneDefinition(new TrackSpan(1204f, 92f), 66f, 66f),
            new SpeedZoneDefinition(new TrackSpan(1431f, 83f), 80f, 80f),   // the fast sweep
            new SpeedZoneDefinition(new TrackSpan(1747f, 226f), 50f, 50f),   // last right
        },
        Breakables = new[] { new BreakableDefinition(880f, -1, BreakableKind.Boxes) },
        Landmarks = new[] { new LandmarkDefinition(LandmarkKind.Lighthouse, 470f, 1, 42f) },
        TreeDensity = 0.9f,
    };
}
