using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by dragging along the slider's
/// rectangle (left to right) or with left/right while focused: one step for whole numbers, else a tenth of the range.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float _min, _max = 1f, _value;
    bool _whole;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left edge to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Moved to the value (its anchors are set).</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Scalar.FractionBetween(_min, _max, _value);
        set => Value = Scalar.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Scalar.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null) { FillRect.AnchorMin = Vector2.Zero; FillRect.AnchorMax = new Vector2(t, 1f); FillRect.SizeDelta = Vector2.Zero; FillRect.AnchoredPosition = Vector2.Zero; }
        if (HandleRect != null) { HandleRect.AnchorMin = new Vector2(t, 0f); HandleRect.AnchorMax = new Vector2(t, 1f); HandleRect.AnchoredPosition = Vector2.Zero; }
    }

    protected internal override void Start() => UpdateVisuals();

    protected internal override bool SelectOnClick => true;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) FromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) FromPointer(e.Position);
    }

    void FromPointer(Vector2 screen)
    {
        // Measure along the handle's travel when there is one, so the knob sits under the pointer.
        var rt = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        if (!rt.ScreenPointToLocal(screen, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    /// <summary>The step of one key press.</summary>
    public float Step => _whole ? 1f : (_max - _min) * 0.1f;

    protected internal override bool OnMove(MoveDirection d)
    {
        if (!IsInteractable) return false;
        if (d == MoveDirection.Left) { Value -= Step; return true; }
        if (d == MoveDirection.Right) { Value += Step; return true; }
        return false;
    }
}
