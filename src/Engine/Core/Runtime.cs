using System.Numerics;
using Korvane.Engine.Audio;
using Korvane.Engine.Input;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;

namespace Korvane.Engine;

/// <summary>What a window backend does each frame. Headless runs have none.</summary>
public interface IBackend
{
    /// <summary>Start of the frame: read devices into <see cref="Runtime.Input"/>.</summary>
    void PollInput(Runtime runtime);

    /// <summary>Draw the frame and hand the mixer's output to the sound device.</summary>
    void Render(Runtime runtime);
}

public sealed class RuntimeOptions
{
    /// <summary>Folder for preferences; null uses the folder named by <see cref="DataDirectoryVariable"/>, else the per-user config folder plus <see cref="DataFolderName"/>.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Environment variable that may name the preference folder when <see cref="DataDirectory"/> is null; null for none.</summary>
    public string? DataDirectoryVariable { get; init; }

    /// <summary>The app's folder inside the per-user config folder; needed when <see cref="DataDirectory"/> is null.</summary>
    public string? DataFolderName { get; init; }

    /// <summary>Window title the backend shows.</summary>
    public string Title { get; init; } = "";

    /// <summary>
    /// The log to use, so the app can point its echo at the console before anything is said (the preferences speak
    /// while the runtime is being made); null makes a new one.
    /// </summary>
    public Log? Log { get; init; }

    /// <summary>Debug keys and tools are on (<see cref="Application.DebugTools"/>).</summary>
    public bool DebugTools { get; init; }

    /// <summary>Rethrow exceptions from components instead of logging them (tests want the failure).</summary>
    public bool ThrowOnException { get; init; }

    /// <summary>Audio sample rate of the mixer, Hz.</summary>
    public int SampleRate { get; init; } = 44100;

    internal string ResolveDataDirectory()
    {
        if (DataDirectory != null) return DataDirectory;
        if (string.IsNullOrEmpty(DataFolderName))
            throw new ArgumentException($"{nameof(RuntimeOptions)} needs a {nameof(DataDirectory)} or a {nameof(DataFolderName)}");
        return PreferenceStore.DefaultDirectory(DataFolderName, DataDirectoryVariable);
    }
}

/// <summary>
/// One game instance: time, input, physics, audio, scenes, preferences and the log. Every frame runs in a fixed
/// order (see <see cref="Step"/>). Nothing here is process-global; game statics reach <see cref="Current"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? _current;

    readonly List<(SceneObject Obj, double At)> _timedDestroys = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    double _accumulator;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        ThrowOnException = options.ThrowOnException;
        Log = options.Log ?? new Log();
        Time = new Time();
        Application = new Application(Log) { Title = options.Title, DebugTools = options.DebugTools };
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer(options.SampleRate);
        Sequences = new SequenceScheduler(this);
        Prefs = new PreferenceStore(options.ResolveDataDirectory(), Log);
        Rendering = new RenderSettings();
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The runtime of this thread: the one stepping now, else the first one made on the thread.</summary>
    public static Runtime Current
    {
        get => _current ?? throw new InvalidOperationException("No runtime on this thread");
        internal set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    /// <summary>Makes this runtime the thread's current one (game statics use it).</summary>
    public void MakeCurrent() => _current = this;

    public Log Log { get; }
    public Time Time { get; }
    public Application Application { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public SequenceScheduler Sequences { get; }
    public PreferenceStore Prefs { get; }
    public SceneManager Scenes { get; }
    public RenderSettings Rendering { get; }
    public IBackend? Backend { get; set; }
    public bool ThrowOnException { get; set; }

    /// <summary>Set by a run that never draws (headless races): scripts may skip work only the picture needs.</summary>
    public bool NothingDraws { get; set; }

    /// <summary>Raised after sequences resume at the end of the frame: deferred work such as mesh rebuilds.</summary>
    public event Action? EndOfFrame;

    /// <summary>
    /// One frame: input; physics steps (FixedUpdate, world step, callbacks); Start then Update; sequences;
    /// LateUpdate; render; end-of-frame sequences and work; destroys and scene loads.
    /// </summary>
    public void Step(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        var previous = _current;
        _current = this;
        try
        {
            Time.UnscaledDeltaTime = realDelta;
            Time.RealTime += realDelta;
            float scaled = realDelta * Time.TimeScale;
            Time.GameTime += scaled;
            Time.TimeSinceSceneLoad += scaled;
            Time.DeltaTime = scaled;

            Backend?.PollInput(this);
            Input.EndPoll(realDelta);

            RunPendingStarts();
            FixedSteps(scaled);

            RunPendingStarts();
            ForEachScene(static d => d.RunUpdate());
            Sequences.ResumeFrame();
            ForEachScene(static d => d.RunLateUpdate());

            Audio.Update(this);
            Backend?.Render(this);

            Sequences.ResumeEndOfFrame();
            EndOfFrame?.Invoke();

            ProcessDestroys();
            Scenes.EndOfFrame();
            Prefs.Tick(Time.RealTime);
            Time.FrameCount++;
        }
        finally
        {
            _current = previous ?? this;
        }
    }

    void FixedSteps(float scaled)
    {
        if (Time.TimeScale <= 0f) { Time.FixedStepFraction = (float)(_accumulator / Time.FixedDeltaTime); return; }
        _accumulator += scaled;
        float dt = Time.FixedDeltaTime;
        int steps = 0;
        float frameDelta = Time.DeltaTime;
        Time.InFixedStep = true;
        Time.DeltaTime = dt;
        try
        {
            while (_accumulator >= dt - 1e-7 && steps < Time.MaxStepsPerFrame)
            {
                ForEachScene(static d => d.RunFixedUpdate());
                Physics.Step(dt);
                _accumulator -= dt;
                steps++;
            }
        }
        finally
        {
            Time.InFixedStep = false;
            Time.DeltaTime = frameDelta;
        }
        if (_accumulator > dt) _accumulator = dt * 0.999; // drop what a slow frame could not catch up
        if (_accumulator < 0) _accumulator = 0;
        Time.FixedStepFraction = (float)(_accumulator / dt);
    }

    void RunPendingStarts() => ForEachScene(static d => d.RunPendingStarts());

    void ForEachScene(Action<Dispatcher> run)
    {
        run(Scenes.Persistent.Dispatch);
        run(Scenes.Active.Dispatch);
    }

    /// <summary>Runs frames at a fixed real delta (headless runs and tests).</summary>
    public void StepFrames(int frames, float realDelta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(realDelta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (fixed-delta) time pass.</summary>
    public void StepSeconds(float seconds, float realDelta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / realDelta - 1e-4f);
        StepFrames(frames, realDelta);
    }

    /// <summary>The active scene (convenience for finds).</summary>
    public Scene Scene => Scenes.Active;

    public SceneObject? Find(string name) => Scenes.Active.Find(name) ?? Scenes.Persistent.Find(name);
    public SceneObject? FindWithTag(string tag) => Scenes.Active.FindWithTag(tag) ?? Scenes.Persistent.FindWithTag(tag);
    public T? FindFirst<T>(bool includeInactive = false) where T : class =>
        Scenes.Active.FindFirst<T>(includeInactive) ?? Scenes.Persistent.FindFirst<T>(includeInactive);

    /// <summary>Builds a template's tree, places it and wakes it in the active scene (or under a parent).</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = template.Build();
        return Place(root, position, rotation, parent);
    }

    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Places a dormant tree and wakes it.</summary>
    public SceneObject Place(SceneObject root, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (parent != null)
        {
            root.Transform.SetParent(parent, keepWorld: false);
            root.Transform.SetPositionAndRotation(position, rotation);
            if (root.Scene == null) (parent.Owner.Scene ?? Scenes.Active).AttachTree(root);
        }
        else
        {
            root.Transform.SetPositionAndRotation(position, rotation);
            Scenes.Active.Add(root);
        }
        return root;
    }

    /// <summary>Destroys an object and its children at the end of the frame, or after a delay of scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        if (delaySeconds > 0f) { _timedDestroys.Add((obj, Time.GameTime + delaySeconds)); return; }
        obj.DestroyQueued = true;
        obj.Scene?.Changed();
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.Destroyed || component.DestroyQueued) return;
        component.DestroyQueued = true;
        _componentDestroyQueue.Add(component);
    }

    void ProcessDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroys[i];
            if (Time.GameTime + 1e-9 >= at) { _timedDestroys.RemoveAt(i); Destroy(obj); }
        }
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            c.Owner.Scene?.Dispatch.Destroy(c);
            c.Owner.RemoveComponent(c);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        Scenes.Persistent.Dispatch.Compact();
        Scenes.Active.Dispatch.Compact();
    }

    void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first, so a parent's OnDestroy still sees a consistent tree above it.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.GetChild(i).Owner);
        var scene = obj.Scene;
        foreach (var c in obj.Components.ToArray()) scene?.Dispatch.Destroy(c);
        Sequences.StopAllOf(obj);
        obj.IsDestroyed = true;
        obj.Transform.SetParent(null, keepWorld: true);
        scene?.Forget(obj);
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        _timedDestroys.RemoveAll(t => t.Obj.Scene == null || t.Obj.IsDestroyed);
        scene.Dispatch.Compact();
    }

    internal void ReportException(Component? c, Exception e)
    {
        Log.Error($"{(c == null ? "" : $"{c.GetType().Name} on '{c.Owner.Name}': ")}{e}");
        if (ThrowOnException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    /// <summary>Saves preferences; the app calls this when it quits.</summary>
    public void Shutdown()
    {
        Prefs.Save();
    }

    public void Dispose()
    {
        Shutdown();
        Physics.Dispose();
        if (_current == this) _current = null;
    }
}
