using System.Diagnostics;
using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>
/// The GL side of the post-processing stack. When the frame's camera carries a <see cref="PostProcessLayer"/> or the
/// 3D view is drawn below the window's size, the scene goes into an offscreen HDR colour and depth target at the
/// render scale (half floats where frames are blended over time); then motion (from depth and the last view-projection), normals where reflections need them,
/// the layer's anti-aliasing, the volume's motion blur, and a filtered scale-up to the window. Otherwise the scene
/// is drawn straight to the window as before, at no extra cost.
/// </summary>
internal sealed unsafe class PostProcessing : IDisposable
{
    readonly RenderTarget _scene = new(), _ping = new(), _pong = new(), _motion = new(), _normals = new();
    readonly RenderTarget[] _history = { new(), new() };
    ShaderProgram? _motionPass, _normalPass, _morphPass, _temporalPass, _blurPass, _resolvePass;
    bool _failed;
    int _windowWidth, _windowHeight, _historyIndex, _jitterIndex;
    bool _historyValid, _havePrevious;
    Matrix4x4 _viewProjection, _previousViewProjection;
    Camera? _previousCamera, _frameCamera;
    Vector3 _cameraPosition, _previousPosition;
    float _near = 0.1f, _far = 1000f;
    PostProcessVolume? _volume;
    PostProcessProfile? _profile;
    RenderSettings? _sceneSettings;
    readonly ReflectionPasses _reflections = new();
    Log? _log;

    /// <summary>Whether this frame's scene goes into the offscreen target.</summary>
    public bool Active { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public PostProcessLayer? Layer { get; private set; }
    public MotionBlur? Blur { get; private set; }
    /// <summary>Projection offset of this frame (clip units) for the temporal pass; zero otherwise.</summary>
    public Vector2 JitterClip { get; private set; }

    /// <summary>Textures the reflection passes read: scene depth, view normals and screen motion (0 while not drawn).</summary>
    public uint DepthTexture => Active ? _scene.Depth : 0;
    public uint NormalTexture => Active && _normalsDrawn ? _normals.Color : 0;
    public uint MotionTexture => Active && _motionDrawn ? _motion.Color : 0;
    bool _normalsDrawn, _motionDrawn;

    /// <summary>
    /// Decides the frame: which layer and effects apply, and the size the cameras draw at. When active, the scene
    /// target is bound; the cameras then draw at <see cref="Width"/> × <see cref="Height"/>.
    /// </summary>
    public void Begin(Runtime runtime, List<CameraItem> cameras, int windowWidth, int windowHeight)
    {
        _log = runtime.Log;
        _windowWidth = windowWidth; _windowHeight = windowHeight;
        Layer = null;
        for (int i = cameras.Count - 1; i >= 0 && Layer == null; i--)
            if (cameras[i].Camera.GetComponentInParent<PostProcessLayer>() is { Enabled: true } l) Layer = l;
        float scale = runtime.Application.RenderScale;
        Blur = Layer != null && FindVolume(runtime)?.Profile?.GetSetting<MotionBlur>() is { IsOn: true } b ? b : null;
        _profile = FindVolume(runtime)?.Profile;
        _sceneSettings = runtime.Rendering;
        // Offscreen only when there is something to do there: a smaller view, a pass, or targets for reflections.
        bool work = scale < 0.999f || Blur != null || Layer is { Antialiasing: not AntialiasingMode.None } ||
                    (cameras.Count > 0 && cameras[^1].Camera.RenderingPath == RenderingPath.Deferred);
        Active = !_failed && cameras.Count > 0 && work;
        JitterClip = Vector2.Zero;
        _normalsDrawn = _motionDrawn = false;
        _frameCamera = null;
        if (!Active) { Width = windowWidth; Height = windowHeight; _reflections.Skip(); return; }

        int w = Math.Max(1, (int)(windowWidth * scale + 0.5f)), h = Math.Max(1, (int)(windowHeight * scale + 0.5f));
        // Frames blended over time keep their highlights in half floats; a frame that is only filtered and scaled
        // is drawn in 8 bits, which a software rasteriser writes and reads much faster.
        bool hdr = Layer is { Antialiasing: AntialiasingMode.Temporal } || Blur != null;
        if (!Ensure(w, h, hdr)) { Active = false; Width = windowWidth; Height = windowHeight; return; }
        Width = w; Height = h;
        if (Layer is { Antialiasing: AntialiasingMode.Temporal } taa)
        {
            _jitterIndex = _jitterIndex % 8 + 1;
            var j = new Vector2(Halton(_jitterIndex, 2) - 0.5f, Halton(_jitterIndex, 3) - 0.5f) * taa.TemporalJitterSpread;
            JitterClip = new Vector2(j.X * 2f / w, j.Y * 2f / h);
        }
        Rlgl.DrawRenderBatchActive();
        _scene.Bind();
    }

    /// <summary>The projection with this frame's jitter (row vectors).</summary>
    public Matrix4x4 Jitter(Matrix4x4 projection) =>
        JitterClip == Vector2.Zero ? projection : projection * Matrix4x4.CreateTranslation(JitterClip.X, JitterClip.Y, 0f);

    /// <summary>A camera pass is starting: the last one of the frame is the one motion is measured for.</summary>
    public void SawCamera(Camera camera, Vector3 position, Matrix4x4 viewProjection, float near, float far)
    {
        if (!Active) return;
        _frameCamera = camera;
        _cameraPosition = position;
        _viewProjection = viewProjection;
        _near = near; _far = far;
    }

    /// <summary>Draws into the scene target again (after the shadow map took the framebuffer).</summary>
    public void BindTarget()
    {
        if (Active) _scene.Bind();
    }

    /// <summary>Runs the passes and draws the result to the window; leaves the window's framebuffer bound.</summary>
    public void End(Camera? governing, RenderStats stats)
    {
        if (!Active) return;
        if (!ReferenceEquals(_frameCamera, _previousCamera) || Vector3.Distance(_cameraPosition, _previousPosition) > 15f)
        {
            // A cut to another camera or a jump: nothing of the last frame lines up with this one.
            _historyValid = false;
            _havePrevious = false;
        }
        _previousCamera = _frameCamera;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        var texel = new Vector2(1f / Width, 1f / Height);
        if (!_havePrevious) _previousViewProjection = _viewProjection;
        Matrix4x4.Invert(_viewProjection, out var inverse);

        var layer = Layer;
        bool temporal = layer is { Antialiasing: AntialiasingMode.Temporal };
        bool reflections = governing?.RenderingPath == RenderingPath.Deferred;
        bool antialiasing = layer is { Antialiasing: not AntialiasingMode.None };
        // Waiting for the GPU costs the frame: only where there is a pass to time.
        bool timed = stats.TimePasses && stats.Frames % 8 == 0 && (antialiasing || Blur != null);

        if (temporal || Blur != null || reflections)
        {
            Pass(_motionPass ??= Program(PostProcessingShaders.MotionFragment), _motion, p =>
            {
                p.SetMatrix("invViewProj", inverse);
                p.SetMatrix("prevViewProj", _previousViewProjection);
                Bind(p, "depthTex", 0, _scene.Depth);
            });
            _motionDrawn = true;
        }
        if (reflections)
        {
            Pass(_normalPass ??= Program(PostProcessingShaders.NormalFragment), _normals, p =>
            {
                p.SetMatrix("invViewProj", inverse);
                p.SetMatrix("prevViewProj", _previousViewProjection);
                p.Set("texel", texel);
                Bind(p, "depthTex", 0, _scene.Depth);
            });
            _normalsDrawn = true;
        }

        uint source = _scene.Color;
        if (reflections) source = _reflections.Render(_profile, governing!, source, _scene.Depth, _normals.Color, _motion.Color,
            Width, Height, _viewProjection, _cameraPosition, _near, _far, _sceneSettings, _log, stats);
        else _reflections.Skip();
        long t0 = timed && antialiasing ? Finish() : 0;
        if (layer is { Antialiasing: AntialiasingMode.SubpixelMorphological } smaa)
        {
            uint from = source;
            Pass(_morphPass ??= Program(PostProcessingShaders.MorphologicalFragment), _ping, p =>
            {
                p.Set("texel", texel);
                p.Set("searchSteps", smaa.SmaaQuality switch { SmaaQuality.Low => 4, SmaaQuality.Medium => 8, _ => 12 });
                Bind(p, "colorTex", 0, from);
            });
            source = _ping.Color;
        }
        else if (temporal)
        {
            int next = 1 - _historyIndex;
            uint from = source, history = _history[_historyIndex].Color;
            bool reset = !_historyValid;
            Pass(_temporalPass ??= Program(PostProcessingShaders.TemporalFragment), _history[next], p =>
            {
                p.Set("texel", texel);
                p.Set("blending", new Vector2(layer!.TemporalStationaryBlending, layer.TemporalMotionBlending));
                p.Set("sharpness", Math.Clamp(layer.TemporalSharpness, 0f, 1f));
                p.Set("reset", reset ? 1f : 0f);
                Bind(p, "colorTex", 0, from);
                Bind(p, "historyTex", 1, history);
                Bind(p, "motionTex", 2, _motion.Color);
            });
            _historyIndex = next;
            _historyValid = true;
            source = _history[next].Color;
        }
        if (timed && antialiasing) stats.AntialiasingTicks += Finish() - t0;
        if (!temporal) _historyValid = false;

        if (Blur is { } blur)
        {
            long t1 = timed ? Finish() : 0;
            var target = source == _ping.Color ? _pong : _ping;
            uint from = source;
            Pass(_blurPass ??= Program(PostProcessingShaders.MotionBlurFragment), target, p =>
            {
                p.Set("texel", texel);
                p.Set("shutter", Math.Clamp(blur.ShutterAngle.Value, 0f, 360f) / 360f);
                p.Set("samples", Math.Clamp(blur.SampleCount.Value, 2, 32));
                p.Set("nearFar", new Vector2(_near, _far));
                p.Set("sharpRange", new Vector2(8f, 20f));
                Bind(p, "colorTex", 0, from);
                Bind(p, "motionTex", 1, _motion.Color);
            });
            source = target.Color;
            if (timed) stats.MotionBlurTicks += Finish() - t1;
        }
        if (timed) stats.TimedFrames++;

        // To the window.
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _windowWidth, _windowHeight);
        uint final = source;
        bool upscale = Width != _windowWidth || Height != _windowHeight;
        Draw(_resolvePass ??= Program(PostProcessingShaders.ResolveFragment), p =>
        {
            p.Set("sourceSize", new Vector2(Width, Height));
            p.Set("upscale", upscale ? 1f : 0f);
            Bind(p, "colorTex", 0, final);
        });

        _previousViewProjection = _viewProjection;
        _previousPosition = _cameraPosition;
        _havePrevious = true;
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    void Pass(ShaderProgram program, RenderTarget target, Action<ShaderProgram> setUp)
    {
        target.Bind();
        Draw(program, setUp);
    }

    static void Draw(ShaderProgram program, Action<ShaderProgram> setUp)
    {
        Rlgl.EnableShader(program.Shader.Id);
        setUp(program);
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.LoadDrawQuad();
        for (int slot = 3; slot >= 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    static void Bind(ShaderProgram p, string sampler, int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        p.Set(sampler, slot);
    }

    ShaderProgram Program(string fragment) => new(PostProcessingShaders.QuadVertex, fragment);

    /// <summary>Waits for the GPU and returns the clock, so a pass can be timed on its own.</summary>
    static long Finish()
    {
        PostGl.Finish();
        return Stopwatch.GetTimestamp();
    }

    bool _hdr;

    bool Ensure(int w, int h, bool hdr)
    {
        if (_scene.Valid && _scene.Width == w && _scene.Height == h && _hdr == hdr) return true;
        _hdr = hdr;
        var color = hdr ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        bool ok = _scene.Create(w, h, color, depth: true) && _ping.Create(w, h, color, false) && _pong.Create(w, h, color, false)
                  && _history[0].Create(w, h, color, false) && _history[1].Create(w, h, color, false)
                  && _motion.Create(w, h, PixelFormat.UncompressedR16G16B16A16, false) && _normals.Create(w, h, PixelFormat.UncompressedR8G8B8A8, false);
        _historyValid = false;
        if (ok) return true;
        _failed = true;
        FreeTargets();
        _log?.Warning($"post-processing: no {w}x{h} offscreen target from the driver; drawing straight to the window");
        return false;
    }

    PostProcessVolume? FindVolume(Runtime runtime)
    {
        if (_volume is { IsDestroyed: false } v && v.Enabled && v.Owner.ActiveInHierarchy) return v;
        _volume = runtime.Scenes.Active.FindFirst<PostProcessVolume>() ?? runtime.Scenes.Persistent.FindFirst<PostProcessVolume>();
        return _volume;
    }

    /// <summary>The low-discrepancy sequence the jitter walks (base 2 across, base 3 up).</summary>
    internal static float Halton(int index, int radix)
    {
        float result = 0f, f = 1f;
        for (int i = index; i > 0; i /= radix)
        {
            f /= radix;
            result += f * (i % radix);
        }
        return result;
    }

    void FreeTargets()
    {
        _scene.Free(); _ping.Free(); _pong.Free(); _motion.Free(); _normals.Free();
        _history[0].Free(); _history[1].Free();
    }

    /// <summary>The reflection step (the effect's state, which one ran).</summary>
    internal ReflectionPasses Reflections => _reflections;

    public void Dispose()
    {
        _reflections.Dispose();
        FreeTargets();
        _motionPass?.Dispose(); _normalPass?.Dispose(); _morphPass?.Dispose();
        _temporalPass?.Dispose(); _blurPass?.Dispose(); _resolvePass?.Dispose();
    }
}

/// <summary>GL's wait for all queued work, used only to time passes when asked to.</summary>
internal static unsafe class PostGl
{
    static delegate* unmanaged<void> _finish;
    static bool _loaded;

    public static void Finish()
    {
        if (!_loaded)
        {
            _loaded = true;
            string name = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib) &&
                System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFinish", out var p))
                _finish = (delegate* unmanaged<void>)p;
        }
        if (_finish != null) _finish();
    }
}
