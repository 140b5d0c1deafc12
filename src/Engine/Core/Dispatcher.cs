namespace Korvane.Engine;

/// <summary>
/// Calls a scene's components. Components live in dense per-callback lists, filled only with types that
/// override the callback; removals leave a hole that is compacted once at the end of the frame.
/// </summary>
internal sealed class Dispatcher
{
    readonly Scene _scene;
    readonly List<Component?> _update = new(), _fixed = new(), _late = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBatch = new();
    bool _holes;
    // Whether a pending component may have become able to start since the last pass: the pending list also holds
    // components of inactive objects (closed panels, pooled pieces), which are not walked every frame for nothing.
    bool _startsDue;

    public Dispatcher(Scene scene) => _scene = scene;

    Runtime Runtime => _scene.Runtime;

    public void Added(Component c)
    {
        _startsDue = true;
        if (c.Owner.ActiveInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        _startsDue = true;
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (c.Callbacks.HasFlag(ComponentCallbacks.Update)) { c.UpdateSlot = _update.Count; _update.Add(c); }
            if (c.Callbacks.HasFlag(ComponentCallbacks.FixedUpdate)) { c.FixedSlot = _fixed.Count; _fixed.Add(c); }
            if (c.Callbacks.HasFlag(ComponentCallbacks.LateUpdate)) { c.LateSlot = _late.Count; _late.Add(c); }
            _pendingStart.Add(c);
            if (c.Callbacks.HasFlag(ComponentCallbacks.Awake)) Invoke(c, static x => x.Awake());
            if (c.Destroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.Enabled_Called) Enable(c);
    }

    void Enable(Component c)
    {
        c.Enabled_Called = true;
        if (c.Callbacks.HasFlag(ComponentCallbacks.OnEnable)) Invoke(c, static x => x.OnEnable());
    }

    void Disable(Component c)
    {
        c.Enabled_Called = false;
        if (c.Callbacks.HasFlag(ComponentCallbacks.OnDisable)) Invoke(c, static x => x.OnDisable());
    }

    public void EnabledChanged(Component c)
    {
        _startsDue = true;
        if (!c.Awoken || c.Destroyed || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled && !c.Enabled_Called) Enable(c);
        else if (!c.Enabled && c.Enabled_Called) Disable(c);
    }

    public void Activated(SceneObject o)
    {
        _startsDue = true;
        foreach (var c in o.Components.ToArray())
        {
            if (c.Destroyed) continue;
            Wake(c);
            if (!o.ActiveInHierarchy) return;
        }
    }

    public void Deactivated(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
            if (c.Enabled_Called && !c.Destroyed) Disable(c);
        Runtime.Sequences.StopAllOf(o);
    }

    /// <summary>Final callbacks of a component and its removal from the lists.</summary>
    public void Destroy(Component c)
    {
        if (c.Destroyed) return;
        if (c.Enabled_Called) Disable(c);
        c.Destroyed = true;
        _scene.Changed();
        if (c.Awoken && c.Callbacks.HasFlag(ComponentCallbacks.OnDestroy)) Invoke(c, static x => x.OnDestroy());
        Runtime.Sequences.StopAll(c);
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; _holes = true; }
        if (c.FixedSlot >= 0) { _fixed[c.FixedSlot] = null; _holes = true; }
        if (c.LateSlot >= 0) { _late[c.LateSlot] = null; _holes = true; }
        // Left in the pending list: the next pass drops it, rather than each destroy searching the list.
    }

    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0 || !_startsDue) return;
        _startsDue = false;
        // The ones that can start now leave the list in one sweep; the rest keep their order. Starts may create
        // objects; those wait for the next pass.
        _startBatch.Clear();
        int kept = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Destroyed || c.Started) continue;
            if (c.IsActiveAndEnabled) _startBatch.Add(c);
            else _pendingStart[kept++] = c;
        }
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            if (c.Destroyed || c.Started) continue;
            c.Started = true;
            if (c.Callbacks.HasFlag(ComponentCallbacks.Start)) Invoke(c, static x => x.Start());
        }
        _startBatch.Clear();
    }

    public void RunUpdate()
    {
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _update[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            // Called straight, not through a delegate: this loop runs every frame for every script.
            try { c.Update(); }
            catch (Exception e) { Runtime.ReportException(c, e); }
        }
    }

    public void RunFixedUpdate()
    {
        int n = _fixed.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _fixed[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            try { c.FixedUpdate(); }
            catch (Exception e) { Runtime.ReportException(c, e); }
        }
    }

    public void RunLateUpdate()
    {
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _late[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Runtime.ReportException(c, e); }
        }
    }

    /// <summary>Moves a live component's registrations to another scene's dispatcher (objects kept across loads).</summary>
    public void MoveTo(Component c, Dispatcher other)
    {
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; c.UpdateSlot = other._update.Count; other._update.Add(c); _holes = true; }
        if (c.FixedSlot >= 0) { _fixed[c.FixedSlot] = null; c.FixedSlot = other._fixed.Count; other._fixed.Add(c); _holes = true; }
        if (c.LateSlot >= 0) { _late[c.LateSlot] = null; c.LateSlot = other._late.Count; other._late.Add(c); _holes = true; }
        if (_pendingStart.Remove(c)) { other._pendingStart.Add(c); other._startsDue = true; }
    }

    public void Compact()
    {
        if (!_holes) return;
        _holes = false;
        Compact(_update, static (c, i) => c.UpdateSlot = i);
        Compact(_fixed, static (c, i) => c.FixedSlot = i);
        Compact(_late, static (c, i) => c.LateSlot = i);
    }

    static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            setSlot(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Runtime.ReportException(c, e); }
    }
}
