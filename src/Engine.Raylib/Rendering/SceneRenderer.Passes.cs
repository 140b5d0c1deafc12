using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    void RenderShadowMap(LightItem sun, Vector3 camPos, Vector3 camForward, float distance, int width, int height, in Frustum view)
    {
        _shadow.Fit(camPos, camForward, sun.Forward, distance);
        var vp = _shadow.ViewProjection;
        var frustum = Frustum.From(vp);
        _casters.Clear();
        _casterBoxes.Clear();
        _boxedFrame++;
        _sunTravel = sun.Forward;
        var used = ShadowMap.TexelRect.Empty;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (!it.CastShadows || !frustum.Sees(it.Center, it.Radius) || !ShadowInView(it, sun.Forward, view)) continue;
            _casters.Add(i);
            AddCasterBoxes(it);
            used = used.Union(_shadow.Footprint(it.Center, it.Radius));
        }
        _shadow.Begin(used);
        DirectDraw.Begin();
        foreach (int i in _casters)
        {
            var it = _items[i];
            var mats = it.Materials;
            // A soft shadow does not show the difference: stand-ins cast at every distance.
            var gpu = it.Far ?? it.Gpu;
            for (int sm = 0; sm < gpu.SubMeshes.Length; sm++)
            {
                var m = mats[Math.Min(sm, mats.Length - 1)];
                if (m == null || m.Transparent) continue;
                if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
                DirectDraw.Draw(_depth, gpu.SubMeshes[sm], it.World, vp);
                if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
        }
        DirectDraw.End();
        _shadow.End(width, height);
    }

    readonly List<int> _casters = new();

    /// <summary>
    /// Whether a caster's shadow can land anywhere the camera sees: its bounding sphere swept along the sunlight
    /// down to well below the ground it stands on, as one sphere round the sweep, against the view.
    /// </summary>
    static bool ShadowInView(in DrawItem it, Vector3 sunTravel, in Frustum view)
    {
        float down = MathF.Max(0.1f, -sunTravel.Y);
        float length = MathF.Min(ShadowReach, (2f * it.Radius + ShadowDrop) / down);
        return view.Sees(it.Center + sunTravel * (length * 0.5f), it.Radius + length * 0.5f);
    }

    /// <summary>Farthest a shadow is followed from its caster, m, and how far below a caster's foot the ground may lie.</summary>
    const float ShadowReach = 200f, ShadowDrop = 30f;

    void DrawSky(RenderSettings s, Vector3 camPos, Vector3 camForward, float far, LightItem? sun)
    {
        _sky.Set("zenith", s.SkyZenithColor);
        _sky.Set("horizon", s.SkyHorizonColor);
        _sky.Set("ground", s.SkyGroundColor);
        LitShader.SetFog(_sky, s, sun);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.DrawMesh(_skySphere, _sky.Material, GlSpace.ToRaylib(Matrix4x4.CreateTranslation(camPos)));
        Rlgl.EnableColorBlend();
        if (sun != null && Vector3.Dot(-sun.Value.Forward, camForward) > -0.2f) DrawSun(s, camPos, far, sun.Value);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // A glow sprite toward the sun just inside the far plane: anything nearer hides it by the depth test.
    void DrawSun(RenderSettings s, Vector3 camPos, float far, LightItem sun)
    {
        var toSun = -sun.Forward;
        var rot = Rotation.LookRotation(-toSun, MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float distance = far * 0.95f;
        float glowHalf = distance * MathF.Tan(Math.Clamp(s.SunSize, 0.05f, 20f) * 6f * MathF.PI / 180f);
        var c = camPos + toSun * distance;
        var tint = sun.Light.Color * Math.Clamp(sun.Light.Intensity, 0f, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_textures.Get(_sunTexture).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(tint.R), ToByte(tint.G * 0.95f), ToByte(tint.B * 0.85f), 255);
        Quad(c, right * glowHalf, up * glowHalf);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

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
            if (pool) BeginPool(s, camPos, sun, m.MainTexture != null, toBox, dir, tint, shape);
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

    Matrix4x4 _viewProjection;
    int _width, _height;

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

    /// <summary>Screen rectangle (GL window coordinates) covering a world-space box; false when it is off screen.</summary>
    bool BoxRect(Vector3 min, Vector3 max, out (int X, int Y, int W, int H) rect)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        return HullRect(corners, out rect);
    }

    /// <summary>
    /// Screen rectangle round the convex hull of some points. What lies behind the near plane is cut off: where the
    /// segment between a point in front and one behind crosses it, so a volume reaching past the eye still gets the
    /// rectangle of its visible part.
    /// </summary>
    bool HullRect(ReadOnlySpan<Vector3> points, out (int X, int Y, int W, int H) rect)
    {
        rect = default;
        Span<Vector4> clip = stackalloc Vector4[points.Length];
        bool allIn = true;
        for (int i = 0; i < points.Length; i++)
        {
            clip[i] = Vector4.Transform(new Vector4(points[i], 1f), _viewProjection);
            allIn &= clip[i].Z + clip[i].W >= 0f;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < clip.Length; i++)
        {
            var a = clip[i];
            float da = a.Z + a.W;
            if (da >= 0f) Include(a);
            if (allIn) continue;
            // The hull's cut through the near plane is the hull of where every such pair crosses it.
            for (int j = i + 1; j < clip.Length; j++)
            {
                var b = clip[j];
                float db = b.Z + b.W;
                if ((da >= 0f) == (db >= 0f)) continue;
                Include(Vector4.Lerp(a, b, da / (da - db)));
            }
        }
        if (minX > maxX) return false;
        return ToPixels(minX, minY, maxX, maxY, out rect);

        void Include(Vector4 v)
        {
            // On the near plane w is the near distance, never zero; guard against a degenerate projection all the same.
            float w = MathF.Max(v.W, 1e-6f);
            float x = v.X / w, y = v.Y / w;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
    }

    /// <summary>Screen rectangle round a set of points; false when one lies behind the near plane or all off screen.</summary>
    bool PointsRect(ReadOnlySpan<Vector3> points, out (int X, int Y, int W, int H) rect)
    {
        rect = default;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            var v = Vector4.Transform(new Vector4(p, 1f), _viewProjection);
            if (v.Z + v.W < 0f || v.W <= 1e-6f) return false;
            float x = v.X / v.W, y = v.Y / v.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return ToPixels(minX, minY, maxX, maxY, out rect);
    }

    bool ToPixels(float minX, float minY, float maxX, float maxY, out (int X, int Y, int W, int H) rect)
    {
        rect = default;
        int x0 = (int)MathF.Floor((Math.Clamp(minX, -1f, 1f) * 0.5f + 0.5f) * _width);
        int x1 = (int)MathF.Ceiling((Math.Clamp(maxX, -1f, 1f) * 0.5f + 0.5f) * _width);
        int y0 = (int)MathF.Floor((Math.Clamp(minY, -1f, 1f) * 0.5f + 0.5f) * _height);
        int y1 = (int)MathF.Ceiling((Math.Clamp(maxY, -1f, 1f) * 0.5f + 0.5f) * _height);
        if (x1 <= x0 || y1 <= y0) return false;
        rect = (x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    readonly List<(int Index, float Distance)> _effectOrder = new();

    void DrawParticles(CameraItem cam, Vector3 forward)
    {
        if (_effects.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, cam.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, cam.Rotation);
        _effectOrder.Clear();
        for (int i = 0; i < _effects.Count; i++)
            _effectOrder.Add((i, Vector3.DistanceSquared(_effects[i].World.Translation, cam.Position)));
        _effectOrder.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (index, _) in _effectOrder)
        {
            var (fx, world) = _effects[index];
            Rlgl.SetBlendMode(fx.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var tex = fx.Texture != null ? _textures.Get(fx.Texture) : _puff;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            bool local = fx.Space == ParticleSpace.Local;
            foreach (ref readonly var p in fx.Particles)
            {
                var pos = local ? Vector3.Transform(p.Position, world) : p.Position;
                float size = fx.SizeOf(p) * 0.5f;
                if (size <= 0f) continue;
                var c = fx.ColorOf(p);
                Vector3 ax = right * size, ay = up * size;
                if (fx.VelocityStretch > 0f)
                {
                    var v = local ? Vector3.TransformNormal(p.Velocity, world) : p.Velocity;
                    var along = v - forward * Vector3.Dot(v, forward);
                    if (along.LengthSquared() > 1e-6f)
                    {
                        var dir = Vector3.Normalize(along);
                        ax = dir * (size + v.Length() * fx.VelocityStretch * 0.5f);
                        ay = Vector3.Normalize(Vector3.Cross(dir, forward)) * size;
                    }
                }
                Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
                Quad(pos, ax, ay);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Quad(Vector3 c, Vector3 ax, Vector3 ay)
    {
        Rlgl.TexCoord2f(0f, 0f); V(c - ax + ay);
        Rlgl.TexCoord2f(0f, 1f); V(c - ax - ay);
        Rlgl.TexCoord2f(1f, 1f); V(c + ax - ay);
        Rlgl.TexCoord2f(1f, 0f); V(c + ax + ay);
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

}
