using System.Globalization;
using Korvane.Engine.Input;

namespace Korvane.Engine.UI;

/// <summary>
/// A one-line field the player types into. Clicking it (or submitting while focused) starts editing; typed
/// characters are appended up to <see cref="CharacterLimit"/>, Backspace removes the last one, and Enter,
/// Escape, Tab or a click elsewhere end editing with <see cref="OnEndEdit"/>.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    string _text = "";
    int _limit;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Shows the field's text (kept in step).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown only while the field is empty and not being edited.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set { _limit = Math.Max(0, value); SetText(_text, false); }
    }

    public bool IsFocused { get; private set; }

    public string Text { get => _text; set => SetText(value ?? "", true); }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    void SetText(string value, bool notify)
    {
        value = value.Replace("\n", "").Replace("\r", "");
        if (_limit > 0 && new StringInfo(value).LengthInTextElements > _limit) value = Truncate(value, _limit);
        bool changed = value != _text;
        _text = value;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    static string Truncate(string s, int elements)
    {
        var info = new StringInfo(s);
        return info.SubstringByTextElements(0, elements);
    }

    void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    protected internal override void Start() => Refresh();

    protected internal override bool SelectOnClick => true;

    public void ActivateInputField()
    {
        if (!IsInteractable) return;
        if (!IsSelected) Select();
        IsFocused = true;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == MouseButton.Left) ActivateInputField();
    }

    protected internal override void OnSubmit()
    {
        if (IsFocused) DeactivateInputField(); else ActivateInputField();
    }

    protected internal override bool OnCancel()
    {
        if (!IsFocused) return false;
        DeactivateInputField();
        return true;
    }

    protected internal override void OnDeselect() => DeactivateInputField();

    protected internal override void OnDisable() { DeactivateInputField(); base.OnDisable(); }

    /// <summary>Takes this frame's typing while focused. Returns false when editing ended.</summary>
    internal void ProcessTyping(InputState input)
    {
        string t = _text;
        if (input.GetKeyRepeat(Key.Backspace) && t.Length > 0)
        {
            var info = new StringInfo(t);
            t = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        }
        string typed = input.TypedText;
        if (typed.Length > 0)
        {
            if (_limit > 0)
            {
                int room = _limit - new StringInfo(t).LengthInTextElements;
                if (room > 0) t += new StringInfo(typed).LengthInTextElements > room ? Truncate(typed, room) : typed;
            }
            else t += typed;
        }
        if (t != _text) Text = t;
    }
}
