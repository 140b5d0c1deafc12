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

    static (HeadlessHost Host, FakeDevice Device) Window()
    {
        var device = new FakeDevice();
        var host = new HeadlessHost();
        host.Runtime.Backend = new FakeBackend(new RaylibInput(device));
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
}
