using Korvane.Engine.Rendering;

namespace Quillon.Rendering;

/// <summary>What the reflection effect's final pass shows: the combined image, or one of its buffers to look at.</summary>
public enum SSRDebugPass
{
    Combine = 0,
    Reflection = 1,
    Cubemap = 2,
    ReflectionAndCubemap = 3,
    SSRMask = 4,
    CombineNoCubemap = 5,
    RayCast = 6,
    CostMap = 7,
    Depth = 8,
    Resolve = 9,
}

/// <summary>An overridable <see cref="SSRDebugPass"/>.</summary>
public sealed class DebugModeParameter(SSRDebugPass value = SSRDebugPass.Combine, bool overrideState = false)
    : ParameterOverride<SSRDebugPass>(value, overrideState);

/// <summary>
/// Stochastic screen-space reflections: rays jittered over each surface's gloss lobe, resolved against a colour mip
/// chain and accumulated over frames. Glossy surfaces are the materials' "_Smoothness". Off while the intensity is 0.
/// </summary>
public sealed class StochasticReflections : PostProcessEffectSettings
{
    public const string MenuName = "Custom/Stochastic Screen Space Reflections";

    /// <summary>Reflection strength; nothing is drawn at 0 or less.</summary>
    public FloatParameter Intensity { get; } = new(0f);
    /// <summary>Rays cast at half width and height.</summary>
    public BoolParameter RaycastDownsample { get; } = new(false);
    /// <summary>Resolve, temporal and blur at half width and height.</summary>
    public BoolParameter ResolveDownsample { get; } = new(false);
    /// <summary>Ray-march steps; the effect is off below 1.</summary>
    public IntParameter RayDistance { get; } = new(70);
    /// <summary>How far behind a depth sample a ray still counts as hitting it, m.</summary>
    public FloatParameter Thickness { get; } = new(0.2f);
    /// <summary>Share of the screen, from each edge, over which reflections fade out; off at 1 or more.</summary>
    public FloatParameter ScreenFadeSize { get; } = new(0.25f);
    public BoolParameter UseFresnel { get; } = new(true);
    /// <summary>Pulls ray directions toward the mirror direction, 0..1: less noise, a little less blur.</summary>
    public FloatParameter BRDFBias { get; } = new(0.7f);
    /// <summary>Rough surfaces sample a blurred mip of the reflected colour.</summary>
    public BoolParameter UseMipMap { get; } = new(true);
    /// <summary>Reused neighbour rays are weighted and normalised by their lobe.</summary>
    public BoolParameter Normalization { get; } = new(true);
    public BoolParameter Blurring { get; } = new(true);
    public BoolParameter HighQualityBlur { get; } = new(true);
    public BoolParameter UseTemporal { get; } = new(true);
    /// <summary>Reflections see last frame's image, reflections included.</summary>
    public BoolParameter MultipleBounces { get; } = new(true);
    public FloatParameter TemporalResponseMin { get; } = new(0.85f);
    public FloatParameter TemporalResponseMax { get; } = new(1f);
    /// <summary>Scales every surface's smoothness.</summary>
    public FloatParameter SmoothnessRange { get; } = new(1f);
    public DebugModeParameter DebugPass { get; } = new(SSRDebugPass.Combine);

    /// <summary>
    /// Whether the effect runs for a camera: switched on by the profile, something to show, a deferred camera and a
    /// device with motion vectors, compute and texture copies.
    /// </summary>
    public bool IsEnabledAndSupported(RenderingPath cameraPath, bool motionVectors, bool computeShaders, bool copyTexture) =>
        Enabled.OverrideState && Enabled.Value && Intensity.Value > 0f && RayDistance.Value >= 1 && ScreenFadeSize.Value < 1f &&
        cameraPath == RenderingPath.Deferred && motionVectors && computeShaders && copyTexture;
}
