using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>Anti-aliasing a camera view gets from the quality level.</summary>
public enum ViewAntiAliasing { None, SubpixelMorphologicalLow, Temporal }

/// <summary>One row of the camera views' quality table.</summary>
public readonly record struct ViewQuality(ViewAntiAliasing AntiAliasing, bool Fog, bool Ssr1, bool Ssr2);

public partial class CameraSwitch
{
    /// <summary>The view set-up for a stored quality level 0 to 5, or null for any other level (nothing changes).</summary>
    public static ViewQuality? QualityRow(int level) => level switch
    {
        0 or 1 => new ViewQuality(ViewAntiAliasing.None, Fog: false, Ssr1: false, Ssr2: false),
        2 => new ViewQuality(ViewAntiAliasing.SubpixelMorphologicalLow, Fog: true, Ssr1: false, Ssr2: false),
        3 => new ViewQuality(ViewAntiAliasing.Temporal, Fog: true, Ssr1: true, Ssr2: false),
        4 or 5 => new ViewQuality(ViewAntiAliasing.Temporal, Fog: true, Ssr1: false, Ssr2: true),
        _ => null,
    };

    internal void ApplyQuality(SceneObject view, int level)
    {
        if (QualityRow(level) is not ViewQuality row) return;
        var layer = view.GetComponentInChildren<PostProcessLayer>(includeInactive: true);
        if (layer != null)
        {
            layer.Enabled = true;
            layer.Antialiasing = row.AntiAliasing switch
            {
                ViewAntiAliasing.SubpixelMorphologicalLow => AntialiasingMode.SubpixelMorphological,
                ViewAntiAliasing.Temporal => AntialiasingMode.Temporal,
                _ => AntialiasingMode.None,
            };
            if (row.AntiAliasing == ViewAntiAliasing.SubpixelMorphologicalLow) layer.SmaaQuality = SmaaQuality.Low;
        }
        var fog = view.GetComponentInChildren<GlobalFog>(includeInactive: true);
        if (fog != null) fog.Enabled = row.Fog;
        var camera = view.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera != null) Set_Reflection(row.Ssr1, row.Ssr2, camera);
    }

    /// <summary>Sets the camera's rendering path and the scene's two reflection effects: <paramref name="ssr_1"/>
    /// the built-in ones, <paramref name="ssr_2"/> the stochastic ones at full resolution (it wins when both are set),
    /// neither forward rendering with both off.</summary>
    public void Set_Reflection(bool ssr_1, bool ssr_2, Camera targetCamera)
    {
        var profile = Quality_Table.FirstProfile(Runtime);
        Quality_Table.Set_Reflection(targetCamera, profile?.GetSetting<ScreenSpaceReflections>(),
            profile?.GetSetting<Quillon.Rendering.StochasticReflections>(), ssr_1, ssr_2);
    }
}
