using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;
using RMouse = Raylib_cs.MouseButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace Korvane.App.Tests;

/// <summary>The window's input path, from the library's calls to what the game reads, with no window open.</summary>
public class RaylibInputTests
{
    /// <summary>What the window library reports at one poll: keys down, the queue of presses, the mouse.</summary>
    sealed class FakeDevice : IRaylibDevice
    {
        public readonly HashSet<RKey> Down = new();
        public readonly Queue<int> Pressed = new();
        public readonly Queue<int> Typed = new();
        public readonly HashSet<RMouse> MouseDown = new();
        public readonly HashSet<RMouse> MousePressed = new();
        public Vector2 Mouse;

        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool IsKeyDown(RKey key) => Down.Contains(key);
        public int GetKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : 0;
        public int GetCharPressed() => Typed.Count > 0 ? Typed.Dequeue() : 0;
        public Vector2 MousePosition => Mouse;
        public bool IsMouseButtonDown(RMouse button) => MouseDown.Contains(button);
        public bool IsMouseButtonPressed(RMouse button) => MousePressed.Contains(button);
        public bool Focused = true, PointerInside = true;
        public bool IsWindowFocused => Focused;
        public bool IsCursorOnScreen => PointerInside;
        public float MouseWheelMove => 0f;
        public int TouchPointCount => 0;
        public Vector2 TouchPosition(int index) => Vector2.Zero;
        public int TouchPointId(int index) => index;
        /// <summary>Pads plugged in, by slot, with their names and the buttons held on each.</summary>
        public readonly Dictionary<int, string> Pads = new();
        public readonly HashSet<(int, RPad)> PadDown = new();
        public bool IsGamepadAvailable(int pad) => Pads.ContainsKey(pad);
        public string GamepadName(int pad) => Pads.TryGetValue(pad, out var n) ? n : "";
        public bool IsGamepadButtonDown(int pad, RPad button) => PadDown.Contains((pad, button));
        public float GamepadAxis(int pad, RAxis axis) => 0f;
    }

    sealed class FakeBackend(RaylibInput input) : IBackend
    {
        public void PollInput(Runtime runtime) => input.Poll(runtime);
        public void Render(Runtime runtime) { }
    }

    /// <summary>The X server's presses and releases as the listener beside the window hands them over.</summary>
    sealed class FakeListener : IButtonEventSource
    {
        public readonly List<(MouseButton, bool)> Pending = new();
        public void Drain(List<(MouseButton Button, bool Down)> into) { into.AddRange(Pending); Pending.Clear(); }
        public void Dispose() { }
    }

    static (HeadlessHost Host, FakeDevice Device) Window(FakeListener? listener = null)
    {
        var device = new FakeDevice();
        var host = new HeadlessHost();
        host.Runtime.Backend = new FakeBackend(new RaylibInput(device, listener));
        return (host, device);
    }

    [Theory]
    [InlineData(RKey.F, Key.F)]
    [InlineData(RKey.Enter, Key.Enter)]
    [InlineData(RKey.Escape, Key.Escape)]
    [InlineData(RKey.C, Key.C)]
    public void Key_tapped_within_one_poll_is_down_for_that_frame(RKey theirs, Key ours)
    {
        var (host, device) = Window();
        using var _ = host;
        host.Frames(1);
        // Pressed and let go before the poll: the state says up, only the queue remembers.
        device.Pressed.Enqueue((int)theirs);
        host.Frames(1);
        var input = host.Runtime.Input;
        Assert.True(input.GetKeyDown(ours));
        Assert.True(input.GetKey(ours));
        host.Frames(1);
        Assert.True(input.GetKeyUp(ours));
        Assert.False(input.GetKey(ours));
    }

    [Fact]
    public void Key_held_across_polls_is_down_once_then_held_until_let_go()
    {
        var (host, device) = Window();
        using var _ = host;
        var input = host.Runtime.Input;
        device.Down.Add(RKey.Space);
        device.Pressed.Enqueue((int)RKey.Space);
        host.Frames(1);
        Assert.True(input.GetKeyDown(Key.Space));
        host.Frames(2);
        Assert.True(input.GetKey(Key.Space));
        Assert.False(input.GetKeyDown(Key.Space));
        device.Down.Clear();
        host.Frames(1);
        Assert.True(input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_pad_plugged_in_later_in_any_slot_is_read_at_once_with_its_name()
    {
        var (host, device) = Window();
        using var _ = host;
        var input = host.Runtime.Input;
        host.Frames(2);
        Assert.False(input.GamepadConnected);
        Assert.Equal("", input.GamepadName);

        device.Pads[2] = "Xbox Wireless Controller";
        device.PadDown.Add((2, RPad.RightFaceDown));
        host.Frames(1);
        Assert.True(input.GamepadConnected);
        Assert.Equal("Xbox Wireless Controller", input.GamepadName);
        Assert.True(input.GetGamepadButtonDown(GamepadButton.A));

        device.Pads.Clear();
        host.Frames(1);
        Assert.False(input.GamepadConnected);
        Assert.Equal("", input.GamepadName);
    }

    [Fact]
    public void Keys_the_game_has_no_name_for_are_passed_over()
    {
        var (host, device) = Window();
        using var _ = host;
        device.Pressed.Enqueue((int)RKey.Menu);
        device.Pressed.Enqueue((int)RKey.F);
        host.Frames(1);
        Assert.True(host.Runtime.Input.GetKeyDown(Key.F));
    }

    [Fact]
    public void Mouse_press_is_seen_with_its_position_from_the_bottom_left()
    {
        var (host, device) = Window();
        using var _ = host;
        var input = host.Runtime.Input;
        device.Mouse = new Vector2(100, 20);
        device.MouseDown.Add(RMouse.Left);
        device.MousePressed.Add(RMouse.Left);
        host.Frames(1);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(new Vector2(100, 700), input.MousePosition);
        device.MousePressed.Clear();
        host.Frames(1);
        Assert.True(input.GetMouseButton(MouseButton.Left));
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
    }

    /// <summary>
    /// Polls of the left button with a listener beside the window, one token per poll: P and R a press and a release
    /// the listener reports, d the window's state down at that poll, x the window not focused or the pointer
    /// outside it. Expected: whether the game sees the button held at each frame (every 1 after a 0 is one click).
    /// </summary>
    [Theory]
    [InlineData("PR -", "10")]                          // pressed and let go within one poll
    [InlineData("PRPR - - -", "1010")]                  // two clicks within one poll stay two
    [InlineData("P d d R -", "11100")]                  // the listener a poll ahead of the window
    [InlineData("Pd d R", "110")]                       // both in the same poll
    [InlineData("d Pd d R", "1110")]                    // the window a poll ahead of the listener: still one click
    [InlineData("d PR d -", "1010")]                    // ... and a click after it is still seen
    [InlineData("d d -", "110")]                        // a press the listener never reported, from the window's state
    [InlineData("PRx -", "00")]                         // a click on another window
    [InlineData("PRx PR -", "010")]                     // ... does not hide the next one on this window
    [InlineData("R - PR -", "0010")]                    // a release of a press from before the game began
    public void Listener_presses_count_once_each_whatever_poll_the_window_sees_them_in(string polls, string held)
    {
        var listener = new FakeListener();
        var (host, device) = Window(listener);
        using var _ = host;
        var input = host.Runtime.Input;
        host.Frames(1);
        string seen = "";
        int clicks = 0;
        foreach (var poll in polls.Split(' '))
        {
            foreach (char c in poll)
                if (c is 'P' or 'R') listener.Pending.Add((MouseButton.Left, c == 'P'));
            device.MouseDown.Clear();
            if (poll.Contains('d')) device.MouseDown.Add(RMouse.Left);
            // The window's own pressed-once test fires too; with the listener it must not add a click.
            device.MousePressed.Clear();
            if (poll.Contains('d')) device.MousePressed.Add(RMouse.Left);
            device.Focused = device.PointerInside = !poll.Contains('x');
            host.Frames(1);
            seen += input.GetMouseButton(MouseButton.Left) ? '1' : '0';
            if (input.GetMouseButtonDown(MouseButton.Left)) clicks++;
        }
        Assert.Equal(held, seen);
        Assert.Equal(held.Split('0', StringSplitOptions.RemoveEmptyEntries).Length, clicks);
    }

    [Fact]
    public void Presses_the_listener_reports_go_to_their_own_buttons()
    {
        var listener = new FakeListener();
        var (host, _) = Window(listener);
        using var __ = host;
        var input = host.Runtime.Input;
        host.Frames(1);
        listener.Pending.AddRange(new[] { (MouseButton.Right, true), (MouseButton.Right, false) });
        host.Frames(1);
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.False(input.GetMouseButton(MouseButton.Middle));
    }
}
