using System.Numerics;

namespace Korvane.Engine;

/// <summary>A loaded scene: its objects and the dispatcher that calls their components.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    readonly List<SceneObject> _all = new();
    // Tagged objects by tag, in the order they joined: scripts look up the player or the camera by tag every
    // frame, and a track has thousands of untagged objects to walk past.
    readonly Dictionary<string, List<SceneObject>> _tagged = new(StringComparer.Ordinal);
    long _joins;
    // First-of-type answers, good until something in the scene joins, leaves, or is switched on or off: scripts
    // that look for a piece the scene lacks would otherwise walk every object each time they ask.
    readonly Dictionary<(Type, bool), Component?> _firstOfType = new();
    long _version, _firstOfTypeVersion;

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
        Dispatch = new Dispatcher(this);
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    internal Dispatcher Dispatch { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every object of the scene, in the order they joined it.</summary>
    public IReadOnlyList<SceneObject> Objects => _all;

    /// <summary>Adds a dormant object tree to the scene and wakes it. Returns the root for chaining.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Scene == this) return root;
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' already lives in scene '{root.Scene.Name}'");
        AttachTree(root);
        return root;
    }

    /// <summary>Makes a new empty object in this scene.</summary>
    public SceneObject Create(string name, Vector3 position = default, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        if (o.Scene == null) AttachTree(o);
        return o;
    }

    /// <summary>Something that finds by type can see changed: an object or component came, went, or was switched.</summary>
    internal void Changed() => _version++;

    internal void AttachTree(SceneObject root)
    {
        Changed();
        var joined = new List<SceneObject>();
        root.Walk(o =>
        {
            if (o.Scene != null) return;
            o.Scene = this;
            _all.Add(o);
            Index(o);
            joined.Add(o);
        });
        root.SetActiveInHierarchyDormant();
        if (root.Transform.Parent == null) _roots.Add(root);
        // Wake after the whole tree has joined, so Awake can see siblings and children.
        foreach (var o in joined)
            foreach (var c in o.Components.ToArray()) Dispatch.Added(c);
    }

    internal void AdoptMoved(SceneObject root)
    {
        Changed();
        root.Walk(o => { _all.Add(o); Index(o); });
        _roots.Add(root);
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void Forget(SceneObject o)
    {
        Changed();
        _all.Remove(o);
        _roots.Remove(o);
        Unindex(o, o.Tag);
        o.Scene = null;
    }

    static bool Indexed(string? tag) => tag != null && tag != SceneObject.Untagged;

    void Index(SceneObject o)
    {
        o.JoinOrder = ++_joins;
        if (!Indexed(o.Tag)) return;
        if (!_tagged.TryGetValue(o.Tag, out var list)) _tagged[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    void Unindex(SceneObject o, string? tag)
    {
        if (Indexed(tag) && _tagged.TryGetValue(tag!, out var list)) list.Remove(o);
    }

    /// <summary>An object of this scene changed its tag: it moves to the new tag's list, still in joining order.</summary>
    internal void Retagged(SceneObject o, string? old)
    {
        Unindex(o, old);
        if (!Indexed(o.Tag)) return;
        if (!_tagged.TryGetValue(o.Tag, out var list)) _tagged[o.Tag] = list = new List<SceneObject>();
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].JoinOrder < o.JoinOrder) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, o);
    }

    /// <summary>First active object with this name, or a path such as "Canvas/Panel".</summary>
    public SceneObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            var root = Find(name[..slash]);
            return root?.Transform.Find(name[(slash + 1)..])?.Owner;
        }
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o.Name == name && o.ActiveInHierarchy && !o.DestroyQueued) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (Indexed(tag))
        {
            if (!_tagged.TryGetValue(tag, out var tagged)) return null;
            for (int i = 0; i < tagged.Count; i++)
            {
                var o = tagged[i];
                if (o.ActiveInHierarchy && !o.DestroyQueued) return o;
            }
            return null;
        }
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o.Tag == tag && o.ActiveInHierarchy && !o.DestroyQueued) return o;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        if (Indexed(tag))
        {
            if (_tagged.TryGetValue(tag, out var tagged))
                foreach (var o in tagged)
                    if (o.ActiveInHierarchy && !o.DestroyQueued) list.Add(o);
            return list;
        }
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o.Tag == tag && o.ActiveInHierarchy && !o.DestroyQueued) list.Add(o);
        }
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        if (_firstOfTypeVersion != _version)
        {
            _firstOfType.Clear();
            _firstOfTypeVersion = _version;
        }
        var key = (typeof(T), includeInactive);
        if (_firstOfType.TryGetValue(key, out var known)) return known as T;
        var found = ScanFirst<T>(includeInactive);
        _firstOfType[key] = found as Component;
        return found;
    }

    T? ScanFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o.DestroyQueued || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var components = o.ComponentList;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is T t && !components[k].Destroyed && (includeInactive || components[k].Enabled)) return t;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o.DestroyQueued || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var components = o.ComponentList;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is T t && !components[k].Destroyed) list.Add(t);
        }
        return list;
    }

    public override string ToString() => Name;
}
