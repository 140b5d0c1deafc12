using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints for each state of a control, multiplied with its target graphic's colour.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control the pointer, keyboard and gamepad can use: hover, press and focus states tint its target graphic.
/// Focus is held by the runtime's <see cref="EventSystem"/>.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    Graphic? _target;
    bool _targetSet;

    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetSet && Owner != null) { _targetSet = true; Bind(Owner.GetComponent<Graphic>()); }
            return _target;
        }
        set { _targetSet = true; Bind(value); }
    }

    void Bind(Graphic? g)
    {
        if (_target != null && _target.TintedBy == this) _target.TintedBy = null;
        _target = g;
        if (g != null) g.TintedBy = this;
    }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public RectTransform RectTransform => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    /// <summary>Usable now: active, enabled, interactable and not in a non-interactable group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.Effective(Owner).Interactable;

    public bool IsSelected => Owner.Scene != null && EventSystem.For(Runtime).Selected == this;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled :
        IsPressed ? SelectionState.Pressed :
        IsHovered ? SelectionState.Highlighted :
        IsSelected ? SelectionState.Selected : SelectionState.Normal;

    public Color StateColor => Colors.For(State);

    /// <summary>Whether a click should give this control keyboard focus (fields and value controls do, buttons do not).</summary>
    protected internal virtual bool SelectOnClick => false;

    /// <summary>Gives this control keyboard focus.</summary>
    public void Select() => EventSystem.For(Runtime).SetSelected(this);

    protected internal override void Awake() { _ = TargetGraphic; }
    protected internal override void OnEnable() => EventSystem.For(Runtime).Register(this);
    protected internal override void OnDisable() { IsHovered = IsPressed = false; EventSystem.For(Runtime).Unregister(this); }
    protected internal override void OnDestroy() => EventSystem.For(Runtime).Unregister(this);

    /// <summary>Enter, Space or gamepad A while focused.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>A direction while focused; true when the control used it (a slider moving) instead of passing focus on.</summary>
    protected internal virtual bool OnMove(MoveDirection d) => false;

    /// <summary>Escape or gamepad B while focused; true when used.</summary>
    protected internal virtual bool OnCancel() => false;

    /// <summary>Focus left this control.</summary>
    protected internal virtual void OnDeselect() { }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
}
