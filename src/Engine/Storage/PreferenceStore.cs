namespace Korvane.Engine.Storage;

/// <summary>Durable key-value text store (placeholder until storage lands).</summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string directory, Log log) { Directory = directory; _ = log; }
    public string Directory { get; }
    public static string DefaultDirectory() =>
        Environment.GetEnvironmentVariable("KORVANE_DATA_DIR") is { Length: > 0 } d ? d :
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "korvane");
    public void Save() { }
    internal void Tick(double realTime) { _ = realTime; }
}
