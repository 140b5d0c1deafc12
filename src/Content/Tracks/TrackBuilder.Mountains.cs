using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

/// <summary>
/// Keeps the distant ranges centred on the camera tagged "MainCamera", level only: they stand just inside the far
/// plane wherever the car is, as a sky painting would, and never come nearer.
/// </summary>
public sealed class HorizonFollower : Component
{
    protected override void LateUpdate()
    {
        var cam = Owner.Scene?.FindWithTag("MainCamera");
        if (cam == null) return;
        var p = cam.Transform.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}

public static partial class TrackBuilder
{
    /// <summary>One range of the distant mountains: its distance from the camera, m, peak heights, m, and most fog.</summary>
    internal readonly record struct MountainLayer(float Radius, float Low, float High, float FogCap, float Shade);

    /// <summary>Nearest range first; each further one taller, paler and hazier, so they read as layers.</summary>
    internal static readonly MountainLayer[] MountainLayers =
    {
        new(930f, 50f, 100f, 0.66f, 0.8f),
        new(955f, 75f, 145f, 0.75f, 0.9f),
        new(980f, 100f, 190f, 0.83f, 1f),
    };

    /// <summary>Columns round each range: a few hundred triangles for all of them.</summary>
    internal const int MountainSegments = 72;

    /// <summary>
    /// Two or three ranges of mountains on the horizon, cut out against the sky and tinted toward the fog; none over
    /// the open sea. They follow the camera, so the far plane never clips them.
    /// </summary>
    static void BuildMountains(Context c)
    {
        var t = c.Track;
        var land = c.Land;
        var (min, max) = Extent(c.Path);
        var centre = (min + max) / 2;
        float radius = (max - min).Length() / 2 + 380f;
        Func<float, float>? mask = null;
        if (land.Enabled && t.Definition.Sea != null)
            mask = a =>
            {
                var foot = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                return Math.Clamp(-(land.Seaward(foot.X, foot.Y) + 60f) / 120f, 0f, 1f);
            };
        var mb = new MeshKit();
        // The fog's own colour darkened by the hills' hue: far ranges are a bluer shade of the haze.
        var p = t.Palette;
        for (int k = 0; k < MountainLayers.Length; k++)
        {
            var l = MountainLayers[k];
            var tone = Color.Lerp(p.Hills, p.Fog, 0.25f + 0.2f * k) * l.Shade;
            Mountains(mb, l, MountainSegments, t.Definition.Salt + 301 * k, new Color(tone.R, tone.G, tone.B, l.FogCap), mask);
        }
        if (mb.TriangleCount == 0) return;
        // Their feet sink well under the horizon from the lowest road, so no gap shows under them.
        float baseY = float.MaxValue;
        for (int s = 0; s < c.Path.Count; s++) baseY = MathF.Min(baseY, c.Path[s].Position.Y);
        var o = AddMesh(t.Root, "Mountains", mb.ToMesh("Mountains", uv: false), c.Mats.Mountains);
        o.Transform.Position = new Vector3(centre.X, baseY - 30f, centre.Y);
        var r = o.GetComponent<MeshRenderer>()!;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        o.AddComponent<HorizonFollower>();
    }

    /// <summary>
    /// A ring of mountain silhouette round the origin: a foot at y = 0 and a noisy crest with sharp peaks, facing
    /// inward with smooth normals tilted up; <paramref name="mask"/> (of the angle, 0 to 1) lowers it to nothing.
    /// </summary>
    internal static void Mountains(MeshKit mb, MountainLayer l, int segments, int salt, Color colour, Func<float, float>? mask = null)
    {
        var crest = new float[segments];
        for (int k = 0; k < segments; k++)
        {
            float a = k / (float)segments * MathF.Tau;
            // Ridged noise for peaks, a broad wave under it for massifs and passes; wraps round the ring.
            float ridge = 1f - MathF.Abs(2f * Noise.Fractal(k / 3f, 7.5f, salt, 3, segments / 3) - 1f);
            float broad = Noise.Fractal(k / 12f, 2.5f, salt + 11, 2, Math.Max(1, segments / 12));
            float h = l.Low + (l.High - l.Low) * Math.Clamp(0.65f * ridge * ridge + 0.55f * broad - 0.1f, 0f, 1f);
            crest[k] = h * (mask?.Invoke(a) ?? 1f);
        }
        mb.Color = colour;
        var foot = new int[segments + 1];
        var top = new int[segments + 1];
        for (int k = 0; k <= segments; k++)
        {
            int i = k % segments;
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var tangent = new Vector3(-dir.Z, 0, dir.X);
            // The crest's slope along the ring leans the normal sideways, as a lit flank would.
            float slope = (crest[(i + 1) % segments] - crest[(i + segments - 1) % segments]) / (2f * l.Radius * MathF.Tau / segments);
            var n = Vector3.Normalize(-dir + Vector3.UnitY * 0.6f - tangent * slope);
            foot[k] = mb.Vertex(dir * l.Radius, Vector3.Normalize(-dir + Vector3.UnitY * 0.2f), Vector2.Zero);
            top[k] = mb.Vertex(dir * l.Radius + Vector3.UnitY * MathF.Max(crest[i], 0f), n, Vector2.Zero);
        }
        for (int k = 0; k < segments; k++)
        {
            int i0 = k % segments, i1 = (k + 1) % segments;
            if (crest[i0] <= 0.01f && crest[i1] <= 0.01f) continue;
            // Wound to face the centre.
            if (crest[i0] > 0.01f) mb.Triangle(foot[k], foot[k + 1], top[k]);
            if (crest[i1] > 0.01f) mb.Triangle(top[k], foot[k + 1], top[k + 1]);
        }
        mb.Color = Color.White;
    }
}
