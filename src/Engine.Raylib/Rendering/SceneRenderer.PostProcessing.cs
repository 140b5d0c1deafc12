using Korvane.Engine.Rendering;

namespace Korvane.Engine.Raylib.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>The post-processing stack of the frames drawn (targets the reflection passes read).</summary>
    internal PostProcessing PostProcessing => _post;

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
