using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A choice from a list of options. Clicking or submitting opens the list below it; a click on an item (or
/// up/down then submit) picks it. Left/right change the choice while the list is closed.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int _value;

    public List<string> Options { get; set; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one item of the open list, canvas units; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    public bool IsExpanded { get; private set; }

    /// <summary>Set when the list had no room below and opened above the dropdown instead.</summary>
    public bool OpensUpward { get; private set; }

    /// <summary>The item focus is on while the list is open.</summary>
    public int HighlightedIndex { get; internal set; }

    public int Value { get => _value; set => Set(value, true); }

    public string? SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] : null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>Call after changing <see cref="Options"/> so the caption and value follow.</summary>
    public void RefreshShownValue() => Set(_value, false);

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        if (CaptionText != null) CaptionText.Value = SelectedText ?? "";
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override bool SelectOnClick => true;

    public void Show()
    {
        if (!IsInteractable || Options.Count == 0) return;
        IsExpanded = true;
        var rt = RectTransform;
        float listPx = ItemH * Options.Count * MathF.Abs(rt.LocalToScreen.M22);
        var screen = rt.ScreenRect;
        OpensUpward = screen.Y - listPx < 0f && screen.YMax + listPx <= (rt.Canvas?.ScreenSize.Y ?? float.MaxValue);
        HighlightedIndex = Math.Clamp(_value, 0, Options.Count - 1);
        EventSystem.For(Runtime).Expanded = this;
    }

    public void Hide()
    {
        IsExpanded = false;
        var es = EventSystem.For(Runtime);
        if (es.Expanded == this) es.Expanded = null;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left || !IsInteractable) return;
        if (IsExpanded) Hide(); else Show();
    }

    protected internal override void OnSubmit()
    {
        if (!IsInteractable) return;
        if (!IsExpanded) { Show(); return; }
        Hide();
        Value = HighlightedIndex;
    }

    protected internal override bool OnMove(MoveDirection d)
    {
        if (!IsInteractable || Options.Count == 0) return false;
        if (IsExpanded)
        {
            if (d == MoveDirection.Up) HighlightedIndex = Math.Max(0, HighlightedIndex - 1);
            else if (d == MoveDirection.Down) HighlightedIndex = Math.Min(Options.Count - 1, HighlightedIndex + 1);
            return true;
        }
        if (d == MoveDirection.Left) { Value = _value - 1; return true; }
        if (d == MoveDirection.Right) { Value = _value + 1; return true; }
        return false;
    }

    protected internal override bool OnCancel()
    {
        if (!IsExpanded) return false;
        Hide();
        return true;
    }

    protected internal override void OnDeselect() => Hide();

    protected internal override void OnDisable() { Hide(); base.OnDisable(); }

    float ItemH => ItemHeight > 0 ? ItemHeight : RectTransform.Rect.Height;

    /// <summary>Item i of the open list in the dropdown's own space, first item on top: below its bottom edge, or above its top when it opens upward.</summary>
    public Rect ItemRect(int i)
    {
        var r = RectTransform.Rect;
        float h = ItemH;
        return OpensUpward
            ? new Rect(r.X, r.YMax + (Options.Count - 1 - i) * h, r.Width, h)
            : new Rect(r.X, r.Y - (i + 1) * h, r.Width, h);
    }

    /// <summary>The whole open list in the dropdown's own space.</summary>
    public Rect ListRect
    {
        get
        {
            var r = RectTransform.Rect;
            float h = ItemH * Options.Count;
            return OpensUpward ? new Rect(r.X, r.YMax, r.Width, h) : new Rect(r.X, r.Y - h, r.Width, h);
        }
    }

    /// <summary>The item under a screen point while open, else −1.</summary>
    public int ItemAt(Vector2 screen)
    {
        if (!IsExpanded || !RectTransform.ScreenPointToLocal(screen, out var local)) return -1;
        for (int i = 0; i < Options.Count; i++) if (ItemRect(i).Contains(local)) return i;
        return -1;
    }

    internal void PickFromList(int index)
    {
        Hide();
        if (index >= 0) Value = index;
    }
}
