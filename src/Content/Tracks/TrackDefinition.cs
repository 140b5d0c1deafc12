using System.Numerics;

namespace Korvane.Content.Tracks;

public enum TrackTheme { Meadow, DesertCanyon, Snow, NightCity, Coast, Rain }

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
    public int GridSlots { get; init; } = 10;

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
        if (GridSlots < 1) throw new ArgumentException($"{SceneName}: needs at least one grid slot");
        foreach (var b in Breakables)
            if (b.Side is not (-1 or 1)) throw new ArgumentException($"{SceneName}: breakable side must be -1 or 1");
    }
}
