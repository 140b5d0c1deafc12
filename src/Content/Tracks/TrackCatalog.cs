using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Content.Tracks;

/// <summary>Every track of the game: scene "Track" + index, in the order the track panel lists them.</summary>
public static class TrackCatalog
{
    /// <summary>The definitions, index = track number.</summary>
    public static IReadOnlyList<TrackDefinition> Definitions { get; } = new[] { TrackLayouts.Meadow, TrackLayouts.Canyon };

    /// <summary>Track titles, index = track number.</summary>
    public static IReadOnlyList<string> Titles { get; } = Definitions.Select(d => d.Title).ToArray();

    /// <summary>Scene names, index = track number.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = Definitions.Select(d => d.SceneName).ToArray();

    /// <summary>Registers one scene per track.</summary>
    public static void Register(SceneManager scenes)
    {
        foreach (var def in Definitions) scenes.Register(def.SceneName, scene => TrackScene.Build(scene, def));
    }
}
