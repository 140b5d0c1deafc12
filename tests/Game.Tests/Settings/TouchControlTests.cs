/*
 * Drives the on-screen joystick, the steering wheel and the control selection on a headless host
 * and checks the values they produce. TouchScene owns the host: it makes the runtime current,
 * initialises the stash, lets a test store values, and then loads a scene with a canvas. The Stick
 * and Wheel helpers add a control to that canvas and run one frame before handing it over. From
 * then on Press, Release and Touch set the input state and advance one frame, so an assertion
 * reads the control after it has seen the input.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Settings;

/// <summary>A canvas at 1280 × 720 (one canvas unit a pixel) with the mouse and touch points to drive it.</summary>
sealed class TouchScene : IDisposable
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>
    /// The order matters: the store callback runs after Init, because writes before Init throw, and
    /// before the scene loads, so a control added later finds the stored values. The screen size is
    /// set before the canvas is created.
    /// </summary>
    public TouchScene(Action? store = null)
    {
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        store?.Invoke();
        Host.Runtime.Application.ScreenWidth = 1280;
        Host.Runtime.Application.ScreenHeight = 720;
        Host.Load("Track", scene => Canvas = Canvas.Create(scene));
    }

    public InputState Input => Host.Runtime.Input;

    /// <summary>An image on the canvas centred at a point, canvas units from the bottom-left.</summary>
    public Image Box(string name, Vector2 centre, Vector2 size)
    {
        var o = Canvas.Owner.CreateChild(name);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
        return o.AddComponent<Image>();
    }

    /// <summary>
    /// The list is the whole set of fingers now down. A finger left out of the next call has been
    /// lifted, and an empty call lifts them all.
    /// </summary>
    public void Touch(params (int Finger, Vector2 At)[] touches) { Input.SetTouches(touches); Frame(); }
    /// <summary>
    /// Calling this again with a new point while the button is still down is a drag, which is how
    /// the tests below move a control.
    /// </summary>
    public void Press(Vector2 at) { Input.SetMousePosition(at); Input.SetMouseButton(MouseButton.Left, true); Frame(); }
    public void Release(Vector2 at) { Input.SetMousePosition(at); Input.SetMouseButton(MouseButton.Left, false); Frame(); }
    public void Frame() => Host.Frames(1);
    public void Dispose() => Host.Dispose();
}

public class JoystickTests
{
    static readonly Vector2 Centre = new(300, 300);

    static (TouchScene Ui, Joystick Stick) Stick(Vector2? size = null)
    {
        var ui = new TouchScene();
        var background = ui.Box("Joystick", Centre, size ?? new Vector2(200, 200));
        var stick = background.Owner.AddComponent<Joystick>();
        stick.background = background;
        var handle = background.Owner.CreateChild("Handle").AddComponent<Image>();
        // The handle lies over the base, so it is taken out of hit testing and presses reach the
        // base.
        handle.RaycastTarget = false;
        stick.handle = handle;
        ui.Frame();
        return (ui, stick);
    }

    /// <summary>
    /// The divisor is the full base size of 200, not its half: 60 / 200 = 0.3, and (-80, 90) / 200
    /// = (-0.4, 0.45). A pointer on the edge of the base, 100 out, therefore gives only 0.5, while
    /// 500 / 200 = 2.5 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 0.3f, 0f)]
    [InlineData(500f, 0f, 1f, 0f)]
    [InlineData(-80f, 90f, -0.4f, 0.45f)]
    public void The_deflection_is_the_pointer_over_the_base_size_and_never_longer_than_1(float dx, float dy, float x, float y)
    {
        var (ui, stick) = Stick();
        using var _ = ui;
        // Pressing on the base and dragging out past its edge keeps the stick held.
        ui.Press(Centre + new Vector2(dx * 0.1f, dy * 0.1f));
        // In the 500 case the first press was 50 from the centre, inside the half width of 100.
        // Only this second one lies outside the base.
        ui.Press(Centre + new Vector2(dx, dy));
        Assert.Equal(x, stick.position.X, 4);
        Assert.Equal(y, stick.position.Y, 4);
        Assert.True(stick.position.Length() <= 1f + 1e-6f);
        // The handle travels a quarter of the base size at full deflection, 50 units here, so a
        // deflection of 0.3 moves it 15.
        Assert.Equal(new Vector2(x * 200f / 4f, y * 200f / 4f), stick.handle!.RectTransform.AnchoredPosition);
        ui.Release(Centre + new Vector2(dx, dy));
        Assert.Equal(Vector2.Zero, stick.position);
        Assert.Equal(Vector2.Zero, stick.handle.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_drag_far_beyond_the_base_gives_length_exactly_1_in_its_direction()
    {
        var (ui, stick) = Stick();
        using var _ = ui;
        ui.Press(Centre);
        // (300, 400) / 200 is (1.5, 2), of length 2.5. Scaling the whole vector back to length 1
        // gives (0.6, 0.8); limiting each axis by itself would give (1, 1) and lose the direction.
        ui.Press(Centre + new Vector2(300, 400));
        Assert.Equal(1f, stick.position.Length(), 5);
        Assert.Equal(0.6f, stick.position.X, 4);
        Assert.Equal(0.8f, stick.position.Y, 4);
    }

    [Fact]
    public void The_stick_follows_the_finger_that_grabbed_it_whatever_a_second_finger_does()
    {
        var (ui, stick) = Stick();
        using var _ = ui;
        var elsewhere = new Vector2(900, 300);
        ui.Touch((0, Centre + new Vector2(40, 0)));
        Assert.Equal(0.2f, stick.position.X, 4);
        // A second finger presses elsewhere, then on the stick itself, and lets go.
        ui.Touch((0, Centre + new Vector2(40, 0)), (1, elsewhere));
        // The second finger is now on the base, 80 left of the centre. Had it taken over, X would
        // read -0.4 instead of the first finger's 60 / 200.
        ui.Touch((0, Centre + new Vector2(60, 0)), (1, Centre - new Vector2(80, 0)));
        Assert.Equal(0.3f, stick.position.X, 4);
        ui.Touch((0, Centre + new Vector2(60, 0)));
        Assert.Equal(0.3f, stick.position.X, 4);
        // Finger 0 is a valid holder, so a free stick is marked by null and not by 0.
        Assert.Equal(0, stick.HeldBy);
        ui.Touch();
        Assert.Equal(Vector2.Zero, stick.position);
        Assert.Null(stick.HeldBy);
    }

    [Fact]
    public void A_base_of_no_size_gives_no_deflection_never_nan()
    {
        var (ui, stick) = Stick();
        using var _ = ui;
        stick.background!.RectTransform.SizeDelta = Vector2.Zero;
        // Follow is called directly, since a base without area cannot be pressed. Dividing 50 by a
        // size of 0 would give infinity, and scaling that to length 1 would give NaN.
        stick.Follow(Centre + new Vector2(50, 50));
        Assert.Equal(Vector2.Zero, stick.position);
    }

    /// <summary>
    /// The minimum itself still counts as no deflection, so 0.2 gives 0. Anything beyond it comes
    /// back unchanged, not rescaled from the threshold: 0.21 stays 0.21.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.21f, 0.21f)]
    [InlineData(-0.5f, -0.5f)]
    public void Get_horizontal_ignores_a_deflection_within_the_minimum(float x, float expected)
    {
        var stick = new SceneObject("Stick").AddComponent<Joystick>();
        // Y is far above the minimum to show that only X is compared with it, not the length of
        // the deflection.
        stick.position = new Vector2(x, 0.9f);
        Assert.Equal(expected, stick.GetHorizontal(0.2f));
    }
}

public class SteeringWheelTests
{
    static readonly Vector2 Centre = new(640, 200);

    static (TouchScene Ui, SteeringWheel Wheel) Wheel(float? stored = null)
    {
        // A null leaves the key unset, which is a different case from a stored 0.
        var ui = new TouchScene(() => { if (stored is { } v) SecureStashbook.SetFloat("SteeringWheelSens", v); });
        var image = ui.Box("Wheel", Centre, new Vector2(240, 240));
        var wheel = image.Owner.AddComponent<SteeringWheel>();
        wheel.UI_Element = image;
        ui.Frame();
        return (ui, wheel);
    }

    [Theory]
    [InlineData(null, 200f)]
    [InlineData(0f, 200f)]
    [InlineData(-30f, 200f)]
    [InlineData(250f, 250f)]
    public void A_stored_limit_of_0_or_less_uses_the_fields_default(float? stored, float limit)
    {
        var (ui, wheel) = Wheel(stored);
        using var _ = ui;
        Assert.Equal(limit, wheel.maximumSteeringAngle);
    }

    [Fact]
    public void Dragging_round_the_centre_turns_the_wheel_clockwise_to_the_right_up_to_the_limit()
    {
        var (ui, wheel) = Wheel(250f);
        using var _ = ui;
        // Clockwise from the top, the four points of this drag stand at 0, 90, about 179 and 270
        // degrees. Passing the bottom in two steps keeps each step at about a quarter turn; a
        // straight jump from right to left would be a half turn with no clear direction.
        ui.Press(Centre + new Vector2(0, 100));
        ui.Press(Centre + new Vector2(100, 0));
        Assert.Equal(90f, wheel.GetAngle(), 3);
        Assert.Equal(90f / 250f, wheel.GetClampedValue(), 4);
        // Round the bottom (just right of it, then left of it) to the far side.
        ui.Press(Centre + new Vector2(1, -100));
        ui.Press(Centre + new Vector2(-100, 0));
        // 270° is past the limit.
        Assert.Equal(250f, wheel.GetAngle(), 3);
        // The image turns clockwise on screen: its x axis points below the horizontal.
        var x = Vector3.Transform(Vector3.UnitX, wheel.rectT!.Transform.LocalRotation);
        Assert.True(x.Y < 0f);
    }

    [Fact]
    public void A_drag_within_20_pixels_of_the_centre_does_not_turn_but_the_next_measures_from_there()
    {
        var (ui, wheel) = Wheel();
        using var _ = ui;
        ui.Press(Centre + new Vector2(0, 100));
        // This point is about 11 from the centre, inside the dead zone of 20. Its angle from the
        // top, about 116.6 degrees, is still remembered as the previous angle.
        ui.Press(Centre + new Vector2(10, -5));
        Assert.Equal(0f, wheel.GetAngle());
        float inside = wheel.wheelPrevAngle;
        Assert.True(inside > 90f);
        ui.Press(Centre + new Vector2(100, 0));
        // The step is measured from the remembered 116.6, so the wheel ends near -26.6 degrees
        // although the pointer went from the top to the right.
        Assert.Equal(90f - inside, wheel.GetAngle(), 3);
    }

    [Fact]
    public void Let_go_at_100_degrees_the_wheel_springs_back_to_0_in_half_a_second()
    {
        var (ui, wheel) = Wheel();
        using var _ = ui;
        // No pointer is down, so the wheel is already free and starts to return with the next
        // frame.
        wheel.wheelAngle = 100f;
        ui.Host.Seconds(0.25f);
        // A return from 100 in half a second is 200 degrees a second, so 50 are left after 0.25 s.
        // The comparison rounds to whole degrees, as frames need not end exactly there.
        Assert.Equal(50f, wheel.wheelAngle, 0);
        ui.Host.Seconds(0.27f);
        // Compared without tolerance: the wheel must stop at 0 and not swing past it.
        Assert.Equal(0f, wheel.wheelAngle);
    }

    [Fact]
    public void The_centre_is_measured_at_each_press_so_a_moved_wheel_still_turns_right()
    {
        var (ui, wheel) = Wheel();
        using var _ = ui;
        var moved = new Vector2(300, 400);
        // The wheel has already run a frame at its first place, so a centre measured once at the
        // start would be out of date by the press below.
        wheel.UI_Element!.RectTransform.AnchoredPosition = moved;
        ui.Press(moved + new Vector2(0, 100));
        Assert.Equal(moved, wheel.centerPoint);
        ui.Press(moved + new Vector2(100, 0));
        Assert.Equal(90f, wheel.GetAngle(), 3);
    }
}

public class ControllSelectionTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(-1, 1)]
    public void Only_0_to_2_are_stored(int id, int stored)
    {
        // The store starts at 1, so reading 1 after an id of 3 or -1 shows that the earlier choice
        // was kept and not reset to 0.
        using var ui = new TouchScene(() => SecureStashbook.SetInt("ControlType", 1));
        var selection = ui.Canvas.Owner.AddComponent<ControllSelection>();
        selection.SelectControl(id);
        Assert.Equal(stored, SecureStashbook.GetInt("ControlType"));
    }
}
