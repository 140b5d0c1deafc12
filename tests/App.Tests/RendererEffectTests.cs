/*
 * Draws small scenes in a real window for a few frames and judges the renderer by colours sampled
 * from the saved screenshot. Each test calls RequireDisplay first, then hands Render a callback
 * that adds its objects, usually through Draw, with Floor building the flat meshes. Render returns
 * a Picture, which the test owns, disposes and samples with Count or Average. Two components,
 * Slide and Mover, change a material or a mesh from Update while the run goes on, so those tests
 * depend on how many frames they ask for.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>What the scene effects need of the renderer: decals on surfaces, scrolled textures, impostor exposure.</summary>
[Collection("Window")]
public class RendererEffectTests
{
    /// <summary>
    /// Sample rectangles are worked out from this size and the 60 degree field of view. At depth 5
    /// the picture spans about 5.1 units either side of the middle and 2.9 above and below, so x =
    /// 2 there lands some 62 columns right of centre. Changing either number moves what the fixed
    /// pixel offsets in the tests hit.
    /// </summary>
    const int W = 320, H = 180;

    /// <summary>
    /// The picture is loaded from the screenshot before the host is disposed on return, so callers
    /// hold only the Picture.
    /// </summary>
    static Picture Render(Action<Scene> build, int frames = 2)
    {
        using var host = new HeadlessHost();
        host.Load("Test", s =>
        {
            s.Runtime.Rendering.FogEnabled = false;
            s.Runtime.Rendering.SkyEnabled = false;
            var cam = s.Create("Camera").AddComponent<Camera>();
            cam.FieldOfView = 60f;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            // Fog and sky are off and the background is black, so red, green or white in the
            // picture comes from what the test drew.
            cam.BackgroundColor = Color.Black;
            // Runs after the camera exists, so a callback can find it and move it; otherwise it
            // keeps its default pose.
            build(s);
        });
        var path = Path.Combine(AppProcess.TempDir(), "frame.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = frames, ScreenshotPath = path }));
        return new Picture(path);
    }

    /// <summary>A flat rectangle in the XZ plane at height <paramref name="y"/>, facing up, cut into <paramref name="cuts"/>² quads.</summary>
    static Mesh Floor(string name, float y, float x0, float x1, float z0, float z1, int cuts, Color color)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Both loops include the far edge, giving (cuts + 1)² vertices. The offset is multiplied
        // as a float before the division, so no integer rounding creeps in; cuts must be at least
        // 1, as 0 would give NaN positions.
        for (int i = 0; i <= cuts; i++)
            for (int j = 0; j <= cuts; j++)
                verts.Add(new Vector3(x0 + (x1 - x0) * i / cuts, y, z0 + (z1 - z0) * j / cuts));
        for (int i = 0; i < cuts; i++)
            for (int j = 0; j < cuts; j++)
            {
                // Vertices run along z first, so b is one step on in z and c one step on in x.
                // With 3 cuts, i = 1 and j = 0 give a = 4, b = 5, c = 8, d = 9.
                int a = i * (cuts + 1) + j, b = a + 1, c = a + cuts + 1, d = c + 1;
                // Clockwise seen from above.
                tris.AddRange(new[] { a, b, d, a, d, c });
            }
        var mesh = new Mesh(name)
        {
            Vertices = verts.ToArray(),
            Colors = Enumerable.Repeat(color, verts.Count).ToArray(),
            Uv = new Vector2[verts.Count],
        };
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    static SceneObject Draw(Scene s, string name, Mesh mesh, Material material)
    {
        var o = s.Create(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>
    /// The second case is the control: it must show at least one white pixel, which proves that the
    /// first case passes because of the offset and not because the two surfaces never conflict.
    /// </summary>
    [SkippableTheory]
    [InlineData(2f, true)]
    [InlineData(0f, false)]
    public void A_decal_with_a_depth_offset_wins_every_pixel_of_the_surface_it_lies_on(float offset, bool clean)
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            // Pitched 8 degrees down from 1.2 up, the sampled rows see the ground from roughly z =
            // 3.5 to z = 16, well inside the mark's 3.1 to 41.
            s.FindFirst<Camera>()!.Transform.SetPositionAndRotation(new Vector3(0f, 1.2f, 0f), Rotation.Euler(8f, 0f, 0f));
            // A white road seen at a slant, and on it, in the same plane but cut differently, a black mark.
            Draw(s, "Road", Floor("Road", 0f, -6f, 6f, 2f, 60f, 3, Color.White), new Material("Road", Color.White) { Unlit = true });
            // The mark's 17 cuts against the road's 3 give different triangles in one plane, so
            // their interpolated depths differ slightly from pixel to pixel.
            var mark = new Material("Mark", Color.White) { Unlit = true, Transparent = true, DepthOffset = offset };
            Draw(s, "Mark", Floor("Mark", 0f, -1.3f, 1.7f, 3.1f, 41f, 17, new Color(0f, 0f, 0f, 1f)), mark);
        });
        // The strip of the mark in the middle of the lower screen: every pixel of it should be black.
        int white = p.Count(W / 2 - 6, H / 2 - 10, W / 2 + 6, H / 2 + 30, c => c.R > 0.5f);
        if (clean) Assert.Equal(0, white);
        else Assert.True(white > 0, "without an offset the coplanar mark should fight the road (the test would show nothing)");
    }

    [SkippableFact]
    public void Vertex_alpha_sets_how_dark_a_mark_is()
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            s.FindFirst<Camera>()!.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 0f), Rotation.Euler(30f, 0f, 0f));
            Draw(s, "Road", Floor("Road", 0f, -8f, 8f, 1f, 30f, 2, Color.White), new Material("Road", Color.White) { Unlit = true });
            var mark = new Material("Mark", Color.White) { Unlit = true, Transparent = true, DepthOffset = 2f };
            Draw(s, "Hard", Floor("Hard", 0f, -2f, -0.5f, 4f, 9f, 1, new Color(0f, 0f, 0f, 0.9f)), mark);
            Draw(s, "Light", Floor("Light", 0f, 0.5f, 2f, 4f, 9f, 1, new Color(0f, 0f, 0f, 0.3f)), mark);
        });
        // Black at alpha 0.9 over white leaves about 0.1, and at alpha 0.3 about 0.7, which is
        // where the limits below come from. Both rectangles lie wholly inside their marks.
        var hard = p.Average(W / 2 - 42, H / 2 - 10, W / 2 - 30, H / 2 + 5);
        var light = p.Average(W / 2 + 30, H / 2 - 10, W / 2 + 42, H / 2 + 5);
        Assert.True(hard.R < 0.2f, $"a hard slide should leave a dark mark, got {hard}");
        Assert.True(light.R > 0.6f && light.R < 0.8f, $"a light one a faint mark, got {light}");
    }

    /// <summary>Moves the material's texture half a tile along u after a frame, during the run.</summary>
    sealed class Slide : Component
    {
        public Material? Material;
        int _frames;
        protected override void Update()
        {
            // Waits for the second update, so the run has begun with the offset at zero and the
            // change must take effect in the frames that remain.
            if (++_frames == 2 && Material != null) Material.MainTextureOffset = new Vector2(0.5f, 0f);
        }
    }

    [SkippableFact]
    public void A_texture_offset_changed_while_drawing_moves_the_picture_on_screen()
    {
        TestWindow.RequireDisplay();
        var tex = new Korvane.Engine.Rendering.Texture("Halves", 2, 1) { Mipmaps = false };
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, new Color(0f, 1f, 0f));
        tex.Apply();
        var material = new Material("Board", Color.White) { Unlit = true, MainTexture = tex };
        using var p = Render(s =>
        {
            var mesh = new Mesh("Board")
            {
                // Facing the camera, u running left to right.
                Vertices = new[] { new Vector3(-2f, 1f, 5f), new Vector3(2f, 1f, 5f), new Vector3(2f, -1f, 5f), new Vector3(-2f, -1f, 5f) },
                Uv = new[] { new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f) },
                Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
            };
            mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
            mesh.MarkChanged();
            Draw(s, "Board", mesh, material).AddComponent<Slide>().Material = material;
        }, frames: 4);
        // These columns see u of about 0.26 to 0.34 on the left and 0.66 to 0.74 on the right,
        // clear of the colour seam. Half a tile on, the left reads the green texel, while the
        // right passes 1 and wraps round to the red one.
        var left = p.Average(W / 2 - 30, H / 2 - 5, W / 2 - 20, H / 2 + 5);
        var right = p.Average(W / 2 + 20, H / 2 - 5, W / 2 + 30, H / 2 + 5);
        // Half a tile on, green shows on the left and red on the right.
        Assert.True(left.G > 0.6f && left.R < 0.3f, $"left should have turned green, got {left}");
        Assert.True(right.R > 0.6f && right.G < 0.3f, $"right should have turned red, got {right}");
    }

    /// <summary>Rewrites a dynamic mesh in place every frame: a red quad that steps across the screen, and on the
    /// fourth frame turns green.</summary>
    sealed class Mover : Component
    {
        public Mesh? Mesh;
        int _frames;
        protected override void Update()
        {
            _frames++;
            // The centre goes from x = -2 on the first update to x = 2 on the fifth, one unit a
            // frame.
            float x = -3f + _frames;
            var v = Mesh!.Vertices;
            v[0] = new Vector3(x - 0.5f, 0.5f, 5f); v[1] = new Vector3(x + 0.5f, 0.5f, 5f);
            v[2] = new Vector3(x + 0.5f, -0.5f, 5f); v[3] = new Vector3(x - 0.5f, -0.5f, 5f);
            if (_frames == 4) Array.Fill(Mesh.Colors, new Color(0f, 1f, 0f));
            // Comes after the writes to vertices and colours, because elements changed inside the
            // arrays assign no property of the mesh.
            Mesh.MarkChanged();
        }
    }

    [SkippableFact]
    public void A_dynamic_mesh_rewritten_every_frame_is_drawn_as_it_is_now()
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            var mesh = new Mesh("Moving") { Dynamic = true, Vertices = new Vector3[4], Colors = Enumerable.Repeat(Color.Red, 4).ToArray(), Normals = new Vector3[4] };
            mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
            Draw(s, "Moving", mesh, new Material("Moving", Color.White) { Unlit = true }).AddComponent<Mover>().Mesh = mesh;
        }, frames: 5);
        bool IsGreen((float R, float G, float B) c) => c.G > 0.6f && c.R < 0.3f;
        // Five frames on it stands at x = 2, right of the middle, green since the fourth.
        Assert.True(p.Count(W / 2 + 20, 0, W, H, IsGreen) > 100, "the quad was not drawn where it is now");
        // The quad's earlier places at x = -2 and -1 lie in this half, so a stale copy in red or
        // green would be counted.
        Assert.Equal(0, p.Count(0, 0, W / 2, H, c => IsGreen(c) || c.R > 0.6f));
    }

    [SkippableTheory]
    [InlineData(null, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Impostors_take_the_scenes_exposure_and_keep_their_colour_without_one(float? exposure, float expected)
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            // With null no exposure component is created at all, so that case tests its absence
            // and not a value of 1.
            if (exposure is float e) s.Create("Exposure").AddComponent<Imposter_Exposure>().exposure = e;
            // At depth 5 the card reaches past all four screen edges, so the corner sampled below
            // is sure to lie on it.
            var mesh = new Mesh("Card")
            {
                Vertices = new[] { new Vector3(-6f, 3f, 5f), new Vector3(6f, 3f, 5f), new Vector3(6f, -3f, 5f), new Vector3(-6f, -3f, 5f) },
                Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
            };
            mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
            mesh.MarkChanged();
            Draw(s, "Card", mesh, new Material("Card", Color.White) { Unlit = true, Imposter = true });
            // Not an impostor: never touched by the exposure.
            var plain = new Mesh("Plain")
            {
                Vertices = new[] { new Vector3(-0.5f, 0.5f, 4f), new Vector3(0.5f, 0.5f, 4f), new Vector3(0.5f, -0.5f, 4f), new Vector3(-0.5f, -0.5f, 4f) },
                Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
            };
            plain.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
            plain.MarkChanged();
            Draw(s, "Plain", plain, new Material("Plain", Color.White) { Unlit = true });
        });
        var card = p.Average(10, 10, 40, 40);
        var middle = p.Average(W / 2 - 3, H / 2 - 3, W / 2 + 3, H / 2 + 3);
        // Compared to one decimal place, so 0.47 passes for 0.5. The nearer plain quad covers
        // about 19 pixels each way from the centre and must stay white in both cases.
        Assert.Equal(expected, card.R, 1);
        Assert.Equal(1f, middle.R, 1);
    }
}
