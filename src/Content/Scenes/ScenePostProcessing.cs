using Korvane.Engine;
using Korvane.Engine.Rendering;
using Quillon.Rendering;

namespace Korvane.Content.Scenes;

/// <summary>The post-processing volumes the scenes share.</summary>
public static class ScenePostProcessing
{
    /// <summary>Reflection strength of the game's profiles; the effect's own default of 0 would show nothing.</summary>
    public const float ReflectionIntensity = 1f;

    /// <summary>Ray-march steps of the game's profiles: the hierarchical strides cover the screen in fewer than the effect's 70.</summary>
    public const int ReflectionSteps = 40;

    /// <summary>The stochastic reflections, off until a quality level switches them on.</summary>
    public static StochasticReflections AddStochasticReflections(PostProcessProfile profile)
    {
        var ssr = profile.AddSettings<StochasticReflections>();
        ssr.Enabled.Override(false);
        ssr.Intensity.Override(ReflectionIntensity);
        ssr.RayDistance.Override(ReflectionSteps);
        return ssr;
    }

    /// <summary>A scene volume with motion blur and both reflection effects, all off until the settings say otherwise.</summary>
    public static PostProcessProfile AddVolume(Scene scene)
    {
        var profile = new PostProcessProfile();
        profile.AddSettings<MotionBlur>().Enabled.Override(false);
        profile.AddSettings<ScreenSpaceReflections>().Enabled.Override(false);
        AddStochasticReflections(profile);
        scene.Create("Post Processing").AddComponent<PostProcessVolume>().Profile = profile;
        return profile;
    }
}

/// <summary>
/// The garage keeps the player's window resolution, but shows the reflections of the stored quality level, as the
/// races do.
/// </summary>
public sealed class StoredReflections : Component
{
    protected override void Start()
    {
        if (!SecureStashbook.isInitialized()) return;
        if (Quality_Table.Row(SecureStashbook.GetInt("QualityLevel")) is { } row) Quality_Table.Set_Reflection(Runtime, row.Ssr1, row.Ssr2);
    }
}
