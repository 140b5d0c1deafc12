/*
 * Loads every catalogue track into its own headless host in the constructor and keeps hosts and
 * tracks by scene name until Dispose, so tests must leave them unchanged.
 */
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;

namespace Korvane.Content.Tests.Tracks;

/// <summary>Builds each catalogue track once, headless, for the geometry tests to share.</summary>
public sealed class TrackFixture : IDisposable
{
    readonly List<HeadlessHost> _hosts = new();

    public TrackFixture()
    {
        foreach (var def in TrackCatalog.Definitions)
        {
            var host = new HeadlessHost();
            BuiltTrack? built = null;
            host.Load(def.SceneName, scene => built = TrackScene.Build(scene, def));
            _hosts.Add(host);
            Hosts[def.SceneName] = host;
            Tracks[def.SceneName] = built!;
        }
    }

    public Dictionary<string, BuiltTrack> Tracks { get; } = new();
    public Dictionary<string, HeadlessHost> Hosts { get; } = new();

    /// <summary>
    /// Static and read from the catalogue, because the test runner needs the names before a fixture
    /// exists. They match the dictionary keys.
    /// </summary>
    public static IEnumerable<object[]> Names => TrackCatalog.Definitions.Select(d => new object[] { d.SceneName });

    public void Dispose()
    {
        foreach (var h in _hosts) h.Dispose();
    }
}
