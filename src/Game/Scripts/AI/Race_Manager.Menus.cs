namespace Korvane;

// The race's consequences: the game-over menu the damage opens, the result panel, and the one result a race gives.
public partial class Race_Manager
{
    /// <summary>The game-over menu; the player's damage component opens it.</summary>
    public GameOver? gameoverMenu;

    bool resultGiven;

    /// <summary>The player's race has its result: the finish ran, its award was stored and its prize paid.</summary>
    public bool Race_Finished => resultGiven;

    // After the finish the player's car keeps lapping under its driver and meets the finishing test again
    // every lap; only the first finish gives a result, so the prize is paid and the award stored once.
    bool Take_Result()
    {
        if (resultGiven) return false;
        resultGiven = true;
        return true;
    }

    Start_Finish_UI? Finish_Panel() =>
        startUI?.GetComponent<Start_Finish_UI>() ?? Runtime.FindFirst<Start_Finish_UI>(includeInactive: true);

    void Release_Nitro()
    {
        var tank = Runtime.FindFirst<Nitro_Feature>(includeInactive: true);
        if (tank != null) tank.raceIsStarted = true;
        foreach (var racer in Runtime.Scene.FindAll<Racer_Nitro>(includeInactive: true)) racer.raceIsStarted = true;
    }
}
