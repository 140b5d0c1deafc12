using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

/// <summary>
/// Marks a scene lit for night: cars that start in it switch their headlight beams on. The track puts one under
/// its street lamps when its theme is a night one.
/// </summary>
public sealed class NightLighting : Component
{
    /// <summary>Whether cars light the road ahead with their headlights.</summary>
    public bool Headlamps { get; set; } = true;
}

/// <summary>
/// The light of one street lamp on the ground: an ellipse round <paramref name="Centre"/>, <paramref name="Along"/> m
/// each way along <paramref name="Forward"/> and <paramref name="Across"/> m across it, brightest in the middle.
/// </summary>
public readonly record struct LampPool(Vector3 Centre, Vector3 Forward, float Along, float Across, Color Light)
{
    /// <summary>The light this pool throws on a ground point (height aside).</summary>
    public Color At(Vector3 p)
    {
        var d = p - Centre;
        var fwd = Vector3.Normalize(new Vector3(Forward.X, 0f, Forward.Z));
        float a = (d.X * fwd.X + d.Z * fwd.Z) / Along, b = (d.X * fwd.Z - d.Z * fwd.X) / Across;
        float rim = Scalar.Clamp01(1f - MathF.Sqrt(a * a + b * b));
        return Light * (rim * MathF.Sqrt(rim));
    }
}

public static partial class TrackBuilder
{
    /// <summary>Street lamps by night: pole height and how far the arm reaches toward the road, m.</summary>
    const float NightPole = 11f, NightArm = 6f;
    /// <summary>A night lamp's pool: its middle this far in from the road's near edge, its half-sizes along and across the road, m.</summary>
    const float PoolInset = 3.5f, PoolAlong = 16f, PoolAcross = 14f;
    /// <summary>The lamps' warm light at the middle of a pool.</summary>
    static readonly Color LampLight = new Color(1f, 0.72f, 0.42f) * 3f;
    /// <summary>The brightest baked light a vertex colour holds: light is stored as a share of it.</summary>
    public const float BakedLightRange = 4f;

    /// <summary>
    /// Lamp posts behind the barriers: a few round the start by day, round the whole loop by night, where they are
    /// taller, stand staggered from side to side, and each throws a warm pool of light across the road, baked into
    /// the road's, kerbs' and verge's vertex colours so a lap's worth of them costs nothing to draw.
    /// </summary>
    static void BuildLamps(Context c, SceneObject parent)
    {
        var t = c.Track;
        bool night = t.Palette.Night;
        var poles = new MeshKit();
        var heads = new MeshKit();
        var lamps = new SceneObject("Lamps", parent.Transform);
        if (night) lamps.AddComponent<NightLighting>();
        float span = night ? c.Path.Length : 260f;
        float step = night ? 45f : 40f;
        float height = night ? NightPole : 8f, arm = night ? NightArm : 2.1f;
        for (float along = -span / 2; along < span / 2; along += step)
            for (int side = -1; side <= 1; side += 2)
            {
                // By night the two sides take turns, so the road is lit every half step.
                float d = t.StartDistance + along + (night && side > 0 ? step / 2 : 0f);
                int s = c.Path.IndexAt(d);
                if (!HasBarrier(c, s, side)) continue;
                var frame = Beside(c, d, side, 1.2f, out var origin, out _);
                if (!c.Clear(origin, VergeWidth + 0.5f) || Crowded(t, origin, 2f)) continue;
                poles.Transform = frame;
                heads.Transform = frame;
                poles.Cylinder(Vector3.Zero, new Vector3(0, height, 0), 0.12f, 8, 0.08f);
                poles.Box(new Vector3(-(arm + 0.1f) / 2, height - 0.1f, 0), new Vector3(arm + 0.3f, 0.12f, 0.12f));
                heads.Box(new Vector3(-arm, height - 0.25f, 0), new Vector3(0.8f, 0.18f, 0.35f));
                t.Scenery.Add(new SceneryFootprint("Lamp", origin, 0.3f));
                t.LampHeads.Add(new LampHead(Vector3.Transform(new Vector3(-arm, height - 0.25f, 0), frame), night));
                if (!night) continue;
                // The lamp's optics throw its light out over the road: the pool's middle lies just inside the near edge.
                var smp = c.Path.At(d);
                t.LampPools.Add(new LampPool(smp.Position + smp.Right * side * (c.Hw - PoolInset), smp.Forward, PoolAlong, PoolAcross, LampLight));
            }
        poles.Transform = heads.Transform = Matrix4x4.Identity;
        if (night) BakeLamps(c);
        if (poles.TriangleCount == 0) return;
        var obj = AddMesh(lamps, "Lamp posts", poles.ToMesh("Lamp posts", uv: false), c.Mats.Steel);
        AddMesh(obj, "Lamp heads", heads.ToMesh("Lamp heads"), c.Mats.LampHead);
    }

    /// <summary>
    /// Writes the lamps' light into the vertex colours of the road, the kerbs and the verge, and marks their
    /// materials as lit that way. Every mesh of those materials is baked, lamps or none, so no vertex keeps the
    /// white that would read as full light.
    /// </summary>
    static void BakeLamps(Context c)
    {
        var m = c.Mats;
        var baked = new[] { m.Road, m.Kerb, m.VergeGrass, m.VergeGravel };
        foreach (var o in c.Track.RoadSurfaces.Concat(c.Track.GroundSurfaces))
        {
            if (o.GetComponent<MeshRenderer>() is not { } r || o.GetComponent<MeshFilter>()?.Mesh is not { } mesh) continue;
            if (!r.Materials.All(baked.Contains)) continue;
            var world = o.Transform.LocalToWorld;
            var colors = new Color[mesh.VertexCount];
            for (int i = 0; i < colors.Length; i++)
            {
                var p = Vector3.Transform(mesh.Vertices[i], world);
                var light = Color.Black;
                foreach (var pool in c.Track.LampPools)
                    if (Vector2.DistanceSquared(new(p.X, p.Z), new(pool.Centre.X, pool.Centre.Z)) < pool.Along * pool.Along + pool.Across * pool.Across)
                        light += pool.At(p);
                colors[i] = new Color(Scalar.Clamp01(light.R / BakedLightRange), Scalar.Clamp01(light.G / BakedLightRange),
                    Scalar.Clamp01(light.B / BakedLightRange));
            }
            mesh.Colors = colors;
            mesh.MarkChanged();
        }
        foreach (var mat in baked) mat.SetFloat("_VertexLight", BakedLightRange);
    }
}
