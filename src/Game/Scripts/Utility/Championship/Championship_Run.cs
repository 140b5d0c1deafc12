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

    public static Championship_Run For(Runtime runtime) =>
        runtime.Scenes.Persistent.FindFirst<Championship_Run>() ??
        runtime.Scenes.Persistent.Create("Championship Run").AddComponent<Championship_Run>();

    /// <summary>The race just finished: records it when it is the pending championship race on this track.</summary>
    public bool Record(int track, IReadOnlyList<string> order, int playerIndex)
    {
        if (Pending is not { } p || p.Track != track) return false;
        Pending = null;
        var series = Championship.Load(Runtime.Log);
        return series != null && series.Record(p.Race, track, order, playerIndex);
    }
}
