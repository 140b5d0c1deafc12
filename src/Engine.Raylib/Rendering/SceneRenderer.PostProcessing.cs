using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>The post-processing stack of the frames drawn (targets the reflection passes read).</summary>
    internal PostProcessing PostProcessing => _post;

    Camera? _governing;

    /// <summary>
    /// Runs the post-processing passes of the frame drawn last and puts the result in the window; nothing when it
    /// was drawn straight there. Called as late as the frame allows: the passes read the scene, so the rasteriser
    /// must have finished it, and whatever the caller does between the two overlaps that wait.
    /// </summary>
    public void Resolve()
    {
        if (!_post.Active) return;
        _post.End(_governing, Stats);
        Rlgl.SetCullFace(GlSpace.CullDefault);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>One camera's pass with its image effects: a camera carrying a <see cref="GlobalFog"/> draws the
    /// scene's fog only while that effect is on.</summary>
    void RenderCameraWithEffects(RenderSettings settings, CameraItem cam, int width, int height)
    {
        bool fog = settings.FogEnabled;
        if (fog && cam.Camera.Owner.GetComponent<GlobalFog>() is { Enabled: false }) settings.FogEnabled = false;
        try { RenderCamera(settings, cam, width, height); }
        finally { settings.FogEnabled = fog; }
    }
}
