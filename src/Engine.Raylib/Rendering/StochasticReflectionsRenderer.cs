using System.Numerics;
using Korvane.Engine;

namespace Quillon.Rendering;

/// <summary>A texture the effect draws into: its name, size, GL format and mip levels.</summary>
internal readonly record struct ReflectionTarget(string Name, int Width, int Height, uint Format, int Levels);

/// <summary>The matrices one frame of the effect binds (row-vector convention, GL clip space).</summary>
internal readonly record struct ReflectionMatrices(
    Matrix4x4 WorldToCamera, Matrix4x4 CameraToWorld, Matrix4x4 Projection, Matrix4x4 InverseProjection,
    Matrix4x4 ViewProjection, Matrix4x4 InverseViewProjection, Matrix4x4 PreviousViewProjection, Vector3 CameraPosition);

/// <summary>What the post-processing stack hands the effect for one frame.</summary>
internal struct ReflectionFrame
{
    public uint Color, Depth, Normals, Motion;
    public int Width, Height;
    public Matrix4x4 View, Projection;
    public Vector3 CameraPosition;
    public float Near, Far;
    public object? Camera;
    /// <summary>The scene's sky gradient (the horizon's w is 1 when there is a sky), reflected where no ray hits.</summary>
    public Vector4 SkyZenith, SkyHorizon, SkyGround;
}

/// <summary>
/// Stochastic screen-space reflections for one camera: a cost map, a minimum-depth pyramid, the reflected colour
/// (with last frame's image fed back for multiple bounces), a jittered ray cast, a colour mip chain for rough
/// surfaces, the resolve, temporal accumulation, a median blur and the combine, all as GL 4.3 compute kernels.
/// </summary>
internal sealed partial class StochasticReflectionsRenderer : IDisposable
{
    public const int MaxMinZLevels = 7;
    public const int KernelSize = 16;
    public const int SampleCount = 64;
    public const int MaxColorMips = 12;
    public const int NoiseSize = 64;

    int _sampleIndex;
    Matrix4x4 _prevViewProjection;
    bool _ranLastFrame, _havePrevious;
    object? _lastCamera;
    int _lastWidth, _lastHeight, _lastTemporalWidth, _lastTemporalHeight;

    /// <summary>Last frame's view-projection (zero before the first frame).</summary>
    public Matrix4x4 PrevViewProjectionMatrix => _prevViewProjection;
    /// <summary>The jitter sample the next frame draws, 0 to 63.</summary>
    public int SampleIndex => _sampleIndex;

    // ----- sizes -----

    public static (int Width, int Height) RayCastSize(int width, int height, bool downsample) => Halved(width, height, downsample);
    public static (int Width, int Height) ResolveSize(int width, int height, bool downsample) => Halved(width, height, downsample);

    static (int, int) Halved(int w, int h, bool half) =>
        half ? (Math.Max(1, w / 2), Math.Max(1, h / 2)) : (Math.Max(1, w), Math.Max(1, h));

    /// <summary>Thread groups along one side of a dispatch.</summary>
    public static int Groups(int size, int kernel) => (Math.Max(1, size) + kernel - 1) / kernel;

    /// <summary>
    /// The depth pyramid's levels below full size, each half the last (integer division), never below one pixel and
    /// no more than a texture of that size has mips for.
    /// </summary>
    public static (int Width, int Height)[] DepthPyramidLevels(int width, int height)
    {
        int count = Math.Min(MaxMinZLevels, MipLevelsBelow(width, height));
        var levels = new (int, int)[count];
        int w = Math.Max(1, width), h = Math.Max(1, height);
        for (int k = 0; k < count; k++)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            levels[k] = (w, h);
        }
        return levels;
    }

    /// <summary>How many mips a texture of this size has below level 0.</summary>
    static int MipLevelsBelow(int width, int height) => (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>
    /// V = floor(log2 width − 3), never below 0, and the colour levels built, n = min(V, 12). A width of 8 or less
    /// builds none.
    /// </summary>
    public static (int V, int Count) ColorMipCount(int width)
    {
        int v = Math.Max(0, (int)Math.Floor(Math.Log2(Math.Max(1, width)) - 3.0));
        return (v, Math.Min(v, MaxColorMips));
    }

    /// <summary>The deepest colour mip the resolve may read: the levels built, or 1 without the mip chain.</summary>
    public static int MaxMipMap(bool useMipMap, int width) => useMipMap ? ColorMipCount(width).Count : 1;

    /// <summary>The colour levels' sizes, halved from the screen size.</summary>
    public static (int Width, int Height)[] ColorMipLevels(int width, int height)
    {
        var (v, n) = ColorMipCount(width);
        if (v < 1) return Array.Empty<(int, int)>();
        var levels = new (int, int)[n];
        int w = Math.Max(1, width), h = Math.Max(1, height);
        for (int j = 0; j < n; j++)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            levels[j] = (w, h);
        }
        return levels;
    }

    /// <summary>Every target of a frame at this size with these settings: persistent ones first, then the frame's own.</summary>
    public static List<ReflectionTarget> Targets(int width, int height, StochasticReflections s)
    {
        int w = Math.Max(1, width), h = Math.Max(1, height);
        var (rw, rh) = RayCastSize(w, h, s.RaycastDownsample.Value);
        var (sw, sh) = ResolveSize(w, h, s.ResolveDownsample.Value);
        var depth = DepthPyramidLevels(w, h);
        var colour = s.UseMipMap.Value ? ColorMipLevels(w, h) : Array.Empty<(int Width, int Height)>();
        var list = new List<ReflectionTarget>
        {
            new("recursiveTex", w, h, ReflectionGl.RGBA16F, 1),
            new("mainBuffer", w, h, ReflectionGl.RGBA16F, 1 + ColorMipLevels(w, h).Length),
            new("temporalBuffer", sw, sh, ReflectionGl.RGBA16F, 1),
            new("CostMap", w, h, ReflectionGl.RG8, 1),
            new("DepthPyramid1", w, h, ReflectionGl.R16F, 1 + depth.Length),
        };
        for (int k = 0; k < depth.Length; k++) list.Add(new($"_SSSRDepthMip{k}", depth[k].Width, depth[k].Height, ReflectionGl.R16F, 1));
        list.Add(new("_RayCast", rw, rh, ReflectionGl.RGBA16F, 1));
        list.Add(new("_RayCastMask", rw, rh, ReflectionGl.R16F, 1));
        for (int j = 0; j < colour.Length; j++) list.Add(new($"_SSSRGaussianMip{j}", colour[j].Width, colour[j].Height, ReflectionGl.RGBA16F, 1));
        list.Add(new("ResolveResult", sw, sh, ReflectionGl.RGBA16F, 1));
        if (s.UseTemporal.Value) list.Add(new("temporalBuffer0", sw, sh, ReflectionGl.RGBA16F, 1));
        list.Add(new("Combined", w, h, ReflectionGl.RGBA16F, 1));
        return list;
    }

    // ----- jitter -----

    /// <summary>The radical inverse of <paramref name="index"/> in base <paramref name="radix"/> (0 for index ≤ 0).</summary>
    public static float GetHaltonValue(int index, int radix)
    {
        float result = 0f, f = 1f;
        for (int i = index; i > 0; i /= radix)
        {
            f /= radix;
            result += f * (i % radix);
        }
        return result;
    }

    /// <summary>This frame's noise offset in [0, 1)², walking 64 Halton (2, 3) points, then on to the next.</summary>
    public Vector2 GenerateRandomOffset()
    {
        int i = _sampleIndex & 1023;
        var offset = new Vector2(GetHaltonValue(i, 2), GetHaltonValue(i, 3));
        if (++_sampleIndex >= SampleCount) _sampleIndex = 0;
        return offset;
    }

    // ----- camera -----

    public static Vector4 CalculateProjectionParams(float near, float far) => new(1f, near, far, 1f / far);

    public static Vector4 CalculateZBufferParams(float near, float far, bool reversedDepth)
    {
        float r = far / near;
        return reversedDepth ? new Vector4(r - 1f, 1f, (r - 1f) / far, 1f / far) : new Vector4(1f - r, r, (1f - r) / far, 1f / far);
    }

    /// <summary>
    /// The frame's matrices from the camera's view and projection (GL convention, no jitter). On a frame with no
    /// usable history last frame's view-projection is this one's, so reprojection finds every pixel where it is.
    /// </summary>
    public ReflectionMatrices UpdateMatrices(Matrix4x4 view, Matrix4x4 projection, bool resetHistory)
    {
        Matrix4x4.Invert(view, out var cameraToWorld);
        Matrix4x4.Invert(projection, out var inverseProjection);
        var vp = view * projection;
        Matrix4x4.Invert(vp, out var ivp);
        // GL's camera looks down −z: flip its z axis so camera space looks along +z.
        var flipped = cameraToWorld;
        flipped.M31 = -flipped.M31; flipped.M32 = -flipped.M32; flipped.M33 = -flipped.M33;
        if (resetHistory || !_havePrevious) _prevViewProjection = vp;
        var position = new Vector3(cameraToWorld.M41, cameraToWorld.M42, cameraToWorld.M43);
        return new ReflectionMatrices(view, flipped, projection, inverseProjection, vp, ivp, _prevViewProjection, position);
    }

    /// <summary>
    /// Whether this frame starts the history afresh: the first frame, a new size, another camera, or the first frame
    /// after frames without the effect. Records the frame's camera and size.
    /// </summary>
    public bool BeginFrame(object? camera, int width, int height, bool resolveDownsample)
    {
        var (sw, sh) = ResolveSize(width, height, resolveDownsample);
        bool reset = !_ranLastFrame || !_havePrevious || !ReferenceEquals(camera, _lastCamera) ||
                     width != _lastWidth || height != _lastHeight || sw != _lastTemporalWidth || sh != _lastTemporalHeight;
        _lastCamera = camera;
        _lastWidth = width; _lastHeight = height;
        _lastTemporalWidth = sw; _lastTemporalHeight = sh;
        return reset;
    }

    /// <summary>The frame ran: its view-projection is the next frame's previous one.</summary>
    public void EndFrame(Matrix4x4 viewProjection)
    {
        _prevViewProjection = viewProjection;
        _havePrevious = true;
        _ranLastFrame = true;
    }

    /// <summary>A frame went by without the effect: whatever it kept no longer lines up, and its targets are let go.</summary>
    public void Skip()
    {
        _ranLastFrame = false;
        if (HoldsTextures) CleanTextures();
    }

    /// <summary>The tiling noise the rays draw their directions from: four decorrelated interleaved-gradient channels.</summary>
    public static byte[] NoisePixels()
    {
        var px = new byte[NoiseSize * NoiseSize * 4];
        for (int y = 0; y < NoiseSize; y++)
            for (int x = 0; x < NoiseSize; x++)
                for (int c = 0; c < 4; c++)
                {
                    float sx = x + 5.588238f * c * 7f, sy = y + 5.588238f * c * 13f;
                    double v = Frac(52.9829189 * Frac(0.06711056 * sx + 0.00583715 * sy));
                    px[(y * NoiseSize + x) * 4 + c] = (byte)Math.Clamp((int)(v * 256.0), 0, 255);
                }
        return px;
    }

    static double Frac(double v) => v - Math.Floor(v);
}
