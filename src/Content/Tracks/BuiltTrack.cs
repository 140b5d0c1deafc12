using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

/// <summary>How a fly-by camera drifts during its shot: along its forward, up or left axis.</summary>
public enum FlyByDrift { Forward = 0, Up = 1, Side = 2 }

/// <summary>One shot of the start fly-by: an inactive camera object and how long and how it drifts.</summary>
public sealed record FlyByShot(SceneObject Camera, FlyByDrift Drift, float Duration, float FieldOfView, float Intensity);

/// <summary>A speed-limit zone: its trigger volumes, end to end along the road, and its limits (mph).</summary>
public sealed record BuiltSpeedZone(SceneObject Zone, IReadOnlyList<SceneObject> Volumes, float PlayerSpeed, float RacerSpeed);

/// <summary>A breakable group: the trigger volume that owns its loose pieces.</summary>
public sealed record BuiltBreakable(SceneObject Trigger, IReadOnlyList<SceneObject> Pieces, BreakableKind Kind);

public enum LooseSurface { Dirt, Gravel }

/// <summary>A drivable surface of loose ground: it grips less than asphalt and sounds of its own.</summary>
public sealed record LooseSurfacePart(SceneObject Surface, LooseSurface Kind);

/// <summary>A landmark as built: its object and where it stands.</summary>
public sealed record BuiltLandmark(LandmarkKind Kind, SceneObject Root, Vector3 Position);

/// <summary>Ground footprint of a solid or standing scenery object, for placement checks.</summary>
public readonly record struct SceneryFootprint(string Kind, Vector3 Centre, float Radius);

/// <summary>
/// What <see cref="TrackBuilder"/> made: the named scene objects the race code attaches its components to,
/// in driving order, plus the centreline they were laid out on.
/// </summary>
public sealed partial class BuiltTrack
{
    internal BuiltTrack(TrackDefinition definition, TrackPath path, TrackPalette palette, SceneObject root)
    {
        Definition = definition; Path = path; Palette = palette; Root = root;
    }

    public TrackDefinition Definition { get; }
    public TrackPath Path { get; }
    public TrackPalette Palette { get; }
    /// <summary>"Track": parent of all the track's objects.</summary>
    public SceneObject Root { get; }

    /// <summary>Distance of the start/finish line along the centreline, m.</summary>
    public float StartDistance { get; internal set; }
    /// <summary>Half the road width, m.</summary>
    public float HalfWidth => Definition.RoadWidth / 2;
    /// <summary>Distance from the road edge to the barriers, m.</summary>
    public float VergeWidth { get; internal set; }

    /// <summary>Drivable surfaces tagged "Road" (the road and its kerbs).</summary>
    public List<SceneObject> RoadSurfaces { get; } = new();
    /// <summary>Mask of the surface layer the road and the ground lie on.</summary>
    public int SurfaceLayers => 1 << TrackBuilder.SurfaceLayer;
    /// <summary>Road surfaces of dirt or gravel (part of <see cref="RoadSurfaces"/>).</summary>
    public List<LooseSurfacePart> LooseSurfaces { get; } = new();
    /// <summary>The track's landmarks, in definition order.</summary>
    public List<BuiltLandmark> Landmarks { get; } = new();
    /// <summary>"Weather" with its "Snowfall" and "Rainfall" emitters (both built, switched by the scene).</summary>
    public SceneObject? Snowfall { get; internal set; }
    /// <summary>"Flags" cloth by the start, waved by its <see cref="FlagWave"/>; null where no flag found room.</summary>
    public SceneObject? Flags { get; internal set; }
    public SceneObject? Rainfall { get; internal set; }
    /// <summary>Off-road surfaces tagged "Ground".</summary>
    public List<SceneObject> GroundSurfaces { get; } = new();

    /// <summary>"Checkpoints", whose children are the checkpoint trigger volumes.</summary>
    public SceneObject CheckpointRoot { get; internal set; } = null!;
    /// <summary>Checkpoint trigger volumes in driving order; index 0 is the start/finish line.</summary>
    public List<SceneObject> Checkpoints { get; } = new();

    /// <summary>"Path_1", whose children are the waypoints of the racing line.</summary>
    public SceneObject PathRoot { get; internal set; } = null!;
    /// <summary>Waypoints "Way 0".. in driving order; the path is closed (the last leads to the first).</summary>
    public List<SceneObject> Waypoints { get; } = new();

    /// <summary>"Grid", whose children are the starting slots.</summary>
    public SceneObject GridRoot { get; internal set; } = null!;
    /// <summary>Starting slots on the road surface facing the driving direction, pole first.</summary>
    public List<SceneObject> GridSlots { get; } = new();

    /// <summary>"FlyBy" and its shots in playing order.</summary>
    public SceneObject FlyByRoot { get; internal set; } = null!;
    public List<FlyByShot> FlyBy { get; } = new();

    /// <summary>Fixed roadside camera positions in driving order.</summary>
    public SceneObject TrackCameraRoot { get; internal set; } = null!;
    public List<SceneObject> TrackCameras { get; } = new();

    /// <summary>"WrongWay" and its gates in driving order (trigger boxes with a hidden renderer), when the track has them.</summary>
    public SceneObject? WrongWayRoot { get; internal set; }
    public List<SceneObject> WrongWayGates { get; } = new();

    public List<BuiltSpeedZone> SpeedZones { get; } = new();
    public List<BuiltBreakable> Breakables { get; } = new();

    public Light Sun { get; internal set; } = null!;

    internal bool[,]? BarrierMap { get; set; }

    /// <summary>Whether a barrier stands beside centreline sample <paramref name="sample"/> on a side (−1 left, +1 right);
    /// the inside of a tight bend has none, its verge being too narrow.</summary>
    public bool HasBarrier(int sample, int side)
    {
        if (BarrierMap == null) return false;
        int n = Path.Count;
        return BarrierMap[((sample % n) + n) % n, side < 0 ? 0 : 1];
    }

    /// <summary>Footprints of scenery that stands beside the track (trees, stands, buildings, posts, hills).</summary>
    public List<SceneryFootprint> Scenery { get; } = new();

    /// <summary>The street lamps' pools of light on the ground (night themes), baked into the surfaces' vertex colours.</summary>
    public List<LampPool> LampPools { get; } = new();

    internal FootprintIndex SceneryIndex { get; } = new();
}

/// <summary>
/// A grid over a growing list of footprints, so asking whether a spot is taken looks only at what stands near it.
/// It takes in whatever was added to the list since it was last asked.
/// </summary>
internal sealed class FootprintIndex
{
    const float Cell = 24f;
    readonly Dictionary<(int, int), List<int>> _cells = new();
    int _indexed;
    float _widest;

    public bool Overlaps(List<SceneryFootprint> all, Vector3 p, float radius)
    {
        for (; _indexed < all.Count; _indexed++)
        {
            var f = all[_indexed];
            _widest = MathF.Max(_widest, f.Radius);
            var key = (Key(f.Centre.X), Key(f.Centre.Z));
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
            list.Add(_indexed);
        }
        float reach = radius + _widest;
        int x0 = Key(p.X - reach), x1 = Key(p.X + reach), z0 = Key(p.Z - reach), z1 = Key(p.Z + reach);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue((x, z), out var list)) continue;
                foreach (int i in list)
                {
                    var f = all[i];
                    float dx = f.Centre.X - p.X, dz = f.Centre.Z - p.Z;
                    if (dx * dx + dz * dz < (f.Radius + radius) * (f.Radius + radius)) return true;
                }
            }
        return false;
    }

    static int Key(float v) => (int)MathF.Floor(v / Cell);
}
