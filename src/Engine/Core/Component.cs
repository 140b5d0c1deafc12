using System.Collections;
using Korvane.Engine.Physics;

namespace Korvane.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override only the callbacks you need: the runtime learns once per
/// type which ones are overridden and calls nothing else.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal bool DestroyQueued; // waiting in the runtime's queue for the end of the frame
    internal bool Enabled_Called; // OnEnable has run without a matching OnDisable
    internal ComponentCallbacks Callbacks;

    /// <summary>Whether this component's type handles becoming visible or invisible (so a renderer must report visibility per object).</summary>
    public bool ListensForVisibility => (Callbacks & ComponentCallbacks.Visibility) != 0;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    /// <summary>The runtime this component lives in (the scene's, else the thread's current one).</summary>
    public Runtime Runtime => Owner.Scene?.Runtime ?? Runtime.Current;
    public Time Time => Runtime.Time;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner.Scene?.Changed();
            Owner.Scene?.Dispatch.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && Owner.ActiveInHierarchy && Owner.Scene != null;
    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactEnd(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called by renderers when this object comes into or leaves every camera's view.</summary>
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a timed sequence owned by this component's object. It runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();
    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    public void Destroy(SceneObject obj, float delaySeconds = 0f) => Runtime.Destroy(obj, delaySeconds);
    public void Destroy(Component component) => Runtime.Destroy(component);
}

[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Awake = 1, OnEnable = 2, Start = 4, Update = 8, FixedUpdate = 16, LateUpdate = 32, OnDisable = 64, OnDestroy = 128,
    Contacts = 256, Triggers = 512, Visibility = 1024,
}

internal static class CallbackTable
{
    static readonly Dictionary<Type, ComponentCallbacks> Cache = new();
    static readonly object Gate = new();

    public static ComponentCallbacks For(Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var c)) return c;
            c = ComponentCallbacks.None;
            if (Overrides(t, "Awake")) c |= ComponentCallbacks.Awake;
            if (Overrides(t, "OnEnable")) c |= ComponentCallbacks.OnEnable;
            if (Overrides(t, "Start")) c |= ComponentCallbacks.Start;
            if (Overrides(t, "Update")) c |= ComponentCallbacks.Update;
            if (Overrides(t, "FixedUpdate")) c |= ComponentCallbacks.FixedUpdate;
            if (Overrides(t, "LateUpdate")) c |= ComponentCallbacks.LateUpdate;
            if (Overrides(t, "OnDisable")) c |= ComponentCallbacks.OnDisable;
            if (Overrides(t, "OnDestroy")) c |= ComponentCallbacks.OnDestroy;
            if (Overrides(t, "OnContactBegin") || Overrides(t, "OnContactStay") || Overrides(t, "OnContactEnd"))
                c |= ComponentCallbacks.Contacts;
            if (Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit"))
                c |= ComponentCallbacks.Triggers;
            if (Overrides(t, "OnBecameVisible") || Overrides(t, "OnBecameInvisible"))
                c |= ComponentCallbacks.Visibility;
            Cache[t] = c;
            return c;
        }
    }

    static bool Overrides(Type t, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(flags | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                    return true;
        }
        return false;
    }
}
