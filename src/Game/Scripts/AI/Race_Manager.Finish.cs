using System.Collections;
using Korvane.Engine;

namespace Korvane;

public partial class Race_Manager
{
    /// <summary>The player's car completed its last lap: hand it to its driver and show the result.</summary>
    public void Finish_Race()
    {
        Finishes++;
        if (!Take_Result()) return;
        var player = Runtime.FindWithTag("Player");
        var driver = player?.GetComponent<Car_AI>();
        if (driver != null) driver.Enabled = true;

        Set_Player_Control(false);
        Select_First_Camera();

        raceFinishUI?.Show();
        Show_Finish_Panel();
        mobileControls?.Hide();

        Update_Positions_Display();

        Keep_Race_Records();
        int place = Math.Min(Player_Place(), 3);
        FinishPlace = place;
        // Alone against the clock there is no place to win and nothing to pay.
        if (!timeTrial)
        {
            Update_Award(place, levelID);
            Record_Championship();
        }
        Set_Total_Coins_Text();

        StartSequence(Race_End_Ads());
    }

    IEnumerator Race_End_Ads()
    {
        yield return Wait.Seconds(3f);
        Show_Interstitial();
    }

    /// <summary>How many times the player's car met the finishing test (every later lap meets it again; only the first gives the result).</summary>
    internal int Finishes { get; private set; }

    /// <summary>Place the last finish awarded: 0 to 2 for the podium, 3 for fourth or worse.</summary>
    internal int FinishPlace { get; private set; } = -1;
}
