using System.Numerics;
using Korvane.Engine.Input;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;
using GamepadButton = Korvane.Engine.Input.GamepadButton;
using GamepadAxis = Korvane.Engine.Input.GamepadAxis;
using MouseButton = Korvane.Engine.Input.MouseButton;
using RMouse = Raylib_cs.MouseButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, text input, mouse, first gamepad and touch points into the runtime's
/// <see cref="InputState"/>. Call once a frame after the window library has polled its events.
/// </summary>
/// <remarks>
/// The window library keeps key and button state as "down when last polled", so a key pressed and let go between
/// two polls (a scripted tap, a quick one on a slow frame) leaves no trace in that state, nor in its pressed-once
/// test, which compares two polls. Its queue of key presses does keep every press of the poll; each one goes to
/// the input state as a press of its own, which shows it for a frame. It keeps no such queue for mouse buttons;
/// where the display can tell, mouse presses come from a listener beside it (<see cref="X11ButtonEvents"/>) instead.
/// </remarks>
public sealed class RaylibInput : IDisposable
{
    static readonly (Key Ours, RKey Theirs)[] KeyMap = BuildKeyMap();
    static readonly Dictionary<RKey, Key> KeyLookup = KeyMap.ToDictionary(k => k.Theirs, k => k.Ours);
    static readonly (GamepadButton Ours, RPad Theirs)[] PadMap =
    {
        (GamepadButton.A, RPad.RightFaceDown), (GamepadButton.B, RPad.RightFaceRight),
        (GamepadButton.X, RPad.RightFaceLeft), (GamepadButton.Y, RPad.RightFaceUp),
        (GamepadButton.LeftBumper, RPad.LeftTrigger1), (GamepadButton.RightBumper, RPad.RightTrigger1),
        (GamepadButton.Back, RPad.MiddleLeft), (GamepadButton.Start, RPad.MiddleRight),
        (GamepadButton.Guide, RPad.Middle),
        (GamepadButton.LeftStick, RPad.LeftThumb), (GamepadButton.RightStick, RPad.RightThumb),
        (GamepadButton.DPadUp, RPad.LeftFaceUp), (GamepadButton.DPadDown, RPad.LeftFaceDown),
        (GamepadButton.DPadLeft, RPad.LeftFaceLeft), (GamepadButton.DPadRight, RPad.LeftFaceRight),
    };
    static readonly (MouseButton Ours, RMouse Theirs)[] MouseMap =
        { (MouseButton.Left, RMouse.Left), (MouseButton.Right, RMouse.Right), (MouseButton.Middle, RMouse.Middle) };

    // The queue holds this many presses a poll; a key still held past it is seen by its state.
    const int MaxQueuedPresses = 64;

    readonly IRaylibDevice _device;
    // Some drivers report a trigger at 0 until it is first pulled, others at −1: trust −1..1 only once seen.
    bool _leftTriggerFull, _rightTriggerFull;
    readonly (int, Vector2)[] _touchBuffer = new (int, Vector2)[10];

    readonly IButtonEventSource? _buttons;
    readonly List<(MouseButton Button, bool Down)> _buttonEvents = new();
    // Per button: the listener's last word was a press; the window's state went down before the listener said so.
    readonly bool[] _listenerDown = new bool[3], _aheadOfListener = new bool[3], _windowDown = new bool[3];

    /// <summary>Reads the open window; mouse presses from the X server beside it where it can (said once in the log).</summary>
    public RaylibInput(Log log) : this(RaylibDevice.Instance, OpenListener(log)) { }

    internal RaylibInput(IRaylibDevice device, IButtonEventSource? buttons = null)
    {
        _device = device;
        _buttons = buttons;
    }

    static IButtonEventSource? OpenListener(Log log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var listener = X11ButtonEvents.TryOpen(out var whyNot);
        if (listener == null) log.Info($"input: {whyNot}; a click shorter than a frame may be missed");
        return listener;
    }

    public void Dispose() => _buttons?.Dispose();

    public void Poll(Runtime runtime)
    {
        var input = runtime.Input;
        var d = _device;
        int w = d.ScreenWidth, h = d.ScreenHeight;
        // Canvases lay out for the size pointer positions are measured in.
        if (w > 0 && h > 0)
        {
            runtime.Application.ScreenWidth = w;
            runtime.Application.ScreenHeight = h;
        }

        foreach (var (ours, theirs) in KeyMap) input.SetKey(ours, d.IsKeyDown(theirs));
        for (int n = 0; n < MaxQueuedPresses; n++)
        {
            int code = d.GetKeyPressed();
            if (code == 0) break;
            if (KeyLookup.TryGetValue((RKey)code, out var key)) input.PressKey(key);
        }

        for (int cp = d.GetCharPressed(); cp != 0; cp = d.GetCharPressed())
            if (cp is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && cp != 0x7F)
                input.AddTypedText(char.ConvertFromUtf32(cp));

        var m = d.MousePosition;
        var mouse = new Vector2(m.X, h - m.Y);
        input.SetMousePosition(mouse);
        if (_buttons != null) PollButtonsBeside(input);
        else
            foreach (var (ours, theirs) in MouseMap)
            {
                input.SetMouseButton(ours, d.IsMouseButtonDown(theirs));
                if (d.IsMouseButtonPressed(theirs)) input.PressMouseButton(ours);
            }
        float wheel = d.MouseWheelMove;
        if (wheel != 0f) input.AddScroll(wheel);

        PollTouches(input, m, h);
        PollGamepad(input);
    }

    /// <summary>
    /// Held state still comes from the window; each press comes from the listener, so one pressed and let go
    /// between two polls shows for a frame. The window's own pressed-once test is not used as well: it sees the
    /// same press a poll earlier or later, and the two together would make one click two.
    /// </summary>
    void PollButtonsBeside(InputState input)
    {
        var d = _device;
        _buttonEvents.Clear();
        _buttons!.Drain(_buttonEvents);
        // A press counts for the game when it lands on its window; the server reports presses on every window.
        bool ours = d.IsWindowFocused && d.IsCursorOnScreen;
        Span<int> presses = stackalloc int[3];
        foreach (var (button, down) in _buttonEvents)
        {
            int i = (int)button;
            if (!down) { _listenerDown[i] = false; _aheadOfListener[i] = false; continue; }
            _listenerDown[i] = true;
            // The window showed this press from its state already.
            if (_aheadOfListener[i]) { _aheadOfListener[i] = false; continue; }
            if (ours) presses[i]++;
        }
        foreach (var (button, theirs) in MouseMap)
        {
            int i = (int)button;
            bool down = d.IsMouseButtonDown(theirs);
            if (down && !_windowDown[i] && !_listenerDown[i] && presses[i] == 0) _aheadOfListener[i] = true;
            _windowDown[i] = down;
            input.SetMouseButton(button, down);
            for (int n = 0; n < presses[i]; n++) input.PressMouseButton(button);
        }
    }

    void PollTouches(InputState input, Vector2 rawMouse, int h)
    {
        var d = _device;
        int count = Math.Min(d.TouchPointCount, _touchBuffer.Length);
        // On a desktop the library mirrors the held mouse as touch 0; the mouse already reports that.
        if (count == 1 && Vector2.DistanceSquared(d.TouchPosition(0), rawMouse) < 0.25f) count = 0;
        for (int i = 0; i < count; i++)
        {
            var p = d.TouchPosition(i);
            _touchBuffer[i] = (d.TouchPointId(i), new Vector2(p.X, h - p.Y));
        }
        input.SetTouches(_touchBuffer.AsSpan(0, count));
    }

    // Pads the window library numbers; the first one plugged in drives, and one plugged in later (or in place of
    // one pulled out) is picked up on the next poll.
    const int PadSlots = 4;
    int _pad = -1;

    void PollGamepad(InputState input)
    {
        var d = _device;
        int pad = -1;
        if (_pad >= 0 && d.IsGamepadAvailable(_pad)) pad = _pad;
        else for (int i = 0; i < PadSlots && pad < 0; i++) if (d.IsGamepadAvailable(i)) pad = i;
        if (pad != _pad)
        {
            // A different pad: its triggers have not been seen yet.
            _leftTriggerFull = _rightTriggerFull = false;
            _pad = pad;
            input.SetGamepadName(pad >= 0 ? d.GamepadName(pad) : "");
        }
        input.SetGamepadConnected(pad >= 0);
        if (pad < 0) return;
        foreach (var (ours, theirs) in PadMap) input.SetGamepadButton(ours, d.IsGamepadButtonDown(pad, theirs));
        input.SetGamepadAxis(GamepadAxis.LeftX, d.GamepadAxis(pad, RAxis.LeftX));
        input.SetGamepadAxis(GamepadAxis.LeftY, -d.GamepadAxis(pad, RAxis.LeftY));
        input.SetGamepadAxis(GamepadAxis.RightX, d.GamepadAxis(pad, RAxis.RightX));
        input.SetGamepadAxis(GamepadAxis.RightY, -d.GamepadAxis(pad, RAxis.RightY));
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, Trigger(pad, RAxis.LeftTrigger, ref _leftTriggerFull));
        input.SetGamepadAxis(GamepadAxis.RightTrigger, Trigger(pad, RAxis.RightTrigger, ref _rightTriggerFull));
    }

    float Trigger(int pad, RAxis axis, ref bool full)
    {
        float v = _device.GamepadAxis(pad, axis);
        if (v < -0.5f) full = true;
        return full ? (v + 1f) * 0.5f : MathF.Max(0f, v);
    }

    static (Key, RKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, RKey.F1 + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, RKey.Kp0 + i));
        map.AddRange(new (Key, RKey)[]
        {
            (Key.UpArrow, RKey.Up), (Key.DownArrow, RKey.Down), (Key.LeftArrow, RKey.Left), (Key.RightArrow, RKey.Right),
            (Key.Space, RKey.Space), (Key.Escape, RKey.Escape), (Key.Enter, RKey.Enter), (Key.Tab, RKey.Tab),
            (Key.Backspace, RKey.Backspace), (Key.Delete, RKey.Delete), (Key.Insert, RKey.Insert), (Key.Home, RKey.Home),
            (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift), (Key.LeftControl, RKey.LeftControl),
            (Key.RightControl, RKey.RightControl), (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.Minus, RKey.Minus), (Key.Equals, RKey.Equal), (Key.LeftBracket, RKey.LeftBracket),
            (Key.RightBracket, RKey.RightBracket), (Key.Backslash, RKey.Backslash), (Key.Semicolon, RKey.Semicolon),
            (Key.Quote, RKey.Apostrophe), (Key.Comma, RKey.Comma), (Key.Period, RKey.Period), (Key.Slash, RKey.Slash),
            (Key.BackQuote, RKey.Grave), (Key.KeypadEnter, RKey.KpEnter), (Key.KeypadPlus, RKey.KpAdd),
            (Key.KeypadMinus, RKey.KpSubtract), (Key.KeypadMultiply, RKey.KpMultiply), (Key.KeypadDivide, RKey.KpDivide),
            (Key.KeypadPeriod, RKey.KpDecimal), (Key.CapsLock, RKey.CapsLock), (Key.Pause, RKey.Pause),
            (Key.PrintScreen, RKey.PrintScreen),
        });
        return map.ToArray();
    }
}
