using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>Every scene the game can open, by name.</summary>
public static class SceneCatalog
{
    static readonly (string Name, Action<Scene> Build, bool Tool)[] Entries =
    {
        (DriverNameScene.Name, DriverNameScene.Build, false),
        (GarageScene.Name, scene => GarageScene.Build(scene), false),
        ("Showroom", ShowroomScene.Build, false),
        // A flat pad for tuning the handling: a tool, not a place a player goes.
        (DrivingTestScene.Name, scene => DrivingTestScene.Build(scene), true),
        // A stand-in garage for trying the adverts and the reward window.
        (AdvertTestScene.Name, AdvertTestScene.Build, true),
    };

    /// <summary>What the game opens with: the driver-name scene, which goes on to the garage.</summary>
    public static string FirstScene => DriverNameScene.Name;

    /// <summary>The first track's scene: where a race opened without the garage takes place.</summary>
    public static string FirstRace => Tracks.TrackCatalog.SceneNames[0];

    /// <summary>Every scene name in listing order; test and tool scenes only when <paramref name="includeTools"/> is set.</summary>
    public static IReadOnlyList<string> Names(bool includeTools) =>
        Entries.Where(e => includeTools || !e.Tool).Select(e => e.Name).Concat(Tracks.TrackCatalog.SceneNames)
            .Concat(Tracks.TrackCatalog.TimeTrialNames).ToArray();

    /// <summary>True for a scene of the game, tool scenes included.</summary>
    public static bool Has(string name) => Names(includeTools: true).Contains(name, StringComparer.Ordinal);

    /// <summary>True for a test or tool scene (only opened with the debug tools on).</summary>
    public static bool IsToolScene(string name) => Entries.Any(e => e.Tool && e.Name == name);

    /// <summary>True for a scene that holds a race, which ends by itself when every car is home.</summary>
    public static bool HasRace(string name) =>
        Tracks.TrackCatalog.SceneNames.Contains(name, StringComparer.Ordinal) || Tracks.TrackCatalog.TimeTrialNames.Contains(name, StringComparer.Ordinal);

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var (name, build, _) in Entries) scenes.Register(name, name is DriverNameScene.Name or GarageScene.Name ? build : WithDefaults(build));
        Tracks.TrackCatalog.Register(scenes);
    }

    // The name screen is where a first run begins and asks for a name, and the garage stores the defaults on its
    // own way in; any other scene opened first reads the same defaults.
    static Action<Scene> WithDefaults(Action<Scene> build) => scene =>
    {
        MainUtility.Ensure_FirstRun_Defaults(scene.Runtime);
        build(scene);
    };
}
