/*
 * Drives UI controls with simulated keys, gamepad buttons, typed characters and clicks, and checks
 * focus, values and the events raised. The fixture owns the canvas, the input state and the event
 * system; input set on it takes effect when a frame runs, which its tap and click helpers are used
 * for. Positions are canvas units with y growing upward, so expected hits can be worked out from a
 * control's centre and size. Listeners append to lists, so missing or doubled events show as well
 * as wrong values.
 */
using System.Numerics;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class FocusAndKeyboardTests
{
    /// <summary>
    /// Builds three buttons in a column, b0 on top at y 500, then b1 at 400 and b2 at 300. Presses
    /// are recorded by name in order. The caller must dispose the returned fixture.
    /// </summary>
    static (UiFixture ui, Button[] buttons, List<string> pressed) Menu()
    {
        var ui = new UiFixture();
        var pressed = new List<string>();
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var b = ui.Control<Button>($"b{i}", new(640, 500 - i * 100), new(300, 80));
            string name = b.Name;
            b.OnClick.AddListener(() => pressed.Add(name));
            buttons[i] = b;
        }
        return (ui, buttons, pressed);
    }

    [Fact]
    public void ArrowsMoveFocusDownTheMenuAndEnterPresses()
    {
        var (ui, b, pressed) = Menu();
        using var _ = ui;
        ui.Tap(Key.DownArrow);           // nothing focused yet: focus lands on the top control
        Assert.Same(b[0], ui.Events.Selected);
        ui.Tap(Key.DownArrow);
        Assert.Same(b[1], ui.Events.Selected);
        Assert.Equal(SelectionState.Selected, b[1].State);
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "b1" }, pressed);
        ui.Tap(Key.UpArrow);
        ui.Tap(Key.UpArrow);             // nothing above the top: focus stays
        Assert.Same(b[0], ui.Events.Selected);
    }

    [Fact]
    public void TabWrapsAndShiftTabGoesBack()
    {
        var (ui, b, _) = Menu();
        using var __ = ui;
        // Four tabs visit b0, b1, b2 and, wrapping, b0 again.
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);
        Assert.Same(b[0], ui.Events.Selected);
        // Shift stays down during the tab; going back from the first button wraps to the last.
        ui.Input.SetKey(Key.LeftShift, true);
        ui.Tap(Key.Tab);
        Assert.Same(b[2], ui.Events.Selected);
    }

    [Fact]
    public void GamepadDPadMovesAndAPresses()
    {
        var (ui, b, pressed) = Menu();
        using var _ = ui;
        ui.Input.SetGamepadConnected(true);
        // Runs one frame with the button down and one with it up. Without the second, repeated
        // presses would look like one held button.
        void Pad(GamepadButton button) { ui.Input.SetGamepadButton(button, true); ui.Frame(); ui.Input.SetGamepadButton(button, false); ui.Frame(); }
        // The first press just puts focus on b0, so it takes three to reach b2.
        Pad(GamepadButton.DPadDown);
        Pad(GamepadButton.DPadDown);
        Pad(GamepadButton.DPadDown);
        Pad(GamepadButton.A);
        Assert.Equal(new[] { "b2" }, pressed);
    }

    [Fact]
    public void SkipsControlsThatCannotBeUsedAndCanvasesWithoutNavigation()
    {
        var (ui, b, _) = Menu();
        using var __ = ui;
        // The first arrow focuses b0, the second must pass over b1.
        b[1].Interactable = false;
        ui.Tap(Key.DownArrow);
        ui.Tap(Key.DownArrow);
        Assert.Same(b[2], ui.Events.Selected);
        // Focus is cleared first, so a null afterwards shows that the arrow picked nothing.
        ui.Events.SetSelected(null);
        ui.Canvas.KeyboardNavigation = false;
        ui.Tap(Key.DownArrow);
        Assert.Null(ui.Events.Selected);
    }

    [Theory]
    [InlineData(true, 0f, 10f, 5f, 6f)]
    [InlineData(false, 0f, 1f, 0.5f, 0.6f)]
    [InlineData(true, 0f, 10f, 10f, 10f)] // clamped at the top
    public void RightArrowStepsAFocusedSlider(bool whole, float min, float max, float start, float expected)
    {
        using var ui = new UiFixture();
        var s = ui.Control<Slider>("s", new(640, 360), new(300, 30));
        s.WholeNumbers = whole; s.MinValue = min; s.MaxValue = max; s.Value = start;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Select();
        ui.Tap(Key.RightArrow);
        Assert.Equal(expected, s.Value, 4);
        // The clamped row starts at its maximum, so the value stays 10 and no event may be raised.
        Assert.Equal(start == expected ? 0 : 1, seen.Count);
        Assert.Same(s, ui.Events.Selected); // left/right change the value instead of moving focus
    }

    [Fact]
    public void DropdownChangesWithArrowsAndPicksFromItsOpenList()
    {
        using var ui = new UiFixture();
        var d = ui.Control<Dropdown>("d", new(640, 500), new(300, 50));
        d.Options = new() { "Easy", "Medium", "Hard" };
        var caption = ui.Box("caption", new(150, 25), new(280, 40), d.Owner).AddComponent<Text>();
        d.CaptionText = caption;
        var seen = new List<int>();
        d.OnValueChanged.AddListener(seen.Add);
        d.Select();
        ui.Tap(Key.RightArrow);
        ui.Tap(Key.RightArrow);
        ui.Tap(Key.RightArrow);
        // The value starts at 0 and stops at the last option: the third arrow neither wraps nor
        // raises an event.
        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.Equal("Hard", caption.Value);

        ui.Tap(Key.Enter);
        Assert.True(d.IsExpanded);
        // The open list starts from the current choice, 2, so two steps up reach item 0. Enter
        // then picks it and closes the list.
        ui.Tap(Key.UpArrow);
        ui.Tap(Key.UpArrow);
        ui.Tap(Key.Enter);
        Assert.False(d.IsExpanded);
        Assert.Equal(0, d.Value);
        Assert.Equal("Easy", caption.Value);
    }

    [Fact]
    public void DropdownListTakesClicksAndAClickOutsideOnlyClosesIt()
    {
        using var ui = new UiFixture();
        var d = ui.Control<Dropdown>("d", new(640, 500), new(300, 50)); // list items below y 475, 50 high each
        d.Options = new() { "Low", "Medium", "High" };
        var behind = ui.Control<Button>("behind", new(640, 400), new(300, 50));
        int behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);

        ui.Click(new(640, 500));
        Assert.True(d.IsExpanded);
        // Items cover y 425 to 475, 375 to 425 and 325 to 375, so this hits the second. The button
        // behind fills the same 375 to 425 strip and must not get the click.
        ui.Click(new(640, 400)); // item 1 lies over the button
        Assert.Equal(1, d.Value);
        Assert.False(d.IsExpanded);
        Assert.Equal(0, behindClicks);

        ui.Click(new(640, 500));
        ui.Click(new(100, 100));
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.Value);
        // The same point as before, now with the list closed, reaches the button; this shows the
        // earlier zero was the list's doing.
        ui.Click(new(640, 400));
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void TextFieldTakesTypingUpToItsLimitAndEndsOnEnter()
    {
        using var ui = new UiFixture();
        var f = ui.Control<TextField>("name", new(640, 360), new(400, 60));
        f.CharacterLimit = 8;
        var ended = new List<string>();
        f.OnEndEdit.AddListener(ended.Add);
        ui.Type("ignored"); // not focused yet
        ui.Click(new(640, 360));
        Assert.True(f.IsFocused);
        Assert.True(ui.Events.IsTextInputActive);
        ui.Type("Ann ");
        // "Ann " has used four of the eight characters, so just "Mari" still fits.
        ui.Type("Marie-Louise");
        Assert.Equal("Ann Mari", f.Text);
        ui.Tap(Key.Backspace);
        Assert.Equal("Ann Mar", f.Text);
        ui.Tap(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "Ann Mar" }, ended);
        // Editing ended with Enter, so typing no longer reaches the field.
        ui.Type("x");
        Assert.Equal("Ann Mar", f.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsEditingAndSpaceTypesRatherThanPresses()
    {
        using var ui = new UiFixture();
        var f = ui.Control<TextField>("name", new(640, 360), new(400, 60));
        var ended = new List<string>();
        f.OnEndEdit.AddListener(ended.Add);
        ui.Click(new(640, 360));
        // A real space arrives both as a key and as a character in one frame. The field must take
        // the character and not treat the key as a press that ends editing.
        ui.Input.SetKey(Key.Space, true);
        ui.Input.AddTypedChar(' ');
        ui.Frame();
        ui.Input.SetKey(Key.Space, false);
        Assert.True(f.IsFocused);
        Assert.Equal(" ", f.Text);
        ui.Click(new(50, 50));
        Assert.False(f.IsFocused);
        Assert.Null(ui.Events.Selected);
        Assert.Equal(new[] { " " }, ended);
    }

    [Fact]
    public void CharacterLimitCutsTextSetByCode()
    {
        using var ui = new UiFixture();
        var f = ui.Control<TextField>("name", new(640, 360), new(400, 60));
        f.Text = "Alexandria";
        // The limit is set after the text, so lowering it has to cut what is already there.
        f.CharacterLimit = 4;
        Assert.Equal("Alex", f.Text);
    }
}

public class NavigationRepeatTests
{
    [Fact]
    public void HoldingAnArrowRepeatsAtAMenuPace()
    {
        using var ui = new UiFixture();
        var s = ui.Control<Slider>("s", new(640, 360), new(300, 30));
        // Whole numbers make one step worth 1, so the value counts the steps. The range checked
        // below leaves one step either way for frame timing.
        s.WholeNumbers = true; s.MaxValue = 100;
        s.Select();
        ui.Input.SetKey(Key.RightArrow, true);
        ui.Host.Seconds(1f);
        // one step at once, then one every 0.12 s after 0.4 s: 1 + 5
        Assert.InRange(s.Value, 5f, 7f);
    }
}

public class WidgetLayoutTests
{
    [Fact]
    public void DropdownNearTheBottomOpensUpwardWithItsFirstItemOnTop()
    {
        using var ui = new UiFixture();
        var d = ui.Control<Dropdown>("d", new(640, 60), new(300, 50)); // 35..85: no room for 150 below
        d.Options = new() { "A", "B", "C" };
        ui.Click(new(640, 60));
        Assert.True(d.IsExpanded);
        // Three items need 150 and there is 35 below the control, so the list spans 85 to 235
        // above it.
        Assert.True(d.OpensUpward);
        ui.Click(new(640, 210)); // 185..235 is the first item
        Assert.Equal(0, d.Value);
    }

    [Fact]
    public void SliderWithAHandleMeasuresAlongTheHandlesTravel()
    {
        using var ui = new UiFixture();
        var s = ui.Control<Slider>("s", new(300, 100), new(240, 40)); // x 180..420
        var area = ui.Canvas.Owner.Transform.Find("s")!.Owner.CreateChild("area").AddComponent<RectTransform>()
            .Stretch(Vector2.Zero, Vector2.One, 20, 0, 20, 0); // travel 200..400
        var handle = area.Owner.CreateChild("handle").AddComponent<RectTransform>();
        s.HandleRect = handle;
        s.MaxValue = 100;
        // On the 200 to 400 travel, x 250 is a quarter of the way and gives 25. Measured along the
        // slider's own 180 to 420 it would give about 29.
        ui.Press(new(250, 100));
        Assert.Equal(25f, s.Value, 3);
        // The handle follows by its anchor, a fraction of its parent area.
        Assert.Equal(new Vector2(0.25f, 0f), handle.AnchorMin);
        ui.Release(new(250, 100));
    }
}
