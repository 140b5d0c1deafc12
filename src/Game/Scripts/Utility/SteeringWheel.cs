using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// An on-screen steering wheel turned by dragging round its centre; it springs back when let go. Its turn is
/// offered as <see cref="GetClampedValue"/> (−1 … +1) and <see cref="GetAngle"/> (degrees, positive to the right).
/// </summary>
public class SteeringWheel : Component
{
    /// <summary>Turn limit while none is stored, degrees.</summary>
    public const float DefaultMaximumSteeringAngle = 200f;
    /// <summary>Pointer positions closer than this to the centre, pixels, do not turn the wheel.</summary>
    public const float DeadZone = 20f;

    public Graphic? UI_Element;
    public RectTransform? rectT;
    /// <summary>The wheel's centre in screen pixels, measured at each press.</summary>
    public Vector2 centerPoint;
    public float maximumSteeringAngle = DefaultMaximumSteeringAngle;
    /// <summary>Return speed after release, degrees per second.</summary>
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;

    int? _pointer;

    protected override void Start()
    {
        // A stored limit of 0 or less would hold the wheel still: the field's own limit is used instead.
        float stored = SecureStashbook.GetFloat("SteeringWheelSens");
        maximumSteeringAngle = stored > 0f ? stored : DefaultMaximumSteeringAngle;
        if (UI_Element == null) return;
        rectT = UI_Element.RectTransform;
        var trigger = UI_Element.Owner.GetComponent<EventTrigger>() ?? UI_Element.Owner.AddComponent<EventTrigger>();
        trigger.Triggers.Clear();
        trigger.Add(EventTriggerType.PointerDown, PressEvent);
        trigger.Add(EventTriggerType.Drag, DragEvent);
        trigger.Add(EventTriggerType.PointerUp, ReleaseEvent);
        MeasureCentre();
    }

    /// <summary>The wheel image's centre on screen now (the layout follows the window's size).</summary>
    void MeasureCentre()
    {
        if (rectT == null) return;
        var c = rectT.GetScreenCorners();
        // Bottom-left and top-right corners.
        centerPoint = new Vector2(c[0].X + (c[2].X - c[0].X) / 2f, c[2].Y - (c[2].Y - c[0].Y) / 2f);
    }

    /// <summary>Unsigned angle, degrees, between straight up and the pointer as seen from the centre.</summary>
    public float AngleOf(Vector2 pointer)
    {
        var d = pointer - centerPoint;
        float lengths = d.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(d.Y / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public void PressEvent(PointerEventData e)
    {
        if (_pointer != null && _pointer != e.PointerId) return;
        _pointer = e.PointerId;
        MeasureCentre();
        wheelBeingHeld = true;
        wheelPrevAngle = AngleOf(e.Position);
    }

    public void DragEvent(PointerEventData e)
    {
        if (_pointer != e.PointerId) return;
        Turn(e.Position);
    }

    public void ReleaseEvent(PointerEventData e)
    {
        if (_pointer != e.PointerId) return;
        Turn(e.Position);
        wheelBeingHeld = false;
        _pointer = null;
    }

    /// <summary>One drag step to a pointer position, screen pixels.</summary>
    public void Turn(Vector2 pointer)
    {
        float a = AngleOf(pointer);
        if (Vector2.Distance(pointer, centerPoint) > DeadZone)
        {
            if (pointer.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    protected override void Update()
    {
        if (!wheelBeingHeld && MathF.Abs(wheelAngle) > 1e-4f)
        {
            float step = wheelReleasedSpeed * Time.DeltaTime;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle += wheelAngle > 0f ? -step : step;
        }
        // A positive turn about the screen's depth axis is clockwise here, as a positive angle must look.
        if (rectT != null) rectT.Transform.LocalRotation = Rotation.Euler(0f, 0f, wheelAngle);
    }

    public float GetClampedValue() => maximumSteeringAngle > 0f ? wheelAngle / maximumSteeringAngle : 0f;

    public float GetAngle() => wheelAngle;
}

/// <summary>The control-method screen's buttons: store the steering method, hide a panel, load a scene.</summary>
public class ControllSelection : Component
{
    /// <summary>Stores "ControlType": 0 arrow buttons, 1 joystick or wheel, 2 tilt. Any other id is refused.</summary>
    public void SelectControl(int id)
    {
        if (id is < 0 or > 2)
        {
            Runtime.Log.Warning($"ControllSelection: no control method {id}; the stored one stays");
            return;
        }
        SecureStashbook.SetInt("ControlType", id);
    }

    public void SetFalse(SceneObject target) => target.Hide();

    public void LoadLevel(string levelName) => Runtime.Scenes.Load(levelName);
}
