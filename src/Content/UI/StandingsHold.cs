namespace Korvane.Content.UI;

/// <summary>
/// Steadies the place line and the standings rows: two cars side by side swap places in the standings many
/// times a second, so a new order is shown only once it has held for <see cref="Hold"/> seconds (or at the
/// latest after <see cref="MaxLag"/> seconds of steady change).
/// </summary>
public sealed class StandingsHold
{
    /// <summary>Seconds a new order must last before it shows.</summary>
    public float Hold = 0.6f;
    /// <summary>Longest the display may trail the race, seconds.</summary>
    public float MaxLag = 2f;

    string[] shown = Array.Empty<string>();
    string[] pending = Array.Empty<string>();
    float pendingSince, behindSince = float.NaN;

    /// <summary>The lines to display, given the lines the race wrote now, at game time <paramref name="now"/> (seconds).</summary>
    public IReadOnlyList<string> Steady(IReadOnlyList<string> fresh, float now)
    {
        if (shown.Length != fresh.Count) { Take(ref shown, fresh); Take(ref pending, fresh); behindSince = float.NaN; return shown; }
        if (Same(shown, fresh)) { Take(ref pending, fresh); behindSince = float.NaN; return shown; }
        if (float.IsNaN(behindSince)) behindSince = now;
        if (!Same(pending, fresh)) { Take(ref pending, fresh); pendingSince = now; }
        if (now - pendingSince >= Hold || now - behindSince >= MaxLag)
        {
            Take(ref shown, fresh);
            behindSince = float.NaN;
        }
        return shown;
    }

    static bool Same(string[] a, IReadOnlyList<string> b)
    {
        if (a.Length != b.Count) return false;
        for (int i = 0; i < a.Length; i++) if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    static void Take(ref string[] into, IReadOnlyList<string> from)
    {
        if (into.Length != from.Count) into = new string[from.Count];
        for (int i = 0; i < into.Length; i++) into[i] = from[i];
    }
}
