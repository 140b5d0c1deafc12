using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>
/// Forward renderer: every enabled camera by depth; per camera the sun's shadow map, the sky, opaque meshes,
/// projectors, transparent meshes back to front, then particles. Needs a current GL context.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly MeshCache _meshes = new();
    readonly TextureCache _textures = new();
    readonly ShadowMap _shadow = new();
    readonly PostProcessing _post = new();
    readonly LitShader _lit;
    readonly ShaderProgram _depth, _sky, _projector, _projectorTextured;
    readonly RlMesh _skySphere;
    readonly Texture2D _white, _puff;
    readonly Korvane.Engine.Rendering.Texture _sunTexture = SunSprite();
    readonly HashSet<MeshRenderer> _seen = new(ReferenceEqualityComparer.Instance);
    HashSet<MeshRenderer> _seenBefore = new(ReferenceEqualityComparer.Instance);
    readonly List<int> _visible = new();
    Comparison<int>? _byDrawKey;
    /// <summary>Vertices set up between hand-overs of the work so far to the rasteriser.</summary>
    const int FlushVertices = 12000;
    /// <summary>Opaque draws set up before the first hand-over; the count doubles after each.</summary>
    const int FirstFlushDraws = 8;
    Log? _log;
    bool _blending;
    Vector3 _sortEye;
    readonly List<(int Item, int Sub, float Distance)> _transparent = new();

    public RenderStats Stats { get; } = new();

    public SceneRenderer()
    {
        _lit = new LitShader();
        _lit.Failed = message => _log?.Error(message);
        _depth = new ShaderProgram(Shaders.DepthVertex, Shaders.DepthFragment);
        _sky = new ShaderProgram(Shaders.SkyVertex, Shaders.SkyFragment);
        _projector = new ShaderProgram(LitShader.Source(Shaders.SceneVertex, "#define PROJECTOR\n"), LitShader.Source(Shaders.ProjectorFragment, ""));
        _projectorTextured = new ShaderProgram(LitShader.Source(Shaders.SceneVertex, "#define PROJECTOR\n"),
            LitShader.Source(Shaders.ProjectorFragment, "#define PROJECTOR_TEXTURED\n"));
        _skySphere = Raylib_cs.Raylib.GenMeshSphere(1f, 12, 24);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var puff = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0.1f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _puff = Raylib_cs.Raylib.LoadTextureFromImage(puff);
        Raylib_cs.Raylib.UnloadImage(puff);
        Raylib_cs.Raylib.SetTextureFilter(_puff, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Draws the runtime's scenes for a window of the given size in pixels: straight into it, or into the
    /// post-processing target that <see cref="Resolve"/> then brings to the window.
    /// </summary>
    public void Render(Runtime runtime, int width, int height)
    {
        _log = runtime.Log;
        _frame++;
        if (width <= 0 || height <= 0) return;
        Stats.Frames++;
        long draws = DirectDraw.DrawCount, tris = DirectDraw.TriangleCount, verts = DirectDraw.VertexCount;
        long collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(runtime);
        Stats.CollectTicks += System.Diagnostics.Stopwatch.GetTimestamp() - collectStart;
        TakeInsets();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        _seen.Clear();
        if (_cameras.Count == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        _post.Begin(runtime, _cameras, width, height);
        foreach (var cam in _cameras) RenderCameraWithEffects(runtime.Rendering, cam, _post.Width, _post.Height);

        Rlgl.DrawRenderBatchActive();
        _governing = _cameras.Count > 0 ? _cameras[^1].Camera : null;
        Stats.Draws += DirectDraw.DrawCount - draws;
        Stats.Triangles += DirectDraw.TriangleCount - tris;
        Stats.Vertices += DirectDraw.VertexCount - verts;
        // The rasteriser finishes the scene while the interface is laid out and drawn over it.
        NativeGl.Flush();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.SetCullFace(GlSpace.CullDefault);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        ReportVisibility();
        _meshes.EvictUnused(_frame);
    }

    void ReportVisibility()
    {
        foreach (var r in _seenBefore) if (!_seen.Contains(r)) r.ReportVisible(false);
        foreach (var r in _seen) r.ReportVisible(true);
        _seenBefore.Clear();
        foreach (var r in _seen) _seenBefore.Add(r);
    }

    void RenderCamera(RenderSettings settings, CameraItem cam, int width, int height)
    {
        var c = cam.Camera;
        float near = MathF.Max(0.01f, c.NearClipPlane), far = MathF.Max(near + 0.01f, c.FarClipPlane);
        var view = GlSpace.View(cam.Position, cam.Rotation);
        var proj = GlSpace.Perspective(Math.Clamp(c.FieldOfView, 1f, 179f), width / (float)height, near, far);
        SawPassCamera(c, cam.Position, view * proj, near, far);
        proj = PassJitter(proj);
        _viewProjection = view * proj;
        _width = width; _height = height;
        var frustum = Frustum.From(_viewProjection);
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Rotation);

        PickDetail(cam.Position);
        _visible.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if ((c.CullingMask & (1 << it.Layer)) == 0) continue;
            float limit = c.LayerCullDistances.Length > it.Layer && c.LayerCullDistances[it.Layer] > 0f
                ? MathF.Min(c.LayerCullDistances[it.Layer], far) : far;
            if (Vector3.Distance(it.Center, cam.Position) - it.Radius > limit) continue;
            // Spheres round flat ground and long walls are loose: the box settles what the sphere lets through.
            if (!frustum.Sees(it.Center, it.Radius)) continue;
            var (lo, hi) = WorldBox(it);
            if (!frustum.SeesBox(lo, hi)) continue;
            _visible.Add(i);
            if (it.Renderer != null) _seen.Add(it.Renderer);
            else if (it.Batch is { } b && b.SeenFrame != _frame)
            {
                b.SeenFrame = _frame;
                foreach (var m in b.Members) _seen.Add(m.Renderer);
            }
        }

        // Near to far by each object's nearest point, huge ones (the ground) last, so hidden pixels fail the depth
        // test before they are shaded.
        _sortEye = cam.Position;
        _visible.Sort(_byDrawKey ??= (a, b) => DrawKey(_items[a], _sortEye).CompareTo(DrawKey(_items[b], _sortEye)));
        var sun = FindSun(settings);
        bool shadows = _inset == null && sun is { } s0 && s0.Light.Shadows != ShadowType.None && s0.Light.Intensity > 0f &&
                       _shadow.Ensure(ShadowMap.SizeFor(s0.Light.ShadowResolution));
        if (shadows)
        {
            long draws = DirectDraw.DrawCount, tris = DirectDraw.TriangleCount, verts = DirectDraw.VertexCount;
            RenderShadowMap(sun!.Value, cam.Position, forward, MathF.Min(settings.ShadowDistance, far), width, height, frustum);
            // The frame's totals count these too: keep them for the camera passes alone.
            Stats.ShadowDraws += DirectDraw.DrawCount - draws;
            Stats.ShadowTriangles += DirectDraw.TriangleCount - tris;
            Stats.ShadowVertices += DirectDraw.VertexCount - verts;
            Stats.Vertices -= DirectDraw.VertexCount - verts;
            Stats.Draws -= DirectDraw.DrawCount - draws;
            Stats.Triangles -= DirectDraw.TriangleCount - tris;
        }
        NativeGl.Flush();
        BindPassTarget();

        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        Clear(settings, c);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.CullGameBackFaces);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _lit.BeginPass(settings, cam.Position, sun, shadows ? _shadow : null, sun?.Light.Shadows ?? ShadowType.None);

        _transparent.Clear();
        // Opaque surfaces that are wholly opaque replace what is behind them: no blending, so no framebuffer read per pixel.
        Rlgl.DisableColorBlend();
        _blending = false;
        DirectDraw.Begin();
        DrawOpaque(cam.Position, shadows);
        DirectDraw.End();
        NativeGl.Flush();
        // The sky goes after opaque geometry so its pixels are only shaded where nothing covers them.
        if (c.ClearFlags == CameraClearFlags.Skybox && settings.SkyEnabled) DrawSky(settings, cam.Position, forward, far, sun);
        Rlgl.EnableColorBlend();
        DrawProjectors(settings, cam.Position, sun);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            DirectDraw.Begin();
            foreach (var (i, sm, _) in _transparent)
            {
                var mats = _items[i].Materials;
                DrawLit(_items[i], sm, mats[Math.Min(sm, mats.Length - 1)], opaque: false);
            }
            DirectDraw.End();
            Rlgl.EnableDepthMask();
        }

        DrawParticles(cam, forward);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Each item with a lighter mesh draws it, in every pass of this camera, when its bounds lie far enough away.</summary>
    void PickDetail(Vector3 eye)
    {
        var items = CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            if (it.Far == null && it.Mid == null) continue;
            float gap = Vector3.Distance(it.Center, eye) - it.Radius;
            it.Gpu = it.Far != null && gap > it.FarDistance ? it.Far : it.Mid != null && gap > it.MidDistance ? it.Mid : it.Near;
        }
    }

    /// <summary>
    /// Opaque surfaces near to far. Work goes to the rasteriser's threads every few draws, so they shade while the
    /// rest is still being set up instead of all of it at the end of the frame.
    /// </summary>
    void DrawOpaque(Vector3 eye, bool shadows)
    {
        var items = CollectionsMarshal.AsSpan(_items);
        foreach (int i in _visible)
            // Asked once per pass: with many casters the answer is not cheap.
            items[i].ReadsShadows = shadows && ReadsShadows(items[i]);

        // The driver finishes all queued work when the shadow map is first sampled. A few of the nearest surfaces
        // that read no shadows go ahead of those that do, so the rasteriser has them to shade while the map is
        // drawn; not all of them, or far scenery would be shaded before the near surfaces that hide it.
        var flush = new FlushPlan(FirstFlushDraws);
        _deferred.Clear();
        int next = 0, ahead = 0;
        for (; next < _visible.Count && ahead < AheadOfShadowReaders; next++)
        {
            int i = _visible[next];
            if (items[i].ReadsShadows) _deferred.Add(i);
            else { DrawOpaque(i, eye, ref flush); ahead++; }
        }
        bool waited = false;
        foreach (int i in _deferred) DrawAfterWait(i, ref flush, ref waited);
        for (; next < _visible.Count; next++) DrawAfterWait(_visible[next], ref flush, ref waited);

        void DrawAfterWait(int i, ref FlushPlan flush, ref bool waited)
        {
            // After that wait the rasteriser has nothing left: it gets the first reader's draw at once.
            if (_items[i].ReadsShadows && !waited) { waited = true; flush.Restart(); }
            DrawOpaque(i, eye, ref flush);
        }
    }

    const int AheadOfShadowReaders = 16;
    readonly List<int> _deferred = new();

    /// <summary>
    /// When to hand work over: the rasteriser idles until it gets some, so the first, nearest draws go to it early,
    /// while the rest are set up, and then ever more rarely, so the frame is not cut into many small scenes.
    /// </summary>
    internal struct FlushPlan(int first)
    {
        int _sinceFlush, _drawn, _step = first, _next = first;

        /// <summary>The rasteriser has run dry: hand over after the next draw, and then again ever more rarely.</summary>
        public void Restart() { _step = 1; _next = _drawn + 1; }

        /// <summary>Counts a draw of so many vertices; true when the work so far should be handed over now.</summary>
        public bool Drawn(int vertices)
        {
            _sinceFlush += vertices;
            _drawn++;
            if (_sinceFlush < FlushVertices && _drawn < _next) return false;
            _sinceFlush = 0;
            if (_drawn >= _next) { _next = _drawn + _step; _step *= 2; }
            return true;
        }
    }

    void DrawOpaque(int i, Vector3 eye, ref FlushPlan flush)
    {
        var it = _items[i];
        var mats = it.Materials;
        bool? split = null;
        for (int sm = 0; sm < it.Gpu.SubMeshes.Length; sm++)
        {
            var m = mats[Math.Min(sm, mats.Length - 1)];
            if (m == null) continue;
            if (m.Transparent)
            {
                // Decals lie on opaque surfaces, under anything else transparent: they go first, as the farthest.
                float key = m.DepthOffset != 0f ? float.PositiveInfinity : Vector3.DistanceSquared(it.Center, eye);
                _transparent.Add((i, sm, key));
                continue;
            }
            split ??= it.ReadsShadows && SplitByShadow(it);
            if (split == true)
            {
                Rlgl.EnableScissorTest();
                for (int k = 0; k < _parts.Count; k++)
                {
                    var r = _parts[k];
                    _part = r;
                    Rlgl.Scissor(r.X, r.Y, r.W, r.H);
                    DrawLit(it, sm, m, opaque: true, shadows: k == 0);
                }
                _part = null;
                Rlgl.DisableScissorTest();
            }
            else DrawLit(it, sm, m, opaque: true);
            int vertices = 0;
            foreach (var part in it.Gpu.SubMeshes[sm]) vertices += part.VertexCount;
            if (flush.Drawn(vertices)) NativeGl.Flush();
        }
    }

    /// <summary>
    /// Whether an item is drawn with shadow lookups this pass: past the shadowed area's edge, or where no caster
    /// stands between it and the sun, they would all answer "lit".
    /// </summary>
    bool ReadsShadows(in DrawItem it) =>
        it.ReceiveShadows && _lit.Shadow is { } sh && Vector3.Distance(it.Center, sh.Center) - it.Radius < sh.Radius && ShadowReaches(it);

    static void Clear(RenderSettings settings, Camera c)
    {
        switch (c.ClearFlags)
        {
            case CameraClearFlags.Skybox when settings.SkyEnabled:
                // The sky is a closed sphere at the far plane drawn over every pixel left uncovered: only depth needs clearing.
                if (!NativeGl.ClearDepth()) Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var bg = c.BackgroundColor;
                Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                if (!NativeGl.ClearDepth()) Rlgl.ClearScreenBuffers();
                break;
        }
    }

    /// <summary>The sun's disc and glow as a white sprite; the sun's colour tints it.</summary>
    static Korvane.Engine.Rendering.Texture SunSprite()
    {
        const int size = 128;
        var t = new Korvane.Engine.Rendering.Texture("Sun", size, size) { Repeat = false, Mipmaps = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float disc = Math.Clamp((0.07f - r) / 0.01f, 0f, 1f);
                float glow = MathF.Exp(-r * 14f) * 0.45f + MathF.Pow(MathF.Max(0f, 1f - r), 3f) * 0.12f;
                float a = Math.Clamp(disc + glow * (1f - disc), 0f, 1f);
                t.SetPixel(x, y, new Korvane.Engine.Rendering.Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    // Opaque draws go nearest centre first. Nearest surface first put the ground under the camera ahead of the car
    // standing on it, so every ground pixel the car hides was shaded before the car overwrote it.
    static float DrawKey(in DrawItem it, Vector3 eye) => Vector3.DistanceSquared(it.Center, eye);

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shadow.Dispose();
        _post.Dispose();
        _lit.Dispose();
        _depth.Dispose(); _sky.Dispose(); _projector.Dispose(); _projectorTextured.Dispose();
        DisposePools();
        DisposeInsets();
        Raylib_cs.Raylib.UnloadMesh(_skySphere);
        Raylib_cs.Raylib.UnloadTexture(_puff);
    }
}
