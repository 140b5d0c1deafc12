using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine.UI;

/// <summary>
/// The UI's event handling for one runtime: finds what a pointer is over (top-most canvas and graphic first),
/// sends pointer events, and keeps keyboard/gamepad focus. Canvases run it once a frame from their Update,
/// so it is part of the ordinary loop and works headless.
/// </summary>
public sealed partial class EventSystem
{
    static readonly ConditionalWeakTable<Runtime, EventSystem> Systems = new();

    readonly Runtime _runtime;
    readonly List<Canvas> _canvases = new();
    readonly List<Selectable> _selectables = new();
    bool _canvasOrderDirty;
    int _sequence;
    long _lastTickFrame = -1;
    Selectable? _selected;

    EventSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The event system of a runtime (made on first use).</summary>
    public static EventSystem For(Runtime runtime) => Systems.GetValue(runtime, static r => new EventSystem(r));

    /// <summary>The control with keyboard and gamepad focus, or null.</summary>
    public Selectable? Selected => _selected;

    /// <summary>The dropdown whose list is open, if any; its list is drawn over everything and takes pointer events first.</summary>
    public Dropdown? Expanded { get; internal set; }

    /// <summary>True while a text field is taking typed text (game hotkeys should stand aside).</summary>
    public bool IsTextInputActive => _selected is TextField { IsFocused: true } f && f.IsActiveAndEnabled;

    /// <summary>Moves focus; the old control is told it lost focus.</summary>
    public void SetSelected(Selectable? s)
    {
        if (ReferenceEquals(s, _selected)) return;
        var old = _selected;
        _selected = s;
        if (old != null && !old.IsDestroyed) old.OnDeselect();
    }

    /// <summary>Root canvases in drawing order: lowest sort order first; among equals, the one enabled first.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            if (_canvasOrderDirty)
            {
                _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
                _canvasOrderDirty = false;
            }
            return _canvases;
        }
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = _sequence++;
        _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }

    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        if (ReferenceEquals(_selected, s)) SetSelected(null);
        if (ReferenceEquals(Expanded, s)) Expanded = null;
    }

    /// <summary>The top-most raycast-target graphic under a screen point (pixels, +Y up), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        _canvasOrderDirty |= SortOrdersChanged();
        var order = CanvasesInDrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            var g = RaycastNode(c.Owner, screen);
            if (g != null) return g;
        }
        return null;
    }

    bool SortOrdersChanged()
    {
        for (int i = 1; i < _canvases.Count; i++)
            if (_canvases[i - 1].SortOrder > _canvases[i].SortOrder) return true;
        return false;
    }

    static Graphic? RaycastNode(SceneObject o, Vector2 screen)
    {
        if (!o.ActiveInHierarchy) return null;
        var t = o.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i).Owner, screen);
            if (hit != null) return hit;
        }
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.Hit(screen) &&
                CanvasGroup.Effective(o).Blocks)
                return g;
        return null;
    }

    /// <summary>Whether the mouse (or a finger) is over a raycast-target graphic or an open list.</summary>
    public bool IsPointerOverUi(int pointerId = -1)
    {
        if (!_pointers.TryGetValue(pointerId, out var p)) return false;
        return p.Over != null || (Expanded != null && Expanded.ItemAt(p.Data.Position) >= 0);
    }

    /// <summary>Runs pointer events and focus navigation for this frame; only the first call in a frame works.</summary>
    public void Tick()
    {
        long frame = _runtime.Time.FrameCount;
        if (frame == _lastTickFrame) return;
        _lastTickFrame = frame;
        if (Expanded != null && (!Expanded.IsActiveAndEnabled || !Expanded.IsExpanded)) Expanded = null;
        ProcessPointers();
        ProcessNavigation();
    }
}
