using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>The sun's depth map: an orthographic view along the sunlight around what the camera sees.</summary>
internal sealed class ShadowMap : IDisposable
{
    uint _fbo, _depth;

    public int Size { get; private set; }

    /// <summary>Whether lookups go through the texture unit's depth comparison (decided once, at start).</summary>
    public static readonly bool HardwareCompare = NativeGl.CanCompareDepth;
    public uint DepthTexture => _depth;
    public bool Valid => _fbo != 0;

    /// <summary>World to the map's clip space (row vectors).</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Vector3 Center { get; private set; }
    public float Radius { get; private set; }

    public static int SizeFor(ShadowResolution r) => r switch
    {
        ShadowResolution.Low => 512,
        ShadowResolution.Medium => 1024,
        _ => 2048,
    };

    public bool Ensure(int size)
    {
        if (size == Size && _fbo != 0) return true;
        Free();
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) return false;
        // 16 bits hold the sun's depth range to a few millimetres, well inside the lookups' bias.
        bool ok = Attach(NativeGl.CreateDepthTexture16(size));
        if (!ok)
        {
            if (_depth != 0) Rlgl.UnloadTexture(_depth);
            ok = Attach(Rlgl.LoadTextureDepth(size, size, false));
        }
        if (!ok) { Free(); return false; }
        Size = size;
        _cleared = false;
        return true;
    }

    bool Attach(uint depth)
    {
        _depth = depth;
        if (depth == 0) return false;
        if (HardwareCompare) NativeGl.EnableDepthCompare(depth);
        Rlgl.EnableFramebuffer(_fbo);
        NativeGl.NoColorBuffers();
        Rlgl.FramebufferAttach(_fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        return ok;
    }

    /// <summary>Fits the map around a point in front of the camera, snapped to whole texels so edges do not crawl.</summary>
    public void Fit(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection, float distance)
    {
        float radius = MathF.Max(2f, distance * 0.5f);
        var center = cameraPosition + cameraForward * (radius * 0.8f);
        var rot = Rotation.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float texel = 2f * radius / Size;
        float x = MathF.Round(Vector3.Dot(center, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(center, up) / texel) * texel;
        float z = Vector3.Dot(center, sunDirection);
        center = right * x + up * y + sunDirection * z;
        float depth = radius + 60f;
        View = GlSpace.View(center - sunDirection * depth, rot);
        Projection = GlSpace.Orthographic(radius, radius, 0.1f, depth * 2f);
        ViewProjection = View * Projection;
        Center = center;
        Radius = radius;
    }

    /// <summary>A rectangle of texels, max exclusive.</summary>
    public readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
    {
        public static readonly TexelRect Empty = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public int Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);
        public TexelRect Union(TexelRect o) =>
            o.IsEmpty ? this : IsEmpty ? o : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    /// <summary>The texels a sphere can darken in the map as fitted now, clamped to the map.</summary>
    public TexelRect Footprint(Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, ViewProjection);
        float r = radius / Radius; // clip units per metre: the map spans 2 * Radius over 2 clip units
        int x0 = (int)MathF.Floor(((c.X - r) * 0.5f + 0.5f) * Size) - 1, x1 = (int)MathF.Ceiling(((c.X + r) * 0.5f + 0.5f) * Size) + 1;
        int y0 = (int)MathF.Floor(((c.Y - r) * 0.5f + 0.5f) * Size) - 1, y1 = (int)MathF.Ceiling(((c.Y + r) * 0.5f + 0.5f) * Size) + 1;
        var rect = new TexelRect(Math.Max(0, x0), Math.Max(0, y0), Math.Min(Size, x1), Math.Min(Size, y1));
        return rect.IsEmpty ? TexelRect.Empty : rect;
    }

    // What the casters covered when the map was last drawn: everything outside it is still clear.
    TexelRect _written = TexelRect.Empty;
    bool _cleared;

    /// <summary>
    /// Starts drawing casters that cover <paramref name="used"/>. Only what held depth before or will now is cleared:
    /// a software rasteriser pays for every cleared texel, and most of a large map stays empty.
    /// </summary>
    public void Begin(TexelRect used)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        var clear = _cleared ? used.Union(_written) : new TexelRect(0, 0, Size, Size);
        if (clear.Area * 2 > Size * Size) clear = new TexelRect(0, 0, Size, Size);
        if (!clear.IsEmpty)
        {
            bool partial = clear.Area < Size * Size;
            if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(clear.X0, clear.Y0, clear.X1 - clear.X0, clear.Y1 - clear.Y0); }
            Rlgl.ClearScreenBuffers();
            if (partial) Rlgl.DisableScissorTest();
        }
        _cleared = true;
        _written = used;
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(Projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Drawing only the far sides keeps lit faces free of acne.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.CullGameFrontFaces);
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    void Free()
    {
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        _fbo = 0; _depth = 0; Size = 0;
    }

    public void Dispose() => Free();
}
