/*
 * Lays out the championship screen and hands its empty texts, row backgrounds and icons to a
 * Championship_Menu, which supplies the content and the actions of the race and abandon buttons.
 * Build works from the rounds and prize on the left to the standings on the right and the buttons
 * along the foot, with Cell placing the table's texts by column. The menu's Fill is hooked to
 * FillOnShow at the end, once the fields it is to work on are set.
 */
using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// The championship screen of the garage: the four rounds on the left, the standings table with each race's places
/// and the points on the right, the prize line, and the race, abandon and back buttons.
/// </summary>
public static class GarageChampionshipPanel
{
    public const string ButtonLabel = "Championship";

    /// <summary>
    /// Background is made on screens and not under Root, so whoever shows or hides the screen has
    /// to switch both.
    /// </summary>
    public sealed record Parts(SceneObject Root, SceneObject Background, Championship_Menu Menu, Button Primary, Button Abandon, Button Back);

    const float TableWidth = 780f, RowHeight = 50f;
    /// <summary>
    /// Left edges of the table's columns, in the order of heads in Build. A cell runs up to the
    /// next edge, so the numbers must rise and there must be one for each heading.
    /// </summary>
    static readonly float[] Columns = { 24, 96, 470, 530, 590, 650, 712 };

    public static Parts Build(SceneObject screens, IReadOnlyList<TrackDefinition> tracks, IReadOnlyList<string> rivals, Action back)
    {
        var background = GarageUi.Background(screens, "Championship Background", alpha: 0.86f, stripes: false).Owner;
        var root = UiKit.Fill(screens, "Championship").Owner;
        var (_, title) = GarageUi.Heading(root, "CHAMPIONSHIP", "Championship");
        var menu = root.AddComponent<Championship_Menu>();
        menu.heading = title;
        menu.levelNames = tracks.Select(t => t.SceneName).ToArray();
        menu.trackTitles = tracks.Select(t => t.Title).ToArray();
        menu.rivals = rivals.ToArray();
        menu.medals = new[] { Icons.MedalGold, Icons.MedalSilver, Icons.MedalBronze };

        var subtitle = UiKit.Label(root, "Subtitle", "", 21f, TextAnchor.MiddleLeft, UiKit.MutedText);
        subtitle.RectTransform.Place(new Vector2(0, 1), new Vector2(GarageUi.Margin + 4, -118), new Vector2(1200, 30), new Vector2(0, 1));
        menu.subtitle = subtitle;

        // The rounds.
        var roundsPanel = UiKit.Panel(root, "Rounds", new Vector2(0, 1), new Vector2(GarageUi.Margin, -180), new Vector2(390, 270));
        roundsPanel.RectTransform.Pivot = new Vector2(0, 1);
        var roundsTitle = UiKit.Label(roundsPanel.Owner, "Title", "ROUNDS", 18f, TextAnchor.UpperLeft, UiKit.MutedText, bold: true);
        roundsTitle.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, 18);
        menu.rounds = new Text?[Championship.Races];
        // Lines start at -52 and step by 50, so four races end at 52 + 150 + 44 = 246, inside the
        // panel's 270; a fifth would end at 296.
        for (int r = 0; r < Championship.Races; r++)
        {
            var line = UiKit.Label(roundsPanel.Owner, "Round " + r, "", 24f);
            line.RectTransform.Place(new Vector2(0, 1), new Vector2(24, -52 - r * 50), new Vector2(350, 44), new Vector2(0, 1));
            menu.rounds[r] = line;
        }

        // The medal and the prize under the rounds.
        var prizePanel = UiKit.Panel(root, "Prize", new Vector2(0, 1), new Vector2(GarageUi.Margin, -466), new Vector2(390, 122));
        // The rounds end at 180 + 270 = 450, so a top at 466 leaves a gap of 16. The foot, 466 +
        // 122 = 588, is level with that of the standings table, 180 + 408.
        prizePanel.RectTransform.Pivot = new Vector2(0, 1);
        var medal = UiKit.Icon(prizePanel.Owner, "Medal", Icons.MedalGold, new Vector2(0, 0.5f), new Vector2(20, 0), 80);
        medal.RectTransform.Pivot = new Vector2(0, 0.5f);
        menu.medal = medal;
        var prize = UiKit.Label(prizePanel.Owner, "Prize Line", "", 21f, TextAnchor.MiddleLeft, UiKit.AccentBright, bold: true);
        prize.RectTransform.Stretch(Vector2.Zero, Vector2.One, 112, 8, 18, 8);
        prize.LineSpacing = 1.2f;
        menu.prizeLine = prize;

        // The table.
        var table = UiKit.Panel(root, "Standings", new Vector2(1, 1), new Vector2(-GarageUi.Margin, -180), new Vector2(TableWidth, 408));
        table.RectTransform.Pivot = new Vector2(1, 1);
        // R1 to R4 are written out, while the rounds list counts to Championship.Races, so a
        // change in the number of races has to be made here and in Columns too.
        string[] heads = { "Pos", "Driver", "R1", "R2", "R3", "R4", "Pts" };
        for (int c = 0; c < heads.Length; c++)
            Cell(table.Owner, "Head " + c, heads[c], c, -16, 18f, UiKit.MutedText, bold: true);
        const int rowsShown = 6;
        menu.rows = new Text?[rowsShown][];
        menu.rowBackgrounds = new Image?[rowsShown];
        for (int i = 0; i < rowsShown; i++)
        {
            // A row and its gap take 56. The sixth row runs from -330 to -380, inside the table's
            // 408; a seventh would not fit.
            float y = -50 - i * (RowHeight + 6);
            var bg = UiKit.Rect(table.Owner, "Row " + i, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(TableWidth - 24, RowHeight), new Vector2(0.5f, 1))
                .Owner.AddComponent<Image>();
            bg.CornerRadius = 10; bg.RaycastTarget = false;
            menu.rowBackgrounds[i] = bg;
            menu.rows[i] = new Text?[heads.Length];
            for (int c = 0; c < heads.Length; c++)
                menu.rows[i][c] = Cell(table.Owner, $"Row {i} Cell {c}", "", c, y - 4, c == 1 ? 25f : 24f, UiKit.TextColor, bold: c is 0 or 6);
        }

        var backButton = UiKit.Button(root, "Back Button", "Back", back, icon: Icons.ArrowLeft)
            .At(new Vector2(0, 0), new Vector2(GarageUi.Margin, GarageUi.Margin), new Vector2(200, 64), new Vector2(0, 0));
        var abandon = UiKit.Button(root, "Abandon Button", Championship_Menu.Abandon_Label, menu.Abandon)
            .At(new Vector2(1, 0), new Vector2(-GarageUi.Margin - 440, GarageUi.Margin), new Vector2(320, 64), new Vector2(1, 0));
        menu.abandon = abandon;
        menu.abandonLabel = abandon.Owner.GetComponentInChildren<Text>();
        var primary = UiKit.Button(root, "Race Button", "", menu.Primary, primary: true, icon: GarageIcons.Flag)
            .At(new Vector2(1, 0), new Vector2(-GarageUi.Margin, GarageUi.Margin), new Vector2(420, 64), new Vector2(1, 0));
        var label = primary.Owner.GetComponentInChildren<Text>()!;
        label.FontSize = 23f;
        menu.primaryLabel = label;

        root.AddComponent<FillOnShow>().Fill = menu.Fill;
        return new Parts(root, background, menu, primary, abandon, backButton);
    }

    /// <summary>
    /// Takes the width from the next column's edge less a gap of 8, the last column ending at
    /// TableWidth - 12. Column 1 gets 470 - 96 - 8 = 366 and column 6 gets 768 - 712 - 8 = 48. A
    /// column outside 0 to 6 throws.
    /// </summary>
    static Text Cell(SceneObject table, string name, string text, int column, float y, float size, Color color, bool bold = false)
    {
        float x = Columns[column];
        float next = column + 1 < Columns.Length ? Columns[column + 1] : TableWidth - 12;
        var align = column == 1 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        var t = UiKit.Label(table, name, text, size, align, color, bold);
        t.RectTransform.Place(new Vector2(0, 1), new Vector2(x, y), new Vector2(next - x - 8, RowHeight - 8), new Vector2(0, 1));
        // Lets a long driver name shrink into its cell instead of running on into R1.
        t.ShrinkToFit = true;
        return t;
    }
}
