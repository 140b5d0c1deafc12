using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// An on-screen button held by one pointer (the mouse or a finger): press and release events, and a call every
/// frame while held. Other fingers pressing or letting go elsewhere do not touch it.
/// </summary>
public sealed class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? Pressed, Released, WhileHeld;
    /// <summary>Tinted while held.</summary>
    public Image? Face;

    int? _pointer;

    public bool IsHeld => _pointer != null;

    public void OnPointerDown(PointerEventData e)
    {
        if (_pointer != null) return;
        _pointer = e.PointerId;
        if (Face != null) Face.Color = Face.Color.WithAlpha(0.95f);
        Pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_pointer != e.PointerId) return;
        Let_Go();
    }

    protected override void Update()
    {
        if (_pointer != null) WhileHeld?.Invoke();
    }

    // Hidden while held (the race ends, a menu opens): let go, so nothing stays pressed.
    protected override void OnDisable()
    {
        if (_pointer != null) Let_Go();
    }

    void Let_Go()
    {
        _pointer = null;
        if (Face != null) Face.Color = Face.Color.WithAlpha(RaceHud.TouchAlpha);
        Released?.Invoke();
    }
}
