using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class RaceHud
{
    /// <summary>The lap times panel's texts: this lap, the last and the best of the race.</summary>
    public sealed record LapParts(SceneObject Panel, Text Current, Text Last, Text Best, Text[] ResultLaps);

    /// <summary>The lap times, the minimap and the rear-view mirror, added to a built HUD.</summary>
    public sealed record ExtraParts(LapParts Laps, RaceMinimap Minimap, Rear_Mirror Mirror, SceneObject MirrorFrame);

    public const string LapCaption = "LAP", LastCaption = "LAST", BestCaption = "BEST";

    static ExtraParts AddLapsMapAndMirror(Scene scene, Race_Manager race, RaceHudParts p)
    {
        var laps = BuildLapTimes(p);
        var minimap = BuildMinimap(p);
        var (mirror, frame) = BuildMirror(scene, p);
        var binding = p.Menus.Owner.AddComponent<RaceHudLaps>();
        binding.Race = race;
        binding.Parts = p;
        binding.Laps = laps;
        return new ExtraParts(laps, minimap, mirror, frame);
    }

    static LapParts BuildLapTimes(RaceHudParts p)
    {
        // Under the top-right corner, which the frame counter and the touch buttons use.
        var panel = UiKit.Panel(p.RaceUI, "Lap Times", new Vector2(1, 1), new Vector2(-Margin, -Margin - 64 - 12), new Vector2(270, 126));
        panel.RectTransform.Pivot = new Vector2(1, 1);
        panel.RaycastTarget = false;
        Text Line(string name, string caption, float top, float size, Color color)
        {
            var row = UiKit.Rect(panel.Owner, name, new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(240, size + 8), new Vector2(0.5f, 1)).Owner;
            var c = UiKit.Label(row, "Caption", caption, UiKit.SmallSize - 2, TextAnchor.MiddleLeft, UiKit.MutedText, bold: true);
            c.RectTransform.Stretch(Vector2.Zero, Vector2.One, 4, 0, 0, 0);
            var value = UiKit.Label(row, "Time", Car_Position.Lap_Text(0f), size, TextAnchor.MiddleRight, color, bold: true);
            value.RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 4, 0);
            return value;
        }
        var current = Line("Current Lap", LapCaption, 10, 30f, UiKit.TextColor);
        var last = Line("Last Lap", LastCaption, 52, 22f, UiKit.TextColor);
        var best = Line("Best Lap", BestCaption, 86, 22f, UiKit.AccentBright);

        // The result list gains each car's best lap at the right of its row.
        var results = new Text[p.PanelRows.Length];
        for (int i = 0; i < results.Length; i++)
        {
            var row = p.PanelRows[i].Owner.Transform.Parent!.Owner;
            results[i] = UiKit.Label(row, "Best Lap", "", UiKit.SmallSize, TextAnchor.MiddleRight, UiKit.MutedText, bold: true);
            results[i].RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 16, 0);
        }
        return new LapParts(panel.Owner, current, last, best, results);
    }
}

/// <summary>
/// Writes the player's lap times into the HUD every frame and, once the result is up, each car's best lap into its
/// row; in a time trial the verdict gives the race time and the records beaten instead of a place.
/// </summary>
public sealed class RaceHudLaps : Component
{
    public Race_Manager? Race;
    public RaceHudParts? Parts;
    public RaceHud.LapParts? Laps;

    Car_Position? _player;
    int _shownCurrent = -1;
    float _shownLast = -1f, _shownBest = -1f;
    bool _verdictWritten;
    RaceHudBinding? _binding;
    float[] _shownResult = Array.Empty<float>();

    protected override void LateUpdate()
    {
        if (Race == null || Race.IsDestroyed || Parts == null || Laps == null) return;
        if (_player == null || _player.IsDestroyed || !_player.Owner.CompareTag("Player"))
            _player = Runtime.FindWithTag("Player")?.GetComponent<Car_Position>();
        var car = _player;
        if (car != null && Laps.Panel.ActiveInHierarchy)
        {
            // Hundredths: a new text only when a shown digit changes.
            int current = (int)(car.Current_Lap_Time * 100f);
            if (current != _shownCurrent) { _shownCurrent = current; Laps.Current.Value = Car_Position.Lap_Text(current / 100f); }
            if (car.lastLapTime != _shownLast) { _shownLast = car.lastLapTime; Laps.Last.Value = Car_Position.Lap_Text(car.lastLapTime); }
            if (car.bestLapTime != _shownBest) { _shownBest = car.bestLapTime; Laps.Best.Value = Car_Position.Lap_Text(car.bestLapTime); }
        }

        _binding ??= Parts.Menus.Owner.GetComponent<RaceHudBinding>();
        if (_binding?.ShowingResult != true) return;
        if (_shownResult.Length != Laps.ResultLaps.Length) _shownResult = Enumerable.Repeat(-1f, Laps.ResultLaps.Length).ToArray();
        for (int i = 0; i < Laps.ResultLaps.Length; i++)
        {
            // The player's row is lit in the accent colour: its time goes in the same colour as its place.
            if (i < Parts.PanelPlaces.Length) Laps.ResultLaps[i].Color = Parts.PanelPlaces[i].Color == UiKit.TextColor ? UiKit.TextColor : UiKit.MutedText;
            // Cars still on their last lap keep improving theirs while the result is up.
            float best = Race.Best_Lap_Of_Place(i);
            if (best == _shownResult[i]) continue;
            _shownResult[i] = best;
            Laps.ResultLaps[i].Value = best > 0f ? Car_Position.Lap_Text(best) : "";
        }
        if (Race.timeTrial && !_verdictWritten)
        {
            _verdictWritten = true;
            foreach (var award in Parts.Awards) award.Hide();
            Parts.Verdict.Value = Verdict(Race.PlayerRaceTime, Race.NewBestLap, Race.NewBestRace);
            Parts.Verdict.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 0, 0);
        }
    }

    /// <summary>The time trial's result line: the race time and which records fell.</summary>
    public static string Verdict(float raceSeconds, bool newBestLap, bool newBestRace)
    {
        string line = "Time  " + Car_Position.Lap_Text(raceSeconds);
        if (newBestRace && newBestLap) return line + "  -  new best race and lap!";
        if (newBestRace) return line + "  -  new best race!";
        if (newBestLap) return line + "  -  new best lap!";
        return line;
    }
}

public static partial class RaceHud
{
    public static readonly Vector2 MirrorSize = new(400f, 100f);
    const float MirrorTop = 14f, MirrorRim = 4f;

    static (Rear_Mirror Mirror, SceneObject Frame) BuildMirror(Scene scene, RaceHudParts p)
    {
        var frame = UiKit.Rect(p.RaceUI, "Rear Mirror", new Vector2(0.5f, 1), new Vector2(0, -MirrorTop), MirrorSize, new Vector2(0.5f, 1));
        // Only the rim, as four bars: the view shows through the middle.
        var rimColor = new Color(0.04f, 0.045f, 0.055f, 0.95f);
        foreach (var (name, anchor, size) in new[]
        {
            ("Rim Top", new Vector2(0.5f, 1), new Vector2(MirrorSize.X + 2 * MirrorRim, MirrorRim)),
            ("Rim Bottom", new Vector2(0.5f, 0), new Vector2(MirrorSize.X + 2 * MirrorRim, MirrorRim)),
            ("Rim Left", new Vector2(0, 0.5f), new Vector2(MirrorRim, MirrorSize.Y)),
            ("Rim Right", new Vector2(1, 0.5f), new Vector2(MirrorRim, MirrorSize.Y)),
        })
        {
            // Each bar lies just outside the view, against its edge.
            var pivot = new Vector2(1 - anchor.X, 1 - anchor.Y);
            if (anchor.X == 0.5f) pivot.X = 0.5f;
            if (anchor.Y == 0.5f) pivot.Y = 0.5f;
            var bar = UiKit.Rect(frame.Owner, name, anchor, Vector2.Zero, size, pivot).Owner.AddComponent<Image>();
            bar.Color = rimColor;
            bar.CornerRadius = 2f;
            bar.RaycastTarget = false;
        }
        var mirror = p.RaceUI.AddComponent<Rear_Mirror>();
        mirror.frame = frame;
        mirror.stepDown = new[] { p.Clock.Owner.Transform.Parent!.Owner.GetComponent<RectTransform>()!, p.NoticePanel.GetComponent<RectTransform>()! };
        mirror.shift = MirrorSize.Y + MirrorTop - Margin + 8f;
        frame.Owner.Hide();
        return (mirror, frame.Owner);
    }
}
