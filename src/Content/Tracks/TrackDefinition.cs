using System.Numerics;

namespace Korvane.Content.Tracks;

public enum TrackTheme { Meadow, DesertCanyon, Snow, NightCity, Coast, Rain, Dirt, Speedway, Highland, Forest, Downtown }

/// <summary>What the road is laid in: asphalt with painted lines and kerbs, or a loose dirt road with neither.</summary>
public enum RoadSurface { Asphalt, Dirt }

/// <summary>
/// The sea beside a coastal track: ground points whose position along <paramref name="Toward"/> (a level direction
/// out to sea) passes <paramref name="Coastline"/> m lie under water at <paramref name="Level"/> m.
/// </summary>
public sealed record SeaDefinition(Vector2 Toward, float Coastline, float Level = -14f);

public enum LandmarkKind { Lighthouse, CableCar, TvTower, Footbridge, WaterTower, ScoreTower, WindTurbines, Watchtower, Windmill }

/// <summary>A landmark beside the road <paramref name="Distance"/> m from the start line, on a side, <paramref name="Offset"/> m past the road edge.</summary>
public sealed record LandmarkDefinition(LandmarkKind Kind, float Distance, int Side, float Offset = 40f);

/// <summary>How the start line is marked: a steel gantry with start lights, or an arch in the banner colours.</summary>
public enum StartStyle { Gantry, Arch }

/// <summary>A stretch of track by distance from the start line along the centreline, m.</summary>
public readonly record struct TrackSpan(float Start, float Length);

/// <summary>A zone that caps top speed: <paramref name="PlayerSpeed"/> and <paramref name="RacerSpeed"/> in mph.</summary>
public sealed record SpeedZoneDefinition(TrackSpan Span, float PlayerSpeed = 40f, float RacerSpeed = 40f);

public enum BreakableKind { Fence, Boxes }

/// <summary>A group of loose pieces beside the road at <paramref name="Distance"/> m from the start line, on the left (−1) or right (+1).</summary>
public sealed record BreakableDefinition(float Distance, int Side, BreakableKind Kind);

/// <summary>
/// Everything that makes one track: a closed loop of control points (driven in the order given, the start
/// line at the first), road width, banking, theme and extras. A new track is a new entry, never new code.
/// </summary>
public sealed class TrackDefinition
{
    /// <summary>Scene number: the scene is "Track" + index.</summary>
    public required int Index { get; init; }
    public required string Title { get; init; }
    /// <summary>Coins the track panel asks for it; 0 for a track owned from the first run.</summary>
    public int Price { get; init; }
    /// <summary>Control points of the closed centreline spline, m; Y is the road height.</summary>
    public required IReadOnlyList<Vector3> ControlPoints { get; init; }
    /// <summary>Bank of the road at each control point, degrees, positive raising the left edge (a right-hand corner); empty for flat.</summary>
    public IReadOnlyList<float> Banking { get; init; } = Array.Empty<float>();
    /// <summary>m, kerb to kerb.</summary>
    public float RoadWidth { get; init; } = 12f;
    public TrackTheme Theme { get; init; } = TrackTheme.Meadow;
    public int Laps { get; init; } = 3;
    public int Salt { get; init; } = 1;
    /// <summary>Distance of the start line from the first control point along the centreline, m.</summary>
    public float StartOffset { get; init; }

    public bool WrongWayGates { get; init; }
    public IReadOnlyList<SpeedZoneDefinition> SpeedZones { get; init; } = Array.Empty<SpeedZoneDefinition>();
    public IReadOnlyList<BreakableDefinition> Breakables { get; init; } = Array.Empty<BreakableDefinition>();
    /// <summary>Gravel run-off on the outside of fast corners.</summary>
    public bool GravelTraps { get; init; } = true;
    /// <summary>Grandstands and the pit building by the start straight.</summary>
    public bool Stands { get; init; } = true;
    /// <summary>How thickly tree clusters (or the theme's plants) cover the open ground; 1 is a park, 0 none.</summary>
    public float TreeDensity { get; init; } = 1.2f;
    /// <summary>How far from the road trees stand at most, m; 0 for all the way to the hills. A thick wood needs a limit to stay cheap to draw.</summary>
    public float TreeReach { get; init; }
    public int GridSlots { get; init; } = 10;
    /// <summary>Height of the hills of the land round the track, m; 0 leaves the land following the road alone.</summary>
    public float Relief { get; init; }
    /// <summary>Breadth of those hills, m.</summary>
    public float ReliefScale { get; init; } = 300f;
    public SeaDefinition? Sea { get; init; }
    public RoadSurface Surface { get; init; } = RoadSurface.Asphalt;
    /// <summary>Stretches of the road laid in loose gravel (a dirt road's faster, looser sections).</summary>
    public IReadOnlyList<TrackSpan> GravelSpans { get; init; } = Array.Empty<TrackSpan>();
    public IReadOnlyList<LandmarkDefinition> Landmarks { get; init; } = Array.Empty<LandmarkDefinition>();
    public StartStyle Start { get; init; } = StartStyle.Gantry;

    /// <summary>True when the land has heights of its own: the road climbs, hills stand round it or the sea lies beside it.</summary>
    public bool HasTerrain => Relief > 0f || Sea != null || ControlPoints.Any(p => p.Y > 0.01f);

    public string SceneName => "Track" + Index;

    /// <summary>Throws with a clear message when the data cannot make a track.</summary>
    public void Validate()
    {
        if (ControlPoints.Count < 4) throw new ArgumentException($"{SceneName}: a closed track needs at least 4 control points");
        if (Banking.Count != 0 && Banking.Count != ControlPoints.Count)
            throw new ArgumentException($"{SceneName}: banking needs one value per control point ({ControlPoints.Count}), got {Banking.Count}");
        if (RoadWidth < 6f || RoadWidth > 30f) throw new ArgumentException($"{SceneName}: road width {RoadWidth} m is outside 6 to 30 m");
        foreach (var p in ControlPoints)
            if (p.Y < 0f) throw new ArgumentException($"{SceneName}: control point heights must be 0 or more (the ground lies below), got {p.Y}");
        if (Laps < 1) throw new ArgumentException($"{SceneName}: laps must be at least 1");
        if (Price < 0) throw new ArgumentException($"{SceneName}: the price cannot be negative");
        if (GridSlots < 1) throw new ArgumentException($"{SceneName}: needs at least one grid slot");
        foreach (var b in Breakables)
            if (b.Side is not (-1 or 1)) throw new ArgumentException($"{SceneName}: breakable side must be -1 or 1");
        foreach (var l in Landmarks)
            if (l.Side is not (-1 or 1)) throw new ArgumentException($"{SceneName}: landmark side must be -1 or 1");
        if (Relief < 0f || ReliefScale <= 0f) throw new ArgumentException($"{SceneName}: relief must be 0 or more over a positive breadth");
        if (Sea is { } sea && sea.Toward.LengthSquared() < 1e-6f) throw new ArgumentException($"{SceneName}: the sea needs a direction");
        foreach (var g in GravelSpans)
            if (g.Length <= 0f) throw new ArgumentException($"{SceneName}: a gravel stretch needs a length");
    }
}
