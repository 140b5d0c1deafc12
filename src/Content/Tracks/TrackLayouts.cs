using System.Numerics;

namespace Korvane.Content.Tracks;

/// <summary>The tracks of the game, as data.</summary>
public static partial class TrackLayouts
{
    static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>
    /// Meadow circuit: a long start straight into a hairpin, a fast left, an S-bend, a sweeping right-hander
    /// round the bottom and a last corner back onto the straight.
    /// </summary>
    public static TrackDefinition Meadow => new()
    {
        Index = 0,
        Title = "Greenfield Park",
        Price = 0,
        Theme = TrackTheme.Meadow,
        Salt = 7,
        RoadWidth = 13f,
        StartOffset = 110f,
        ControlPoints = new[]
        {
            P(0, -236), P(0, -40), P(0, 185),             // start straight, heading north
            P(4, 231), P(13, 254), P(32, 264), P(51, 254), P(60, 231), // hairpin right
            P(64, 130), P(82, 82), P(122, 64),             // fast left onto the east run
            P(168, 70), P(204, 98), P(244, 96), P(276, 66), // S-bend
            P(298, 10), P(302, -70),                       // right sweeper heading south
            P(286, -160), P(236, -228), P(160, -268), P(80, -284), // long fast right round the bottom
            P(36, -286), P(15, -280), P(3, -263),          // last corner
        },
        Banking = new[] { 0f, 0f, 0f, 3f, 4f, 4f, 4f, 4f, 3f, 0f, -3f, -2f, 0f, -3f, 0f, 3f, 4f, 3f, 4f, 5f, 5f, 3f, 2f, 1f },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            // Long enough for the fastest car to be down to the limit where the bend tightens.
            new SpeedZoneDefinition(new TrackSpan(160f, 305f), 35f, 35f),   // hairpin
            // The fast left stops short of the S-bend: the two limits never overlap.
            new SpeedZoneDefinition(new TrackSpan(530f, 110f), 55f, 55f),   // fast left
            new SpeedZoneDefinition(new TrackSpan(650f, 160f), 46f, 46f),   // S-bend
            new SpeedZoneDefinition(new TrackSpan(1250f, 180f), 44f, 44f),  // last corner
        },
        Breakables = new[] { new BreakableDefinition(360f, -1, BreakableKind.Boxes) },
        TreeDensity = 1.3f,
    };

    /// <summary>Desert canyon: a fast run of open bends with a slow chicane through a speed-limited town section.</summary>
    public static TrackDefinition Canyon => new()
    {
        Index = 1,
        Title = "Red Rock Canyon",
        Price = 2000,
        Theme = TrackTheme.DesertCanyon,
        Salt = 21,
        RoadWidth = 14f,
        StartOffset = 150f,
        ControlPoints = new[]
        {
            P(0, -200), P(0, 0), P(0, 200),
            P(40, 290), P(140, 320), P(240, 290),
            P(280, 200), P(300, 120), P(340, 80), P(360, 0),
            P(340, -120), P(300, -220), P(200, -300), P(80, -300), P(20, -260),
        },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            // Starts well before the bend: the most powerful cars take the longest to come down to the limit.
            new SpeedZoneDefinition(new TrackSpan(190f, 195f), 52f, 52f),   // first right
            new SpeedZoneDefinition(new TrackSpan(450f, 140f), 50f, 50f),   // top right
            new SpeedZoneDefinition(new TrackSpan(640f, 190f), 44f, 44f),   // chicane through the town
            new SpeedZoneDefinition(new TrackSpan(1170f, 90f), 68f, 68f),   // fast right at the bottom
            new SpeedZoneDefinition(new TrackSpan(1300f, 170f), 54f, 54f),  // last corner
        },
        Breakables = new[] { new BreakableDefinition(300f, 1, BreakableKind.Fence), new BreakableDefinition(980f, -1, BreakableKind.Boxes) },
        TreeDensity = 0.8f,
    };

    /// <summary>Night city: a street circuit of long straights and square corners between lit office blocks, with a chicane.</summary>
    public static TrackDefinition City => new()
    {
        Index = 2,
        Title = "Harbour Lights",
        Price = 3000,
        Theme = TrackTheme.NightCity,
        Salt = 33,
        RoadWidth = 12f,
        StartOffset = 150f,
        ControlPoints = new[]
        {
            P(0, -140), P(0, 0), P(0, 140),
            P(8, 178), P(40, 192), P(150, 195), P(255, 192), P(287, 178),
            P(296, 140), P(296, 60), P(284, 28), P(298, -4), P(296, -60), P(296, -140),
            P(287, -178), P(255, -192), P(150, -195), P(40, -192), P(8, -178),
        },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            new SpeedZoneDefinition(new TrackSpan(60f, 140f), 35f, 35f),    // four square corners and the chicane
            new SpeedZoneDefinition(new TrackSpan(360f, 120f), 35f, 35f),
            new SpeedZoneDefinition(new TrackSpan(520f, 145f), 34f, 34f),
            new SpeedZoneDefinition(new TrackSpan(720f, 130f), 35f, 35f),
            new SpeedZoneDefinition(new TrackSpan(1000f, 130f), 35f, 35f),
        },
        Breakables = new[] { new BreakableDefinition(620f, 1, BreakableKind.Boxes) },
        TreeDensity = 0f,
    };
}
