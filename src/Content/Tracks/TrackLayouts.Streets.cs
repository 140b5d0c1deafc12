namespace Korvane.Content.Tracks;

public static partial class TrackLayouts
{
    /// <summary>
    /// Downtown at night: a long diagonal avenue into a hairpin round the television tower's plaza, then back
    /// through the blocks in a staircase of square corners and a sweep along the river.
    /// </summary>
    public static TrackDefinition Downtown => new()
    {
        Index = 5,
        Title = "Neon Boulevard",
        Price = 5000,
        Theme = TrackTheme.Downtown,
        Salt = 63,
        RoadWidth = 12f,
        StartOffset = 160f,
        ControlPoints = new[]
        {
            P(-200, -200), P(-60, -60), P(80, 80), P(180, 180),              // the avenue
            P(214, 226), P(236, 268), P(228, 304), P(196, 318), P(162, 302), // round the tower's plaza
            P(120, 250), P(60, 230),
            P(20, 232), P(0, 210), P(-6, 170),                                // the staircase through the blocks
            P(-8, 140), P(-30, 118), P(-70, 114),
            P(-110, 114), P(-136, 96), P(-142, 60),
            P(-146, 10), P(-170, -16), P(-220, -22),
            P(-280, -30), P(-320, -70), P(-330, -130),                        // along the river
            P(-320, -200), P(-290, -250), P(-250, -250),
        },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            new SpeedZoneDefinition(new TrackSpan(369f, 197f), 43f, 43f),   // the plaza hairpin
            new SpeedZoneDefinition(new TrackSpan(576f, 74f), 58f, 58f),
            new SpeedZoneDefinition(new TrackSpan(660f, 101f), 39f, 39f),   // the staircase
            new SpeedZoneDefinition(new TrackSpan(771f, 100f), 43f, 43f),
            new SpeedZoneDefinition(new TrackSpan(881f, 114f), 42f, 42f),
            new SpeedZoneDefinition(new TrackSpan(1005f, 143f), 48f, 48f),
            new SpeedZoneDefinition(new TrackSpan(1158f, 180f), 58f, 58f),   // the river
            new SpeedZoneDefinition(new TrackSpan(1372f, 195f), 43f, 43f),   // back onto the avenue
        },
        Breakables = new[] { new BreakableDefinition(700f, -1, BreakableKind.Boxes) },
        Landmarks = new[] { new LandmarkDefinition(LandmarkKind.TvTower, 530f, -1, 34f) },
        TreeDensity = 0f,
    };

    /// <summary>
    /// Rain circuit: a grand-prix track of long curves under a grey sky, the pit straight under a footbridge,
    /// esses, a hairpin at the far end, a back straight and a double-apex right onto the line.
    /// </summary>
    public static TrackDefinition Rain => new()
    {
        Index = 6,
        Title = "Stormway Circuit",
        Price = 6000,
        Theme = TrackTheme.Rain,
        Salt = 71,
        RoadWidth = 13f,
        StartOffset = 160f,
        ControlPoints = new[]
        {
            P(0, -300), P(0, -100), P(0, 120),                               // pit straight
            P(8, 190), P(40, 236), P(90, 250),                               // the long first right
            P(140, 244), P(170, 270), P(184, 320), P(220, 350), P(270, 344), // esses
            P(300, 310), P(304, 260),
            P(296, 180), P(310, 100), P(340, 60),
            P(400, 40), P(440, 0), P(446, -50), P(420, -80), P(380, -76),    // the hairpin
            P(320, -60), P(240, -60), P(160, -70),                           // back straight
            P(110, -100), P(100, -160), P(120, -220),
            P(150, -280), P(140, -350), P(100, -384), P(50, -384), P(16, -360), // double-apex right
        },
        Banking = new[] { 0f, 0f, 0f, 2f, 3f, 2f, 0f, -2f, 0f, 2f, 2f, 2f, 0f, 0f, -2f, 0f, 2f, 3f, 3f, 3f, 2f, 0f, 0f, 0f, -2f, -2f, 0f, 2f, 3f, 3f, 2f, 1f },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            new SpeedZoneDefinition(new TrackSpan(235f, 127f), 58f, 58f),   // first right
            new SpeedZoneDefinition(new TrackSpan(372f, 113f), 44f, 44f),   // esses
            new SpeedZoneDefinition(new TrackSpan(495f, 263f), 52f, 52f),
            new SpeedZoneDefinition(new TrackSpan(851f, 93f), 56f, 56f),
            new SpeedZoneDefinition(new TrackSpan(954f, 278f), 42f, 42f),   // the hairpin
            new SpeedZoneDefinition(new TrackSpan(1413f, 113f), 52f, 52f),
            new SpeedZoneDefinition(new TrackSpan(1536f, 79f), 74f, 74f),
            new SpeedZoneDefinition(new TrackSpan(1625f, 348f), 55f, 55f),   // double-apex right
        },
        Breakables = new[] { new BreakableDefinition(1100f, 1, BreakableKind.Fence) },
        Landmarks = new[] { new LandmarkDefinition(LandmarkKind.Footbridge, 60f, 1), new LandmarkDefinition(LandmarkKind.WindTurbines, 1300f, -1, 90f) },
        TreeDensity = 1.0f,
    };
}
