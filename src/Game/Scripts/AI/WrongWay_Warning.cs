using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Tells the player they are driving the course backwards: while the player's car, under the player's control,
/// has faced back along the racing line for a moment, the race notice holds "Wrong way". The solid wrong-way
/// gate alone would read as an invisible wall.
/// </summary>
public class WrongWay_Warning : Component
{
    public const string WrongWayText = "Wrong way";

    /// <summary>The car counts as turned round once the cosine of its angle to the line drops below this (about 110°).</summary>
    public float againstCos = -0.35f;
    /// <summary>... and as the right way round again once it is above this (about 80°).</summary>
    public float clearCos = 0.15f;
    /// <summary>Seconds (scaled time) the car must face back before the warning shows: a spin that comes straight round is no news.</summary>
    public float delay = 0.6f;

    Waypoint_System? path;
    SceneObject? player;
    InputSystem? input;
    Race_Notice? notice;
    float againstFor;
    int nearest;
    float lookAgainIn;

    /// <summary>True while the warning is up.</summary>
    public bool Warning { get; private set; }

    protected override void Update()
    {
        Look_Up();
        bool driving = player != null && path != null && path.waypoints.Count >= 3 && (input == null || input.canControl);
        if (!driving) { againstFor = 0f; Set(false); return; }

        float cos = Heading_Against_Line(player!.Transform.Position, player.Transform.Forward);
        if (cos < againstCos) againstFor += Time.DeltaTime;
        else if (cos > clearCos) againstFor = 0f;
        if (againstFor >= delay) Set(true);
        else if (againstFor == 0f) Set(false);
    }

    // Each lookup walks the scene: what is found is kept while it lasts, and what is missing (a scene with no
    // player, no notice) is looked for again every two seconds rather than every frame.
    void Look_Up()
    {
        if (player != null && (player.IsDestroyed || !player.CompareTag("Player"))) player = null;
        if (path != null && path.IsDestroyed) path = null;
        if (input != null && input.IsDestroyed) input = null;
        if (notice != null && notice.IsDestroyed) notice = null;
        if (player != null && path != null && input != null && notice != null) return;
        lookAgainIn -= Time.UnscaledDeltaTime;
        if (lookAgainIn > 0f) return;
        lookAgainIn = 2f;
        player ??= Runtime.FindWithTag("Player");
        path ??= Runtime.FindFirst<Waypoint_System>();
        input ??= Runtime.FindFirst<InputSystem>();
        notice ??= Runtime.FindFirst<Race_Notice>();
    }

    void Set(bool on)
    {
        if (on == Warning) return;
        Warning = on;
        notice?.Hold(WrongWayText, on);
    }

    /// <summary>Cosine of the angle between a heading and the racing line's direction at the waypoint nearest to a point, flat on the ground.</summary>
    internal float Heading_Against_Line(Vector3 position, Vector3 forward)
    {
        var ways = path!.waypoints;
        int n = ways.Count;
        float best = float.MaxValue;
        // The car is never far from where it was a frame ago: look around there first, the whole line when lost.
        for (int pass = 0; pass < 2 && best > 900f; pass++)
        {
            int from = pass == 0 ? nearest - 6 : 0, to = pass == 0 ? nearest + 6 : n - 1;
            for (int k = from; k <= to; k++)
            {
                int i = ((k % n) + n) % n;
                float d = Vector3.DistanceSquared(ways[i].Position, position);
                if (d < best) { best = d; nearest = i; }
            }
        }
        var along = ways[(nearest + 1) % n].Position - ways[(nearest - 1 + n) % n].Position;
        var a = new Vector2(along.X, along.Z);
        var f = new Vector2(forward.X, forward.Z);
        if (a.LengthSquared() < 1e-6f || f.LengthSquared() < 1e-6f) return 1f;
        return Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(f));
    }
}
