using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, transform and components. An object built outside a
/// scene stays dormant (no callbacks) until it is added to one, which is how templates and prototypes work.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    int _layer;

    public SceneObject(string name, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Transform.SetParent(parent, keepWorld: false);
        }
    }

    public string Name { get; set; }
    /// <summary>The tag of objects nobody tagged.</summary>
    public const string Untagged = "Untagged";

    string _tag = Untagged;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Scene?.Retagged(this, old);
        }
    }

    // Place in the scene's joining order (tag lookups return the first joined).
    internal long JoinOrder;
    public Transform Transform { get; }

    /// <summary>The scene this object lives in, or null while it is dormant (being built, or a prototype).</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Layer 0 to 31, used by physics masks and camera culling.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (physics keeps its filter data in step).</summary>
    public event Action<SceneObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active only if it and every parent are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    // Engine loops walk the list itself: no boxed enumerator per object.
    internal List<Component> ComponentList => _components;

    int _poses, _visibilityListeners;
    // Components the renderer draws or reads here and in every object below.
    int _drawnBelow;

    /// <summary>
    /// Whether it or anything below it has a component the renderer draws or reads (a mesh, light, camera,
    /// particle effect or projector): the renderer's walk passes over the rest (colliders, triggers, sounds).
    /// </summary>
    public bool HasDrawnParts => _drawnBelow > 0;

    /// <summary>Adds to the drawn count here and in every parent above.</summary>
    internal void AddDrawn(int by)
    {
        for (var t = Transform; t != null; t = t.Parent) t.Owner._drawnBelow += by;
    }

    internal int DrawnBelow => _drawnBelow;

    /// <summary>Whether any component here can give a pose to draw at (a body between physics steps): the renderer asks only those.</summary>
    public bool HasInterpolatedPose => _poses > 0;

    /// <summary>Whether any component here wants to hear when its object becomes visible or invisible.</summary>
    public bool ListensForVisibility => _visibilityListeners > 0;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Shows the object (same as activating it).</summary>
    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    internal void OnParentChanged()
    {
        if (IsDestroyed) return;
        var parentScene = Transform.Parent?.Owner.Scene;
        if (Scene == null && parentScene != null) { RecomputeActiveDormant(); parentScene.AttachTree(this); return; }
        if (Scene == null) { RecomputeActiveDormant(); return; }
        if (Transform.Parent == null) Scene.AddRoot(this);
        else Scene.RemoveRoot(this);
        RefreshActive();
    }

    internal void SetActiveInHierarchyDormant() => RecomputeActiveDormant();

    void RecomputeActiveDormant()
    {
        _activeInHierarchy = _activeSelf && (Transform.Parent?.Owner._activeInHierarchy ?? true);
        foreach (var c in Transform.Children) c.Owner.RecomputeActiveDormant();
    }

    void RefreshActive()
    {
        bool now = _activeSelf && (Transform.Parent?.Owner._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
        {
            // Children may still differ if they were reparented; nothing changes for this subtree.
            return;
        }
        _activeInHierarchy = now;
        if (Scene != null)
        {
            Scene.Changed();
            if (now) Scene.Dispatch.Activated(this);
            else Scene.Dispatch.Deactivated(this);
        }
        foreach (var c in Transform.Children.ToArray()) c.Owner.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        c.Owner = this;
        c.Callbacks = CallbackTable.For(c.GetType());
        _components.Add(c);
        Count(c, 1);
        Scene?.Changed();
        Scene?.Dispatch.Added(c);
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c)) Count(c, -1);
        Scene?.Changed();
    }

    void Count(Component c, int by)
    {
        if (c is Rendering.IInterpolatedPose) _poses += by;
        if (c.ListensForVisibility) _visibilityListeners += by;
        if (c is Rendering.MeshFilter or Rendering.MeshRenderer or Rendering.Light or Rendering.Camera or Rendering.ParticleEffect or Rendering.Projector)
            AddDrawn(by);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T here or below, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var mine = GetComponent<T>();
        if (mine != null) return mine;
        foreach (var child in Transform.Children)
        {
            var r = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.Destroyed) list.Add(t);
        foreach (var child in Transform.Children) child.Owner.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T here or in any parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject Root => Transform.Root.Owner;

    /// <summary>Makes a child object. It joins this object's scene at once (and wakes) if this object is in one.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        Scene?.AttachTree(child);
        return child;
    }

    /// <summary>Visits this object and all descendants, parents before children.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.Walk(visit);
    }

    public override string ToString() => Name;
}
