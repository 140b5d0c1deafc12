using System.Globalization;

namespace Korvane;

public partial class Race_Manager
{
    string[] panelNames = Array.Empty<string>();
    string totalCoinsLine = "";

    /// <summary>Rows of the start and result panel's standings list.</summary>
    public int panelRows;

    // A missing text is said once, not every frame.
    bool positionInfoMissingSaid, lapInfoMissingSaid;

    void Update_Texts()
    {
        if (playerInfo != null)
            playerInfo.Value = "Pos : " + Number((playerPosition?.currentPosition ?? 0) + 1) + " / " + Number(carPositions.Length);
        else if (!positionInfoMissingSaid)
        {
            positionInfoMissingSaid = true;
            Runtime.Log.Info("Please add -Position Info- text object in the -Race Manager- component");
        }

        if (lapInfo != null)
        {
            int lap = playerPosition?.currentLap ?? 0;
            lapInfo.Value = lap <= 0
                ? "Lap : 1 / " + Number(totalLaps)
                : "Lap : " + Number(lap) + " / " + Number(totalLaps);
        }
        else if (!lapInfoMissingSaid)
        {
            lapInfoMissingSaid = true;
            Runtime.Log.Info("Please add -Lap Info- text object in the -Race Manager- component");
        }

        for (int i = 0; i < racerInfo.Length && i < sortedPositions.Count; i++)
        {
            var row = racerInfo[i];
            if (row != null) row.Value = "   " + Number(i + 1) + "   |   " + sortedPositions[i].Name;
        }
    }

    /// <summary>Fills the start and result panel: driver names in standing order and the coin total.</summary>
    public void Update_Positions_Display()
    {
        if (panelNames.Length != panelRows) panelNames = new string[panelRows];
        for (int i = 0; i < panelNames.Length && i < sortedPositions.Count; i++) panelNames[i] = sortedPositions[i].Name;
        Set_Total_Coins_Text();
    }

    void Set_Total_Coins_Text() => totalCoinsLine = "Total Coins : " + CoinText.Of(SecureStashbook.GetInt("TotalScores"));

    // Places, laps and counts are small: their texts are made once.
    static string Number(int n) => (uint)n < (uint)SmallNumbers.Length ? SmallNumbers[n] : n.ToString(CultureInfo.InvariantCulture);

    static readonly string[] SmallNumbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Driver names of the start and result panel, standing order, as last filled.</summary>
    public IReadOnlyList<string> PanelNames => panelNames;
    /// <summary>The coin total line of the start and result panel.</summary>
    public string TotalCoinsLine => totalCoinsLine;
}
