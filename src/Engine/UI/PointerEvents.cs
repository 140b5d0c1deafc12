using System.Numerics;
using Korvane.Engine.Input;

namespace Korvane.Engine.UI;

/// <summary>What a pointer handler is told. Positions are screen pixels, origin bottom-left, +Y up.</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, else the finger id of a touch.</summary>
    public int PointerId { get; internal set; }
    public MouseButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press, while the pointer is held.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer at this event (the hit graphic's object), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool IsDragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Keyboard and gamepad directions for moving focus or changing a value.</summary>
public enum MoveDirection { Left, Right, Up, Down }

/// <summary>Which callback an <see cref="EventTrigger"/> entry answers.</summary>
public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag }

/// <summary>
/// Calls arbitrary callbacks for pointer events on its object's rectangle (needs a raycast-target graphic on
/// the object, or a child's). On-screen steering and pedal buttons use down and up.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public sealed class Entry
    {
        public Entry(EventTriggerType eventId) => EventId = eventId;
        public EventTriggerType EventId { get; }
        public UiEvent<PointerEventData> Callback { get; } = new();
    }

    public List<Entry> Triggers { get; set; } = new();

    /// <summary>Adds an entry for the event and returns it.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        var e = new Entry(type);
        e.Callback.AddListener(callback);
        Triggers.Add(e);
        return e;
    }

    void Raise(EventTriggerType type, PointerEventData data)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var e in Triggers.ToArray()) if (e.EventId == type) e.Callback.Invoke(data);
    }

    public void OnPointerDown(PointerEventData e) => Raise(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Raise(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Raise(EventTriggerType.PointerClick, e);
    public void OnDrag(PointerEventData e) => Raise(EventTriggerType.Drag, e);
    public void OnPointerEnter(PointerEventData e) => Raise(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Raise(EventTriggerType.PointerExit, e);
}
