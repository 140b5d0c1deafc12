using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Scenes;

public static partial class ShowroomScene
{
    /// <summary>Where the light stands aim: the middle of the car on the plate, m.</summary>
    static readonly Vector3 CarMiddle = new(0f, 0.65f, 0f);

    /// <summary>Radius of the ring of light let into the floor round the turntable, m.</summary>
    public const float LightRingRadius = 3.75f;

    /// <summary>
    /// Polished dark stone in large tiles, brightest where the stands light it round the car and falling away into
    /// the evening beyond, with a ring of light let into it round the turntable.
    /// </summary>
    static void AddFloor(Scene scene, SceneObject set)
    {
        var ground = scene.Create("Ground");
        ground.Tag = "Ground";
        ground.Transform.SetParent(set.Transform, false);
        var gb = new MeshBuilder();
        gb.Ground(600f, 6f);
        var mesh = gb.Build("Ground");
        // The stands' light pooled on the floor, in its vertex colours: no per-pixel light over the whole floor.
        var colours = new Color[mesh.Vertices.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var p = mesh.Vertices[i];
            float d = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            float pool = 1f - Scalar.SmoothStep(0f, 1f, (d - 4f) / 26f);
            float k = 0.62f + 0.38f * pool;
            colours[i] = new Color(k, k * 0.99f, k * 0.97f);
        }
        mesh.Colors = colours;
        ground.AddComponent<MeshFilter>().Mesh = mesh;
        var groundMat = new Material("Ground", Color.White) { MainTexture = StoneTexture() };
        // A broad sheen the vertices can carry; the mirror comes from the reflections where they are on.
        groundMat.SetFloat("_Glossiness", 0.3f);
        groundMat.SetFloat("_Smoothness", 0.85f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Material = groundMat;
        groundRenderer.CastShadows = false; // flat: it can only shadow itself

        var ring = scene.Create("Light Ring");
        ring.Transform.SetParent(set.Transform, false);
        var rb = new MeshKit { Color = new Color(0.75f, 0.9f, 1f) };
        const int segments = 96;
        const float half = 0.05f, y = 0.004f;
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var up = new Vector3(0f, y, 0f);
            rb.Quad(d0 * (LightRingRadius - half) + up, d0 * (LightRingRadius + half) + up, d1 * (LightRingRadius + half) + up,
                d1 * (LightRingRadius - half) + up);
        }
        ring.AddComponent<MeshFilter>().Mesh = rb.ToMesh("Light Ring", uv: false);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Material = new Material("Light ring", Color.White) { Unlit = true, DoubleSided = true };
        ringRenderer.CastShadows = false;
        ringRenderer.ReceiveShadows = false;
    }

    /// <summary>
    /// The turntable: its plate (round, so it looks the same however far it has turned) stands still with the set,
    /// out of the stands' light; the returned pivot above it is what turns and what the car stands on.
    /// </summary>
    static SceneObject AddTurntable(Scene scene, SceneObject set)
    {
        var plate = new SceneObject("Turntable Plate", set.Transform);
        var tb = new MeshBuilder();
        // The base's top is a ring round the plate: under the plate it would only be painted over.
        tb.CylinderY(Vector3.Zero, 3.3f, 0.05f, 48, 3.25f, topHole: 2.95f);
        tb.Tint = new Color(0.7f, 0.7f, 0.74f);
        // The plate's sheen is worked out at its vertices (a software renderer pays dearly for it per pixel): in rings.
        tb.CylinderY(new Vector3(0, 0.05f, 0), 3.0f, 0.02f, 48, topRings: 6);
        plate.AddComponent<MeshFilter>().Mesh = tb.Build("Turntable");
        var tableMat = new Material("Turntable", new Color(0.30f, 0.30f, 0.33f));
        tableMat.SetFloat("_Glossiness", 0.32f); // satin: broad enough a highlight for the vertices to carry
        tableMat.SetFloat("_Metallic", 0.3f);
        tableMat.SetFloat("_Smoothness", 0.9f);
        var tableRenderer = plate.AddComponent<MeshRenderer>();
        tableRenderer.Material = tableMat;
        tableRenderer.CastShadows = false;
        return scene.Create("Turntable");
    }

    /// <summary>Angles round the car of the light stands, degrees from +X: two beside the camera, two behind the car.</summary>
    static readonly float[] StandAngles = { 100f, -15f, 192f, 262f };

    /// <summary>
    /// Studio stands round the turntable: a slim pole on a tripod and a glowing soft box tipped toward the car, warm
    /// by the camera and cool behind. Their light is painted (the floor's pool is in its colours, the sun keys the
    /// car): a real light on the car would be paid for on every one of its pixels.
    /// </summary>
    static void AddLightStands(SceneObject set)
    {
        var pole = new Material("Stand", new Color(0.12f, 0.12f, 0.13f));
        pole.SetFloat("_Glossiness", 0.3f);
        pole.SetFloat("_Metallic", 0.6f);
        var glow = new Material("Soft box", Color.White) { Unlit = true, DoubleSided = true };
        // All the stands in two meshes, frames and lit faces: two draws for the lot.
        var frames = new MeshKit();
        var faces = new MeshKit();
        for (int i = 0; i < StandAngles.Length; i++)
        {
            float a = StandAngles[i] * Scalar.DegreesToRadians;
            bool rim = i >= 2;
            float dist = rim ? 7.5f : 6.8f, height = rim ? 2.7f : 3.1f;
            var foot = new Vector3(MathF.Cos(a) * dist, 0f, MathF.Sin(a) * dist);
            var head = foot + new Vector3(0f, height, 0f);
            var frame = new MeshKit();
            frame.Cylinder(foot, head, 0.035f, 8);
            // A tripod's three feet.
            for (int k = 0; k < 3; k++)
            {
                float b = a + k * MathF.Tau / 3f;
                frame.Cylinder(foot + new Vector3(0f, 0.55f, 0f), foot + new Vector3(MathF.Cos(b) * 0.55f, 0.01f, MathF.Sin(b) * 0.55f), 0.02f, 6);
            }
            var toCar = Vector3.Normalize(CarMiddle - head);
            var look = Rotation.LookRotation(toCar);
            var box = Matrix4x4.CreateFromQuaternion(look) * Matrix4x4.CreateTranslation(head);
            var shell = new MeshKit { Transform = box };
            shell.Box(new Vector3(0f, 0f, -0.1f), new Vector3(1.2f, 0.75f, 0.2f));
            frame.Merge(shell);
            frames.Merge(frame);

            var face = new MeshKit { Transform = box, Color = rim ? new Color(0.9f, 0.96f, 1f) : new Color(1f, 0.97f, 0.9f) };
            // The lit face, a hair in front of the shell, toward the car.
            face.Quad(new Vector3(-0.55f, -0.33f, 0.005f), new Vector3(-0.55f, 0.33f, 0.005f), new Vector3(0.55f, 0.33f, 0.005f),
                new Vector3(0.55f, -0.33f, 0.005f));
            faces.Merge(face);
        }
        var standObj = new SceneObject("Light Stands", set.Transform);
        standObj.AddComponent<MeshFilter>().Mesh = frames.ToMesh("Light Stands", uv: false);
        var standRenderer = standObj.AddComponent<MeshRenderer>();
        standRenderer.Material = pole;
        // Their long shadows would widen the floor's shadowed part, which is dear per pixel, for little.
        standRenderer.CastShadows = false;
        var faceObj = new SceneObject("Soft Boxes", set.Transform);
        faceObj.AddComponent<MeshFilter>().Mesh = faces.ToMesh("Soft Boxes", uv: false);
        var faceRenderer = faceObj.AddComponent<MeshRenderer>();
        faceRenderer.Material = glow;
        faceRenderer.CastShadows = false;
    }

    /// <summary>Rolling hills round the showroom: a ring of noise-shaped land, smooth, grass turning to rock on the steep.</summary>
    static void AddHills(SceneObject set)
    {
        const int segments = 64, rings = 9;
        const float inner = 70f, outer = 300f;
        const int salt = 41;
        static float Height(float x, float z)
        {
            float r = MathF.Sqrt(x * x + z * z);
            float rise = Scalar.SmoothStep(0f, 1f, (r - inner) / 200f);
            float n = Noise.Fractal(x / 90f + 50f, z / 90f + 50f, salt, 4);
            float ridge = 1f - MathF.Abs(2f * Noise.Fractal(x / 160f + 20f, z / 160f + 20f, salt + 7, 3) - 1f);
            return -0.5f + rise * (3f + 9f * n * n + 6f * ridge * ridge);
        }
        var mb = new MeshKit();
        var index = new int[segments + 1, rings + 1];
        var grass = new Color(0.30f, 0.40f, 0.20f);
        var dry = new Color(0.46f, 0.45f, 0.28f);
        var rock = new Color(0.52f, 0.48f, 0.43f);
        for (int k = 0; k <= segments; k++)
            for (int j = 0; j <= rings; j++)
            {
                float a = (k % segments) * MathF.Tau / segments;
                // Rings closer together near the floor, where the hills are seen largest.
                float t = j / (float)rings;
                float r = inner + (outer - inner) * t * t;
                float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
                const float e = 2f;
                var n = Vector3.Normalize(new Vector3(Height(x - e, z) - Height(x + e, z), 2f * e, Height(x, z - e) - Height(x, z + e)));
                float tone = Noise.Fractal(x / 60f, z / 60f, salt + 3, 3);
                var c = Color.Lerp(Color.Lerp(grass, dry, tone), rock, TrackTerrain.RockShare(n));
                mb.Color = c;
                index[k, j] = mb.Vertex(new Vector3(x, Height(x, z), z), n, Vector2.Zero);
            }
        for (int k = 0; k < segments; k++)
            for (int j = 0; j < rings; j++)
                {
                mb.FacingTriangle(index[k, j], index[k, j + 1], index[k + 1, j + 1], Vector3.UnitY);
                mb.FacingTriangle(index[k, j], index[k + 1, j + 1], index[k + 1, j], Vector3.UnitY);
            }
        var o = new SceneObject("Hills", set.Transform);
        var hm = mb.ToMesh("Hills", uv: false);
        o.AddComponent<MeshFilter>().Mesh = hm;
        var m = new Material("Hills", Color.White);
        m.SetFloat("_Glossiness", 0.03f);
        var r0 = o.AddComponent<MeshRenderer>();
        r0.Material = m;
        r0.CastShadows = false;
        r0.ReceiveShadows = false;
    }

    /// <summary>Two ranges of mountains beyond the hills, the further one paler, as on the tracks.</summary>
    static void AddMountains(SceneObject set)
    {
        var mb = new MeshKit();
        var layers = new TrackBuilder.MountainLayer[]
        {
            new(400f, 22f, 40f, 0.62f, 0.85f),
            new(440f, 32f, 55f, 0.76f, 1f),
        };
        var hills = new Color(0.42f, 0.46f, 0.44f);
        var haze = new Color(0.90f, 0.82f, 0.70f);
        for (int k = 0; k < layers.Length; k++)
        {
            var l = layers[k];
            var tone = Color.Lerp(hills, haze, 0.25f + 0.2f * k) * l.Shade;
            TrackBuilder.Mountains(mb, l, 48, 77 + 301 * k, new Color(tone.R, tone.G, tone.B, l.FogCap));
        }
        var o = new SceneObject("Mountains", set.Transform);
        o.Transform.Position = new Vector3(0f, -12f, 0f);
        var mm = mb.ToMesh("Mountains", uv: false);
        o.AddComponent<MeshFilter>().Mesh = mm;
        var m = new Material("Mountains", Color.White) { Imposter = true };
        m.SetFloat("_Glossiness", 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = m;
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }

    /// <summary>Large dark stone tiles, each a shade of its own, with a faint vein and thin seams; tiles seamlessly.</summary>
    static Texture StoneTexture()
    {
        const int size = 256, tiles = 2;
        var t = new Texture("Showroom stone", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int tx = x * tiles / size, ty = y * tiles / size;
                float shade = 0.9f + 0.2f * Noise.Value(tx, ty, 5);
                float cloud = Noise.Fractal(x / 32f, y / 32f, 9, 4, size / 32);
                float vein = 1f - MathF.Abs(2f * Noise.Fractal(x / 32f, y / 32f, 13 + tx + 2 * ty, 3, size / 32) - 1f);
                float v = (0.22f + 0.05f * cloud + 0.05f * MathF.Pow(vein, 8f)) * shade;
                int lx = x % (size / tiles), ly = y % (size / tiles);
                if (lx < 1 || ly < 1) v *= 0.55f;
                t.SetPixel(x, y, new Color(v, v * 0.98f, v * 0.96f));
            }
        t.Apply();
        return t;
    }
}
