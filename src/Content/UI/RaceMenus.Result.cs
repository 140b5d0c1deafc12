using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class RaceHud
{
    /// <summary>Height the result panel grows by for its row of buttons.</summary>
    public const float ResultButtonRow = 84f;
    /// <summary>Height it grows by again after a championship race, for the series' lines.</summary>
    public const float ResultChampionshipRow = 78f;
    public const string BestLapCaption = "BEST LAP";
    public const string PracticeLabel = "Practice", StandingsLabel = "Standings";

    sealed record ResultParts(SceneObject Row, Button Restart, Button Continue, Text Prize, Text Loading, Text BestLap,
        SceneObject Series, Text SeriesTitle, Text SeriesDetail, Text SeriesNote, Text Kicker);

    /// <summary>Restart and Continue under the result, the prize beside the coin total, the championship's lines over the buttons.</summary>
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

        // The times beside the names are each car's best lap, not its race time: said over the column.
        var bestLap = UiKit.Label(panel, "Best Lap Caption", BestLapCaption, 15f, TextAnchor.LowerRight, UiKit.MutedText, bold: true);
        bestLap.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(224, -94), new Vector2(160, 20), new Vector2(1, 0));
        bestLap.Owner.Hide();

        var series = UiKit.Rect(panel, "Championship", new Vector2(0.5f, 0), new Vector2(0, 28 + 64 + 10), new Vector2(480, ResultChampionshipRow - 8),
            new Vector2(0.5f, 0)).Owner;
        var band = series.AddComponent<Image>();
        band.Color = new Color(1, 1, 1, 0.05f);
        band.CornerRadius = 10;
        band.RaycastTarget = false;
        var title = UiKit.Label(series, "Title", "", 17f, TextAnchor.UpperCenter, UiKit.Accent, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 12, 0, 12, 6);
        var detail = UiKit.Label(series, "Detail", "", 21f, TextAnchor.MiddleCenter, bold: true);
        detail.RectTransform.Stretch(Vector2.Zero, Vector2.One, 12, 22, 12, 22);
        var note = UiKit.Label(series, "Note", "", 15f, TextAnchor.LowerCenter, UiKit.MutedText);
        note.RectTransform.Stretch(Vector2.Zero, Vector2.One, 12, 6, 12, 0);
        series.Hide();

        // Over the grid's title: which championship round this race is, or that it is its practice.
        var kicker = UiKit.Label(panel, "Championship Kicker", "", 15f, TextAnchor.UpperCenter, UiKit.Accent, bold: true);
        kicker.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, 8);

        var loading = UiKit.Label(panel, "Loading", "", UiKit.SmallSize, TextAnchor.LowerCenter, UiKit.AccentBright, bold: true);
        loading.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 4, 24, 0);
        return new ResultParts(row, restart, next, prize, loading, bestLap, series, title, detail, note, kicker);
    }

    /// <summary>What the result says of the championship: a heading, the standing, and what the buttons do to it.</summary>
    public readonly record struct SeriesLines(string Title, string Detail, string Note, bool Practice);

    /// <summary>
    /// The championship's lines for a race just finished on <paramref name="track"/>: the round it counted as, or
    /// the practice run of a round already counted; null when the race had nothing to do with the series.
    /// </summary>
    public static SeriesLines? Series_Lines(Championship? series, Championship_Run? run, int track)
    {
        if (series == null || run == null) return null;
        if (run.Recorded is { } r && r.Track == track && r.Race < series.Races_Run)
        {
            var table = series.Standings();
            int place = series.Player_Place();
            int points = place < table.Count ? table[place].Points : 0;
            int gained = Championship.Points_For(series.Places_In(r.Race)[0]);
            string title = $"CHAMPIONSHIP  ·  ROUND {r.Race + 1} OF {Championship.Races}";
            string standing = $"{Championship.Ordinal(place)} overall on {Points(points)}  (+{gained} this race)";
            if (series.Finished)
            {
                string prize = series.Prize_Coins > 0
                    ? (place == 0 ? $"Champion! {CoinText.Of(series.Prize_Coins)} coins and the trophy" : $"{CoinText.Of(series.Prize_Coins)} coins for {Championship.Ordinal(place)} overall")
                    : "No prize this time";
                return new SeriesLines(title + "  ·  FINAL", standing, prize + "  ·  Practice does not count", false);
            }
            return new SeriesLines(title, standing, "Practice races this track again without counting", false);
        }
        if (run.Practice is { } p && p.Track == track && p.Race < series.Races_Run)
            return new SeriesLines($"CHAMPIONSHIP PRACTICE  ·  ROUND {p.Race + 1}",
                "Not counted: the round stands as first finished",
                series.Finished ? "The series is over: see the standings" : $"Round {series.Races_Run + 1} starts from the standings", true);
        return null;
    }

    /// <summary>The start panel's line over its title in a championship race or its practice; empty otherwise.</summary>
    public static string Series_Kicker(Championship? series, Championship_Run? run, int track)
    {
        if (series == null || run == null) return "";
        if (run.Pending is { } p && p.Track == track && !series.Finished && p.Race == series.Races_Run)
            return $"CHAMPIONSHIP  ·  ROUND {p.Race + 1} OF {Championship.Races}";
        if (run.Practice is { } q && q.Track == track) return $"CHAMPIONSHIP PRACTICE  ·  ROUND {q.Race + 1}  ·  NOT COUNTED";
        return "";
    }

    static string Points(int n) => n == 1 ? "1 point" : n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " points";
}
