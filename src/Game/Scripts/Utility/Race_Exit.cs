using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>How the race menus leave a race: restoring the clock, muting the sound and naming a scene that exists.</summary>
public static class Race_Exit
{
    /// <summary>Shown on a menu while the next scene loads.</summary>
    public const string LoadingText = "Loading...";

    /// <summary>The garage when the game has one; else the scene the game opens with; else this track again.</summary>
    public static string Garage_Or_Fallback(Runtime runtime, string garageScene, string fallbackScene)
    {
        var scenes = runtime.Scenes;
        if (garageScene.Length > 0 && scenes.Has(garageScene)) return garageScene;
        if (fallbackScene.Length > 0 && scenes.Has(fallbackScene)) return fallbackScene;
        return scenes.ActiveName;
    }

    /// <summary>
    /// Loads <paramref name="scene"/> at the end of the frame: the race's time scale back first (a paused clock
    /// must not carry into the next scene), the listener muted (the next race unmutes it) and the loading text up.
    /// </summary>
    public static void Load(Runtime runtime, string scene, Text? loading)
    {
        runtime.Audio.ListenerVolume = 0f;
        runtime.Time.TimeScale = Race_Time_Scale(runtime);
        if (loading != null) loading.Value = LoadingText;
        runtime.Scenes.Load(scene);
    }

    /// <summary>The time scale a race runs at: its manager's, or 1 without one.</summary>
    public static float Race_Time_Scale(Runtime runtime) => runtime.FindFirst<Race_Manager>()?.timeScale ?? 1f;
}
