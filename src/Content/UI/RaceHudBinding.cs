using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// Keeps the race panels in step with the race: fills the start and result list and the coin line from the race
/// manager, marks the player's rows, gives the start button the keyboard and gamepad focus, starts the race clock
/// when the cars are let go, and turns the start panel into the result panel once the race that was started shows
/// the panel again.
/// </summary>
public sealed class RaceHudBinding : Component
{
    public Race_Manager? Race;
    public RaceHudParts? Parts;

    static readonly Color PlayerRow = UiKit.Accent.WithAlpha(0.85f);
    static readonly string[] Verdicts = { "First place!", "Second place", "Third place", "No podium this time" };

    /// <summary>Shown in place of an empty driver name.</summary>
    public const string PlayerFallback = "You";

    readonly StandingsHold _hold = new();
    string[] _fresh = Array.Empty<string>();
    bool _raced;
    bool _panelWasShown;

    /// <summary>True once the panel shows the result.</summary>
    public bool ShowingResult { get; private set; }

    protected override void LateUpdate()
    {
        if (Race == null || Race.IsDestroyed || Parts == null) return;
        var p = Parts;
        if (p.RaceUI.ActiveSelf) _raced = true;
        StartClockAtRelease(p);
        var player = Player();
        int playerPlace = player?.currentPosition ?? -1;
        if (p.RaceUI.ActiveInHierarchy) playerPlace = SteadyLines(p, playerPlace);

        for (int i = 0; i < p.StandingHighlights.Length; i++)
            p.StandingHighlights[i].Color = i == playerPlace ? PlayerRow : Color.Clear;

        bool panelShown = p.StartPanel.ActiveInHierarchy;
        if (panelShown)
        {
            if (_raced && !ShowingResult) ShowResult(PanelPlace(player?.RacerName) ?? playerPlace);
            FillPanel(player?.RacerName);
            if (!_panelWasShown && !ShowingResult) EventSystem.For(Runtime).SetSelected(p.StartButton);
        }
        _panelWasShown = panelShown;
        if (p.SkipButton.Owner.ActiveInHierarchy && EventSystem.For(Runtime).Selected == null)
            EventSystem.For(Runtime).SetSelected(p.SkipButton);
    }

    Timer? _clock;
    Car_AI? _driver;

    void StartClockAtRelease(RaceHudParts p)
    {
        _clock ??= p.RaceUI.GetComponent<Timer>();
        if (_clock == null || _clock.Enabled) return;
        // Every driver is told the race is on in the same step that lets the cars go.
        if (_driver == null || _driver.IsDestroyed) _driver = Runtime.FindFirst<Car_AI>(includeInactive: true);
        if (_driver != null && _driver.raceStarted) _clock.Enabled = true;
    }

    // The manager wrote the place line and the rows this frame; show them held steady, and return the place shown.
    int SteadyLines(RaceHudParts p, int place)
    {
        int n = p.StandingRows.Length;
        if (_fresh.Length != n + 2) _fresh = new string[n + 2];
        for (int i = 0; i < n; i++)
        {
            string row = p.StandingRows[i].Value;
            // A driver who never typed a name is still the player.
            _fresh[i] = row.EndsWith("|   ", StringComparison.Ordinal) ? row + PlayerFallback : row;
        }
        _fresh[n] = p.Position.Value;
        _fresh[n + 1] = place.ToString(CultureInfo.InvariantCulture);
        var steady = _hold.Steady(_fresh, Time.Now);
        for (int i = 0; i < n; i++) p.StandingRows[i].Value = steady[i];
        p.Position.Value = steady[n];
        return int.Parse(steady[n + 1], CultureInfo.InvariantCulture);
    }

    void FillPanel(string? playerName)
    {
        var p = Parts!;
        var names = Race!.PanelNames;
        for (int i = 0; i < p.PanelRows.Length; i++)
        {
            string name = i < names.Count ? names[i] ?? "" : "";
            bool isPlayer = playerName != null && i < names.Count && name == playerName;
            p.PanelRows[i].Value = isPlayer && name.Length == 0 ? PlayerFallback : name;
            p.PanelMarks[i].Color = isPlayer ? PlayerRow : i % 2 == 0 ? new Color(1, 1, 1, 0.04f) : Color.Clear;
            p.PanelPlaces[i].Color = isPlayer ? UiKit.TextColor : UiKit.Accent;
        }
        if (Race.TotalCoinsLine.Length > 0) p.Coins.Value = Race.TotalCoinsLine;
    }

    // The player's row in the order the finish wrote for the panel: the place the line was crossed in, where the
    // race display may still be holding an older one steady and the car's own place moves on after the line.
    int? PanelPlace(string? playerName)
    {
        if (playerName == null) return null;
        var names = Race!.PanelNames;
        for (int i = 0; i < names.Count; i++)
            if (names[i] == playerName) return i;
        return null;
    }

    void ShowResult(int playerPlace)
    {
        var p = Parts!;
        ShowingResult = true;
        p.RaceUI.Hide();
        p.StartButton.Owner.Hide();
        // The start panel's Settings would sit behind the result's Continue.
        p.SettingsButton.Owner.Hide();
        p.PanelTitle.Value = RaceHud.ResultTitle;
        // The award is the one the finish stored and paid for.
        int awarded = p.StartPanel.GetComponent<Start_Finish_UI>()?.Awarded_Place ?? -1;
        int award = awarded is >= 0 and <= 3 ? awarded : playerPlace is >= 0 and < 3 ? playerPlace : 3;
        for (int i = 0; i < p.Awards.Length; i++) p.Awards[i].SetActive(i == award);
        p.Verdict.Value = Verdicts[award] + "  -  " + Ordinal(playerPlace + 1);
        p.ResultHeader.Show();
        if (ReferenceEquals(EventSystem.For(Runtime).Selected, p.StartButton)) EventSystem.For(Runtime).SetSelected(null);
    }

    Car_Position? _cachedPlayer;

    // Looked up again only when the car it found is gone or no longer the player's: a tag search walks the scene.
    Car_Position? Player()
    {
        var c = _cachedPlayer;
        if (c != null && !c.IsDestroyed && c.Owner.CompareTag("Player")) return c;
        return _cachedPlayer = Runtime.FindWithTag("Player")?.GetComponent<Car_Position>();
    }

    static string Ordinal(int n)
    {
        string s = n.ToString(CultureInfo.InvariantCulture);
        if (n % 100 is >= 11 and <= 13) return s + "th";
        return s + (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }
}
