using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class RaceHud
{
    /// <summary>Height the result panel grows by for its row of buttons.</summary>
    public const float ResultButtonRow = 84f;

    sealed record ResultParts(SceneObject Row, Button Restart, Button Continue, Text Prize, Text Loading);

    /// <summary>Restart and Continue under the result, and the prize beside the coin total.</summary>
    static ResultParts BuildResultButtons(SceneObject panel, Start_Finish_UI finish)
    {
        var row = UiKit.Rect(panel, "Result Buttons", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(480, 64), new Vector2(0.5f, 0)).Owner;
        var restart = UiKit.Button(row, "Restart", "Restart", finish.Restart, icon: RaceIcons.Restart)
            .At(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(228, 64), new Vector2(0, 0.5f));
        var next = UiKit.Button(row, "Continue", "Continue", finish.Continue, primary: true, icon: Icons.ArrowRight)
            .At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(228, 64), new Vector2(1, 0.5f));

        var coins = panel.Transform.Find("Coins")?.Owner ?? panel;
        var prize = UiKit.Label(coins, "Prize", "", UiKit.BodySize, TextAnchor.MiddleRight, UiKit.AccentBright, bold: true);
        prize.RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 20, 0);

        var loading = UiKit.Label(panel, "Loading", "", UiKit.SmallSize, TextAnchor.LowerCenter, UiKit.AccentBright, bold: true);
        loading.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 4, 24, 0);
        return new ResultParts(row, restart, next, prize, loading);
    }
}
