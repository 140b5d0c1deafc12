using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The garage's championship screen: before a series, the four tracks it would run and the field; during one, the
/// standings with each race's places and the next race's button; at the end, the final table and the prize. The
/// race button takes the player's car (the stored one, if owned) to the next track.
/// </summary>
public class Championship_Menu : Component
{
    public const string Intro = "Four races on your tracks against the same five drivers. Points 10, 8, 6, 5, 4, 3.";
    public const string Confirm_Abandon = "Press again to abandon";
    public const string Abandon_Label = "Abandon";

    /// <summary>Scene names and titles of the tracks, by track number.</summary>
    public string[] levelNames = Array.Empty<string>();
    public string[] trackTitles = Array.Empty<string>();
    /// <summary>The computer drivers of every race, in grid order.</summary>
    public string[] rivals = Array.Empty<string>();
    /// <summary>The loading screen shown while the next track loads (it names the stored "LevelID").</summary>
    public SceneObject? loading;
    public CarSelect? carSelect;

    public Text? heading;
    public Text? subtitle;
    /// <summary>Per row of the table: place, driver, race 1 … 4, points.</summary>
    public Text?[][] rows = Array.Empty<Text?[]>();
    /// <summary>The row backgrounds; the player's row wears the accent.</summary>
    public Image?[] rowBackgrounds = Array.Empty<Image?>();
    /// <summary>Per race: the track's line (number, title, and the player's place once run).</summary>
    public Text?[] rounds = Array.Empty<Text?>();
    public Text? primaryLabel;
    public Button? abandon;
    public Text? abandonLabel;
    /// <summary>The prize line and the medal shown at the end.</summary>
    public Text? prizeLine;
    public Image? medal;
    public Sprite?[] medals = Array.Empty<Sprite?>();
    public Color playerRow = new(1f, 0.54f, 0.12f, 0.28f);
    public Color otherRow = new(1f, 1f, 1f, 0.04f);

    bool launching;
    bool confirming;

    protected override void Start() => Fill();

    /// <summary>The tracks the player owns, by number.</summary>
    public int[] Owned_Tracks() => Enumerable.Range(0, levelNames.Length).Where(LevelSelect.Is_Owned).ToArray();

    public Championship? Series => Championship.Load(Runtime.Log);

    /// <summary>Writes every line from the stored series (or the series a start would make).</summary>
    public void Fill()
    {
        confirming = false;
        if (abandonLabel != null) abandonLabel.Value = Abandon_Label;
        var c = Series;
        string player = SecureStashbook.GetString("Player_Name");
        if (player.Length == 0) player = "Player";

        int[] tracks = c?.Tracks.ToArray() ?? (Owned_Tracks() is { Length: > 0 } owned ? Championship.Pick_Tracks(owned) : Array.Empty<int>());
        for (int r = 0; r < rounds.Length; r++)
        {
            if (rounds[r] is not { } line) continue;
            string title = r < tracks.Length ? Title(tracks[r]) : "-";
            string state = "";
            if (c != null && r < c.Races_Run)
            {
                int p = c.Places_In(r)[0];
                state = p >= 0 ? "   " + Championship.Ordinal(p) : "   -";
            }
            else if (c != null && r == c.Races_Run) state = "   next";
            line.Value = $"{r + 1}  {title}{state}";
        }

        IReadOnlyList<Championship_Standing> table = c?.Standings() ??
            new[] { player }.Concat(rivals).Select((n, i) => new Championship_Standing(i, n, i == 0, 0, Array.Empty<int>())).ToArray();
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var s = i < table.Count ? table[i] : null;
            Set(row, 0, s == null ? "" : Championship.Ordinal(i));
            Set(row, 1, s?.Name ?? "");
            for (int r = 0; r < Championship.Races; r++)
                Set(row, 2 + r, s == null || r >= s.Places.Count ? "" : s.Places[r] >= 0 ? (s.Places[r] + 1).ToString(CultureInfo.InvariantCulture) : "-");
            Set(row, 6, s == null ? "" : s.Points.ToString(CultureInfo.InvariantCulture));
            if (i < rowBackgrounds.Length && rowBackgrounds[i] is { } bg)
            {
                bg.Owner.SetActive(s != null);
                bg.Color = s is { IsPlayer: true } ? playerRow : otherRow;
            }
        }

        if (c == null)
        {
            Say(heading, "Championship");
            Say(subtitle, tracks.Length > 0 ? Intro : "Buy a track to race a championship");
            Say(primaryLabel, "Start championship");
            Say(prizeLine, $"Prize: {Coins(Championship.Prizes[0])} coins\nand the champion's trophy");
        }
        else if (!c.Finished)
        {
            Say(heading, $"Race {c.Races_Run + 1} of {Championship.Races}");
            Say(subtitle, c.Races_Run == 0 ? Intro : $"Standings after race {c.Races_Run}   ·   next: {Title(c.Next_Track)}");
            Say(primaryLabel, $"Race {c.Races_Run + 1}: {Title(c.Next_Track)}");
            Say(prizeLine, $"Prize: {Coins(Championship.Prizes[0])} coins\nand the champion's trophy");
        }
        else
        {
            int place = c.Player_Place();
            Say(heading, place == 0 ? "Champion!" : "Final standings");
            Say(subtitle, $"You finished the championship {Championship.Ordinal(place)}");
            Say(primaryLabel, "New championship");
            Say(prizeLine, c.Prize_Coins > 0
                ? (place == 0 ? $"Trophy won\n{Coins(c.Prize_Coins)} coins paid" : $"{Championship.Ordinal(place)} overall\n{Coins(c.Prize_Coins)} coins paid")
                : "No prize this time");
        }
        abandon?.Owner.SetActive(c is { Finished: false });
        if (medal != null)
        {
            // Before the end the medal shows what the series is raced for: the champion's.
            int place = c is { Finished: true } ? c.Player_Place() : 0;
            bool show = place >= 0 && place < medals.Length && medals[place] != null;
            medal.Owner.SetActive(show);
            if (show) medal.Sprite = medals[place];
        }
    }

    /// <summary>The main button: starts a series and its first race, or the next race, or a new series after the last.</summary>
    public void Primary()
    {
        var c = Series;
        if (c == null || c.Finished)
        {
            var owned = Owned_Tracks();
            if (owned.Length == 0) return;
            string player = SecureStashbook.GetString("Player_Name");
            Championship.Begin(owned, player, rivals);
        }
        Start_Race();
    }

    /// <summary>The series' next race: the stored track and car, the loading screen, the track in the background.</summary>
    public void Start_Race()
    {
        if (launching) return;
        var c = Series;
        if (c == null || c.Finished) return;
        int track = c.Next_Track;
        if (track < 0 || track >= levelNames.Length)
        {
            Runtime.Log.Warning($"Championship track {track} is not in the garage; the series is dropped");
            Championship.Abandon();
            Fill();
            return;
        }
        SecureStashbook.SetInt("LevelID", track);
        carSelect?.Use_Owned_Car();
        var run = Championship_Run.For(Runtime);
        run.Pending = (c.Races_Run, track);
        run.Show_Standings = true;
        launching = true;
        loading?.Show();
        Runtime.Scenes.LoadInBackground(levelNames[track]);
    }

    /// <summary>Abandon asks once more before the series goes.</summary>
    public void Abandon()
    {
        if (!confirming)
        {
            confirming = true;
            Say(abandonLabel, Confirm_Abandon);
            return;
        }
        Championship.Abandon();
        Fill();
    }

    /// <summary>Leaving the screen: the garage opens on its menu again next time.</summary>
    public void Leave()
    {
        Championship_Run.For(Runtime).Show_Standings = false;
        confirming = false;
        Say(abandonLabel, Abandon_Label);
    }

    string Title(int track) => track >= 0 && track < trackTitles.Length ? trackTitles[track] : "Track " + (track + 1);

    static string Coins(int n) => n.ToString("#,0", CultureInfo.InvariantCulture).Replace(",", " ");

    static void Set(Text?[] row, int col, string value)
    {
        if (col < row.Length && row[col] is { } t) t.Value = value;
    }

    static void Say(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
