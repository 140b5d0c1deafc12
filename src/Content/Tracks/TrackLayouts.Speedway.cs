namespace Korvane.Content.Tracks;

public static partial class TrackLayouts
{
    /// <summary>
    /// Speed bowl: two long straights joined by wide banked turns, flat out all the way round except for a lift
    /// into each turn, with the stands along the front straight and the scoring tower in the infield.
    /// </summary>
    public static TrackDefinition Speedway => new()
    {
        Index = 8,
        Title = "Sunset Speedbowl",
        Price = 7000,
        Theme = TrackTheme.Speedway,
        Salt = 89,
        RoadWidth = 14f,
        StartOffset = 200f,
        ControlPoints = new[]
        {
            P(0, -330), P(0, 0), P(0, 330),                                            // front straight
            P(28.1f, 435), P(105, 511.9f), P(210, 540), P(315, 511.9f), P(391.9f, 435), // turns one and two
            P(420, 330), P(434, 0), P(420, -330),                                      // back straight with its kink
            P(391.9f, -435), P(315, -511.9f), P(210, -540), P(105, -511.9f), P(28.1f, -435), // turns three and four
        },
        Banking = new[] { 0f, 0f, 0f, 9f, 11f, 11f, 11f, 9f, 2f, 0f, 2f, 9f, 11f, 11f, 11f, 9f },
        WrongWayGates = true,
        GravelTraps = false,
        SpeedZones = new[]
        {
            // A long lift off the straights: the fastest cars come down from over 120 mph.
            new SpeedZoneDefinition(new TrackSpan(300f, 820f), 82f, 82f),   // turns one and two
            new SpeedZoneDefinition(new TrackSpan(1620f, 820f), 82f, 82f),  // turns three and four
        },
        Breakables = new[] { new BreakableDefinition(1450f, -1, BreakableKind.Boxes) },
        Landmarks = new[] { new LandmarkDefinition(LandmarkKind.ScoreTower, 1100f, 1, 60f) },
        TreeDensity = 0.6f,
    };
}
