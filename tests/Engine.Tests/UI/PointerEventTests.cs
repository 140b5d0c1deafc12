/*
 * Drives the UI event system with simulated mouse and touch input and checks which control gets
 * which pointer event. Each test builds its own UiFixture, places controls in canvas units and
 * then feeds input; the fixture's mouse helpers set the input state and run a frame, so an
 * assertion that follows sees the outcome. Recorders append "name:event" strings to one shared
 * list, which lets a test check order across several controls. Button, toggle and slider tests
 * watch listeners or values instead, and the last test needs only a bare host.
 */
using Korvane.Engine.Input;
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Swaps the recorder's own list for the caller's, so that several recorders write into one
    /// sequence. Events sent before the swap would not show up in the shared log, so call this
    /// before running a frame.
    /// </summary>
    static PointerRecorder Recorder(UiFixture ui, string name, Vector2 centre, Vector2 size, List<string> log, SceneObject? parent = null)
    {
        var r = ui.Control<PointerRecorder>(name, centre, size, parent);
        r.Log = log;
        return r;
    }

    [Fact]
    public void WithoutAMouseNothingIsPointedAtUntilOneReportsIn()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        // A control under the screen's corner, where a mouse that never moved would sit.
        Recorder(ui, "a", new(0, 0), new(100, 100), log);
        // The box spans -50..50 on both axes and covers (0, 0). A pointer wrongly assumed to sit
        // there would log "a:enter" during these frames, before any position has been set.
        ui.Frame();
        ui.Frame();
        Assert.False(ui.Input.HasMouse);
        Assert.Empty(log);
        Assert.False(ui.Events.IsPointerOverUi());
        ui.MoveTo(new(10, 10));
        Assert.True(ui.Input.HasMouse);
        Assert.Equal(new[] { "a:enter" }, log);
        Assert.True(ui.Events.IsPointerOverUi());
    }

    [Fact]
    public void PressDragReleaseArriveInOrderAndClickLast()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Recorder(ui, "a", new(200, 200), new(100, 100), log);
        ui.MoveTo(new(190, 190));
        ui.Press(new(190, 190));
        // Only the position changes here, so the left button stays down and the move counts as a
        // drag. Both points lie within a's box of 150..250, which is why the release also yields a
        // click. Comparing the whole list rules out a second enter or an extra drag.
        ui.MoveTo(new(200, 205));
        ui.Release(new(200, 205));
        Assert.Equal(new[] { "a:enter", "a:down", "a:drag", "a:up", "a:click" }, log);
    }

    [Fact]
    public void ReleasingOverAnotherControlSendsUpButNoClick()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Recorder(ui, "a", new(200, 200), new(100, 100), log);
        Recorder(ui, "b", new(400, 200), new(100, 100), log);
        ui.Press(new(200, 200));
        // Box a covers x 150..250 and b covers 350..450, so the pointer leaves a while the button
        // is held. The up still goes to a, the control that was pressed.
        ui.MoveTo(new(400, 200));
        ui.Release(new(400, 200));
        Assert.DoesNotContain(log, l => l.EndsWith(":click"));
        Assert.Contains("a:up", log);
        Assert.Contains("a:drag", log); // the drag stays with the control that was pressed
        Assert.DoesNotContain("b:down", log);

        // The first gesture logged "a:up", which would fail the check below if it were kept.
        log.Clear();
        ui.Press(new(600, 600)); // nothing there
        ui.Release(new(200, 200));
        Assert.DoesNotContain(log, l => l.EndsWith(":click") || l.EndsWith(":up"));
    }

    [Fact]
    public void ClickPressedAndLetGoBetweenTwoFramesStillClicks()
    {
        using var ui = new UiFixture();
        var button = ui.Control<Button>("button", new(300, 300), new(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.MoveTo(new(300, 300));
        // No frame runs between press and release, so polling the held state once a frame would
        // miss this click. It has to arrive within the next two frames, and the third shows that
        // it is not delivered twice.
        ui.Input.PressMouseButton(MouseButton.Left);
        ui.Frame();
        ui.Frame();
        Assert.Equal(1, clicks);
        ui.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClickOnAChildBubblesToTheButtonAbove()
    {
        using var ui = new UiFixture();
        var button = ui.Control<Button>("button", new(300, 300), new(200, 80));
        // Parented to the button, so (100, 40) counts from the button's bottom-left corner and is
        // the middle of its 200 by 80 area. The click at (300, 300) therefore lands on the label's
        // Image, and the button has to receive it from its child.
        var label = ui.Box("label", new(100, 40), new(150, 50), button.Owner);
        label.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Click(new(300, 300));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// blockedClicks is how many of the single click the panel swallows: 1 when it takes the hit, 0
    /// when its state lets the click through. The button is then expected to count 1 -
    /// blockedClicks.
    /// </summary>
    [Theory]
    [InlineData("on top", 1)]      // the panel is drawn after the button and takes the hit
    [InlineData("no raycast", 0)]
    [InlineData("hidden", 0)]
    [InlineData("disabled", 0)]
    [InlineData("lower canvas", 0)] // panel on a canvas sorted under the button's
    [InlineData("group lets through", 0)]
    public void APanelOnTopBlocksTheButtonBehind(string panelState, int blockedClicks)
    {
        using var ui = new UiFixture();
        var button = ui.Control<Button>("button", new(300, 300), new(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        SceneObject panelParent = ui.Canvas.Owner;
        if (panelState == "lower canvas")
        {
            var low = Canvas.Create(ui.Host.Scene, "low", sortOrder: -1);
            panelParent = low.Owner;
        }
        // Covers x 0..600 and y 100..500, enclosing the button's 200..400 by 260..340, so only the
        // panel's state or canvas order can let the click through.
        var panel = ui.Box("panel", new(300, 300), new(600, 400), panelParent);
        var image = panel.AddComponent<Image>();
        if (panelState == "no raycast") image.RaycastTarget = false;
        if (panelState == "hidden") panel.SetActive(false);
        if (panelState == "disabled") image.Enabled = false;
        if (panelState == "group lets through") panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Click(new(300, 300));
        Assert.Equal(1 - blockedClicks, clicks);
    }

    [Fact]
    public void HigherSortOrderCanvasWinsEvenWhenMadeFirst()
    {
        using var ui = new UiFixture();
        // Both recorders cover the same square, 250..350. If creation order decided, the later
        // "back" would win; sort order 5 has to outrank it.
        var top = Canvas.Create(ui.Host.Scene, "top", sortOrder: 5);
        var log = new List<string>();
        Recorder(ui, "front", new(300, 300), new(100, 100), log, top.Owner);
        Recorder(ui, "back", new(300, 300), new(100, 100), log); // on the default canvas, made later
        ui.Click(new(300, 300));
        Assert.Contains("front:click", log);
        Assert.DoesNotContain("back:click", log);
        // Raycast gives back the Image that was hit, not the recorder beside it. Child 0 of the
        // top canvas is the "front" box, the only one added there.
        Assert.Same(top.Owner.Transform.GetChild(0).Owner.GetComponent<Image>(), ui.Events.Raycast(new(300, 300)));
    }

    [Fact]
    public void NonInteractableButtonTakesTheHitButDoesNotClick()
    {
        using var ui = new UiFixture();
        var button = ui.Control<Button>("button", new(300, 300), new(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        ui.Click(new(300, 300));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        button.Interactable = true;
        // The pointer is already at this spot; the call supplies the frame in which the button,
        // interactable again, can become highlighted.
        ui.MoveTo(new(300, 300));
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void HitTestingUsesTheScaledCanvas()
    {
        using var ui = new UiFixture(1920, 1080);
        var log = new List<string>();
        Recorder(ui, "a", new(200, 200), new(100, 100), log); // screen 225..375 at scale 1.5
        ui.Click(new(230, 230));
        Assert.Contains("a:click", log);
        log.Clear();
        // (220, 220) lies inside the unscaled box of 150..250 but outside the scaled one, so this
        // is the click that catches hit testing without the scale. (230, 230) above lies in both.
        ui.Click(new(220, 220));
        Assert.DoesNotContain(log, l => l.EndsWith("click"));
    }

    [Fact]
    public void TwoFingersHoldTwoEventTriggersAtOnce()
    {
        using var ui = new UiFixture();
        var held = new HashSet<string>();
        foreach (var (name, x) in new[] { ("left", 100f), ("right", 300f) })
        {
            var o = ui.Box(name, new(x, 100), new(150, 150));
            o.AddComponent<Image>();
            var trigger = o.AddComponent<EventTrigger>();
            trigger.Add(EventTriggerType.PointerDown, _ => held.Add(name));
            trigger.Add(EventTriggerType.PointerUp, _ => held.Remove(name));
        }
        // Each call passes the full set of fingers as id and position. Adding id 1 below presses
        // "right" while id 0 still holds "left"; leaving out id 0 later lifts that finger alone.
        ui.Input.SetTouches((0, new Vector2(100, 100)));
        ui.Frame();
        ui.Input.SetTouches((0, new Vector2(100, 100)), (1, new Vector2(300, 100)));
        ui.Frame();
        // Sorted because a HashSet promises no order.
        Assert.Equal(new[] { "left", "right" }, held.OrderBy(x => x));
        ui.Input.SetTouches((1, new Vector2(300, 100)));
        ui.Frame();
        Assert.Equal(new[] { "right" }, held);
        ui.Input.SetTouches();
        ui.Frame();
        Assert.Empty(held);
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsTheNewValue()
    {
        using var ui = new UiFixture();
        var toggle = ui.Control<Toggle>("t", new(300, 300), new(60, 60));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Click(new(300, 300));
        ui.Click(new(300, 300));
        // The toggle starts off, so the first click reports true and the second false. Exactly two
        // entries means one report per click.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void SliderFollowsThePointer()
    {
        using var ui = new UiFixture();
        var slider = ui.Control<Slider>("s", new(300, 100), new(200, 30)); // x 200..400
        slider.MaxValue = 10;
        // The pointer is 50 units into a 200 unit track, a quarter of the way: 0.25 * 10 = 2.5.
        // The maximum has to be set first, because the position is turned into a value within that
        // range.
        ui.Press(new(250, 100));
        Assert.Equal(2.5f, slider.Value, 3);
        // The button is still down, so the slider keeps following outside its own rect and stops
        // at its maximum.
        ui.MoveTo(new(900, 100)); // dragged past the end
        Assert.Equal(10f, slider.Value);
        ui.Release(new(900, 100));
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        using var host = new HeadlessHost(throwOnException: false);
        // The event is not handed a host, so the runtime is made current first; the exception is
        // then looked for in this host's log.
        host.Runtime.MakeCurrent();
        var e = new UiEvent();
        int ran = 0;
        // Added before the counting listener, so ran can reach 1 only if the invocation carries on
        // past the exception.
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => ran++);
        e.Invoke();
        Assert.Equal(1, ran);
        Assert.Contains(host.Log.Entries, l => l.Message.Contains("boom"));
    }
}
