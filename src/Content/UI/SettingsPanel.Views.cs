using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class SettingsPanel
{
    public static readonly string[] MinimapNames = { "North up", "Turns with car" };

    /// <summary>The race's view rows, under the others: the minimap's turning and the rear-view mirror.</summary>
    static void AddRaceViewRows(Korvane.Engine.SceneObject left, Korvane.Engine.SceneObject right, SettingsMenu menu)
    {
        menu.minimapRotation = Choice(left, 5, "Minimap", MinimapNames, menu.Set_MinimapRotation);
        menu.rearMirror = Choice(right, 6, "Rear mirror", OffOn, menu.Set_RearMirror);
        // Under the row's label, shown while the chosen quality never draws the mirror; the label moves up for it.
        var row = menu.rearMirror.Owner.Transform.Parent!.Owner;
        var label = row.Transform.Find("Label")!.Owner.GetComponent<Text>()!;
        var hint = UiKit.Label(row, "Hint", "", 16f, TextAnchor.LowerLeft, UiKit.MutedText);
        hint.RectTransform.Stretch(Vector2.Zero, Vector2.One, 8, 2, ControlWidth + 12, 0);
        hint.Owner.Hide();
        menu.rearMirrorHint = hint;
        var dropdown = menu.rearMirror;
        var chevron = dropdown.Owner.Transform.Find("Chevron")?.Owner.GetComponent<Image>();
        menu.mirrorAvailability = drawn =>
        {
            label.RectTransform.Stretch(Vector2.Zero, Vector2.One, 8, drawn ? 0 : 20, ControlWidth + 12, 0);
            // Greyed all through, not only its face: the choice shown is kept, but nothing changes it here.
            if (dropdown.CaptionText != null) dropdown.CaptionText.Color = drawn ? UiKit.TextColor : UiKit.MutedText.WithAlpha(0.55f);
            if (chevron != null) chevron.Color = drawn ? UiKit.MutedText : UiKit.MutedText.WithAlpha(0.3f);
        };
        menu.raceViewsChanged = () =>
        {
            if (menu.Runtime.FindFirst<RaceMinimap>(includeInactive: true) is { } map) map.Reload_Setting();
        };
    }
}
