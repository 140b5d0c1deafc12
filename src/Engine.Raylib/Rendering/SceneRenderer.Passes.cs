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

    Matrix4x4 _viewProjection;
    int _width, _height;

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
