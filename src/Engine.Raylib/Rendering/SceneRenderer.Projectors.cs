using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>The projector pass: each projector redraws the receivers its box meets, scissored to where it can change a pixel.</summary>
internal sealed partial class SceneRenderer
{
    void DrawProjectors(RenderSettings s, Vector3 camPos, LightItem? sun)
    {
        if (_projectors.Count == 0) return;
        ChoosePools(camPos);
        _projector.Set("camPos", camPos);
        LitShader.SetFog(_projector, s, sun);
        _projectorTextured.Set("camPos", camPos);
        LitShader.SetFog(_projectorTextured, s, sun);
        _poolPass++;
        Rlgl.DisableDepthMask();
        // Projectors light or shade what is drawn; alpha keeps the smoothness the reflections read.
        Rlgl.ColorMask(true, true, true, false);
        for (int k = 0; k < _projectors.Count; k++)
        {
            var pj = _projectors[k];
            var p = pj.Projector;
            bool pool = p.Blend == ProjectorBlend.Light;
            if (pool && _poolFade[k] <= 0f) continue;
            var m = p.Material!;
            var dir = Vector3.TransformNormal(Vector3.UnitZ, pj.World);
            dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY;
            var tint = (m.Color * (p.Intensity * (pool ? _poolFade[k] : 1f))).ToVector4() with { W = m.Color.A };
            var shape = m.MainTexture != null ? _textures.Get(m.MainTexture) : _white;
            var program = m.MainTexture != null ? _projectorTextured : _projector;
            var toBox = p.WorldToProjector(pj.World);
            if (pool)
            {
                if (!BeginPool(s, camPos, sun, m.MainTexture != null, toBox, dir, tint, shape)) continue;
            }
            else
            {
                program.SetMatrix("worldToProjector", toBox);
                program.Set("projDir", dir);
                program.Set("tint", tint);
                program.Set("darken", p.Blend == ProjectorBlend.Darken ? 1f : 0f);
                program.SetTexture(shape);
            }
            Rlgl.SetBlendMode(p.Blend == ProjectorBlend.Darken ? BlendMode.Multiplied : BlendMode.Additive);
            if (!BeginReceivers(pj, out var reach)) continue;
            Rlgl.EnableScissorTest();
            DirectDraw.Begin();
            foreach (int i in _visible)
            {
                if (!ReceiverCut(pj, reach, i, out var cut)) continue;
                Rlgl.Scissor(cut.X, cut.Y, cut.W, cut.H);
                var it = _items[i];
                var mats = it.Materials;
                for (int sm = 0; sm < it.Gpu.SubMeshes.Length; sm++)
                {
                    var im = mats[Math.Min(sm, mats.Length - 1)];
                    if (im == null || im.Transparent) continue;
                    if (pool)
                    {
                        // A lamp adds nothing to what shines by itself.
                        if (im.Unlit) continue;
                        DirectDraw.Draw(PoolReceiver(im), it.Gpu.SubMeshes[sm], it.World, _viewProjection);
                    }
                    else DirectDraw.Draw(program, it.Gpu.SubMeshes[sm], it.World, _viewProjection);
                }
            }
            DirectDraw.End();
            Rlgl.DisableScissorTest();
        }
        EndPools();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Where a projector's volume lies this pass: round it, its box, and its screen rectangle.</summary>
    internal struct ProjectorReach
    {
        public Vector3 Center;
        public float Radius;
        public Vector3 BoxMin, BoxMax;
        public (int X, int Y, int W, int H) Screen;
    }

    /// <summary>Settles where a projector's volume lies; false when none of it is on screen.</summary>
    bool BeginReceivers(in ProjectorItem pj, out ProjectorReach reach)
    {
        var p = pj.Projector;
        reach = default;
        // Only where the box meets a receiver can anything change: the scissor keeps the rest of it unshaded.
        if (!ScreenRect(pj.World, p, out reach.Screen)) return false;
        float h = MathF.Max(1e-3f, p.OrthographicSize), w = h * MathF.Max(1e-3f, p.AspectRatio);
        float depth = MathF.Max(1e-3f, p.FarClipPlane - p.NearClipPlane);
        reach.Center = Vector3.Transform(new Vector3(0f, 0f, p.NearClipPlane + depth * 0.5f), pj.World);
        reach.Radius = new Vector3(w, h, depth * 0.5f).Length();
        (reach.BoxMin, reach.BoxMax) = ProjectorBox(pj.World, p);
        return true;
    }

    /// <summary>The screen rectangle a projector's pass over visible item <paramref name="i"/> is cut to; false when it changes nothing there.</summary>
    bool ReceiverCut(in ProjectorItem pj, in ProjectorReach reach, int i, out (int X, int Y, int W, int H) cut)
    {
        cut = default;
        var p = pj.Projector;
        var it = _items[i];
        if ((p.IgnoreLayers & (1 << it.Layer)) != 0) return false;
        if (p.IgnoreObject != null && Under(it, p.IgnoreObject)) return false;
        if (Vector3.DistanceSquared(it.Center, reach.Center) > (it.Radius + reach.Radius) * (it.Radius + reach.Radius)) return false;
        var (itMin, itMax) = WorldBox(it);
        var lo = Vector3.Max(itMin, reach.BoxMin);
        var hi = Vector3.Min(itMax, reach.BoxMax);
        if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z || !BoxRect(lo, hi, out var r)) return false;
        cut = Intersect(r, reach.Screen);
        // A plain projector lights a disc: on a floor, the rectangle round its ellipse, not round the box.
        if (p.Material!.MainTexture == null && cut.W > 0)
            cut = FootprintRect(pj.World, p, lo.Y, hi.Y, out var disc) ? Intersect(cut, disc) : default;
        return cut.W > 0;
    }

    /// <summary>Whether an item is drawn for the subtree of <paramref name="root"/> (any member, for a batch's chunk).</summary>
    internal static bool Under(in DrawItem it, SceneObject root)
    {
        if (it.Obj != null) return it.Obj.Transform.IsChildOf(root.Transform);
        if (it.Batch == null) return false;
        foreach (var m in it.Batch.Members)
            if (m.Renderer.Owner.Transform.IsChildOf(root.Transform)) return true;
        return false;
    }


    /// <summary>Screen rectangle (GL window coordinates) covering a projector's box; false when it is off screen.</summary>
    bool ScreenRect(Matrix4x4 world, Projector p, out (int X, int Y, int W, int H) rect)
    {
        float h = MathF.Max(1e-3f, p.OrthographicSize), w = h * MathF.Max(1e-3f, p.AspectRatio);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -w : w, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? p.NearClipPlane : p.FarClipPlane), world);
        return HullRect(corners, out rect);
    }

    const int FootprintSides = 8;

    /// <summary>
    /// Screen rectangle round the part of a plain projector's footprint (the ellipse its falloff fills, swept through
    /// its depth) between two heights; false when none of it lies there or on screen. An octagonal prism stands in
    /// for the elliptic cylinder: it holds the ellipse, and its cut through a floor is exactly bounded by points.
    /// </summary>
    bool FootprintRect(Matrix4x4 world, Projector p, float bottom, float top, out (int X, int Y, int W, int H) rect)
    {
        float grow = 1f / MathF.Cos(MathF.PI / FootprintSides);
        float h = MathF.Max(1e-3f, p.OrthographicSize) * grow, w = MathF.Max(1e-3f, p.OrthographicSize * p.AspectRatio) * grow;
        Span<Vector3> near = stackalloc Vector3[FootprintSides], far = stackalloc Vector3[FootprintSides];
        for (int k = 0; k < FootprintSides; k++)
        {
            float a = (k + 0.5f) * MathF.Tau / FootprintSides;
            near[k] = Vector3.Transform(new Vector3(MathF.Cos(a) * w, MathF.Sin(a) * h, p.NearClipPlane), world);
            far[k] = Vector3.Transform(new Vector3(MathF.Cos(a) * w, MathF.Sin(a) * h, p.FarClipPlane), world);
        }
        // Every vertex of the prism's cut lies on one of its edges: the sides and the two end polygons.
        Span<Vector3> points = stackalloc Vector3[FootprintSides * 6];
        int n = 0;
        for (int k = 0; k < FootprintSides; k++)
        {
            int j = (k + 1) % FootprintSides;
            n = ClipToHeights(near[k], far[k], bottom, top, points, n);
            n = ClipToHeights(near[k], near[j], bottom, top, points, n);
            n = ClipToHeights(far[k], far[j], bottom, top, points, n);
        }
        rect = default;
        return n > 0 && HullRect(points[..n], out rect);
    }

    /// <summary>Adds the ends of the part of segment a..b between two heights, if there is one.</summary>
    internal static int ClipToHeights(Vector3 a, Vector3 b, float bottom, float top, Span<Vector3> into, int n)
    {
        float t0 = 0f, t1 = 1f, dy = b.Y - a.Y;
        if (MathF.Abs(dy) < 1e-9f)
        {
            if (a.Y < bottom || a.Y > top) return n;
        }
        else
        {
            float ta = (bottom - a.Y) / dy, tb = (top - a.Y) / dy;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
            if (t0 > t1) return n;
        }
        into[n++] = Vector3.Lerp(a, b, t0);
        into[n++] = Vector3.Lerp(a, b, t1);
        return n;
    }

    /// <summary>World-space box round a projector's volume.</summary>
    static (Vector3 Min, Vector3 Max) ProjectorBox(Matrix4x4 world, Projector p)
    {
        float h = MathF.Max(1e-3f, p.OrthographicSize), w = h * MathF.Max(1e-3f, p.AspectRatio);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? -w : w, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? p.NearClipPlane : p.FarClipPlane), world);
            min = Vector3.Min(min, c); max = Vector3.Max(max, c);
        }
        return (min, max);
    }
}
