namespace Korvane.Engine.Rendering;

/// <summary>Scene-wide render state: fog, ambient light, sky (placeholder until rendering lands).</summary>
public sealed class RenderSettings
{
}
