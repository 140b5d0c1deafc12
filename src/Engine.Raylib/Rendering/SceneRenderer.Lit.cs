using System.Numerics;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>The screen part an object is being drawn in (scissored), or null while it is drawn whole.</summary>
    (int X, int Y, int W, int H)? _part;

    static (int X, int Y, int W, int H) Intersect((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.W, b.X + b.W), y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : default;
    }

    void DrawLit(in DrawItem it, int subMesh, Korvane.Engine.Rendering.Material m, bool opaque, bool shadows = true)
    {
        var features = LitShader.MaterialFeatures(m);
        bool addPass = false;
        (int X, int Y, int W, int H) lightRect = default;
        if ((features & LitFeatures.Unlit) == 0)
        {
            if (shadows && it.ReadsShadows) features |= _lit.ShadowFeature;
            _lit.GatherPointLights(_lights, it);
            if (_lit.PointCount > 0)
            {
                // Lights that touch only a corner of a big opaque surface are added over that corner alone.
                if (opaque && LightsCoverLittle(it, out lightRect)) addPass = true;
                else
                {
                    // Per-pixel point lights need the surface per pixel anyway: the highlight goes there too.
                    features |= LitFeatures.PointLights;
                    if ((features & LitFeatures.VertexSpecular) != 0) features = features & ~LitFeatures.VertexSpecular | LitFeatures.Specular;
                }
                if (_lit.HasSpots) features |= LitFeatures.Spots;
            }
        }
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        var tex = m.MainTexture != null ? _textures.Get(m.MainTexture) : _white;
        if (opaque)
        {
            // Some opaque materials carry alpha (colour, vertex colours or texels) and have always been blended.
            bool blend = m.Color.A < 1f || !it.Gpu.OpaqueColors || (m.MainTexture != null && !_textures.IsOpaque(m.MainTexture));
            if (blend != _blending) { if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); _blending = blend; }
        }
        // Only a surface that replaces what lies behind it may carry its smoothness in alpha, and only in the frame's
        // own passes: an inset's target is laid over the window by its alpha.
        var program = _lit.Use(features, m, tex, opaque && !_blending && _inset == null ? LitShader.Smoothness(m) : 0f);
        if ((features & LitFeatures.PointLights) != 0) _lit.SetPointLights(program);
        if (m.DepthOffset != 0f) NativeGl.DepthOffset(m.DepthOffset);
        DirectDraw.Draw(program, it.Gpu.SubMeshes[subMesh], it.World, _viewProjection);
        if (m.DepthOffset != 0f) NativeGl.DepthOffset(0f);
        if (addPass && lightRect.W > 0)
        {
            var add = _lit.Use((features & (LitFeatures.Textured | LitFeatures.DoubleSided | LitFeatures.Spots | LitFeatures.Imposter)) | LitFeatures.PointAdd, m, tex);
            _lit.SetPointLights(add);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Additive);
            // More light on the surface, not a rougher one: alpha keeps the smoothness the reflections read.
            Rlgl.ColorMask(true, true, true, false);
            Rlgl.DisableDepthMask();
            // Drawn in parts, the object's part bounds the light's corner as well.
            var r = _part is { } part ? Intersect(lightRect, part) : lightRect;
            if (r.W > 0 && r.H > 0)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(r.X, r.Y, r.W, r.H);
                DirectDraw.Draw(add, it.Gpu.SubMeshes[subMesh], it.World, _viewProjection);
            }
            if (_part is { } p0) Rlgl.Scissor(p0.X, p0.Y, p0.W, p0.H);
            else Rlgl.DisableScissorTest();
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            if (!_blending) Rlgl.DisableColorBlend();
        }
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Whether the gathered lights reach only a small part of the object on screen; their screen rectangle.</summary>
    bool LightsCoverLittle(in DrawItem it, out (int X, int Y, int W, int H) rect)
    {
        rect = default;
        var (bmin, bmax) = WorldBox(it);
        if (!BoxRect(bmin, bmax, out var whole)) return false;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int i = 0; i < _lit.PointCount; i++)
        {
            // Only where the light's reach meets the object can it add anything: a lamp over a floor lights a disc.
            var s = _lit.PointSphere(i);
            var c = new Vector3(s.X, s.Y, s.Z);
            var lo = Vector3.Max(c - new Vector3(s.W), bmin);
            var hi = Vector3.Min(c + new Vector3(s.W), bmax);
            if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z || !BoxRect(lo, hi, out var r)) continue;
            if (hi.Y - lo.Y < s.W * 0.25f && !TrimToDisc(c, s.W, lo, hi, ref r)) continue;
            x0 = Math.Min(x0, r.X); y0 = Math.Min(y0, r.Y); x1 = Math.Max(x1, r.X + r.W); y1 = Math.Max(y1, r.Y + r.H);
        }
        // No light's reach is on screen: nothing to add, and the base pass needs none either.
        if (x1 <= x0 || y1 <= y0) return true;
        rect = (x0, y0, x1 - x0, y1 - y0);
        return (long)rect.W * rect.H * 2 < (long)whole.W * whole.H;
    }

    /// <summary>
    /// Over a flat stretch a light's reach is a disc, and the corners of the square round it are a good share of
    /// its screen rectangle: cuts <paramref name="rect"/> to an octagon round the disc. False when nothing is left.
    /// </summary>
    bool TrimToDisc(Vector3 c, float range, Vector3 lo, Vector3 hi, ref (int X, int Y, int W, int H) rect)
    {
        float dy = c.Y < lo.Y ? lo.Y - c.Y : c.Y > hi.Y ? c.Y - hi.Y : 0f;
        // The widest the sphere is anywhere in the slab, out to the octagon's corners.
        float reach = MathF.Sqrt(MathF.Max(0f, range * range - dy * dy)) / MathF.Cos(MathF.PI / 8f);
        Span<Vector3> points = stackalloc Vector3[16];
        for (int k = 0; k < 8; k++)
        {
            float a = (k + 0.5f) * MathF.PI / 4f;
            float x = c.X + MathF.Cos(a) * reach, z = c.Z + MathF.Sin(a) * reach;
            points[k] = new Vector3(x, lo.Y, z);
            points[k + 8] = new Vector3(x, hi.Y, z);
        }
        if (!PointsRect(points, out var d)) return true;
        var cut = Intersect(rect, d);
        if (cut.W <= 0) return false;
        rect = cut;
        return true;
    }

    /// <summary>World-space box around an item: its full mesh's box carried through its pose.</summary>
    static (Vector3 Min, Vector3 Max) WorldBox(in DrawItem it) => BoxThrough(it.Near.Min, it.Near.Max, it.World);

    static (Vector3 Min, Vector3 Max) BoxThrough(Vector3 lo, Vector3 hi, in Matrix4x4 world)
    {
        if (world.IsIdentity) return (lo, hi);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var w = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), world);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
