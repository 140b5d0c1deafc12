using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>Every scene the game can open, by name. The first entry opens when no scene is asked for.</summary>
public static class SceneCatalog
{
    static readonly (string Name, Action<Scene> Build)[] Entries =
    {
        ("Showroom", ShowroomScene.Build),
        (DrivingTestScene.Name, scene => DrivingTestScene.Build(scene)),
    };

    public static string FirstScene => Entries[0].Name;

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var (name, build) in Entries) scenes.Register(name, build);
        Tracks.TrackCatalog.Register(scenes);
    }
}
