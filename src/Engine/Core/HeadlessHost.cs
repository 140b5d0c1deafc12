namespace Korvane.Engine;

/// <summary>
/// A runtime with no window and no sound device, a fixed frame time and its own preference folder:
/// how tests, the benchmark and headless runs drive the real loop.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool _ownsDirectory;

    public HeadlessHost(float frameTime = 1f / 60f, string? dataDirectory = null, bool throwOnException = true)
    {
        FrameTime = frameTime;
        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "korvane-test-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = DataDirectory, ThrowOnException = throwOnException });
    }

    public Runtime Runtime { get; }
    public string DataDirectory { get; }
    public float FrameTime { get; set; }
    public Log Log => Runtime.Log;
    public Scene Scene => Runtime.Scenes.Active;

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once.</summary>
    public Scene Load(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadNow(name);
        return Runtime.Scenes.Active;
    }

    public void Frames(int n) => Runtime.StepFrames(n, FrameTime);

    public void Seconds(float seconds) => Runtime.StepSeconds(seconds, FrameTime);

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsDirectory)
        {
            try { if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
