using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The pause menu: freezes the race (time scale 0, listener silent) behind a panel with resume, restart and exit.
/// Pausing is allowed once the cars are released and not while the game-over menu is up.
/// </summary>
public class Pause_Menu : Component
{
    public SceneObject? pauseMenu;
    /// <summary>The in-race display, hidden while paused.</summary>
    public SceneObject? raceUI;
    /// <summary>On-screen touch controls, hidden while paused and shown again only when the control type uses them.</summary>
    public SceneObject? mobileControls;
    /// <summary>Receives the loading text while the next scene loads.</summary>
    public Text? Loading;
    /// <summary>Scene the exit loads when the game has it.</summary>
    public string GarageScene = "Garage";
    /// <summary>Scene the exit loads when there is no garage: the one the game opens with.</summary>
    public string fallbackScene = "";
    /// <summary>Set by the race manager when the cars are released.</summary>
    public bool raceIsStarted;
    /// <summary>Cleared while the game-over menu is up.</summary>
    public bool canPause = true;

    bool paused;

    /// <summary>The pause panel is up and the race frozen.</summary>
    public bool IsPaused => paused;

    /// <summary>Freezes the race and shows the panel, when pausing is allowed.</summary>
    public void Pause()
    {
        if (!raceIsStarted || !canPause || paused) return;
        paused = true;
        Runtime.Audio.ListenerVolume = 0f;
        Time.TimeScale = 0f;
        pauseMenu?.Show();
        raceUI?.Hide();
        mobileControls?.Hide();
    }

    /// <summary>The pause control: pauses a running race, resumes a paused one.</summary>
    public void Toggle_Pause()
    {
        if (paused) Resume();
        else Pause();
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        Runtime.Audio.ListenerVolume = 1f;
        Time.TimeScale = Race_Exit.Race_Time_Scale(Runtime);
        pauseMenu?.Hide();
        raceUI?.Show();
        mobileControls?.SetActive(Touch_Controls_In_Use());
    }

    /// <summary>Loads this track again.</summary>
    public void Restart() => Race_Exit.Load(Runtime, Runtime.Scenes.ActiveName, Loading);

    /// <summary>Leaves for the garage (or the first scene while the game has no garage).</summary>
    public void Exit() => Race_Exit.Load(Runtime, Race_Exit.Garage_Or_Fallback(Runtime, GarageScene, fallbackScene), Loading);

    bool Touch_Controls_In_Use() => Runtime.FindFirst<InputSystem>(includeInactive: true)?.controlType == InputType.Mobile;
}
