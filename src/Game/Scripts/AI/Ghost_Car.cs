using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Records the player's car every physics step through each lap and keeps a lap faster than the kept ghost as the
/// track's new ghost file.
/// </summary>
public class Ghost_Recorder : Component
{
    /// <summary>The track's name the ghost is kept under.</summary>
    public string track = "";
    /// <summary>Seconds of the kept ghost's lap; 0 while there is none.</summary>
    public float bestSeconds;
    /// <summary>Laps kept as the ghost this race.</summary>
    public int saved;

    Car_Position? tracker;
    readonly List<Ghost_Pose> poses = new(4096);
    bool recording;

    /// <summary>Follows <paramref name="car"/>'s laps from now on.</summary>
    public void Attach(Car_Position car)
    {
        tracker = car;
        car.lapStarted += () => { poses.Clear(); recording = true; };
        car.lapTimed += Lap_Timed;
    }

    protected override void FixedUpdate()
    {
        if (!recording) return;
        if (poses.Count >= Ghost_Lap.MaxPoses) { recording = false; return; }
        poses.Add(new Ghost_Pose(Transform.Position, Transform.Rotation));
    }

    void Lap_Timed(int lap, float seconds)
    {
        bool whole = recording && poses.Count >= 2;
        recording = false;
        if (!whole || (bestSeconds > 0f && seconds >= bestSeconds)) return;
        var ghost = new Ghost_Lap(track, Time.FixedDeltaTime, seconds, poses.ToArray());
        if (ghost.Save(Runtime.Prefs.Directory, Runtime.Log))
        {
            bestSeconds = seconds;
            saved++;
        }
    }
}

/// <summary>
/// The translucent stand-in of the player's best lap in a time trial: no collider, so nothing ever hits it; it
/// drives the kept lap from every start of the player's lap clock and is gone once that lap is over.
/// </summary>
public class Ghost_Car : Component
{
    /// <summary>How much of the ghost shows through, 0 to 1.</summary>
    public const float Opacity = 0.38f;

    public Ghost_Lap? lap;
    /// <summary>The player's lap clock the ghost keeps time with.</summary>
    public Car_Position? tracker;
    SceneObject? body;

    protected override void LateUpdate()
    {
        if (lap == null || tracker == null || tracker.IsDestroyed) return;
        float t = tracker.Current_Lap_Time;
        bool shown = tracker.Lap_Clock_Running && t <= lap.LapSeconds && !tracker.Lap_Clock_Stopped;
        body ??= Transform.ChildCount > 0 ? Transform.GetChild(0).Owner : null;
        body?.SetActive(shown);
        if (!shown) return;
        var pose = lap.At(t);
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>
    /// A ghost of <paramref name="car"/>'s look (every mesh it shows, in see-through copies of its materials) that
    /// drives <paramref name="lap"/> in step with <paramref name="tracker"/>.
    /// </summary>
    public static Ghost_Car Build(Scene scene, SceneObject car, Ghost_Lap lap, Car_Position tracker)
    {
        var root = scene.Create("Ghost Car");
        var body = root.CreateChild("Body");
        var materials = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        Matrix4x4.Invert(car.Transform.LocalToWorld, out var toCar);
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>())
        {
            var o = renderer.Owner;
            if (!o.ActiveInHierarchy || Under(o, "Place Markers") || o.GetComponent<MeshFilter>()?.Mesh is not { } mesh) continue;
            Matrix4x4.Decompose(o.Transform.LocalToWorld * toCar, out var scale, out var rotation, out var position);
            var copy = body.CreateChild(o.Name);
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            copy.Transform.LocalScale = scale;
            copy.AddComponent<MeshFilter>().Mesh = mesh;
            var r = copy.AddComponent<MeshRenderer>();
            r.CastShadows = false;
            r.ReceiveShadows = false;
            r.Materials = renderer.Materials.Select(m => m == null ? m! : See_Through(m, materials)).ToArray();
        }
        var ghost = root.AddComponent<Ghost_Car>();
        ghost.lap = lap;
        ghost.tracker = tracker;
        body.Hide();
        return ghost;
    }

    static Material See_Through(Material m, Dictionary<Material, Material> made)
    {
        if (made.TryGetValue(m, out var done)) return done;
        var c = new Material(m) { Name = m.Name + " (ghost)", Transparent = true };
        // A pale blue cast tells the ghost from a real car at a glance.
        var tint = Color.Lerp(m.Color, new Color(0.55f, 0.8f, 1f), 0.45f);
        c.Color = tint.WithAlpha(Opacity);
        c.SetColor("_EmissionColor", new Color(0.05f, 0.12f, 0.2f));
        made[m] = c;
        return c;
    }

    static bool Under(SceneObject o, string name)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner.Name == name) return true;
        return false;
    }
}
