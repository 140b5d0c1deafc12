using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>
/// Pools of light: projectors that light what they fall on (<see cref="ProjectorBlend.Light"/>), such as the beams
/// ahead of every car on a night track. Each is one more pass over the road it lights, which a software rasteriser
/// pays for by the pixel, so only the important ones and the nearest few on screen are drawn, each fading out
/// toward its own reach.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Pools drawn per camera at most.</summary>
    public const int PoolBudget = 10;
    /// <summary>
    /// Screen area the pools may shade per camera, in screens: nearer pools first, and a pool that would pass it is
    /// drawn with its light scaled to the share it has left, the rest not at all. A pack of cars on the grid lights
    /// the same patch of road many times over; the nearest beams already show it lit.
    /// </summary>
    public const float PoolAreaBudget = 0.8f;
    /// <summary>Texture slot of the receiver's own texture in a pool's pass (the image is on slot 0).</summary>
    const int AlbedoSlot = 11;

    sealed class PoolProgram
    {
        public required ShaderProgram Program;
        public long Pass = -1;
        public Korvane.Engine.Rendering.Material? Material;
        public int MaterialVersion;
    }

    /// <summary>One program per pair (image textured, receiver textured); null until first used.</summary>
    readonly PoolProgram?[] _poolPrograms = new PoolProgram?[4];
    bool _poolsFailed;
    /// <summary>Per projector of this frame: the share of its light drawn this camera pass (0: not drawn).</summary>
    readonly List<float> _poolFade = new();
    readonly List<(int Index, float Distance)> _poolOrder = new();
    long _poolPass;
    bool _poolShapeTextured;
    uint _poolAlbedo = uint.MaxValue;

    /// <summary>
    /// Settles which pools this camera draws and how strongly: those on screen within their reach, important ones
    /// first and then the nearest, until <see cref="PoolBudget"/> pools or <see cref="PoolAreaBudget"/> screens of
    /// them are drawn.
    /// </summary>
    void ChoosePools(Vector3 eye)
    {
        _poolFade.Clear();
        _poolOrder.Clear();
        for (int k = 0; k < _projectors.Count; k++)
        {
            var (p, world) = (_projectors[k].Projector, _projectors[k].World);
            if (p.Blend != ProjectorBlend.Light) { _poolFade.Add(1f); continue; }
            float depth = p.FarClipPlane - p.NearClipPlane;
            var middle = Vector3.Transform(new Vector3(0f, 0f, p.NearClipPlane + depth * 0.5f), world);
            float d = Vector3.Distance(eye, middle);
            float fade = _poolsFailed ? 0f : p.DistanceFade(d);
            _poolFade.Add(fade);
            // Important pools sort ahead of every other.
            if (fade > 0f) _poolOrder.Add((k, p.Important ? d - 1e6f : d));
        }
        _poolOrder.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        float left = PoolAreaBudget * _width * _height;
        int drawn = 0;
        foreach (var (k, _) in _poolOrder)
        {
            // Off screen, or where it lights nothing seen, it takes no share of the budget.
            float area = drawn < PoolBudget && left > 0f ? PoolArea(_projectors[k]) : 0f;
            if (area <= 0f) { _poolFade[k] = 0f; continue; }
            if (area > left) _poolFade[k] *= left / area;
            left -= area;
            drawn++;
        }
        Stats.Pools += drawn;
    }

    /// <summary>
    /// Pixels a pool's pass may shade: the screen rectangle round every cut its receivers are drawn in (0 off
    /// screen or where it meets nothing), so a pool is charged for the road it lights, not for the air in its box.
    /// </summary>
    float PoolArea(in ProjectorItem pj)
    {
        if (!BeginReceivers(pj, out var reach)) return 0f;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (int i in _visible)
        {
            if (!ReceiverCut(pj, reach, i, out var r)) continue;
            x0 = Math.Min(x0, r.X); y0 = Math.Min(y0, r.Y); x1 = Math.Max(x1, r.X + r.W); y1 = Math.Max(y1, r.Y + r.H);
        }
        return x1 > x0 && y1 > y0 ? (float)(x1 - x0) * (y1 - y0) : 0f;
    }

    /// <summary>
    /// Hands one pool's box, direction, tint and image to both of its programs (plain and textured receivers);
    /// false when they cannot be had.
    /// </summary>
    bool BeginPool(RenderSettings s, Vector3 camPos, LightItem? sun, bool shapeTextured, in Matrix4x4 toBox, Vector3 dir, Vector4 tint, Texture2D shape)
    {
        _poolShapeTextured = shapeTextured;
        for (int rt = 0; rt < 2; rt++)
        {
            var v = Pool(shapeTextured, rt == 1);
            if (v == null) return false;
            var program = v.Program;
            if (v.Pass != _poolPass)
            {
                program.Set("camPos", camPos);
                LitShader.SetFog(program, s, sun);
                program.Set("albedoMap", AlbedoSlot);
                program.Set("darken", 0f);
                v.Pass = _poolPass;
            }
            program.SetMatrix("worldToProjector", toBox);
            program.Set("projDir", dir);
            program.Set("tint", tint);
            program.SetTexture(shape);
        }
        return true;
    }

    /// <summary>The pool program for a receiver's material, with its colour and texture in place.</summary>
    ShaderProgram PoolReceiver(Korvane.Engine.Rendering.Material m)
    {
        bool textured = m.MainTexture != null;
        var v = Pool(_poolShapeTextured, textured)!;
        if (!ReferenceEquals(v.Material, m) || v.MaterialVersion != m.Version)
        {
            // Metal takes little diffuse light, as in the lit pass.
            float kd = 1f - Math.Clamp(m.GetFloat("_Metallic"), 0f, 1f) * 0.85f;
            v.Program.Set("baseColor", (m.Color * kd).ToVector4());
            v.Program.Set("uvTransform", new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y));
            // Light baked into the vertex colours is not the surface's colour: the pool lights the bare albedo.
            v.Program.Set("surface", new Vector4(0f, 0f, LitShader.VertexLight(m), 0f));
            v.Material = m;
            v.MaterialVersion = m.Version;
        }
        if (textured)
        {
            uint id = _textures.Get(m.MainTexture!).Id;
            if (id != _poolAlbedo)
            {
                Rlgl.ActiveTextureSlot(AlbedoSlot);
                Rlgl.EnableTexture(id);
                Rlgl.ActiveTextureSlot(0);
                _poolAlbedo = id;
            }
        }
        return v.Program;
    }

    /// <summary>Leaves the receiver texture's slot empty after the projectors.</summary>
    void EndPools()
    {
        if (_poolAlbedo == uint.MaxValue) return;
        Rlgl.ActiveTextureSlot(AlbedoSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        _poolAlbedo = uint.MaxValue;
    }

    /// <summary>Compiled on first use: day tracks never pay for them. A driver that refuses them draws no pools, once reported.</summary>
    PoolProgram? Pool(bool shapeTextured, bool receiverTextured)
    {
        int key = (shapeTextured ? 2 : 0) + (receiverTextured ? 1 : 0);
        if (_poolPrograms[key] is { } v) return v;
        if (_poolsFailed) return null;
        string defines = "#define PROJECTOR\n#define PROJECTOR_LIGHT\n" + (receiverTextured ? "#define TEXTURED\n" : "") +
                         (shapeTextured ? "#define PROJECTOR_TEXTURED\n" : "");
        try
        {
            return _poolPrograms[key] = new PoolProgram
            {
                Program = new ShaderProgram(LitShader.Source(Shaders.SceneVertex, defines), LitShader.Source(Shaders.ProjectorFragment, defines)),
            };
        }
        catch (InvalidOperationException)
        {
            _poolsFailed = true;
            _log?.Error("the shader for pools of light did not compile; lamps and headlights light no pools");
            return null;
        }
    }

    void DisposePools()
    {
        foreach (var v in _poolPrograms) v?.Program.Dispose();
        Array.Clear(_poolPrograms);
    }
}
