using System.Collections;
using Korvane.Engine;

namespace Korvane;

public partial class Race_Manager
{
    /// <summary>Shows the start panel shortly; the cutscene asks for it after its first pass or a skip.</summary>
    public void Show_StartUI() => StartSequence(StartUI_Delay());

    /// <summary>The start panel's button: starts once, ends the cutscene and sets the engine's start volume.</summary>
    public void StartRace_Button()
    {
        if (dontGetKey) return;
        Set_Engine_Start_Volume();
        Runtime.FindFirst<Start_Cutscene>()?.Start_Race();
        StartSequence(StartRaceDelay());
        dontGetKey = true;
    }

    // Whichever way the race is started (the key, too), a fly-by still playing ends as the button ends it:
    // otherwise its cameras keep the screen and the player's engine stays muted through the race.
    void End_Cutscene()
    {
        var cutscene = Runtime.FindFirst<Start_Cutscene>();
        if (cutscene == null || cutscene.Ended) return;
        Set_Engine_Start_Volume();
        cutscene.Start_Race();
    }

    /// <summary>Runs the start timeline without any guard.</summary>
    public void StartRace() => StartSequence(StartRaceDelay());

    /// <summary>How many times the start timeline has begun.</summary>
    internal int StartsRun { get; private set; }

    IEnumerator StartUI_Delay()
    {
        // One real second, or next to nothing when the cutscene already took its time.
        yield return Wait.Seconds(startCutscene ? 0.001f : timeScale);
        startUI?.Show();
        canStart = true;
        Update_Positions_Display();
    }

    IEnumerator StartRaceDelay()
    {
        StartsRun++;
        End_Cutscene();
        Set_Player_Control(true);
        startUI?.Hide();
        raceUI?.Show();
        mobileControls?.SetActive(Mobile_Controls_Selected());
        positionUI?.SetActive(SecureStashbook.GetInt("ShowPositionUI") == 3);
        yield return Wait.Seconds(1f);

        startCounter?.GetComponent<Start_Counter>()?.StartCounter();
        yield return Wait.Seconds(timeScale * counterNumbers);

        foreach (var driver in Runtime.Scene.FindAll<Car_AI>(includeInactive: true))
        {
            driver.raceStarted = true;
            var car = driver.GetComponent<EasyCarController>();
            if (car != null) car.Clutch = false;
        }
        var player = Runtime.FindWithTag("Player");
        var playerCar = player?.GetComponent<EasyCarController>();
        if (playerCar != null)
        {
            playerCar.Clutch = false;
            Set_Stop_Random(player!);
            if (playerCar.throttleInput > 0.6f) Start_Skid(player!);
        }
        foreach (var racer in Runtime.Scene.FindAllWithTag("Racer")) Start_Skid(racer);
        Set_Race_Started_Flags();
        Start_Lap_Clocks();
        yield return Wait.Seconds(playerCar?.startDuration ?? 0f);

        if (playerCar != null) playerCar.shaking = false;
        yield return Wait.Seconds(1f);

        foreach (var driver in Runtime.Scene.FindAll<Car_AI>(includeInactive: true)) driver.canReverseCheck = true;
    }
}
