namespace Korvane.Engine.Raylib;

/// <summary>Draws the screen-space UI over the 3D view.</summary>
public static class UiPainter
{
    public static void Draw(Korvane.Engine.Runtime runtime) { }
}
