using System.Numerics;
using Korvane.Engine.Input;
using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;
using GamepadButton = Korvane.Engine.Input.GamepadButton;
using GamepadAxis = Korvane.Engine.Input.GamepadAxis;
using MouseButton = Korvane.Engine.Input.MouseButton;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, text input, mouse, first gamepad and touch points into the runtime's
/// <see cref="InputState"/>. Call once a frame after the window library has polled its events.
/// </summary>
public static class RaylibInput
{
    static readonly (Key Ours, RKey Theirs)[] KeyMap = BuildKeyMap();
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

    // Some drivers report a trigger at 0 until it is first pulled, others at −1: trust −1..1 only once seen.
    static bool _leftTriggerFull, _rightTriggerFull;
    static readonly (int, Vector2)[] TouchBuffer = new (int, Vector2)[10];

    public static void Poll(Runtime runtime)
    {
        var input = runtime.Input;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // Canvases lay out for the size pointer positions are measured in.
        if (w > 0 && h > 0)
        {
            runtime.Application.ScreenWidth = w;
            runtime.Application.ScreenHeight = h;
        }

        foreach (var (ours, theirs) in KeyMap)
            input.SetKey(ours, RL.IsKeyDown(theirs) || RL.IsKeyPressed(theirs));

        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
            if (cp is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && cp != 0x7F)
                input.AddTypedText(char.ConvertFromUtf32(cp));

        var m = RL.GetMousePosition();
        var mouse = new Vector2(m.X, h - m.Y);
        input.SetMousePosition(mouse);
        input.SetMouseButton(MouseButton.Left, Down(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, Down(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, Down(Raylib_cs.MouseButton.Middle));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        PollTouches(input, m, h);
        PollGamepad(input);
    }

    static bool Down(Raylib_cs.MouseButton b) => RL.IsMouseButtonDown(b) || RL.IsMouseButtonPressed(b);

    static void PollTouches(InputState input, Vector2 rawMouse, int h)
    {
        int count = Math.Min(RL.GetTouchPointCount(), TouchBuffer.Length);
        // On a desktop the library mirrors the held mouse as touch 0; the mouse already reports that.
        if (count == 1 && Vector2.DistanceSquared(RL.GetTouchPosition(0), rawMouse) < 0.25f) count = 0;
        for (int i = 0; i < count; i++)
        {
            var p = RL.GetTouchPosition(i);
            TouchBuffer[i] = (RL.GetTouchPointId(i), new Vector2(p.X, h - p.Y));
        }
        input.SetTouches(TouchBuffer.AsSpan(0, count));
    }

    static void PollGamepad(InputState input)
    {
        bool on = RL.IsGamepadAvailable(0);
        input.SetGamepadConnected(on);
        if (!on) return;
        foreach (var (ours, theirs) in PadMap) input.SetGamepadButton(ours, RL.IsGamepadButtonDown(0, theirs));
        input.SetGamepadAxis(GamepadAxis.LeftX, RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        input.SetGamepadAxis(GamepadAxis.LeftY, -RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        input.SetGamepadAxis(GamepadAxis.RightX, RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        input.SetGamepadAxis(GamepadAxis.RightY, -RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, Trigger(Raylib_cs.GamepadAxis.LeftTrigger, ref _leftTriggerFull));
        input.SetGamepadAxis(GamepadAxis.RightTrigger, Trigger(Raylib_cs.GamepadAxis.RightTrigger, ref _rightTriggerFull));
    }

    static float Trigger(Raylib_cs.GamepadAxis axis, ref bool full)
    {
        float v = RL.GetGamepadAxisMovement(0, axis);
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
