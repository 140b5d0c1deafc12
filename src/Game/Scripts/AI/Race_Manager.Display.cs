using System.Globalization;

namespace Korvane;

public partial class Race_Manager
{
    string positionLine = "";
    string lapLine = "";
    string[] racerRows = Array.Empty<string>();
    string[] panelNames = Array.Empty<string>();
    string totalCoinsLine = "";

    /// <summary>Rows of the standings list on the heads-up display.</summary>
    internal int racerInfoRows;

    /// <summary>Rows of the start and result panel's standings list.</summary>
    internal int panelRows;

    void Update_Texts()
    {
        int place = (playerPosition?.currentPosition ?? 0) + 1;
        positionLine = "Pos : " + Number(place) + " / " + Number(carPositions.Length);

        int lap = playerPosition?.currentLap ?? 0;
        lapLine = lap <= 0
            ? "Lap : 1 / " + Number(totalLaps)
            : "Lap : " + Number(lap) + " / " + Number(totalLaps);

        if (racerRows.Length != racerInfoRows) racerRows = new string[racerInfoRows];
        for (int i = 0; i < racerRows.Length && i < sortedPositions.Count; i++)
            racerRows[i] = "   " + Number(i + 1) + "   |   " + sortedPositions[i].Name;
    }

    /// <summary>Fills the start and result panel: driver names in standing order and the coin total.</summary>
    public void Update_Positions_Display()
    {
        if (panelNames.Length != panelRows) panelNames = new string[panelRows];
        for (int i = 0; i < panelNames.Length && i < sortedPositions.Count; i++) panelNames[i] = sortedPositions[i].Name;
        Set_Total_Coins_Text();
    }

    void Set_Total_Coins_Text() => totalCoinsLine = "Total Coins : " + Number(SecureStashbook.GetInt("TotalScores"));

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    internal string PositionLine => positionLine;
    internal string LapLine => lapLine;
    internal IReadOnlyList<string> RacerRows => racerRows;
    internal IReadOnlyList<string> PanelNames => panelNames;
    internal string TotalCoinsLine => totalCoinsLine;
}
