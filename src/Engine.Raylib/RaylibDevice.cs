using System.Numerics;
using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;
using RMouse = Raylib_cs.MouseButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace Korvane.Engine.Raylib;

/// <summary>The window library's input calls that <see cref="RaylibInput"/> reads, so a test can stand in for the window.</summary>
internal interface IRaylibDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool IsKeyDown(RKey key);
    /// <summary>The next key pressed since the last poll, 0 once the queue is empty.</summary>
    int GetKeyPressed();
    /// <summary>The next character typed since the last poll, 0 once the queue is empty.</summary>
    int GetCharPressed();
    /// <summary>Mouse position in window pixels, origin top-left.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseButtonDown(RMouse button);
    bool IsMouseButtonPressed(RMouse button);
    bool IsWindowFocused { get; }
    /// <summary>Whether the pointer is over the window, as its last enter or leave left it.</summary>
    bool IsCursorOnScreen { get; }
    float MouseWheelMove { get; }
    int TouchPointCount { get; }
    Vector2 TouchPosition(int index);
    int TouchPointId(int index);
    bool IsGamepadAvailable(int pad);
    /// <summary>The pad's name as the window library reports it ("" when it reports none).</summary>
    string GamepadName(int pad);
    bool IsGamepadButtonDown(int pad, RPad button);
    float GamepadAxis(int pad, RAxis axis);
}

/// <summary>The open window's devices.</summary>
internal sealed class RaylibDevice : IRaylibDevice
{
    public static readonly RaylibDevice Instance = new();

    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();
    public bool IsKeyDown(RKey key) => RL.IsKeyDown(key);
    public int GetKeyPressed() => RL.GetKeyPressed();
    public int GetCharPressed() => RL.GetCharPressed();
    public Vector2 MousePosition => RL.GetMousePosition();
    public bool IsMouseButtonDown(RMouse button) => RL.IsMouseButtonDown(button);
    public bool IsMouseButtonPressed(RMouse button) => RL.IsMouseButtonPressed(button);
    public bool IsWindowFocused => RL.IsWindowFocused();
    public bool IsCursorOnScreen => RL.IsCursorOnScreen();
    public float MouseWheelMove => RL.GetMouseWheelMove();
    public int TouchPointCount => RL.GetTouchPointCount();
    public Vector2 TouchPosition(int index) => RL.GetTouchPosition(index);
    public int TouchPointId(int index) => RL.GetTouchPointId(index);
    public bool IsGamepadAvailable(int pad) => RL.IsGamepadAvailable(pad);
    public string GamepadName(int pad) => RL.GetGamepadName_(pad) ?? "";
    public bool IsGamepadButtonDown(int pad, RPad button) => RL.IsGamepadButtonDown(pad, button);
    public float GamepadAxis(int pad, RAxis axis) => RL.GetGamepadAxisMovement(pad, axis);
}
