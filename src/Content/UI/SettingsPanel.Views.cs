namespace Korvane.Content.UI;

public static partial class SettingsPanel
{
    public static readonly string[] MinimapNames = { "North up", "Turns with car" };

    /// <summary>The race's view rows, under the others: the minimap's turning and the rear-view mirror.</summary>
    static void AddRaceViewRows(Korvane.Engine.SceneObject left, Korvane.Engine.SceneObject right, SettingsMenu menu)
    {
        menu.minimapRotation = Choice(left, 5, "Minimap", MinimapNames, menu.Set_MinimapRotation);
        menu.rearMirror = Choice(right, 6, "Rear mirror", OffOn, menu.Set_RearMirror);
        menu.raceViewsChanged = () =>
        {
            if (menu.Runtime.FindFirst<RaceMinimap>(includeInactive: true) is { } map) map.Reload_Setting();
        };
    }
}
