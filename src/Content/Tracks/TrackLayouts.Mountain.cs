namespace Korvane.Content.Tracks;

public static partial class TrackLayouts
{
    /// <summary>
    /// Snow mountain pass: a climb up the valley into a switchback of two hairpins, a long drag up to the col at
    /// 34 m, and a fast sweeping descent back down to the start, between pines under falling snow.
    /// </summary>
    public static TrackDefinition SnowPass => new()
    {
        Index = 3,
        Title = "Frostpeak Pass",
        Price = 4000,
        Theme = TrackTheme.Snow,
        Salt = 43,
        RoadWidth = 12f,
        StartOffset = 140f,
        Laps = 2,
        Relief = 95f,
        ReliefScale = 380f,
        ControlPoints = new[]
        {
            P(0, -260), P(0, -120, 0.75f), P(0, 20, 1.5f),            // start straight up the valley floor
            P(20, 120, 4), P(10, 200, 7), P(-16, 246, 9),            // climbing kink
            P(-50, 256, 10.5f), P(-78, 236, 11.5f), P(-84, 196, 12.5f), // first hairpin, left
            P(-80, 80, 15), P(-84, -40, 18), P(-96, -120, 20),       // the terrace, back down the valley and climbing
            P(-122, -150, 21), P(-150, -140, 21.5f), P(-162, -110, 22), // second hairpin, right
            P(-170, 20, 26), P(-190, 160, 30), P(-170, 290, 33),     // the long drag up to the col
            P(-110, 350, 34), P(-20, 372, 33), P(80, 360, 30),       // over the top
            P(150, 300, 26), P(180, 200, 21), P(176, 60, 15),        // the fast descent
            P(150, -80, 9), P(160, -200, 5), P(130, -290, 2.5f),
            P(70, -330, 1), P(20, -320, 0.3f),                         // last left onto the straight
        },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            new SpeedZoneDefinition(new TrackSpan(255f, 218f), 44f, 44f),   // first hairpin
            new SpeedZoneDefinition(new TrackSpan(686f, 224f), 36f, 36f),   // second hairpin
            new SpeedZoneDefinition(new TrackSpan(1252f, 170f), 80f, 80f),  // the col
            new SpeedZoneDefinition(new TrackSpan(1534f, 178f), 82f, 82f),  // the top of the descent
            new SpeedZoneDefinition(new TrackSpan(2143f, 316f), 46f, 46f),  // the bottom of the descent and the last left
        },
        Breakables = new[] { new BreakableDefinition(600f, 1, BreakableKind.Fence), new BreakableDefinition(2050f, -1, BreakableKind.Boxes) },
        Landmarks = new[] { new LandmarkDefinition(LandmarkKind.CableCar, 1330f, -1, 30f) },
        TreeDensity = 1.6f,
    };

    /// <summary>
    /// Technical hill circuit: an uphill right and esses to a hairpin at the top, a ridge straight over a blind
    /// crest, then a plunge into a run of linked bends back down the hillside.
    /// </summary>
    public static TrackDefinition Highland => new()
    {
        Index = 9,
        Title = "Highland Ridge",
        Price = 8000,
        Theme = TrackTheme.Highland,
        Salt = 97,
        RoadWidth = 12f,
        StartOffset = 140f,
        Relief = 40f,
        ReliefScale = 260f,
        ControlPoints = new[]
        {
            P(0, -200, 4), P(0, -60, 4.5f), P(0, 80, 5),               // start straight, rising gently
            P(10, 160, 8), P(40, 220, 12), P(90, 250, 15),             // uphill right
            P(140, 240, 17), P(170, 270, 19), P(160, 320, 21), P(120, 350, 23), // uphill esses
            P(60, 360, 25), P(10, 340, 26), P(-10, 300, 26),           // hairpin at the top
            P(-40, 240, 25.5f), P(-60, 180, 25.5f), P(-70, 100, 29), P(-72, 40, 25.5f), P(-76, -40, 21), // the ridge and its crest
            P(-100, -100, 16), P(-150, -120, 13), P(-190, -100, 11),   // plunge
            P(-230, -60, 10), P(-280, -70, 9), P(-300, -120, 8),
            P(-290, -190, 7), P(-250, -240, 6), P(-190, -250, 5.5f),
            P(-130, -230, 5), P(-90, -260, 4.5f), P(-60, -310, 4),
            P(-20, -330, 4), P(4, -300, 4),                              // last right onto the straight
        },
        WrongWayGates = true,
        SpeedZones = new[]
        {
            new SpeedZoneDefinition(new TrackSpan(175f, 109f), 48f, 48f),   // uphill right
            new SpeedZoneDefinition(new TrackSpan(294f, 394f), 40f, 40f),   // esses and the top hairpin
            new SpeedZoneDefinition(new TrackSpan(1011f, 147f), 49f, 49f),   // the plunge off the ridge
            new SpeedZoneDefinition(new TrackSpan(1168f, 199f), 44f, 44f),
            new SpeedZoneDefinition(new TrackSpan(1377f, 157f), 58f, 58f),
            new SpeedZoneDefinition(new TrackSpan(1544f, 91f), 42f, 42f),
            new SpeedZoneDefinition(new TrackSpan(1645f, 231f), 35f, 35f),   // the last right
        },
        Breakables = new[] { new BreakableDefinition(760f, 1, BreakableKind.Fence) },
        Landmarks = new[] { new LandmarkDefinition(LandmarkKind.Windmill, 560f, 1, 34f) },
        TreeDensity = 0.9f,
    };
}
