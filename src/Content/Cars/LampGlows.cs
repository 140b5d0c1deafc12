using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>Soft halos over the tail lamps of a closed car, brightening with the brake (see <see cref="Lamp_Glow"/>).</summary>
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
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * a));
            }
        t.Apply();
        return t;
    });

    /// <summary>Two halos facing back over the brake lenses, under <paramref name="body"/>, following <paramref name="brake"/>.</summary>
    public static Lamp_Glow AddTail(SceneObject root, SceneObject body, CarStyle style, Material brake)
    {
        var p = BodyProfile.For(style);
        // Where the body puts its brake lenses: on the tail cap, a little in from its corners.
        float hw = p.HalfWidth * 0.94f * 0.93f, y = p.DeckAt(p.RearZ) - 0.09f, z = p.RearZ - 0.04f;
        var mb = new MeshKit();
        const float hx = 0.34f, hy = 0.2f;
        for (int s = -1; s <= 1; s += 2)
        {
            var c = new Vector3(s * hw * 0.62f, y, z);
            mb.Quad(c + new Vector3(-hx, -hy, 0), c + new Vector3(-hx, hy, 0), c + new Vector3(hx, hy, 0), c + new Vector3(hx, -hy, 0));
        }
        var o = body.CreateChild("Tail Glow");
        o.AddComponent<MeshFilter>().Mesh = mb.ToMesh("Tail glow");
        var material = new Material("Tail glow", Color.Clear) { Transparent = true, Unlit = true, MainTexture = Halo.Value };
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.CastShadows = false;
        var glow = root.AddComponent<Lamp_Glow>();
        glow.source = brake;
        glow.glow = material;
        glow.halo = renderer;
        return glow;
    }
}
