using Korvane.Engine;
using Korvane.Engine.Rendering;
using Quillon.Rendering;

namespace Korvane;

/// <summary>One row of the graphics quality table.</summary>
/// <param name="Factor">Share of the first-run screen size the 3D view is drawn at.</param>
/// <param name="ShadowResolution">The lights' shadow resolution, or null to leave it as it is.</param>
public readonly record struct Quality_Row(float Factor, AntialiasingMode AntiAliasing, ShadowType Shadows,
    ShadowResolution? ShadowResolution, bool Fog, bool Ssr1, bool Ssr2);

/// <summary>
/// The quality table the settings menu and the race scenes' settings loader apply: the 3D view's resolution,
/// the post-processing layers' anti-aliasing, the lights' shadows, the global fog effects and the reflections.
/// On the desktop the window's size and mode stay the player's; the row's resolution becomes the share of the
/// window the 3D view is drawn at, scaled up to it.
/// </summary>
public static class Quality_Table
{
    public const int Levels = 6;

    /// <summary>The row of a level 0 to 5, or null for any other level (nothing changes).</summary>
    public static Quality_Row? Row(int level) => level switch
    {
        0 => new(0.5f, AntialiasingMode.None, ShadowType.None, null, Fog: false, Ssr1: false, Ssr2: false),
        1 => new(0.5f, AntialiasingMode.None, ShadowType.Soft, ShadowResolution.Low, Fog: false, Ssr1: false, Ssr2: false),
        2 => new(0.5f, AntialiasingMode.SubpixelMorphological, ShadowType.Soft, ShadowResolution.Medium, Fog: true, Ssr1: false, Ssr2: false),
        3 => new(0.7f, AntialiasingMode.Temporal, ShadowType.Soft, ShadowResolution.High, Fog: true, Ssr1: true, Ssr2: false),
        4 => new(0.77f, AntialiasingMode.Temporal, ShadowType.Soft, ShadowResolution.High, Fog: true, Ssr1: false, Ssr2: true),
        5 => new(1.0f, AntialiasingMode.Temporal, ShadowType.Soft, ShadowResolution.High, Fog: true, Ssr1: false, Ssr2: true),
        _ => null,
    };

    /// <summary>
    /// The resolution a row asks for: the stored first-run size times the factor, in 32-bit float, truncated. A
    /// size never stored (a track opened directly) is the current screen's, never 0 × 0.
    /// </summary>
    public static (int Width, int Height) Resolution(float factor, int originalX, int originalY, int screenWidth, int screenHeight)
    {
        if (originalX <= 0 || originalY <= 0) { originalX = screenWidth; originalY = screenHeight; }
        int w = (int)(originalX * factor), h = (int)(originalY * factor);
        return (Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>Applies level <paramref name="level"/> to everything in the current scenes; false (nothing changed) off the table.</summary>
    public static bool Apply(Runtime runtime, int level)
    {
        if (Row(level) is not Quality_Row row) return false;
        // The row's resolution is this share of the first-run screen; here it is the same share of the window.
        runtime.Application.RenderScale = row.Factor;

        foreach (var layer in FindAll<PostProcessLayer>(runtime))
        {
            layer.Enabled = true;
            layer.Antialiasing = row.AntiAliasing;
            if (row.AntiAliasing == AntialiasingMode.SubpixelMorphological) layer.SmaaQuality = SmaaQuality.Low;
        }
        foreach (var light in FindAll<Light>(runtime))
        {
            light.Shadows = row.Shadows;
            if (row.ShadowResolution is { } res) light.ShadowResolution = res;
        }
        foreach (var fog in FindAll<GlobalFog>(runtime)) fog.Enabled = row.Fog;
        Set_Reflection(runtime, row.Ssr1, row.Ssr2);
        return true;
    }

    /// <summary>
    /// <paramref name="ssr_1"/>: deferred shading with the stack's own reflections; <paramref name="ssr_2"/>
    /// (wins when both are set): deferred shading with the stochastic reflections at full resolution; neither:
    /// forward rendering with both off. Applied to every camera of the current scenes; only the effects' values are
    /// written, their override flags stay as the profile has them.
    /// </summary>
    public static void Set_Reflection(Runtime runtime, bool ssr_1, bool ssr_2)
    {
        var profile = FirstProfile(runtime);
        var builtIn = profile?.GetSetting<ScreenSpaceReflections>();
        var stochastic = profile?.GetSetting<StochasticReflections>();
        foreach (var camera in FindAll<Camera>(runtime)) Set_Reflection(camera, builtIn, stochastic, ssr_1, ssr_2);
    }

    /// <summary>The same for one camera (the camera switch's shown view).</summary>
    public static void Set_Reflection(Camera camera, ScreenSpaceReflections? builtIn, StochasticReflections? stochastic, bool ssr_1, bool ssr_2)
    {
        if (ssr_1)
        {
            camera.RenderingPath = RenderingPath.Deferred;
            if (stochastic != null) stochastic.Enabled.Value = false;
            if (builtIn != null) builtIn.Enabled.Value = true;
        }
        if (ssr_2)
        {
            camera.RenderingPath = RenderingPath.Deferred;
            if (stochastic != null)
            {
                stochastic.Enabled.Value = true;
                stochastic.RaycastDownsample.Value = false;
                stochastic.ResolveDownsample.Value = false;
            }
            if (builtIn != null) builtIn.Enabled.Value = false;
        }
        if (!ssr_1 && !ssr_2)
        {
            camera.RenderingPath = RenderingPath.Forward;
            if (stochastic != null) stochastic.Enabled.Value = false;
            if (builtIn != null) builtIn.Enabled.Value = false;
        }
    }

    /// <summary>The profile of the first post-processing volume of the current scenes, or null.</summary>
    public static PostProcessProfile? FirstProfile(Runtime runtime) =>
        (runtime.Scenes.Active.FindFirst<PostProcessVolume>(includeInactive: true)
         ?? runtime.Scenes.Persistent.FindFirst<PostProcessVolume>(includeInactive: true))?.Profile;

    static IEnumerable<T> FindAll<T>(Runtime runtime) where T : class =>
        runtime.Scenes.Active.FindAll<T>(includeInactive: true).Concat(runtime.Scenes.Persistent.FindAll<T>(includeInactive: true));
}
