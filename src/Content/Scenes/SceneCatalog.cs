using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>Every scene the game can open, by name.</summary>
public static class SceneCatalog
{
    static readonly (string Name, Action<Scene> Build)[] Entries =
    {
        ("Showroom", ShowroomScene.Build),
        (DrivingTestScene.Name, scene => DrivingTestScene.Build(scene)),
    };

    /// <summary>What the game opens with: a race on the first track.</summary>
    public static string FirstScene => Tracks.TrackCatalog.SceneNames[0];

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var (name, build) in Entries) scenes.Register(name, build);
        Tracks.TrackCatalog.Register(scenes);
    }
}
