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
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        if (HardwareCompare) NativeGl.EnableDepthCompare(_depth);
        Rlgl.EnableFramebuffer(_fbo);
        NativeGl.NoColorBuffers();
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!ok) { Free(); return false; }
        Size = size;
        return true;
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

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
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
