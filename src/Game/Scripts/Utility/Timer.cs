using System.Globalization;
using Korvane.Engine;

namespace Korvane;

/// <summary>Race clock: game time since the component started, as minutes : seconds : hundredths.</summary>
public class Timer : Component
{
    float timecount;
    float starttime;
    int fraction;
    int minutes;
    int seconds;
    string label = "";

    protected override void Start() => starttime = Time.Now;

    protected override void Update() => Show(Time.Now - starttime);

    internal void Show(float elapsed)
    {
        timecount = elapsed;
        minutes = (int)MathF.Floor(timecount / 60f);
        seconds = (int)MathF.Floor(timecount % 60f);
        fraction = (int)MathF.Floor(timecount * 100f % 100f);
        label = string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00}", minutes, seconds, fraction);
    }

    internal string Label => label;
}
