using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// One line of text on the race display: a passing notice (a missed checkpoint) that stays up for a few seconds,
/// or a warning held for as long as its cause lasts (driving the wrong way), which goes over any notice.
/// </summary>
public class Race_Notice : Component
{
    public Text? label;
    /// <summary>Shown while there is something to say; keep it off the object that carries this component.</summary>
    public SceneObject? panel;
    /// <summary>Seconds (scaled time) a passing notice stays up.</summary>
    public float showTime = 2.5f;

    string? held;
    string? passing;
    float passingUntil;

    /// <summary>The text on show, or null while the line is hidden.</summary>
    public string? Shown { get; private set; }

    /// <summary>Puts up a passing notice for <see cref="showTime"/> seconds.</summary>
    public void Show(string text)
    {
        passing = text;
        passingUntil = Time.Now + showTime;
        Refresh();
    }

    /// <summary>Holds a warning up while <paramref name="on"/>, or takes it down.</summary>
    public void Hold(string text, bool on)
    {
        if (on) held = text;
        else if (held == text) held = null;
        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (passing != null && Time.Now >= passingUntil) passing = null;
        string? text = held ?? passing;
        if (text == Shown && (panel == null || panel.ActiveSelf == (text != null))) return;
        Shown = text;
        if (label != null && text != null) label.Value = text;
        panel?.SetActive(text != null);
    }
}
