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

    string[] _shown = Array.Empty<string>();
    string[] _pending = Array.Empty<string>();
    float _pendingSince, _behindSince = float.NaN;

    /// <summary>The lines to display, given the lines the race wrote now, at game time <paramref name="now"/> (seconds).</summary>
    public IReadOnlyList<string> Steady(IReadOnlyList<string> fresh, float now)
    {
        if (_shown.Length != fresh.Count) { Take(ref _shown, fresh); Take(ref _pending, fresh); _behindSince = float.NaN; return _shown; }
        if (Same(_shown, fresh)) { Take(ref _pending, fresh); _behindSince = float.NaN; return _shown; }
        if (float.IsNaN(_behindSince)) _behindSince = now;
        if (!Same(_pending, fresh)) { Take(ref _pending, fresh); _pendingSince = now; }
        if (now - _pendingSince >= Hold || now - _behindSince >= MaxLag)
        {
            Take(ref _shown, fresh);
            _behindSince = float.NaN;
        }
        return _shown;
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
