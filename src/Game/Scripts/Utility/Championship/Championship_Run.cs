using Korvane.Engine;

namespace Korvane;

/// <summary>
/// What this run of the game knows beyond the store: which championship race was started from the garage (only
/// that race counts, and only once), and that the garage should open on the standings when the player comes back.
/// Lives in the persistent scene, so it outlasts the scene changes between garage and track.
/// </summary>
public sealed class Championship_Run : Component
{
    /// <summary>The race index and track started from the championship screen; null when the race on now is not one.</summary>
    public (int Race, int Track)? Pending { get; set; }

    /// <summary>The garage opens on the championship's standings.</summary>
    public bool Show_Standings { get; set; }

    /// <summary>The round the race just finished counted as; null once another race begins.</summary>
    public (int Race, int Track)? Recorded { get; private set; }

    /// <summary>A round run again after it counted: raced for practice, its result left as it was.</summary>
    public (int Race, int Track)? Practice { get; private set; }

    /// <summary>
    /// The finished round's track is raced again for practice. A round counts once, as first finished: a rerun
    /// that could replace it would let any result be raced until it suits.
    /// </summary>
    public void Begin_Practice()
    {
        if (Recorded is { } r) Practice = r;
        Recorded = null;
    }

    /// <summary>Back in the garage: no round in play, counted or practised.</summary>
    public void Clear()
    {
        Pending = null;
        Recorded = null;
        Practice = null;
    }

    public static Championship_Run For(Runtime runtime) =>
        runtime.Scenes.Persistent.FindFirst<Championship_Run>() ??
        runtime.Scenes.Persistent.Create("Championship Run").AddComponent<Championship_Run>();

    /// <summary>The race just finished: records it when it is the pending championship race on this track.</summary>
    public bool Record(int track, IReadOnlyList<string> order, int playerIndex)
    {
        if (Pending is not { } p || p.Track != track) return false;
        Pending = null;
        var series = Championship.Load(Runtime.Log);
        bool counted = series != null && series.Record(p.Race, track, order, playerIndex);
        if (counted) Recorded = p;
        return counted;
    }
}
