using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

// Inset views (the rear-view mirror): cameras carrying an InsetView leave the frame's camera list and are drawn
// after the frame has been resolved, each into its own small target, which is then scaled into its rectangle.
internal sealed partial class SceneRenderer
{
    readonly List<(CameraItem Camera, InsetView View)> _insets = new();
    readonly Dictionary<InsetView, RenderTarget> _insetTargets = new(ReferenceEqualityComparer.Instance);
    /// <summary>The inset target being drawn into, or null in the frame's own passes.</summary>
    RenderTarget? _inset;

    /// <summary>Inset views drawn so far (each one a frame).</summary>
    public long InsetsDrawn { get; private set; }

    /// <summary>Takes the inset cameras out of the frame's cameras, after they were collected.</summary>
    void TakeInsets()
    {
        _insets.Clear();
        for (int i = _cameras.Count - 1; i >= 0; i--)
        {
            var cam = _cameras[i];
            if (cam.Camera.Owner.GetComponent<InsetView>() is not { Enabled: true } view) continue;
            _cameras.RemoveAt(i);
            if (view.ScreenRect.Width >= 1f && view.ScreenRect.Height >= 1f) _insets.Add((cam, view));
        }
    }

    void SawPassCamera(Camera c, Vector3 position, Matrix4x4 viewProjection, float near, float far)
    {
        if (_inset == null) _post.SawCamera(c, position, viewProjection, near, far);
    }

    Matrix4x4 PassJitter(Matrix4x4 projection) => _inset == null ? _post.Jitter(projection) : projection;

    void BindPassTarget()
    {
        if (_inset != null) _inset.Bind();
        else _post.BindTarget();
    }

    /// <summary>Draws the inset views over the window (after <see cref="Resolve"/>, before the interface).</summary>
    public void DrawInsets(RenderSettings settings, int windowWidth, int windowHeight)
    {
        if (_insets.Count == 0) return;
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        foreach (var (cam, view) in _insets)
        {
            var r = view.ScreenRect;
            float scale = Math.Clamp(view.ResolutionScale, 0.1f, 1f);
            int w = Math.Max(8, (int)(r.Width * scale)), h = Math.Max(8, (int)(r.Height * scale));
            if (!_insetTargets.TryGetValue(view, out var target)) _insetTargets[view] = target = new RenderTarget();
            if ((target.Width != w || target.Height != h) && !target.Create(w, h, PixelFormat.UncompressedR8G8B8A8, depth: true)) continue;
            Rlgl.DrawRenderBatchActive();
            _inset = target;
            try
            {
                target.Bind();
                RenderCameraWithEffects(settings, cam, w, h);
                Rlgl.DrawRenderBatchActive();
            }
            finally { _inset = null; }
            InsetsDrawn++;

            // The passes leave their shader and textures bound; the quad goes with the default ones.
            for (int slot = 3; slot >= 0; slot--)
            {
                Rlgl.ActiveTextureSlot(slot);
                Rlgl.DisableTexture();
            }
            Rlgl.DisableShader();
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, windowWidth, windowHeight);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelView);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            var texture = new Texture2D { Id = target.Color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // A negative size flips within the same rectangle: the target's rows run bottom up, and a mirror's right to left.
            var source = new Rectangle(0, 0, view.MirrorHorizontally ? -w : w, -h);
            var dest = new Rectangle(r.X, windowHeight - r.Y - r.Height, r.Width, r.Height);
            Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetCullFace(GlSpace.CullDefault);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // Targets of views gone from the scene are let go.
        if (_insetTargets.Count > _insets.Count)
            foreach (var gone in _insetTargets.Keys.Where(v => v.IsDestroyed).ToArray())
            {
                _insetTargets[gone].Dispose();
                _insetTargets.Remove(gone);
            }
    }

    void DisposeInsets()
    {
        foreach (var t in _insetTargets.Values) t.Dispose();
        _insetTargets.Clear();
    }
}
