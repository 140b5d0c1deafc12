namespace Korvane.Content.Tracks;

public static partial class TrackLayouts
{
    /// <summary>
    /// Off-road quarry: a dirt road with a jump on the dusty main straight, a loose gravel loop round the back of
    /// the pit, a twisty middle, and a second jump on the run back down, among rocks and scrub.
    /// </summary>
    public static TrackDefinition Offroad => new()
    {
        Index = 7,
        Title = "Dustbowl Quarry",
        Price = 0,
        Theme = TrackTheme.Dirt,
        Surface = RoadSurface.Dirt,
        Start = StartStyle.Arch,
        Salt = 79,
        RoadWidth = 12f,
        StartOffset = 120f,
        Relief = 28f,
        ReliefScale = 220f,
        ControlPoints = new[]
        {
            P(0, -220, 2), P(0, -80, 2.2692f), P(0, 40, 2.5f),                    // the dusty straight, rising evenly
            P(2, 90, 3.5f), P(0, 112, 5.2f), P(0, 130, 3.6f), P(0, 160, 2.6f),       // first jump
            P(10, 230, 3), P(-20, 290, 4), P(-80, 300, 5),                       // long left
            P(-130, 270, 6), P(-150, 210, 6.5f),
            P(-142, 150, 6), P(-162, 100, 5), P(-152, 40, 4.5f),                 // the twisty middle
            P(-176, -4, 4.5f), P(-226, -16, 5),
            P(-286, -6, 6), P(-322, -44, 7), P(-306, -104, 8),                   // gravel loop round the back
            P(-260, -150, 8.5f), P(-236, -172, 10.5f), P(-214, -190, 8.6f), P(-180, -210, 7), // second jump
            P(-130, -250, 5), P(-80, -290, 3.5f), P(-30, -290, 2.5f), P(-8, -262, 2), // round onto the straight
        },
        GravelSpans = new[] { new TrackSpan(820f, 260f), new TrackSpan(1290f, 120f) },
        WrongWayGates = true,
        GravelTraps = false,
        Stands = false,
        SpeedZones = new[]
        {
            new SpeedZoneDefinition(new TrackSpan(211f, 300f), 48f, 48f),   // long left after the jump
            new SpeedZoneDefinition(new TrackSpan(524f, 262f), 44f, 44f),   // the twisty middle
            new SpeedZoneDefinition(new TrackSpan(797f, 176f), 36f, 36f),   // the gravel loop
            new SpeedZoneDefinition(new TrackSpan(1225f, 226f), 42f, 42f),   // round onto the straight
        },
        Breakables = new[] { new BreakableDefinition(450f, 1, BreakableKind.Fence), new BreakableDefinition(1200f, -1, BreakableKind.Boxes) },
        Landmarks = new[] { new LandmarkDefinition(LandmarkKind.WaterTower, 1080f, 1, 30f) },
        TreeDensity = 0.5f,
    };

    /// <summary>
    /// Forest stage: the longest course, a narrow road flowing through autumn woods in one bend after another
    /// over gentle rises, a watchtower on the hill, and a tight hairpin onto the start straight.
    /// </summary>
    public static TrackDefinition Forest => new()
    {
        Index = 10,
        Title = "Emberwood Stage",
        Price = 10000,
        Theme = TrackTheme.Forest,
        Start = StartStyle.Arch,
        Salt = 101,
        RoadWidth = 11f,
        StartOffset = 210f,
        Laps = 2,
        Relief = 30f,
        ReliefScale = 240f,
        ControlPoints = new[]
        {
            P(0, -420, 4.2f), P(0, -210, 4.55f), P(0, 0, 4.9f),                // start straight through the clearing
            P(28, 112, 6.3f), P(98, 182, 8.4f), P(126, 280, 9.8f),
            P(84, 378, 11.2f), P(112, 476, 12.6f), P(196, 518, 14),
            P(294, 490, 15.4f), P(350, 546, 16.8f), P(434, 560, 18.2f),
            P(518, 518, 18.9f), P(546, 420, 18.2f), P(504, 336, 16.8f),         // round the far side
            P(532, 238, 15.4f), P(602, 182, 14), P(616, 84, 12.6f),
            P(560, 0, 11.9f), P(574, -98, 12.6f), P(644, -154, 14),
            P(700, -238, 15.4f), P(672, -336, 16.8f), P(588, -364, 17.5f),      // up past the watchtower
            P(490, -322, 16.8f), P(420, -364, 15.4f), P(364, -448, 14),
            P(280, -504, 11.2f), P(182, -490, 8.4f), P(112, -462, 7), P(72, -484, 5.6f), // the long run down
            P(44, -560, 4.6f), P(-20, -586, 4.2f), P(-60, -530, 4.2f),         // hairpin onto the straight
        },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            new SpeedZoneDefinition(new TrackSpan(256f, 550f), 60f, 60f),
            new SpeedZoneDefinition(new TrackSpan(817f, 100f), 42f, 42f),
            new SpeedZoneDefinition(new TrackSpan(928f, 1345f), 58f, 58f),   // the long run of linked bends
            new SpeedZoneDefinition(new TrackSpan(2286f, 140f), 50f, 50f),
            new SpeedZoneDefinition(new TrackSpan(2437f, 295f), 66f, 66f),
            new SpeedZoneDefinition(new TrackSpan(2744f, 110f), 45f, 45f),
            new SpeedZoneDefinition(new TrackSpan(2866f, 297f), 40f, 40f),   // the hairpin
        },
        Breakables = new[] { new BreakableDefinition(1500f, 1, BreakableKind.Fence) },
        Landmarks = new[] { new LandmarkDefinition(LandmarkKind.Watchtower, 2150f, 1, 36f) },
        TreeDensity = 1.9f,
        TreeReach = 160f,
    };
}
