using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.Raylib.Rendering;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>Pools of light (projectors that light what they fall on) and light baked into vertex colours, as a window draws them.</summary>
[Collection("Window")]
public class PoolOfLightTests
{
    const int W = 320, H = 180;

    static Picture Render(Action<Scene> build)
    {
        using var host = new HeadlessHost();
        host.Load("Test", s =>
        {
            s.Runtime.Rendering.FogEnabled = false;
            s.Runtime.Rendering.SkyEnabled = false;
            s.Runtime.Rendering.AmbientIntensity = 0.3f;
            s.Create("Camera").AddComponent<Camera>().FieldOfView = 60f;
            build(s);
        });
        var path = Path.Combine(AppProcess.TempDir(), "frame.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 2, ScreenshotPath = path }));
        return new Picture(path);
    }

    /// <summary>A floor tile 1 m below the eye, textured with one flat colour (so the pass must read the receiver's texture).</summary>
    static void Tile(Scene s, float x, float z, float half, Color texel)
    {
        var o = s.Create("Tile", new Vector3(x, -1f, z));
        var b = new MeshBuilder();
        b.Ground(half, 1f, 4);
        o.AddComponent<MeshFilter>().Mesh = b.Build("Tile");
        var tex = new Texture("Flat", 2, 2);
        for (int i = 0; i < 4; i++) tex.SetPixel(i % 2, i / 2, texel);
        tex.Apply();
        o.AddComponent<MeshRenderer>().Material = new Material("Tile", Color.White) { MainTexture = tex };
    }

    static Projector Pool(Scene s, float x, float z, float radius, Color tint, float intensity = 2f)
    {
        var o = s.Create("Pool", new Vector3(x, 0f, z));
        o.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        var p = o.AddComponent<Projector>();
        p.Material = new Material("Pool", tint);
        p.Blend = ProjectorBlend.Light;
        p.OrthographicSize = radius;
        p.NearClipPlane = 0f;
        p.FarClipPlane = 2f;
        p.Intensity = intensity;
        return p;
    }

    // Where a floor point (1 m below the eye) lands on screen with the 60 degree vertical field of view.
    static (int X, int Y) OnScreen(float x, float z)
    {
        float t = MathF.Tan(MathF.PI / 6f);
        return ((int)(W / 2f * (1f + x / z / (t * W / H))), (int)(H / 2f * (1f + 1f / z / t)));
    }

    static float At(Picture p, float x, float z)
    {
        var (px, py) = OnScreen(x, z);
        var c = p.Average(px - 1, py - 1, px + 2, py + 2);
        return (c.R + c.G + c.B) / 3f;
    }

    // A lamp lights a white line far more than the dark asphalt beside it: the pool takes the colour of what it
    // falls on, texture and all, where a glow would add the same to both.
    [SkippableFact]
    public void A_pool_of_light_brightens_each_surface_by_its_own_colour()
    {
        TestWindow.RequireDisplay();
        void Floor(Scene s)
        {
            Tile(s, -2f, 8f, 2f, new Color(0.9f, 0.9f, 0.9f));
            Tile(s, 2f, 8f, 2f, new Color(0.15f, 0.15f, 0.15f));
        }
        using var dark = Render(Floor);
        using var lit = Render(s => { Floor(s); Pool(s, 0f, 8f, 1.5f, Color.White, 1.2f); });
        float paint = At(lit, -0.5f, 8f) - At(dark, -0.5f, 8f);
        float asphalt = At(lit, 0.5f, 8f) - At(dark, 0.5f, 8f);
        Assert.True(paint > 0.3f, $"the pool hardly lights the white tile: +{paint}");
        Assert.True(asphalt > 0.02f, $"the pool does not light the dark tile: +{asphalt}");
        Assert.True(paint > asphalt * 3f, $"the pool adds alike to light and dark surfaces: +{paint} against +{asphalt}");
        Assert.True(MathF.Abs(At(lit, -0.5f, 9.8f) - At(dark, -0.5f, 9.8f)) < 0.02f, "the pool reaches past its rim");
    }

    // Only a few pools a frame are drawn, nearest first; the one marked important is drawn whatever lies nearer.
    [SkippableFact]
    public void Pools_past_the_budget_give_way_but_an_important_one_never_does()
    {
        TestWindow.RequireDisplay();
        int count = SceneRenderer.PoolBudget + 3;
        void Floor(Scene s) => Tile(s, 0f, 12f, 12f, new Color(0.8f, 0.8f, 0.8f));
        using var dark = Render(Floor);
        using var lit = Render(s =>
        {
            Floor(s);
            for (int i = 0; i < count; i++) Pool(s, -2.4f + (i % 5) * 1.2f, 4f + (i / 5) * 1.5f, 0.4f, Color.White);
            Pool(s, 0f, 16f, 1.2f, Color.White).Important = true;
        });
        float Gain(float x, float z) => At(lit, x, z) - At(dark, x, z);
        Assert.True(Gain(-2.4f, 4f) > 0.2f, "the nearest pool is not drawn");
        Assert.True(Gain(0f, 16f) > 0.2f, "the important pool gave way to nearer ones");
        int last = count - 1;
        Assert.True(Gain(-2.4f + (last % 5) * 1.2f, 4f + (last / 5) * 1.5f) < 0.02f, "every pool was drawn, past the budget");
    }

    // Street lamps baked into a road: where the material says so, vertex colours are light falling on it, not a
    // tint of its colour.
    [SkippableFact]
    public void Vertex_colours_light_a_surface_whose_material_takes_them_as_light()
    {
        TestWindow.RequireDisplay();
        Picture Scene(float vertexLight) => Render(s =>
        {
            var o = s.Create("Road", new Vector3(0f, -1f, 8f));
            var b = new MeshBuilder { Tint = new Color(0.25f, 0f, 0f) };
            b.Ground(3f, 1f, 4);
            o.AddComponent<MeshFilter>().Mesh = b.Build("Road");
            var m = new Material("Road", new Color(0.5f, 0.5f, 0.5f));
            m.SetFloat("_VertexLight", vertexLight);
            o.AddComponent<MeshRenderer>().Material = m;
        });
        using var tinted = Scene(0f);
        using var lamp = Scene(4f);
        var (x, y) = OnScreen(0f, 8f);
        var t = tinted.Average(x - 2, y - 1, x + 2, y + 1);
        var l = lamp.Average(x - 2, y - 1, x + 2, y + 1);
        // Tinted: a dim red under the ambient alone. Lit: the grey floor under ambient light plus a red lamp.
        Assert.True(t.G < 0.02f && t.R < 0.15f, $"the tinted floor should be dim red: {t}");
        Assert.True(l.R > 0.4f, $"the baked light does not light the floor: {l}");
        Assert.True(l.G > 0.03f && l.G < l.R * 0.5f, $"the lit floor keeps its grey under the ambient and the lamp's red on top: {l}");
    }
}

public class PoolFadeTests
{
    [Theory]
    [InlineData(0f, 10f, 1f)]
    [InlineData(0f, 5000f, 1f)]
    [InlineData(100f, 10f, 1f)]
    [InlineData(100f, 75f, 1f)]
    [InlineData(100f, 87.5f, 0.5f)]
    [InlineData(100f, 100f, 0f)]
    [InlineData(100f, 140f, 0f)]
    public void A_pool_fades_out_over_the_last_quarter_of_its_reach(float maxDistance, float distance, float expected)
    {
        var p = new SceneObject("Pool").AddComponent<Projector>();
        p.MaxDistance = maxDistance;
        Assert.Equal(expected, p.DistanceFade(distance), 3);
    }
}
