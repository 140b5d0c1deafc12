using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>
/// Soft halos over a closed car's head and tail lamps: one small mesh of four quads under one material shared by
/// every car, turned to the camera each frame (see <see cref="LampHalos"/>).
/// </summary>
public static class LampGlows
{
    static readonly Lazy<Texture> Halo = new(() =>
    {
        const int size = 64;
        var t = new Texture("Lamp halo", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Max(0f, 1f - r);
                // A bright core in a wide soft skirt.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(a * a * a * 0.75f + MathF.Pow(a, 8) * 0.6f, 0f, 1f)));
            }
        t.Apply();
        return t;
    });

    static readonly Lazy<Material> SharedMaterial = new(() =>
        new Material("Lamp glow", Color.White) { Transparent = true, Unlit = true, DoubleSided = true, MainTexture = Halo.Value });

    /// <summary>The one material every car's halos are drawn with; each car's brightness is in its vertex colours.</summary>
    public static Material Material => SharedMaterial.Value;

    /// <summary>
    /// Halos over the lenses of <paramref name="body"/>'s "HeadLights" and "BrakeLights", the tail ones following
    /// <paramref name="brake"/>'s glow: a "Lamp Glow" child of the body and a <see cref="LampHalos"/> on the car.
    /// </summary>
    public static LampHalos Add(SceneObject root, SceneObject body, Material brake)
    {
        var heads = LensCentres(body, "HeadLights");
        var tails = LensCentres(body, "BrakeLights");
        var mesh = LampHalos.BuildMesh(heads, tails);
        var o = body.CreateChild("Lamp Glow");
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = Material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        var halos = root.AddComponent<LampHalos>();
        halos.Brake = brake;
        halos.Renderer = renderer;
        halos.Mesh = mesh;
        halos.Heads = heads;
        halos.Tails = tails;
        return halos;
    }

    /// <summary>The centres of a lens mesh's left and right halves, in the body's frame.</summary>
    public static Vector3[] LensCentres(SceneObject body, string lensName)
    {
        var lens = body.Transform.Find(lensName)?.Owner.GetComponent<MeshFilter>()?.Mesh;
        if (lens == null || lens.Vertices.Length == 0) return Array.Empty<Vector3>();
        var centres = new List<Vector3>();
        foreach (bool left in new[] { true, false })
        {
            var half = lens.Vertices.Where(v => left ? v.X < 0f : v.X > 0f).ToArray();
            if (half.Length == 0) continue;
            var lo = half.Aggregate(half[0], Vector3.Min);
            var hi = half.Aggregate(half[0], Vector3.Max);
            // The lens's outer face: the halo starts there, not inside the body.
            var c = (lo + hi) / 2;
            c.Z = c.Z > 0 ? hi.Z : lo.Z;
            centres.Add(c);
        }
        return centres.ToArray();
    }
}

/// <summary>
/// Turns a car's lamp halos to face the camera and sets their brightness: the tail lamps by the brake lamps' glow,
/// the head lamps dim by day and bright with the beams on. Each halo fades as the camera swings round to the far
/// side of its lamp. Hidden at the lowest quality level.
/// </summary>
public sealed class LampHalos : Component
{
    /// <summary>The brake lenses' material, whose emission the tail halos follow.</summary>
    public Material? Brake { get; set; }
    public MeshRenderer? Renderer { get; set; }
    /// <summary>The halo quads: head lamps first, then tail lamps, four corners each.</summary>
    public Mesh? Mesh { get; set; }
    public Vector3[] Heads { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Tails { get; set; } = Array.Empty<Vector3>();

    /// <summary>Edge of a halo's square, m.</summary>
    public const float HeadSize = 0.8f, TailSize = 0.7f;
    /// <summary>Halo opacity per unit of the brake lamps' brightest channel, and the most it reaches.</summary>
    public const float TailStrength = 0.24f, TailMax = 0.85f;
    /// <summary>Tail-lamp halo opacity with the beams lit and the brake off.</summary>
    public const float TailNight = 0.35f;
    /// <summary>Head-lamp halo opacity by day and with the beams lit.</summary>
    public const float HeadDay = 0.45f, HeadNight = 0.8f;
    /// <summary>Beyond this distance from the camera the halos keep the last frame's turn, m.</summary>
    public const float UpdateDistance = 150f;

    static readonly Color HeadTint = new(1f, 0.95f, 0.82f);

    Transform? _camera;
    Headlamps? _beams;
    float _settingAge = float.MaxValue;
    bool _shown = true;

    /// <summary>A mesh of one quad per lamp, all corners at the lamp, so nothing shows before the first turn.</summary>
    public static Mesh BuildMesh(Vector3[] heads, Vector3[] tails)
    {
        int n = heads.Length + tails.Length;
        var vertices = new Vector3[n * 4];
        var uv = new Vector2[n * 4];
        var normals = new Vector3[n * 4];
        var colors = new Color[n * 4];
        var tris = new int[n * 6];
        for (int q = 0; q < n; q++)
        {
            var c = q < heads.Length ? heads[q] : tails[q - heads.Length];
            for (int k = 0; k < 4; k++)
            {
                vertices[q * 4 + k] = c;
                normals[q * 4 + k] = Vector3.UnitY;
                colors[q * 4 + k] = Color.Clear;
            }
            uv[q * 4] = new Vector2(0, 0); uv[q * 4 + 1] = new Vector2(0, 1); uv[q * 4 + 2] = new Vector2(1, 1); uv[q * 4 + 3] = new Vector2(1, 0);
            int b = q * 4, t = q * 6;
            tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2; tris[t + 3] = b; tris[t + 4] = b + 2; tris[t + 5] = b + 3;
        }
        var mesh = new Mesh("Lamp glow") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = tris };
        mesh.MarkChanged();
        return mesh;
    }

    protected override void LateUpdate()
    {
        if (Renderer == null || Mesh == null) return;
        _settingAge += Time.UnscaledDeltaTime;
        if (_settingAge >= 1f)
        {
            _settingAge = 0f;
            _shown = SecureStashbook.GetInt("QualityLevel") > 0;
            Renderer.Enabled = _shown;
            _camera = Runtime.FindWithTag("MainCamera")?.Transform;
            _beams ??= Owner.GetComponent<Headlamps>();
        }
        if (!_shown || _camera == null) return;
        Face(Renderer.Owner.Transform, _camera.Position, _camera.Rotation);
    }

    /// <summary>Turns the quads to a camera at <paramref name="cameraPosition"/> (world) and sets their colours.</summary>
    public void Face(Transform body, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        if (Mesh == null) return;
        var eye = body.InverseTransformPoint(cameraPosition);
        if (eye.LengthSquared() > UpdateDistance * UpdateDistance) return;
        var right = body.InverseTransformDirection(Vector3.Transform(Vector3.UnitX, cameraRotation));
        var up = body.InverseTransformDirection(Vector3.Transform(Vector3.UnitY, cameraRotation));
        var v = Mesh.Vertices;
        var colors = Mesh.Colors;
        var e = Brake?.GetColor("_EmissionColor") ?? Color.Black;
        float peak = MathF.Max(e.R, MathF.Max(e.G, e.B));
        var tailTint = peak > 1e-4f ? new Color(e.R / peak, e.G / peak, e.B / peak) : Color.Black;
        float tailAlpha = Math.Clamp(peak * TailStrength, 0f, TailMax);
        bool night = _beams is { On: true };
        float headAlpha = night ? HeadNight : HeadDay;
        // After dark the tail lamps are lit whether or not the car brakes.
        if (night) tailAlpha = MathF.Max(tailAlpha, TailNight);
        int q = 0;
        foreach (var c in Heads) Quad(q++, c, Vector3.UnitZ, HeadSize, HeadTint, headAlpha);
        foreach (var c in Tails) Quad(q++, c, -Vector3.UnitZ, TailSize, tailTint, tailAlpha);
        Mesh.MarkChanged();

        void Quad(int index, Vector3 centre, Vector3 facing, float size, Color tint, float alpha)
        {
            var toEye = eye - centre;
            float dist = toEye.Length();
            var dir = dist > 1e-4f ? toEye / dist : facing;
            // Only a lamp that faces the camera shines at it.
            float a = alpha * Smooth(-0.05f, 0.4f, Vector3.Dot(dir, facing));
            // Pulled toward the camera, so the body round the lens does not cut the halo in half.
            var c = centre + dir * MathF.Min(0.25f, dist * 0.5f);
            var rx = right * (size / 2); var uy = up * (size / 2);
            int b = index * 4;
            v[b] = c - rx - uy; v[b + 1] = c - rx + uy; v[b + 2] = c + rx + uy; v[b + 3] = c + rx - uy;
            var col = tint.WithAlpha(a);
            for (int k = 0; k < 4; k++) colors[b + k] = col;
        }
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
