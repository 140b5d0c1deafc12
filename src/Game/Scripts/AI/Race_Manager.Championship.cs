namespace Korvane;

public partial class Race_Manager
{
    /// <summary>A championship race started from the garage counts the finishing order as the player finished.</summary>
    void Record_Championship()
    {
        var run = Runtime.Scenes.Persistent.FindFirst<Championship_Run>();
        if (run?.Pending == null) return;
        int playerId = playerPosition?.RacerID ?? 0;
        var order = sortedPositions.Select(r => r.Name).ToArray();
        int playerIndex = sortedPositions.FindIndex(r => r.ID == playerId);
        run.Record(levelID, order, playerIndex);
    }
}
