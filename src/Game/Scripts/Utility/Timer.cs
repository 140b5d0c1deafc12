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
        if (timerLabel != null) timerLabel.Value = Format(minutes, seconds, fraction);
    }

    internal static string Format(int minutes, int seconds, int fraction) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00}", minutes, seconds, fraction);
}
