namespace Korvane.Content.Scenes;

/// <summary>The showroom's overlay: a status line, a button and a slider.</summary>
internal static class ShowroomUi
{
    public static void Build(Korvane.Engine.Scene scene) { }
}
