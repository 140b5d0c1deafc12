/*
 * Finds the race's collaborators in the scene at the time of each call, caching none, and does
 * nothing when one is missing. The start sequence drives most of it: player control comes on
 * before the countdown, then skids, pause menu and nitro are released after it.
 */
using Korvane.Engine;

namespace Korvane;

// Where the race reaches into input, car audio, cameras, the pause menu and adverts.
public partial class Race_Manager
{
    bool Start_Key_Down() => Runtime.Input.GetKeyDown(startKey);

    /// <summary>
    /// Off while the grid waits, on before the countdown; until the count ends the clutch, not this
    /// flag, holds the car.
    /// </summary>
    void Set_Player_Control(bool on)
    {
        var input = Runtime.FindFirst<InputSystem>();
        if (input != null) input.canControl = on;
    }

    // The on-screen controls follow the input system kept under the race manager.
    bool Mobile_Controls_Selected() => GetComponentInChildren<InputSystem>()?.controlType == InputType.Mobile;

    void Set_Listener_Volume(float volume) => Runtime.Audio.ListenerVolume = volume;

    void Set_Engine_Start_Volume()
    {
        var audio = Runtime.FindWithTag("Player")?.GetComponent<EasyCarAudio>();
        if (audio?.engineSource != null) audio.engineSource.Volume = audio.engineStartVolume;
    }

    void Set_Stop_Random(SceneObject car)
    {
        var audio = car.GetComponent<EasyCarAudio>();
        if (audio != null) audio.stopRandom = true;
    }

    void Start_Skid(SceneObject car)
    {
        var audio = car.GetComponent<EasyCarAudio>();
        // StartSkid only supplies the steps; StartSequence runs them on the car's own audio
        // component.
        if (audio != null) audio.StartSequence(audio.StartSkid());
    }

    void Set_Race_Started_Flags()
    {
        var pause = Runtime.FindFirst<Pause_Menu>();
        if (pause != null) pause.raceIsStarted = true;
        // Outside the null check, so nitro is released even without a pause menu.
        Release_Nitro();
    }

    void Select_First_Camera() => Runtime.FindFirst<CameraSwitch>()?.SelectCamera(0);

    void Show_Finish_Panel() => Finish_Panel()?.Show_Result();

    void Update_Award(int place, int level) => Finish_Panel()?.Update_Award(place, level);

    void Show_Interstitial() => InterstitialAdController.Instance?.ShowInterstitialAd2();
}
