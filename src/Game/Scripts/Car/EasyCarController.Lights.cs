using Korvane.Engine.Rendering;

namespace Korvane;

public partial class EasyCarController
{
    /// <summary>Sets every brake light to this intensity.</summary>
    public void BrakeLights(float intensity)
    {
        for (int i = 0; i < brakeLights.Length; i++) brakeLights[i].Intensity = intensity;
    }

    /// <summary>Sets every reversing light to this intensity.</summary>
    public void ReverseLights(float intensity)
    {
        for (int i = 0; i < reverseLights.Length; i++) reverseLights[i].Intensity = intensity;
    }

    /// <summary>Makes the shared brake material glow pure red at this HDR level.</summary>
    public void BrakeMaterial(float value)
    {
        brakeMaterial?.SetColor("_EmissionColor", new Color(value, 0f, 0f, value));
    }
}
