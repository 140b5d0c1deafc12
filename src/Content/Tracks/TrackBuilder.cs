using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

/// <summary>
/// Builds a track scene's content from a <see cref="TrackDefinition"/>: road, verges, kerbs, barriers, scenery,
/// and the plain named objects the race code uses (checkpoints, waypoints, grid, fly-by cameras, triggers).
/// </summary>
public static partial class TrackBuilder
{
    /// <summary>Centreline sample spacing, m: the road's triangles are about this long.</summary>
    public const float SegmentLength = 3f;
    /// <summary>Distance from the road edge to the barrier line, m.</summary>
    public const float VergeWidth = 12f;
    /// <summary>Height of the flat ground beyond the verges, m.</summary>
    public const float GroundLevel = -0.25f;
    /// <summary>Feet of buildings, trees and posts sink this far, so nothing stands on air where the ground dips, m.</summary>
    const float Footing = GroundLevel - 0.15f;
    /// <summary>
    /// Layer of the drivable and grassy surfaces (road, kerbs, verges, ground). Wheels stand on it like any other;
    /// the computer drivers' obstacle sensors leave it out, so a banked or rising road ahead is not a wall.
    /// </summary>
    public const int SurfaceLayer = 8;
    public const string SurfaceLayerName = "Track Surface";

    /// <summary>Builds every object of the track into <paramref name="scene"/> under one "Track" root.</summary>
    public static BuiltTrack Build(Scene scene, TrackDefinition def)
    {
        def.Validate();
        scene.Runtime.Physics.SetLayerName(SurfaceLayer, SurfaceLayerName);
        var path = new TrackPath(def.ControlPoints, def.Banking, SegmentLength, def.RoadWidth / 2);
        var palette = TrackPalette.For(def.Theme);
        var root = new SceneObject("Track");
        var track = new BuiltTrack(def, path, palette, root) { StartDistance = path.Wrap(def.StartOffset), VergeWidth = VergeWidth };
        var ctx = new Context(track, new TrackMaterials(palette, def), new Random(def.Salt));
        // Built dormant, then woken in one go, so components see the whole tree.
        BuildRoad(ctx);
        BuildVerges(ctx);
        BuildKerbs(ctx);
        BuildBarriers(ctx);
        BuildStartArea(ctx);
        BuildFlags(ctx);
        BuildRaceObjects(ctx);
        BuildTriggers(ctx);
        BuildBuildings(ctx);
        BuildLandmarks(ctx);
        BuildTrees(ctx);
        BuildRocks(ctx);
        BuildCity(ctx);
        BuildHorizon(ctx);
        BuildMountains(ctx);
        BuildSun(ctx);
        BuildWeather(ctx);
        BuildEffects(ctx);
        scene.Add(root);
        return track;
    }

    internal sealed class Context
    {
        public Context(BuiltTrack track, TrackMaterials mats, Random random)
        {
            Track = track; Mats = mats; Random = random;
            Path = track.Path;
            Hw = track.HalfWidth;
            Land = new TrackTerrain(track.Definition, Path, Hw, VergeWidth + 6f);
            InsideLimit = new float[Path.Count, 2];
            for (int s = 0; s < Path.Count; s++)
                for (int k = 0; k < 2; k++)
                {
                    float limit = VergeWidth + 20f;
                    for (int w = -5; w <= 5; w++)
                    {
                        float kappa = Path[s + w].Curvature;
                        int side = k == 0 ? -1 : 1;
                        if (kappa * side > 1e-5f) limit = MathF.Min(limit, 0.7f / MathF.Abs(kappa) - Hw);
                    }
                    InsideLimit[s, k] = MathF.Max(limit, 1.5f);
                }
        }

        public BuiltTrack Track { get; }
        public TrackMaterials Mats { get; }
        public Random Random { get; }
        public TrackPath Path { get; }
        public float Hw { get; }
        /// <summary>How far past the road edge geometry may reach on each side (index 0 left, 1 right) before it folds on the inside of a bend.</summary>
        public float[,] InsideLimit { get; }
        public TrackPalette Palette => Track.Palette;
        /// <summary>The land under a track with heights; disabled (flat ground) otherwise.</summary>
        public TrackTerrain Land { get; }

        /// <summary>Where the foot of something standing at a ground point goes: a little under the ground there.</summary>
        public float FootingAt(Vector3 p) => Land.Enabled ? Land.Surface(p.X, p.Z) - 0.12f : Footing;

        /// <summary>The foot of something broad: under the lowest of the ground at its centre and corners.</summary>
        public float FootingUnder(Vector3 centre, float radius)
        {
            if (!Land.Enabled) return Footing;
            float y = FootingAt(centre);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                y = MathF.Min(y, FootingAt(centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius));
            }
            return y;
        }

        float[]? _line;
        int _poleSide;

        /// <summary>The racing line's lateral offsets round the loop, worked out once.</summary>
        public float[] Line => _line ??= RacingLine(this);

        /// <summary>+1 when the grid's pole is on the right of the road, −1 on the left.</summary>
        public int PoleSide => _poleSide != 0 ? _poleSide : _poleSide = PoleSideOf(this, Line);

        public float Limit(int s, int side) => InsideLimit[((s % Path.Count) + Path.Count) % Path.Count, side < 0 ? 0 : 1];

        /// <summary>A point beside sample <paramref name="s"/>: <paramref name="offset"/> m past the road edge on <paramref name="side"/>, on the banked plane.</summary>
        public Vector3 Edge(int s, int side, float offset)
        {
            var smp = Path[s];
            return smp.Position + smp.Right * side * (Hw + offset);
        }

        /// <summary>Road-surface point at a lateral offset from the centreline (negative left), m.</summary>
        public Vector3 Across(TrackSample smp, float lateral) => smp.Position + smp.Right * lateral;

        /// <summary>True when a ground point keeps <paramref name="clearance"/> m beyond the road edge everywhere.</summary>
        public bool Clear(Vector3 p, float clearance) => Path.DistanceTo(p) > Hw + clearance;
    }

    internal static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Materials = materials;
        return o;
    }

    internal static SceneObject AddSurface(SceneObject parent, string name, string tag, Mesh mesh, params Material[] materials)
    {
        var o = AddMesh(parent, name, mesh, materials);
        o.Tag = tag;
        o.Layer = SurfaceLayer;
        o.AddComponent<MeshCollider>().Mesh = mesh;
        // Surfaces lie on the land: their shadow could only fall on themselves, and as casters they would fill
        // the whole shadow map every frame.
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
        return o;
    }

    internal static void AddBox(SceneObject parent, Vector3 worldCentre, Quaternion rotation, Vector3 size, string name = "Collider")
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.SetPositionAndRotation(worldCentre, rotation);
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Makes a trigger volume that ray casts (wheels, sensors) pass straight through.</summary>
    internal static BoxCollider AddTrigger(SceneObject o, Vector3 size, Vector3 centre = default)
    {
        o.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = centre;
        return box;
    }

    /// <summary>Yaw-only rotation facing along a direction.</summary>
    internal static Quaternion Facing(Vector3 dir) => Rotation.LookRotation(new Vector3(dir.X, 0, dir.Z));
}
