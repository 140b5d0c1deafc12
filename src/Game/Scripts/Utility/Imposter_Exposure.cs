using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Publishes the exposure that every impostor shader reads (the global float "ImposterExposure"): once when it
/// starts, and again in the frame after <see cref="apply"/> is set.
/// </summary>
public class Imposter_Exposure : Component
{
    /// <summary>Value published to impostor shaders.</summary>
    public float exposure = 1f;
    /// <summary>One-shot request to publish <see cref="exposure"/> again.</summary>
    public bool apply;

    protected override void Start() => Apply_Imposter_Exposure(exposure);

    protected override void Update()
    {
        if (!apply) return;
        Apply_Imposter_Exposure(exposure);
        apply = false;
    }

    /// <summary>Sets the renderer-wide shader float "ImposterExposure".</summary>
    public void Apply_Imposter_Exposure(float exposureValue) =>
        Runtime.Rendering.Globals.SetFloat(Material.ImposterExposureName, exposureValue);
}
