using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using static Quillon.Rendering.ReflectionGl;

namespace Quillon.Rendering;

/// <summary>A compute program with its uniform locations looked up once.</summary>
internal sealed class ComputeKernel(uint program, string name)
{
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    int _units;

    public uint Program { get; } = program;
    public string Name { get; } = name;

    int Loc(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int l)) _locations[uniform] = l = UniformLocation(Program, uniform);
        return l;
    }

    public ComputeKernel Use() { UseProgram(Program); _units = 0; return this; }
    public void Set(string uniform, int v) => Uniform(Loc(uniform), v);
    public void Set(string uniform, float v) => Uniform(Loc(uniform), v);
    public void Set(string uniform, Vector4 v) => Uniform(Loc(uniform), v);
    public void Set(string uniform, Matrix4x4 m) => Uniform(Loc(uniform), m);

    /// <summary>Binds a texture for sampling on the next free unit (skipped when the kernel does not read it).</summary>
    public void Texture(string uniform, uint texture)
    {
        int l = Loc(uniform);
        if (l < 0) return;
        BindSampler(_units, texture);
        Uniform(l, _units);
        _units++;
    }

    /// <summary>Binds one level of a texture as the image <paramref name="uniform"/> on image unit <paramref name="unit"/>.</summary>
    public void Image(string uniform, int unit, uint texture, int level, uint access, uint format)
    {
        int l = Loc(uniform);
        if (l < 0) return;
        BindImage(unit, texture, level, access, format);
        Uniform(l, unit);
    }

    public int Units => _units;
}

internal sealed partial class StochasticReflectionsRenderer
{
    sealed class Tex
    {
        public uint Id;
        public ReflectionTarget Shape;
    }

    readonly Dictionary<string, Tex> _textures = new(StringComparer.Ordinal);
    ComputeKernel? _prepare, _depthLevels, _colorLevels, _raycast, _resolve, _temporal, _blurLow, _blurHigh, _blurLowFrom, _blurHighFrom, _combine;
    uint _noise;
    bool? _supported;
    // Whether the combined target holds last frame's final image (not a debug view) for the feedback.
    bool _combinedIsFinal;
    int _profiled;

    /// <summary>Stopwatch ticks spent in the effect on frames that were timed, and how many were.</summary>
    public long TimedTicks { get; private set; }
    public long TimedFrames { get; private set; }
    /// <summary>When set, each kernel's milliseconds in the frame are added up here (GPU waited for around each: slow).</summary>
    internal static Dictionary<string, double>? Profile = Environment.GetEnvironmentVariable("KORVANE_SSR_PROFILE") == "1" ? new() : null;
    // Every profiled frame's milliseconds by kernel: on a shared machine the median says more than the mean.
    static readonly Dictionary<string, List<double>> ProfiledFrames = new();

    /// <summary>
    /// Whether this context can run the effect: GL 4.3 compute, image load/store and copies, and every kernel
    /// compiled. Asked once; the answer that it cannot is logged once.
    /// </summary>
    public bool Supported(Log? log) => _supported ?? Supported(log, Available, ReflectionGl.Version);

    /// <summary>The same with the context's answers given (a context without compute, in tests).</summary>
    internal bool Supported(Log? log, bool compute, (int Major, int Minor) version)
    {
        if (_supported is { } known) return known;
        if (!compute)
        {
            _supported = false;
            log?.Info($"reflections: the GL context ({version.Major}.{version.Minor}) has no compute shaders (GL 4.3); stochastic reflections are off");
            return false;
        }
        string? failed = null;
        ComputeKernel? Make(string name, string source)
        {
            if (failed != null) return null;
            uint program = CompileCompute(source, out string error);
            if (program == 0) { failed = $"{name}: {error}"; return null; }
            return new ComputeKernel(program, name);
        }
        _prepare = Make("COST_MAP/COPY_DEPTH/RECURSIVE", StochasticReflectionsShaders.Prepare);
        _depthLevels = Make("DepthPyramid", StochasticReflectionsShaders.PyramidLevels.Replace("#version 430", "#version 430\n#define COLOR 0"));
        _colorLevels = Make("KMain", StochasticReflectionsShaders.PyramidLevels.Replace("#version 430", "#version 430\n#define COLOR 1"));
        _raycast = Make("CSRaycast", StochasticReflectionsShaders.Raycast);
        _resolve = Make("CSResolve", StochasticReflectionsShaders.Resolve);
        _temporal = Make("CSTemporal", StochasticReflectionsShaders.Temporal);
        string Blur(bool high, bool inPlace) => StochasticReflectionsShaders.MedianBlur.Replace("#version 430",
            $"#version 430\n#define HIGH_QUALITY {(high ? 1 : 0)}\n#define IN_PLACE {(inPlace ? 1 : 0)}");
        _blurLow = Make("MedianBlur 0", Blur(false, true));
        _blurHigh = Make("MedianBlur 1", Blur(true, true));
        _blurLowFrom = Make("MedianBlur 0", Blur(false, false));
        _blurHighFrom = Make("MedianBlur 1", Blur(true, false));
        _combine = Make("COMBINE", StochasticReflectionsShaders.Combine);
        if (failed != null)
        {
            ReleasePrograms();
            _supported = false;
            log?.Warning($"reflections: a reflection pass did not compile ({failed}); stochastic reflections are off");
            return false;
        }
        _noise = CreateTexture(NoiseSize, NoiseSize, 1, 0x8058 /* RGBA8 */, Nearest, Nearest, Repeat);
        Upload(_noise, NoiseSize, NoiseSize, NoisePixels());
        _supported = true;
        return true;
    }

    uint Get(ReflectionTarget shape)
    {
        if (_textures.TryGetValue(shape.Name, out var t) && t.Shape == shape) return t.Id;
        if (t != null) DeleteTexture(t.Id);
        bool depth = shape.Format == R16F;
        bool mips = shape.Levels > 1;
        int min = depth ? (mips ? NearestMipmapNearest : Nearest) : (mips ? LinearMipmapLinear : Linear);
        int mag = depth ? Nearest : Linear;
        if (shape.Name is "_RayCast" or "CostMap") { min = Nearest; mag = Nearest; }
        uint id = CreateTexture(shape.Width, shape.Height, shape.Levels, shape.Format, min, mag);
        _textures[shape.Name] = new Tex { Id = id, Shape = shape };
        return id;
    }

    /// <summary>
    /// Runs the effect over the frame's scene colour and returns the texture holding the scene with reflections,
    /// or the scene colour itself when the effect cannot run.
    /// </summary>
    public uint Render(ReflectionFrame f, StochasticReflections s, bool timed)
    {
        if (_supported != true || f.Color == 0 || f.Depth == 0 || f.Normals == 0 || f.Motion == 0) return f.Color;
        long t0 = timed ? FinishGl() : 0;
        if (Profile != null) FinishGl();
        var cpu0 = Profile != null ? Environment.CpuUsage.TotalTime : default;
        int W = Math.Max(1, f.Width), H = Math.Max(1, f.Height);
        bool reset = BeginFrame(f.Camera, W, H, s.ResolveDownsample.Value);
        var m = UpdateMatrices(f.View, f.Projection, reset);
        var shapes = Targets(W, H, s);
        ReflectionTarget Shape(string name) => shapes.First(t => t.Name == name);
        // The feedback of the last frame reads its combined image where it is: recursiveTex has no work to do.
        uint main = Get(Shape("mainBuffer")), history = Get(Shape("temporalBuffer"));
        uint cost = Get(Shape("CostMap")), pyramid = Get(Shape("DepthPyramid1"));
        uint ray = Get(Shape("_RayCast")), mask = Get(Shape("_RayCastMask"));
        uint resolved = Get(Shape("ResolveResult")), combined = Get(Shape("Combined"));
        var (rw, rh) = RayCastSize(W, H, s.RaycastDownsample.Value);
        var (sw, sh) = ResolveSize(W, H, s.ResolveDownsample.Value);
        var jitter = GenerateRandomOffset();
        var screen = new Vector4(W, H, 1f / W, 1f / H);
        var projection = CalculateProjectionParams(f.Near, f.Far);

        void Common(ComputeKernel k)
        {
            k.Use();
            k.Set("ScreenSize", screen);
            k.Set("ProjectionParams", projection);
            k.Set("ZBufferParams", CalculateZBufferParams(f.Near, f.Far, false));
            k.Set("ViewProjectionMatrix", m.ViewProjection);
            k.Set("InverseViewProjectionMatrix", m.InverseViewProjection);
            k.Set("PrevViewProjectionMatrix", m.PreviousViewProjection);
            k.Set("WorldSpaceCameraPos", new Vector4(f.CameraPosition, 0f));
            k.Set("RayCastSize", new Vector4(rw, rh, 1f / rw, 1f / rh));
            k.Set("ResolveSize", new Vector4(sw, sh, 1f / sw, 1f / sh));
            k.Set("NoiseSize", new Vector4(NoiseSize, NoiseSize, 1f / NoiseSize, 1f / NoiseSize));
            k.Set("JitterSizeAndOffset", new Vector4((float)W / NoiseSize, (float)H / NoiseSize, jitter.X, jitter.Y));
            k.Set("SmoothnessRange", s.SmoothnessRange.Value);
            k.Set("NumSteps", s.RayDistance.Value);
            k.Set("Thickness", s.Thickness.Value);
            k.Set("BRDFBias", s.BRDFBias.Value);
            k.Set("EdgeFactor", s.ScreenFadeSize.Value);
            k.Set("TResponseMin", s.TemporalResponseMin.Value);
            k.Set("TResponseMax", s.TemporalResponseMax.Value);
            k.Set("Normalization", s.Normalization.Value ? 1 : 0);
        }
        void Run(ComputeKernel k, int w, int h, int group)
        {
            long a = Profile != null ? FinishGl() : 0;
            Dispatch(Groups(w, group), Groups(h, group));
            Barrier();
            if (Profile != null)
            {
                Profile.TryGetValue(k.Name, out double ms);
                Profile[k.Name] = ms + (FinishGl() - a) * 1000.0 / Stopwatch.Frequency;
            }
        }

        // Levels 1 on of a pyramid whose level 0 the first pass wrote, up to three a dispatch.
        void BuildLevels(ComputeKernel kernel, (int Width, int Height)[] sizes, string prefix, uint format)
        {
            for (int k = 1; k < sizes.Length;)
            {
                int count = Math.Min(3, sizes.Length - k);
                var (sw0, sh0) = sizes[k - 1];
                (int, int) At(int i) => i < count ? sizes[k + i] : (1, 1);
                var (a, b) = At(0); var (c, d) = At(1); var (e, g) = At(2);
                kernel.Use();
                kernel.Texture("_Source", Get(Shape($"{prefix}{k - 1}")));
                kernel.Set("SizesA", new Vector4(sw0, sh0, a, b));
                kernel.Set("SizesB", new Vector4(c, d, e, g));
                kernel.Set("Levels", count);
                for (int i = 0; i < count; i++) kernel.Image(i == 0 ? "_Result" : $"_Result{i}", i, Get(Shape($"{prefix}{k + i}")), 0, WriteOnly, format);
                var (lw, lh) = sizes[k + count - 1];
                Run(kernel, lw, lh, 8);
                k += count;
            }
        }

        // Cost map, view depth into the pyramid's level 0 and the reflected colour (last frame's final image moved
        // to this frame, or the scene as it is), in one pass over the screen that also halves both into the first
        // level of their pyramids.
        bool combine = s.DebugPass.Value == SSRDebugPass.Combine;
        bool bounce = combine && s.MultipleBounces.Value && !reset && _combinedIsFinal;
        var levels = DepthPyramidLevels(W, H);
        var (v, n) = ColorMipCount(W);
        var mips = s.UseMipMap.Value && v >= 1 ? ColorMipLevels(W, H) : Array.Empty<(int Width, int Height)>();
        uint depthHalf = levels.Length > 0 ? Get(Shape("_SSSRDepthMip0")) : 0;
        uint colorHalf = mips.Length > 0 ? Get(Shape("_SSSRGaussianMip0")) : 0;
        Common(_prepare!);
        _prepare!.Set("Recursive", bounce ? 1 : 0);
        _prepare.Set("HalfDepth", depthHalf != 0 ? 1 : 0);
        _prepare.Set("HalfColor", colorHalf != 0 ? 1 : 0);
        _prepare.Texture("CameraGBufferTexture1", f.Color);
        _prepare.Texture("CameraDepthTexture", f.Depth);
        _prepare.Texture("PreviousFrame", bounce ? combined : f.Color);
        _prepare.Texture("CameraMotionVectorsTexture", f.Motion);
        _prepare.Image("CostResult", 0, cost, 0, WriteOnly, RG8);
        _prepare.Image("DepthResult", 1, pyramid, 0, WriteOnly, R16F);
        _prepare.Image("ColorResult", 2, main, 0, WriteOnly, RGBA16F);
        if (depthHalf != 0) _prepare.Image("DepthHalfResult", 3, depthHalf, 0, WriteOnly, R16F);
        if (colorHalf != 0) _prepare.Image("ColorHalfResult", 4, colorHalf, 0, WriteOnly, RGBA16F);
        Run(_prepare, (W + 1) / 2, (H + 1) / 2, 8);

        // The rest of the minimum-depth pyramid, three levels a pass, each level copied into the chain.
        BuildLevels(_depthLevels!, levels, "_SSSRDepthMip", R16F);
        for (int k = 0; k < levels.Length; k++) Copy(Get(Shape($"_SSSRDepthMip{k}")), 0, pyramid, k + 1, levels[k].Width, levels[k].Height);
        Barrier();

        // Ray cast.
        Common(_raycast!);
        _raycast!.Texture("MinDepth", pyramid);
        _raycast.Texture("CostMap", cost);
        _raycast.Texture("CameraGBufferTexture2", f.Normals);
        _raycast.Texture("Noise", _noise);
        _raycast.Image("RaycastResult", 0, ray, 0, WriteOnly, RGBA16F);
        _raycast.Image("MaskResult", 1, mask, 0, WriteOnly, R16F);
        Run(_raycast, rw, rh, KernelSize);

        // Colour pyramid for rough surfaces, below the level the first pass made, the same way.
        BuildLevels(_colorLevels!, mips, "_SSSRGaussianMip", RGBA16F);
        for (int j = 0; j < mips.Length; j++) Copy(Get(Shape($"_SSSRGaussianMip{j}")), 0, main, j + 1, mips[j].Width, mips[j].Height);
        Barrier();

        // Resolve.
        Common(_resolve!);
        _resolve!.Set("MaxMipMap", s.UseMipMap.Value ? n : 1);
        _resolve.Set("BuiltMips", s.UseMipMap.Value && v >= 1 ? n : 0);
        _resolve.Set("_Intensity", s.Intensity.Value);
        _resolve.Set("_UseFresnel", s.UseFresnel.Value ? 1 : 0);
        _resolve.Set("SkyZenith", f.SkyZenith);
        _resolve.Set("SkyHorizon", f.SkyHorizon);
        _resolve.Set("SkyGround", f.SkyGround);
        _resolve.Texture("Noise", _noise);
        _resolve.Texture("CameraGBufferTexture2", f.Normals);
        _resolve.Texture("MinDepth", pyramid);
        _resolve.Texture("ScreenInput", main);
        _resolve.Texture("RaycastInput", ray);
        _resolve.Texture("MaskInput", mask);
        _resolve.Texture("CostMap", cost);
        _resolve.Image("ResolveResult", 0, resolved, 0, WriteOnly, RGBA16F);
        Run(_resolve, sw, sh, KernelSize);
        uint reflection = resolved;

        // Temporal accumulation. With the blur on, the blur moves the new history into place as it filters it.
        bool blurring = s.Blurring.Value;
        if (s.UseTemporal.Value)
        {
            uint next = Get(Shape("temporalBuffer0"));
            Common(_temporal!);
            _temporal!.Set("Reset", reset ? 1 : 0);
            _temporal.Texture("MinDepth", pyramid);
            _temporal.Texture("RaycastInput", ray);
            _temporal.Texture("MaskInput", mask);
            _temporal.Texture("PreviousTemporalInput", history);
            _temporal.Texture("ScreenInput", resolved);
            _temporal.Texture("CameraMotionVectorsTexture", f.Motion);
            _temporal.Texture("CameraDepthTexture", f.Depth);
            _temporal.Texture("CostMap", cost);
            _temporal.Image("TemporalResult", 0, next, 0, WriteOnly, RGBA16F);
            Run(_temporal, sw, sh, KernelSize);
            if (blurring)
            {
                var blur = (s.HighQualityBlur.Value ? _blurHighFrom : _blurLowFrom)!.Use();
                blur.Texture("Source", next);
                blur.Texture("CostMap", cost);
                blur.Image("Result", 0, history, 0, WriteOnly, RGBA16F);
                Run(blur, sw, sh, KernelSize);
                blurring = false;
            }
            else
            {
                Copy(next, 0, history, 0, sw, sh);
                Barrier();
            }
            reflection = history;
        }

        // Blur, in place.
        if (blurring)
        {
            var blur = (s.HighQualityBlur.Value ? _blurHigh : _blurLow)!.Use();
            blur.Image("Result", 0, reflection, 0, ReadWrite, RGBA16F);
            Run(blur, sw, sh, KernelSize);
        }

        // Combine.
        var c = _combine!;
        Common(c);
        c.Set("_Intensity", s.Intensity.Value);
        c.Set("_UseFresnel", s.UseFresnel.Value ? 1 : 0);
        c.Set("_MaskBlur", s.Blurring.Value ? 1 : 0);
        c.Set("_DebugPass", (int)s.DebugPass.Value);
        c.Set("SkyZenith", f.SkyZenith);
        c.Set("SkyHorizon", f.SkyHorizon);
        c.Set("SkyGround", f.SkyGround);
        c.Texture("_MainTex", f.Color);
        c.Texture("_ReflectionBuffer", reflection);
        c.Texture("_CostMap", cost);
        c.Texture("_MinDepth", pyramid);
        c.Texture("_RayCast", ray);
        c.Texture("_RayCastMask", mask);
        c.Texture("CameraGBufferTexture2", f.Normals);
        // The combined image stays for the next frame: it is what its reflections see with multiple bounces.
        c.Image("_Result", 0, combined, 0, WriteOnly, RGBA16F);
        Run(c, W, H, KernelSize);
        _combinedIsFinal = combine;

        Unbind(8);
        EndFrame(m.ViewProjection);
        if (Profile != null)
        {
            FinishGl();
            // Processor time of the whole effect over all threads: steadier than the clock when the machine is busy.
            Profile["cpu"] = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds;
            foreach (var (name, ms) in Profile)
            {
                if (!ProfiledFrames.TryGetValue(name, out var list)) ProfiledFrames[name] = list = new();
                list.Add(ms);
            }
            Profile.Clear();
            if (++_profiled % 20 == 0)
                Console.Error.WriteLine("ssr kernels ms/frame (median): " + string.Join(", ", ProfiledFrames.Select(kv => $"{kv.Key} {Median(kv.Value):0.00}")) +
                    $", kernels {Median(Enumerable.Range(0, _profiled).Select(i => ProfiledFrames.Where(kv => kv.Key != "cpu" && kv.Value.Count == _profiled).Sum(kv => kv.Value[i])).ToList()):0.00}");
        }
        if (timed) { TimedTicks += FinishGl() - t0; TimedFrames++; }
        return combined;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    static long FinishGl()
    {
        Korvane.Engine.Raylib.Rendering.PostGl.Finish();
        return Stopwatch.GetTimestamp();
    }

    bool HoldsTextures => _textures.Count > 0;

    /// <summary>Destroys the persistent targets and the frame's own; they are made again at the next frame's size.</summary>
    public void CleanTextures()
    {
        foreach (var t in _textures.Values) DeleteTexture(t.Id);
        _textures.Clear();
        _ranLastFrame = false;
    }

    void ReleasePrograms()
    {
        foreach (var k in new[] { _prepare, _depthLevels, _colorLevels, _raycast, _resolve, _temporal, _blurLow, _blurHigh, _blurLowFrom, _blurHighFrom, _combine })
            if (k != null) DeleteProgram(k.Program);
        _prepare = _depthLevels = _colorLevels = _raycast = _resolve = _temporal = _blurLow = _blurHigh = _blurLowFrom = _blurHighFrom = _combine = null;
    }

    public void Dispose()
    {
        if (_supported != true) return;
        CleanTextures();
        ReleasePrograms();
        DeleteTexture(_noise);
        _noise = 0;
        _supported = null;
    }
}
