using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Content.Tracks;

/// <summary>Every track of the game: scene "Track" + index, in the order the track panel lists them.</summary>
public static class TrackCatalog
{
    /// <summary>The definitions, index = track number.</summary>
    public static IReadOnlyList<TrackDefinition> Definitions { get; } = new[]
    {
        TrackLayouts.Meadow, TrackLayouts.Canyon, TrackLayouts.City, TrackLayouts.SnowPass, TrackLayouts.Coast, TrackLayouts.Downtown,
        TrackLayouts.Rain, TrackLayouts.Offroad, TrackLayouts.Speedway, TrackLayouts.Highland, TrackLayouts.Forest,
    };

    /// <summary>Track titles, index = track number.</summary>
    public static IReadOnlyList<string> Titles { get; } = Definitions.Select(d => d.Title).ToArray();

    /// <summary>Track prices in coins, index = track number; tracks 0 and 7 are owned from the first run and cost nothing.</summary>
    public static IReadOnlyList<int> Prices { get; } = Definitions.Select(d => d.Price).ToArray();

    /// <summary>Scene names, index = track number.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = Definitions.Select(d => d.SceneName).ToArray();

    /// <summary>The scenes it snows in: those whose theme brings snow.</summary>
    public static IReadOnlyList<string> SnowLevels { get; } =
        Definitions.Where(d => TrackPalette.For(d.Theme).Snow).Select(d => d.SceneName).ToArray();

    /// <summary>The scenes it rains in.</summary>
    public static IReadOnlyList<string> RainLevels { get; } =
        Definitions.Where(d => TrackPalette.For(d.Theme).Rain).Select(d => d.SceneName).ToArray();

    /// <summary>Time trial scenes ("TimeTrial" + index), index = track number.</summary>
    public static IReadOnlyList<string> TimeTrialNames { get; } = Definitions.Select(TimeTrialScene).ToArray();

    /// <summary>The scene of a track's time trial: the player alone against the clock and the ghost of the best lap.</summary>
    public static string TimeTrialScene(TrackDefinition def) => "TimeTrial" + def.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Registers one race scene and one time trial scene per track. <paramref name="furnish"/>, when given, runs after each track is built, so the
    /// race set-up (managers, cameras, HUD) can be added to the scene with the built track at hand.
    /// </summary>
    public static void Register(SceneManager scenes, Action<Scene, BuiltTrack>? furnish = null)
    {
        foreach (var def in Definitions)
            scenes.Register(def.SceneName, scene =>
            {
                var track = TrackScene.Build(scene, def);
                furnish?.Invoke(scene, track);
            });
        foreach (var def in Definitions)
            scenes.Register(TimeTrialScene(def), scene =>
            {
                var track = TrackScene.Build(scene, def, timeTrial: true);
                furnish?.Invoke(scene, track);
            });
    }
}
