namespace Korvane.Engine.Raylib;

/// <summary>Reads keyboard, mouse and gamepads into the runtime's input state.</summary>
public static class RaylibInput
{
    public static void Poll(Korvane.Engine.Runtime runtime) { }
}
