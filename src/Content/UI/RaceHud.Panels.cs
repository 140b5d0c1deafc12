/*
 * Builds the panel that lists the cars, used for both the starting grid and the race result, and
 * the banner along the bottom of the screen with its skip button. Both builders only lay out
 * objects and return the parts that change later in a record; texts start empty or with a
 * placeholder, and the buttons' click actions do nothing yet. The start panel is laid out from the
 * top down for the title, list and coins, and from the bottom up for the button and result, so its
 * height has to add up to both.
 */
using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class RaceHud
{
    public const string StartTitle = "STARTING GRID", ResultTitle = "RACE RESULTS";
    /// <summary>
    /// Distance from one row's top to the next; the row itself is 4 lower, which leaves the gap
    /// between rows.
    /// </summary>
    const float PanelRow = 40f;

    sealed record StartPanel(SceneObject Panel, Button Button, SceneObject Result, Text Title, Text[] Rows, Image[] Marks, Text Coins,
        SceneObject[] Awards, Text Verdict, Text[] Places);

    /// <summary>Top of the start panel below the top of the 720-high layout: under the gantry's start lights, which
    /// the grid camera shows at about a fifth of the way down.</summary>
    const float StartPanelTop = 160f;

    /// <summary>How far the start panel lets the track show through: hardly, so nothing behind it (a car's tail
    /// lights beside the coin line) reads as part of the panel.</summary>
    const float StartPanelOpacity = 0.97f;

    static StartPanel BuildStartPanel(SceneObject root, int cars)
    {
        float listTop = 96f;
        // After the list come a gap of 12, the coin row (52), a gap of 10, the button (64) and 38
        // below it for the key hint: 272 + 40 per car. Eight cars make 592, which in a 720-high
        // layout leaves less than StartPanelTop, so the panel moves up, though never above Margin.
        float height = listTop + cars * PanelRow + 12 + 52 + 10 + 64 + 38;
        // As low as the lights need, unless a long grid list needs the room.
        float top = MathF.Max(Margin, MathF.Min(StartPanelTop, LayoutHeight - Margin - height));
        var panel = UiKit.Panel(root, "Start Finish UI", new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(560, height));
        // With the pivot on the top edge, the offset of -top places that edge and more cars
        // lengthen the panel downwards.
        panel.RectTransform.Pivot = new Vector2(0.5f, 1f);
        panel.Color = UiKit.PanelColor.WithAlpha(StartPanelOpacity);
        var title = UiKit.Label(panel.Owner, "Title", StartTitle, UiKit.TitleSize, TextAnchor.UpperCenter, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, 26);
        var accent = UiKit.Rect(panel.Owner, "Underline", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(90, 4)).Owner.AddComponent<Image>();
        accent.Color = UiKit.Accent; accent.CornerRadius = 2; accent.RaycastTarget = false;

        var rows = new Text[cars];
        var marks = new Image[cars];
        var places = new Text[cars];
        for (int i = 0; i < cars; i++)
        {
            var row = UiKit.Rect(panel.Owner, "Row " + (i + 1), new Vector2(0.5f, 1), new Vector2(0, -listTop - i * PanelRow),
                new Vector2(480, PanelRow - 4), new Vector2(0.5f, 1)).Owner;
            var mark = row.AddComponent<Image>();
            mark.Color = i % 2 == 0 ? new Color(1, 1, 1, 0.04f) : Color.Clear;
            mark.CornerRadius = 10; mark.RaycastTarget = false;
            marks[i] = mark;
            // The colour carries meaning later: RaceHudLaps takes a place drawn in UiKit.TextColor
            // for the player's row and gives its best lap the same colour.
            var place = UiKit.Label(row, "Position", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.BodySize,
                TextAnchor.MiddleCenter, UiKit.Accent, bold: true);
            // Both anchors sit on the row's left edge, so the negative right inset makes a column
            // 56 wide; the driver's name starts at 72.
            place.RectTransform.Stretch(Vector2.Zero, new Vector2(0, 1), 0, 0, -56, 0);
            places[i] = place;
            // Must stay a direct child of the row: BuildLapTimes finds the row as this text's
            // parent when it adds the best lap.
            rows[i] = UiKit.Label(row, "Driver Name", "", UiKit.BodySize);
            // Clear of the best lap the result puts at the row's right end; a longer name is drawn smaller.
            rows[i].RectTransform.Stretch(Vector2.Zero, Vector2.One, 72, 0, 112, 0);
            rows[i].ShrinkToFit = true;
        }

        // Repeats the first terms of the height sum above, so a change to the gap or the list
        // belongs in both.
        float below = listTop + cars * PanelRow + 12;
        var coinRow = UiKit.Rect(panel.Owner, "Coins", new Vector2(0.5f, 1), new Vector2(0, -below), new Vector2(480, 52), new Vector2(0.5f, 1)).Owner;
        UiKit.Icon(coinRow, "Coin", Icons.Coin, new Vector2(0, 0.5f), new Vector2(24, 0), 38);
        var coins = UiKit.Label(coinRow, "Total Scores", "Total Coins : 0", UiKit.BodySize, bold: true);
        coins.RectTransform.Stretch(Vector2.Zero, Vector2.One, 76, 0, 0, 0);

        // The award picture of the result: a medal for the podium, a lock-grey disc otherwise.
        var result = UiKit.Rect(panel.Owner, "Finish Race Menu", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(480, 84), new Vector2(0.5f, 0)).Owner;
        var medals = new[] { Icons.MedalGold, Icons.MedalSilver, Icons.MedalBronze };
        string[] medalNames = { "Gold Icon", "Bronze Icon", "Silver Icon" };
        // Indexes 0 to 2 hold the gold, silver and bronze pictures and 3 the grey disc. They share
        // one spot left of the verdict and start hidden, so at most one should be shown; a time
        // trial hides them all and moves the verdict left into their place.
        var awards = new SceneObject[4];
        for (int i = 0; i < 3; i++)
        {
            awards[i] = UiKit.Icon(result, medalNames[i], medals[i], new Vector2(0, 0.5f), new Vector2(44, 0), 76).Owner;
            awards[i].Hide();
        }
        var none = UiKit.Icon(result, "No Award", Icons.Disc, new Vector2(0, 0.5f), new Vector2(44, 0), 60);
        none.Color = new Color(1, 1, 1, 0.2f);
        none.Owner.Hide();
        awards[3] = none.Owner;
        var verdict = UiKit.Label(result, "Verdict", "", UiKit.BodySize, bold: true);
        verdict.RectTransform.Stretch(Vector2.Zero, Vector2.One, 136, 0, 0, 0);

        // Stands 38 to 102 above the panel's bottom edge, where the result area (20 to 104) lies
        // as well, so the button has to be hidden once an award or verdict is shown.
        var start = UiKit.Button(panel.Owner, "Start Button", "Start Race", () => { }, primary: true, icon: Icons.ArrowRight)
            .At(new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(280, 64), new Vector2(0.5f, 0));
        var hint = UiKit.Label(start.Owner, "Hint", "Enter  /  F  /  A button", 17f, TextAnchor.MiddleCenter, UiKit.MutedText);
        // Negative insets put the hint outside the button: 6 to 34 below it, within the 38 kept
        // free there, and 60 wider on either side so the line fits.
        hint.RectTransform.Stretch(new Vector2(0, 0), new Vector2(1, 0), -60, -34, -60, 6);
        return new StartPanel(panel.Owner, start, result, title, rows, marks, coins, awards, verdict, places);
    }

    sealed record BannerParts(SceneObject Banner, Text Title, Text Detail, Button Skip);

    static BannerParts BuildBanner(SceneObject root)
    {
        var band = UiKit.Rect(root, "Cutscene Banner", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(0, 130), new Vector2(0.5f, 0));
        // Replaces the zero width given above: the band spans the whole screen width and reaches
        // 130 up from the bottom edge.
        band.Stretch(Vector2.Zero, new Vector2(1, 0), 0, 0, 0, -130);
        var bg = band.Owner.AddComponent<Image>();
        bg.Color = UiKit.PanelColor; bg.RaycastTarget = false;
        var stripe = UiKit.Rect(band.Owner, "Stripe", new Vector2(0, 1), Vector2.Zero, new Vector2(0, 5)).Owner;
        stripe.GetComponent<RectTransform>()!.Stretch(new Vector2(0, 1), Vector2.One, 0, -5, 0, 0);
        var stripeImg = stripe.AddComponent<Image>();
        stripeImg.Color = UiKit.Accent; stripeImg.RaycastTarget = false;
        var title = UiKit.Label(band.Owner, "Track Name", "", 46f, TextAnchor.UpperLeft, bold: true);
        // The 320 kept free on the right, here and for the detail line, is room for the skip
        // button.
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 56, 0, 320, 22);
        var detail = UiKit.Label(band.Owner, "Detail Info", "", UiKit.BodySize, TextAnchor.LowerLeft, UiKit.MutedText);
        detail.RectTransform.Stretch(Vector2.Zero, Vector2.One, 58, 20, 320, 0);
        // A child of root, not of the band, so hiding the banner leaves it visible and it must be
        // hidden separately. At 33 from the bottom and 64 high it sits in the middle of the
        // 130-high band.
        var skip = UiKit.Button(root, "Skip Button", "Skip", () => { }, icon: Icons.ArrowRight)
            .At(new Vector2(1, 0), new Vector2(-Margin - 16, 33), new Vector2(200, 64), new Vector2(1, 0));
        return new BannerParts(band.Owner, title, detail, skip);
    }
}
