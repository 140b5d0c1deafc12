using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

/// <summary>
/// Waves the cloth of the flags by the start: a travelling ripple that grows toward the free edge, written into the
/// shared cloth mesh each frame. Hangs still at the lowest quality level.
/// </summary>
public sealed class FlagWave : Component
{
    /// <summary>The cloth at rest, and how far each vertex is from its pole (0 at the pole, 1 at the free edge).</summary>
    public Vector3[] Rest { get; set; } = Array.Empty<Vector3>();
    public float[] Reach { get; set; } = Array.Empty<float>();
    /// <summary>Each vertex's flag's own phase, so neighbours do not wave in step.</summary>
    public float[] Phase { get; set; } = Array.Empty<float>();
    /// <summary>Each vertex's flag's sideways direction (the cloth's normal at rest).</summary>
    public Vector3[] Side { get; set; } = Array.Empty<Vector3>();
    public float Amplitude { get; set; } = 0.22f;
    public float Rate { get; set; } = 1.7f;

    bool _on;
    bool _still;
    float _settingAge = float.MaxValue;

    protected override void Update()
    {
        // Only the picture shows the cloth.
        if (Runtime.NothingDraws) return;
        _settingAge += Time.UnscaledDeltaTime;
        if (_settingAge >= 1f)
        {
            _settingAge = 0f;
            _on = SecureStashbook.GetInt("QualityLevel") > 0;
        }
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null || mesh.Vertices.Length != Rest.Length || Out.Length != Rest.Length) return;
        if (!_on)
        {
            if (_still) return;
            Wave(mesh, 0f, 0f);
            _still = true;
            return;
        }
        _still = false;
        Wave(mesh, Time.Now, Amplitude);
    }

    /// <summary>Writes the cloth at clock <paramref name="t"/>: offsets along each flag's side, normals tipped by the slope.</summary>
    internal void Wave(Mesh mesh, float t, float amplitude)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < Rest.Length; i++)
        {
            float r = Reach[i];
            float arg = (t * Rate + Phase[i]) * MathF.Tau - r * 5f;
            v[i] = Rest[i] + Side[i] * (amplitude * r * MathF.Sin(arg));
            // The ripple's slope along the cloth tips the normal toward the pole or away from it.
            float slope = amplitude / TrackBuilder.FlagLength * (MathF.Sin(arg) - 5f * r * MathF.Cos(arg));
            n[i] = Vector3.Normalize(Side[i] - Out[i] * slope);
        }
        mesh.MarkChanged();
    }

    /// <summary>Each vertex's flag's direction from the pole out along the cloth, level.</summary>
    public Vector3[] Out { get; set; } = Array.Empty<Vector3>();
}

public static partial class TrackBuilder
{
    /// <summary>Cloth cells along and down each flag: few enough to rewrite every frame.</summary>
    internal const int FlagColumns = 8, FlagRows = 3;
    internal const float FlagLength = 2.2f;
    const float FlagDrop = 1.4f, FlagPole = 6.5f;

    /// <summary>
    /// A few flags on poles either side of the start, behind the barriers, clear of the road and of what stands
    /// there; their cloth is one mesh that <see cref="FlagWave"/> waves.
    /// </summary>
    static void BuildFlags(Context c)
    {
        var t = c.Track;
        var poles = new MeshKit { Color = Color.FromHex(0xC8CACC) };
        var cloth = new MeshKit();
        var rest = new List<float>();
        var phases = new List<float>();
        var sides = new List<Vector3>();
        var outs = new List<Vector3>();
        var tints = new[] { Color.White, t.Palette.KerbA, Color.White, t.Palette.Barrier };
        int n = 0;
        foreach (float d in new[] { -28f, -14f, 14f, 28f, 42f })
            for (int side = -1; side <= 1; side += 2)
            {
                float at = t.StartDistance + d;
                int s = c.Path.IndexAt(at);
                if (!HasBarrier(c, s, side)) continue;
                Beside(c, at, side, 1.8f, out var foot, out _);
                if (!c.Clear(foot, VergeWidth + 1.2f) || Crowded(t, foot, 1.2f)) continue;
                var smp = c.Path.At(at);
                var flat = Vector3.Normalize(new Vector3(smp.Forward.X, 0, smp.Forward.Z));
                // Cloth streams back along the straight, as though the cars had stirred the air.
                FlagCloth(cloth, foot + Vector3.UnitY * FlagPole, -flat, tints[n % tints.Length], rest, sides, outs);
                float phase = Noise.Value(n, 5, t.Definition.Salt);
                while (phases.Count < rest.Count) phases.Add(phase);
                poles.Cylinder(foot, foot + Vector3.UnitY * (FlagPole + 0.3f), 0.06f, 6);
                t.Scenery.Add(new SceneryFootprint("Sign", foot, 0.5f));
                n++;
            }
        if (n == 0) return;
        var parent = new SceneObject("Flags", t.Root.Transform);
        AddMesh(parent, "Flag poles", poles.ToMesh("Flag poles", uv: false), c.Mats.Steel);
        // Kept whole (ToMesh would merge nothing here anyway): the wave writes vertex by vertex.
        var mesh = cloth.ToMesh("Flag cloth");
        mesh.Dynamic = true;
        var o = AddMesh(parent, "Flag cloth", mesh, c.Mats.Flags);
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
        var wave = o.AddComponent<FlagWave>();
        wave.Rest = (Vector3[])mesh.Vertices.Clone();
        wave.Reach = rest.ToArray();
        wave.Phase = phases.ToArray();
        wave.Side = sides.ToArray();
        wave.Out = outs.ToArray();
        t.Flags = o;
    }

    /// <summary>
    /// One flag's cloth hung from <paramref name="top"/> out along <paramref name="outward"/>: a grid of shared
    /// corners facing sideways, with each corner's distance from the pole (0 to 1) added to <paramref name="reach"/>.
    /// </summary>
    internal static void FlagCloth(MeshKit mb, Vector3 top, Vector3 outward, Color tint, List<float> reach, List<Vector3> sides, List<Vector3> outs)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward));
        mb.Color = tint;
        var index = new int[FlagColumns + 1, FlagRows + 1];
        for (int i = 0; i <= FlagColumns; i++)
            for (int j = 0; j <= FlagRows; j++)
            {
                float u = i / (float)FlagColumns, v = j / (float)FlagRows;
                var p = top + outward * (u * FlagLength) - Vector3.UnitY * (v * FlagDrop);
                index[i, j] = mb.Vertex(p, side, new Vector2(u * 2f, 1f - v * 1.3f));
                reach.Add(u); sides.Add(side); outs.Add(outward);
            }
        for (int i = 0; i < FlagColumns; i++)
            for (int j = 0; j < FlagRows; j++)
            {
                int a = index[i, j], b = index[i + 1, j], cc = index[i + 1, j + 1], d = index[i, j + 1];
                mb.FacingTriangle(a, b, cc, side);
                mb.FacingTriangle(a, cc, d, side);
            }
        mb.Color = Color.White;
    }
}
