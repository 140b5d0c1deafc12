using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Race clock: game time since the component started, as minutes : seconds : hundredths.</summary>
public class Timer : Component
{
    public Text? timerLabel;
    float timecount;
    float starttime;
    int fraction;
    int minutes;
    int seconds;

    protected override void Start() => starttime = Time.Now;

    protected override void Update() => Show(Time.Now - starttime);

    internal void Show(float elapsed)
    {
        timecount = elapsed;
        minutes = (int)MathF.Floor(timecount / 60f);
        seconds = (int)MathF.Floor(timecount % 60f);
        fraction = (int)MathF.Floor(timecount * 100f % 100f);
        // The clock's text is only ever looked at.
        if (timerLabel == null || Owner.Scene?.Runtime.NothingDraws == true) return;
        // A new text only when a shown digit changed; the numbers go in unboxed.
        if (minutes == shownMinutes && seconds == shownSeconds && fraction == shownFraction && ReferenceEquals(timerLabel.Value, shownText)) return;
        (shownMinutes, shownSeconds, shownFraction) = (minutes, seconds, fraction);
        timerLabel.Value = shownText = Format(minutes, seconds, fraction);
    }

    int shownMinutes = -1, shownSeconds = -1, shownFraction = -1;
    string? shownText;

    internal static string Format(int minutes, int seconds, int fraction) =>
        string.Create(CultureInfo.InvariantCulture, $"{minutes:00} : {seconds:00} : {fraction:00}");
}
