namespace Korvane.Engine;

/// <summary>A background scene load; <see cref="IsDone"/> turns true in the frame the new scene takes over.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, long readyFrame) { SceneName = name; ReadyFrame = readyFrame; }
    public string SceneName { get; }
    internal long ReadyFrame { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
}

/// <summary>Scenes registered by name; loads are swapped in at the end of a frame.</summary>
public sealed class SceneManager
{
    readonly Runtime _runtime;
    readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    readonly List<string> _order = new();
    string? _requested;
    SceneLoad? _background;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("(kept across loads)", runtime);
        Active = new Scene("(empty)", runtime);
    }

    /// <summary>The loaded scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public string ActiveName => Active.Name;

    /// <summary>Registered names, in the order they were registered.</summary>
    public IReadOnlyList<string> Names => _order;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Registers a scene: the builder fills a fresh scene with its objects.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
    }

    /// <summary>Loads a scene at the end of this frame. Unknown names are logged and ignored.</summary>
    public bool Load(string name)
    {
        if (!_builders.ContainsKey(name)) { _runtime.Log.Error($"Scene '{name}' is not registered"); return false; }
        _requested = name;
        return true;
    }

    /// <summary>Loads a scene in the background: it takes over at the end of a later frame.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        if (!_builders.ContainsKey(name)) { _runtime.Log.Error($"Scene '{name}' is not registered"); return null; }
        _background = new SceneLoad(name, _runtime.Time.FrameCount + 1);
        return _background;
    }

    /// <summary>Loads at once, outside the frame (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        Swap(name);
    }

    /// <summary>Keeps an object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Persistent || root.Scene == null) return;
        var from = root.Scene;
        root.Walk(o =>
        {
            foreach (var c in o.Components) from.Dispatch.MoveTo(c, Persistent.Dispatch);
            from.Forget(o);
        });
        root.Walk(o => o.Scene = Persistent);
        Persistent.AdoptMoved(root);
    }

    internal void EndOfFrame()
    {
        if (_requested != null)
        {
            var name = _requested;
            _requested = null;
            if (_background != null && _background.SceneName != name) _background = null;
            Swap(name);
            if (_background != null) { _background.IsDone = true; _background = null; }
            return;
        }
        if (_background != null && _runtime.Time.FrameCount >= _background.ReadyFrame)
        {
            var b = _background;
            _background = null;
            Swap(b.SceneName);
            b.IsDone = true;
        }
    }

    void Swap(string name)
    {
        var old = Active;
        _runtime.UnloadScene(old);
        var scene = new Scene(name, _runtime);
        Active = scene;
        _runtime.Time.TimeSinceSceneLoad = 0f;
        // Each scene sets its own sky and fog; none inherits the last one's.
        _runtime.Rendering.Reset();
        var previous = Runtime.Current;
        Runtime.Current = _runtime;
        try { _builders[name](scene); }
        catch (Exception e) { _runtime.ReportException(null, e); }
        finally { Runtime.Current = previous; }
        _runtime.Prefs.Save();
        _runtime.Log.Info($"Scene '{name}' loaded");
        SceneLoaded?.Invoke(scene);
    }

    public event Action<Scene>? SceneLoaded;
}
