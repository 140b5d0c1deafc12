using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The on-screen stick: dragging on its base deflects it, letting go centres it. The input system steers from
/// the horizontal deflection. It follows the one pointer (mouse or finger) that grabbed it, so another finger
/// pressing or letting go elsewhere leaves it alone.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The stick's base; its rectangle is the stick's range.</summary>
    public Image? background;
    /// <summary>The knob, moved with the deflection.</summary>
    public Image? handle;
    /// <summary>Current deflection, each component −1 … +1, length at most 1, (0, 0) at rest.</summary>
    public Vector2 position;

    int? _pointer;

    /// <summary>The pointer holding the stick, or null at rest.</summary>
    public int? HeldBy => _pointer;

    public void OnPointerDown(PointerEventData e)
    {
        // A second finger on the base while the first holds it changes nothing.
        if (_pointer != null && _pointer != e.PointerId) return;
        _pointer = e.PointerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_pointer == e.PointerId) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_pointer != e.PointerId) return;
        _pointer = null;
        position = Vector2.Zero;
        if (handle != null) handle.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        _pointer = null;
        position = Vector2.Zero;
        if (handle != null) handle.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Moves the stick to a screen point, pixels with +Y up.</summary>
    public void Follow(Vector2 screen)
    {
        if (background == null) return;
        var rect = background.RectTransform;
        if (!rect.ScreenPointToLocal(screen, out var local)) return;
        var size = rect.Rect.Size;
        // A base of no size has no range: no deflection rather than an endless one.
        if (size.X <= 0f || size.Y <= 0f) { position = Vector2.Zero; return; }
        var p = new Vector2(local.X / size.X, local.Y / size.Y);
        if (p.LengthSquared() > 1f) p = Vector2.Normalize(p);
        position = p;
        if (handle != null) handle.RectTransform.AnchoredPosition = new Vector2(p.X * size.X / 4f, p.Y * size.Y / 4f);
    }

    /// <summary>The horizontal deflection when it lies outside ±<paramref name="minValue"/>, else 0.</summary>
    public float GetHorizontal(float minValue) => position.X > minValue || position.X < -minValue ? position.X : 0f;
}
