using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>About this far between checkpoints, m.</summary>
    public const float CheckpointSpacing = 60f;
    /// <summary>Most distance between waypoints of the racing line (on the straights), m.</summary>
    public const float WaypointSpacing = 12f;
    /// <summary>Least distance between waypoints (in the tightest bends, a quarter of the radius apart), m.</summary>
    public const float MinWaypointSpacing = 4f;
    /// <summary>How far ahead a computer driver aims: it moves on to the next waypoint within this distance, m.</summary>
    public const float DriverLookAhead = 22f;
    /// <summary>How close the racing line may come to the road edge, m (a car's half width and a margin).</summary>
    public const float LineMargin = 2.2f;

    static void BuildRaceObjects(Context c)
    {
        var t = c.Track;
        var path = c.Path;
        float s0 = t.StartDistance;

        BuildCheckpoints(c);

        t.PathRoot = new SceneObject("Path_1", t.Root.Transform);
        var line = c.Line;
        foreach (var (d, lat) in WaypointPlaces(c, line))
        {
            var smp = path.At(d);
            var o = new SceneObject("Way " + t.Waypoints.Count, t.PathRoot.Transform);
            o.Transform.Position = c.Across(smp, lat) + smp.Up * 0.5f;
            t.Waypoints.Add(o);
        }

        t.GridRoot = new SceneObject("Grid", t.Root.Transform);
        for (int k = 0; k < t.Definition.GridSlots; k++)
        {
            var (d, lat) = SlotPlace(c, k);
            var smp = path.At(d);
            var o = new SceneObject("Slot " + k, t.GridRoot.Transform);
            o.Transform.SetPositionAndRotation(c.Across(smp, lat), Rotation.LookRotation(smp.Forward, smp.Up));
            t.GridSlots.Add(o);
        }

        BuildFlyBy(c);
        BuildTrackCameras(c);
    }

    /// <summary>
    /// Where the waypoints go: along the racing line, closer together in tight bends, and moved toward the outside
    /// of a bend by as much as a driver that aims a fixed distance ahead cuts inside it.
    /// </summary>
    internal static List<(float Distance, float Lateral)> WaypointPlaces(Context c, float[] line)
    {
        var path = c.Path;
        float limit = c.Hw - LineMargin;
        float s0 = c.Track.StartDistance + 4f;
        // Spacing first, then stretched slightly so the last gap round to the first is a whole step too.
        float Step(float at)
        {
            float r = 1f / MathF.Max(MathF.Abs(SmoothedCurvature(path, path.IndexAt(at), 4)), 1e-4f);
            return Math.Clamp(r / 4f, MinWaypointSpacing, WaypointSpacing);
        }
        var along = new List<float>();
        float d = 0;
        while (d < path.Length) { along.Add(d); d += Step(s0 + d); }
        float scale = path.Length / d;
        var places = new List<(float, float)>(along.Count);
        foreach (float a in along)
        {
            float at = s0 + a * scale;
            float kappa = SmoothedCurvature(path, path.IndexAt(at), 4);
            float r = 1f / MathF.Max(MathF.Abs(kappa), 1e-4f);
            // Aiming at a point DriverLookAhead away on an arc of radius r passes inside it by the arc's sagitta.
            float half = DriverLookAhead / 2;
            float cut = r > half ? r - MathF.Sqrt(r * r - half * half) : r;
            float lat = Math.Clamp(SampleLateral(line, path, at) - MathF.Sign(kappa) * cut, -limit, limit);
            places.Add((path.Wrap(at), lat));
        }
        return places;
    }

    /// <summary>
    /// A smooth line round the loop: lateral offsets relaxed toward the mid-point of their neighbours (which cuts
    /// each bend from outside to apex to outside), held within the road less <see cref="LineMargin"/>.
    /// </summary>
    internal static float[] RacingLine(Context c)
    {
        var path = c.Path;
        int step = 2;
        int n = path.Count / step;
        var offs = new float[n];
        float limit = c.Hw - LineMargin;
        for (int iter = 0; iter < 600; iter++)
            for (int i = 0; i < n; i++)
            {
                var prev = Point(c, (i - 1 + n) % n, step, offs);
                var next = Point(c, (i + 1) % n, step, offs);
                var smp = path[i * step];
                var mid = (prev + next) / 2;
                float target = Vector3.Dot(mid - smp.Position, smp.Right);
                offs[i] = Math.Clamp(offs[i] + 0.5f * (target - offs[i]), -limit, limit);
            }
        return offs;
    }

    static Vector3 Point(Context c, int i, int step, float[] offs)
    {
        var smp = c.Path[i * step];
        return smp.Position + smp.Right * offs[i];
    }

    internal static float SampleLateral(float[] line, TrackPath path, float distance)
    {
        float spacing = path.Length / line.Length;
        float x = path.Wrap(distance) / spacing;
        int i = (int)x;
        float f = x - i;
        return line[i % line.Length] * (1 - f) + line[(i + 1) % line.Length] * f;
    }

    static void BuildFlyBy(Context c)
    {
        var t = c.Track;
        var path = c.Path;
        t.FlyByRoot = new SceneObject("FlyBy", t.Root.Transform);
        float s0 = t.StartDistance;
        // The hairpin (tightest bend) gets a high shot of its own.
        int tight = 0;
        for (int s = 0; s < path.Count; s++)
            if (MathF.Abs(SmoothedCurvature(path, s, 4)) > MathF.Abs(SmoothedCurvature(path, tight, 4))) tight = s;
        var gridEnd = path.At(s0 - PoleGap - t.Definition.GridSlots * SlotSpacing - 6f);
        var pole = path.At(s0 - PoleGap);
        var apex = path[tight];
        var mid = path.At(s0 + path.Length * 0.45f);
        AddShot(c, "Shot 0", gridEnd.Position + gridEnd.Right * (c.Hw - 1) + Vector3.UnitY * 1.2f, pole.Position + Vector3.UnitY, FlyByDrift.Forward, 4f, 40f, 2.5f);
        AddShot(c, "Shot 1", pole.Position + pole.Forward * 22 + pole.Right * (c.Hw + 9) + Vector3.UnitY * 14f, pole.Position - pole.Forward * 20, FlyByDrift.Side, 4f, 45f, 3f);
        AddShot(c, "Shot 2", apex.Position - apex.Right * MathF.Sign(apex.Curvature) * 45f + Vector3.UnitY * 30f, apex.Position, FlyByDrift.Side, 4f, 50f, 4f);
        AddShot(c, "Shot 3", mid.Position + mid.Right * (c.Hw + 5) + Vector3.UnitY * 3f, mid.Position + mid.Forward * 40, FlyByDrift.Forward, 3.5f, 45f, 6f);
        AddShot(c, "Shot 4", pole.Position + pole.Forward * 12 + Vector3.UnitY * 2.5f, pole.Position - pole.Forward * 25, FlyByDrift.Up, 4f, 50f, 0.8f);
    }

    static void AddShot(Context c, string name, Vector3 position, Vector3 lookAt, FlyByDrift drift, float duration, float fov, float intensity)
    {
        var o = new SceneObject(name, c.Track.FlyByRoot.Transform);
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.FarClipPlane = 1500f;
        // Shot cameras stay dark until the fly-by shows them.
        o.SetActive(false);
        c.Track.FlyBy.Add(new FlyByShot(o, drift, duration, fov, intensity));
    }

    static void BuildTrackCameras(Context c)
    {
        var t = c.Track;
        t.TrackCameraRoot = new SceneObject("TrackCameras", t.Root.Transform);
        int count = Math.Max(4, (int)(c.Path.Length / 160f));
        for (int i = 0; i < count; i++)
        {
            float d = t.StartDistance + (i + 0.5f) * c.Path.Length / count;
            int s = c.Path.IndexAt(d);
            int side = HasBarrier(c, s, 1) ? 1 : -1;
            var smp = c.Path[s];
            var o = new SceneObject("Track Camera " + i, t.TrackCameraRoot.Transform);
            o.Transform.Position = c.Edge(s, side, VergeWidth + 2f) + Vector3.UnitY * 6f;
            o.Transform.LookAt(smp.Position + smp.Forward * 10f);
            t.TrackCameras.Add(o);
        }
    }
}
