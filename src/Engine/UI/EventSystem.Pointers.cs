/*
 * Turns mouse and touch input into enter, exit, down, drag, up and click calls on the handlers of
 * scene objects. Each tick, ProcessPointers passes every pointer to Pointer, which raycasts and
 * then handles hover, press, drag and release in that order. The targets are chosen at the press
 * and kept in that pointer's state until its release, so a drag or an up reaches the pressed
 * object wherever the pointer has gone. An open dropdown list is tested before the objects under
 * it.
 */
using System.Numerics;
using Korvane.Engine.Input;

namespace Korvane.Engine.UI;

public sealed partial class EventSystem
{
    sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        /// <summary>
        /// Objects that were sent an enter and not yet an exit; UpdateHover compares the new chain
        /// with it.
        /// </summary>
        public readonly List<SceneObject> Hovered = new();
        public SceneObject? Over;
        public SceneObject? PressTarget, ClickTarget, DragTarget;
        public Dropdown? ListPress;
        /// <summary>
        /// Means something only while ListPress is set: the item the press began on.
        /// </summary>
        public int ListItem = -1;
        public bool Down, Seen;
    }

    /// <summary>
    /// Keyed by finger id, with the mouse under -1, the default id of IsPointerOverUi.
    /// </summary>
    readonly Dictionary<int, PointerState> _pointers = new();
    readonly List<SceneObject> _chainScratch = new();
    readonly List<int> _endedScratch = new();

    void ProcessPointers()
    {
        var input = _runtime.Input;
        // No mouse, no pointer: a headless run casts no rays through the canvases every frame.
        if (input.HasMouse)
        {
            var mouse = State(-1);
            Pointer(mouse, input.MousePosition, input.GetMouseButtonDown(MouseButton.Left), input.GetMouseButtonUp(MouseButton.Left), hovers: true);
        }

        _endedScratch.Clear();
        foreach (var t in input.Touches)
        {
            var s = State(t.FingerId);
            bool began = t.Phase == TouchPhase.Began, ended = t.Phase == TouchPhase.Ended;
            Pointer(s, t.Position, began, ended, hovers: false);
            if (ended) _endedScratch.Add(t.FingerId);
        }
        // State goes only after the release has been handled. A later touch with the same id then
        // starts unseen, so its first delta is zero and not a jump from the old position.
        foreach (var id in _endedScratch) _pointers.Remove(id);
    }

    PointerState State(int id)
    {
        if (!_pointers.TryGetValue(id, out var s)) { s = new PointerState(); s.Data.PointerId = id; _pointers[id] = s; }
        return s;
    }

    void Pointer(PointerState s, Vector2 position, bool pressed, bool released, bool hovers)
    {
        var d = s.Data;
        d.Delta = s.Seen ? position - d.Position : Vector2.Zero;
        d.Position = position;
        d.Button = MouseButton.Left;
        s.Seen = true;

        var hit = Raycast(position);
        s.Over = hit?.Owner;
        d.PointerEnter = s.Over;

        if (Expanded != null && Expanded.IsExpanded)
        {
            int item = Expanded.ItemAt(position);
            // Pointer and arrow keys share this index, so a pointer resting on an item sets it
            // again each frame.
            if (item >= 0) Expanded.HighlightedIndex = item;
        }

        // A finger only hovers while it touches; the mouse always does.
        if (hovers || s.Down || pressed) UpdateHover(s, s.Over);

        if (pressed) Press(s);
        // Movement in the press frame is not a drag; afterwards any non-zero delta is, with no
        // minimum distance.
        if (s.Down && d.Delta != Vector2.Zero && !pressed)
        {
            d.IsDragging = true;
            if (s.DragTarget != null) Execute<IDragHandler>(s.DragTarget, d, static (h, e) => h.OnDrag(e));
        }
        // Coming after the press lets a press and release within one frame still make a full
        // click.
        if (released && s.Down) Release(s, hovers);
    }

    void Press(PointerState s)
    {
        var d = s.Data;
        s.Down = true;
        d.PressPosition = d.Position;
        d.IsDragging = false;
        // Cleared before the early returns below, so a press taken by a list leaves no target for
        // the release to click.
        s.ListPress = null; s.ListItem = -1;
        s.PressTarget = s.ClickTarget = s.DragTarget = null;

        if (Expanded != null && Expanded.IsExpanded)
        {
            int item = Expanded.ItemAt(d.Position);
            if (item >= 0) { s.ListPress = Expanded; s.ListItem = item; return; }
            // A press on the dropdown itself must pass through: its click toggles the list, so
            // hiding it here would make that click open it again.
            bool onOwner = s.Over != null && s.Over.Transform.IsChildOrSelf(Expanded.Transform);
            if (!onOwner) { Expanded.Hide(); return; } // a click outside an open list only closes it
        }

        var over = s.Over;
        // An object that only handles clicks still becomes the press target and is reported in
        // PointerPress.
        s.PressTarget = FindHandler<IPointerDownHandler>(over) ?? FindHandler<IPointerClickHandler>(over);
        s.ClickTarget = FindHandler<IPointerClickHandler>(over);
        s.DragTarget = FindHandler<IDragHandler>(over);
        d.PointerPress = s.PressTarget;

        var sel = (s.ClickTarget ?? s.PressTarget)?.GetComponent<Selectable>();
        // Pressing empty space, or a control that does not take focus on click, clears the focus.
        SetSelected(sel != null && sel.SelectOnClick && sel.IsInteractable ? sel : null);

        if (s.PressTarget != null) Execute<IPointerDownHandler>(s.PressTarget, d, static (h, e) => h.OnPointerDown(e));
    }

    void Release(PointerState s, bool hovers)
    {
        var d = s.Data;
        s.Down = false;
        if (s.ListPress != null)
        {
            var list = s.ListPress;
            int item = list.ItemAt(d.Position);
            // Picks only when released on the item that was pressed. If the list closed in
            // between, ItemAt gives -1 and nothing is picked.
            if (item >= 0 && item == s.ListItem) list.PickFromList(item);
            s.ListPress = null;
            if (!hovers) UpdateHover(s, null);
            return;
        }
        if (s.PressTarget != null) Execute<IPointerUpHandler>(s.PressTarget, d, static (h, e) => h.OnPointerUp(e));
        // A click needs the release over the same control the press went to.
        if (s.ClickTarget != null && FindHandler<IPointerClickHandler>(s.Over) == s.ClickTarget)
            Execute<IPointerClickHandler>(s.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
        s.PressTarget = s.ClickTarget = s.DragTarget = null;
        d.PointerPress = null;
        d.IsDragging = false;
        // A lifted finger no longer points anywhere, so everything it hovered gets its exit.
        if (!hovers) UpdateHover(s, null);
    }

    void UpdateHover(PointerState s, SceneObject? over)
    {
        _chainScratch.Clear();
        // Hover covers the object and its ancestors. Moving from one button to its sibling in a
        // panel sends an exit to the first and an enter to the second, and nothing to the panel.
        for (var t = over?.Transform; t != null; t = t.Parent) _chainScratch.Add(t.Owner);
        var d = s.Data;
        for (int i = s.Hovered.Count - 1; i >= 0; i--)
        {
            var o = s.Hovered[i];
            if (_chainScratch.Contains(o)) continue;
            s.Hovered.RemoveAt(i);
            // Disabled handlers are still told, so a control switched off while hovered can drop
            // its hover state.
            if (!o.IsDestroyed) Execute<IPointerExitHandler>(o, d, static (h, e) => h.OnPointerExit(e), evenIfDisabled: true);
        }
        // The chain runs from the object upward, so walking it backwards enters parents before
        // children.
        for (int i = _chainScratch.Count - 1; i >= 0; i--)
        {
            var o = _chainScratch[i];
            if (s.Hovered.Contains(o)) continue;
            s.Hovered.Add(o);
            Execute<IPointerEnterHandler>(o, d, static (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>The first object from <paramref name="o"/> upward with an enabled handler of type T.</summary>
    static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            foreach (var c in t.Owner.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return t.Owner;
        return null;
    }

    // The event data goes in as an argument so the calls need no closure (hover runs every frame).
    void Execute<T>(SceneObject o, PointerEventData d, Action<T, PointerEventData> call, bool evenIfDisabled = false) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i].IsDestroyed || (!evenIfDisabled && !comps[i].IsActiveAndEnabled)) continue;
            // A throwing handler is reported and the remaining components still get the event.
            try { call(h, d); }
            catch (Exception e) { _runtime.ReportException(comps[i], e); }
        }
    }
}

internal static class TransformUiExtensions
{
    public static bool IsChildOrSelf(this Transform t, Transform other)
    {
        // Starts at t itself, so a transform counts as inside itself.
        for (var x = t; x != null; x = x.Parent) if (x == other) return true;
        return false;
    }
}
