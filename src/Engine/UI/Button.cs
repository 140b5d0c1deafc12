namespace Korvane.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> fires on a click released over it, or on submit while focused.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == Input.MouseButton.Left && IsInteractable) OnClick.Invoke();
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}

/// <summary>An on/off switch. The checkmark graphic is shown only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    Graphic? _checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; Refresh(); }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool on) { _isOn = on; Refresh(); }

    void Refresh()
    {
        if (_checkmark != null) _checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == Input.MouseButton.Left && IsInteractable) IsOn = !IsOn;
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}
