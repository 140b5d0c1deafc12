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

    // What the texts were last set from, and the strings set: a text is rebuilt only when what it shows changed
    // (or something else wrote over it), not every frame.
    int shownPosition = -1, shownCars = -1, shownLap = int.MinValue, shownLaps = -1;
    string? positionText, lapText;
    string?[] shownRowNames = Array.Empty<string?>(), rowTexts = Array.Empty<string?>();

    void Update_Texts()
    {
        if (playerInfo != null)
        {
            int position = (playerPosition?.currentPosition ?? 0) + 1, cars = carPositions.Length;
            if (position != shownPosition || cars != shownCars || !ReferenceEquals(playerInfo.Value, positionText))
            {
                shownPosition = position; shownCars = cars;
                playerInfo.Value = positionText = "Pos : " + Number(position) + " / " + Number(cars);
            }
        }
        else if (!positionInfoMissingSaid)
        {
            positionInfoMissingSaid = true;
            Runtime.Log.Info("Please add -Position Info- text object in the -Race Manager- component");
        }

        if (lapInfo != null)
        {
            int lap = playerPosition?.currentLap ?? 0;
            if (lap != shownLap || totalLaps != shownLaps || !ReferenceEquals(lapInfo.Value, lapText))
            {
                shownLap = lap; shownLaps = totalLaps;
                lapInfo.Value = lapText = lap <= 0
                    ? "Lap : 1 / " + Number(totalLaps)
                    : "Lap : " + Number(lap) + " / " + Number(totalLaps);
            }
        }
        else if (!lapInfoMissingSaid)
        {
            lapInfoMissingSaid = true;
            Runtime.Log.Info("Please add -Lap Info- text object in the -Race Manager- component");
        }

        if (rowTexts.Length != racerInfo.Length)
        {
            rowTexts = new string?[racerInfo.Length];
            shownRowNames = new string?[racerInfo.Length];
        }
        for (int i = 0; i < racerInfo.Length && i < sortedPositions.Count; i++)
        {
            var row = racerInfo[i];
            if (row == null) continue;
            var name = sortedPositions[i].Name;
            if (ReferenceEquals(name, shownRowNames[i]) && ReferenceEquals(row.Value, rowTexts[i])) continue;
            shownRowNames[i] = name;
            row.Value = rowTexts[i] = "   " + Number(i + 1) + "   |   " + name;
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
