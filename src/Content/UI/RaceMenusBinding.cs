using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// Keeps the race menus in step with the race: gives each menu's first button the keyboard and gamepad focus as it
/// opens, tells the player whether an advert can repair the car, and makes room for the result's buttons and prize.
/// </summary>
public sealed class RaceMenusBinding : Component
{
    public RaceHudParts? Hud;
    public RaceMenuParts? Parts;
    public Race_Manager? Race;

    bool _pauseWasShown, _wreckWasShown, _revivedShown, _resultLaidOut, _kickerWritten;

    protected override void LateUpdate()
    {
        if (Hud == null || Parts == null) return;
        var p = Parts;
        if (!_kickerWritten)
        {
            _kickerWritten = true;
            var series = Runtime.Scenes.Persistent.FindFirst<Championship_Run>() is { } r && Race is { timeTrial: false } race
                ? RaceHud.Series_Kicker(Championship.Load(Runtime.Log), r, race.levelID) : "";
            p.SeriesKicker.Value = series;
        }

        bool paused = p.PauseMenu.ActiveInHierarchy;
        if (paused && !_pauseWasShown)
        {
            Focus(p.ResumeButton);
            // The keys may have been rebound since the last pause, also from this very menu's settings.
            p.PauseHint.Value = RaceHud.Resume_Hint(Control_Bindings.Load()[Race_Action.Pause]);
        }
        _pauseWasShown = paused;

        bool wrecked = p.GameOverMenu.ActiveInHierarchy;
        if (wrecked)
        {
            bool ready = p.GameOver.Can_Watch_Ad;
            Show_Usable(p.WatchAdButton, ready);
            p.WatchAdHint.Value = p.GameOver.IsRevived ? "Your car is repaired." : !ready ? RaceHud.WatchAdMissing :
                p.GameOver.Closed_Early ? RaceHud.WatchAdAgain : RaceHud.WatchAdReady;
            if (!_wreckWasShown) Focus(ready ? p.WatchAdButton : p.RetryButton);
            if (p.GameOver.IsRevived && !_revivedShown) Focus(p.ContinueRaceButton);
        }
        _wreckWasShown = wrecked;
        _revivedShown = wrecked && p.GameOver.IsRevived;

        // A time trial gives no place, but its result needs the way on as much as a race's.
        bool finished = p.Finish.Awarded_Place >= 0 || Race is { timeTrial: true };
        if (!_resultLaidOut && finished && Hud.ResultHeader.ActiveInHierarchy) Lay_Out_Result();
    }

    // The start panel's bottom held the start button; the result puts its buttons there and lifts the award above them.
    void Lay_Out_Result()
    {
        var h = Hud!;
        var p = Parts!;
        _resultLaidOut = true;
        var panel = h.StartPanel.GetComponent<RectTransform>()!;
        var run = Runtime.Scenes.Persistent.FindFirst<Championship_Run>();
        var lines = Race is { timeTrial: false } race && run != null ? RaceHud.Series_Lines(Championship.Load(Runtime.Log), run, race.levelID) : null;
        float grow = RaceHud.ResultButtonRow + (lines != null ? RaceHud.ResultChampionshipRow : 0f);
        panel.SizeDelta += new Vector2(0, grow);
        // The start lights are gone by the finish: the taller panel rises as far as it must to stay on screen.
        float top = -panel.AnchoredPosition.Y, fits = RaceHud.LayoutHeight - RaceHud.Margin - panel.SizeDelta.Y;
        if (top > fits) panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, -MathF.Max(RaceHud.Margin, fits));
        var header = h.ResultHeader.GetComponent<RectTransform>()!;
        header.AnchoredPosition += new Vector2(0, grow);
        p.ResultButtons.Show();
        p.BestLapCaption.Owner.Show();
        // The series' own lines take over from the line over the title.
        p.SeriesKicker.Value = "";
        if (lines is { } l)
        {
            p.SeriesTitle.Value = l.Title;
            p.SeriesDetail.Value = l.Detail;
            p.SeriesNote.Value = l.Note;
            p.ResultSeries.Show();
            // A round counts once: the rerun is practice, and says so on its button.
            Relabel(p.ResultRestartButton, RaceHud.PracticeLabel);
        }
        // Continue goes where the garage opens: the championship's standings after one of its races.
        if (run?.Show_Standings == true && lines != null) Relabel(p.ResultContinueButton, RaceHud.StandingsLabel);
        p.Prize.Value = p.Finish.Prize > 0 ? "+" + CoinText.Of(p.Finish.Prize) : "";
        Focus(p.ResultContinueButton);
    }

    static void Relabel(Button b, string label)
    {
        if (b.Owner.Transform.Find("Label")?.Owner.GetComponent<Text>() is { } text) text.Value = label;
    }

    // A button that cannot be pressed wears muted text, not only a duller face.
    static void Show_Usable(Button b, bool usable)
    {
        var tint = usable ? UiKit.TextColor : UiKit.MutedText.WithAlpha(0.7f);
        var label = b.Owner.Transform.Find("Label")?.Owner.GetComponent<Text>();
        if (label != null) label.Color = tint;
        var icon = b.Owner.Transform.Find("Icon")?.Owner.GetComponent<Image>();
        if (icon != null) icon.Color = tint;
    }

    void Focus(Selectable s)
    {
        if (s.IsInteractable) EventSystem.For(Runtime).SetSelected(s);
    }
}
