using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// What the game-over menu needs of a rewarded advert. The revive is granted only through
/// <paramref name="rewarded"/> of <see cref="Show"/>: when the advertising service reports the reward.
/// </summary>
public interface IReviveAdvert
{
    /// <summary>An advert is loaded and can be shown now.</summary>
    bool Is_Ready();

    /// <summary>
    /// Shows the advert. <paramref name="rewarded"/> runs when the service reports the reward (never for an advert
    /// closed early or one that failed); <paramref name="closed"/> runs when the advert is gone, after the reward if any.
    /// </summary>
    void Show(Action rewarded, Action closed);
}

/// <summary>
/// The game-over menu, opened when the player's car is wrecked: the race freezes and the player may watch a
/// rewarded advert to repair the car and race on, retry the track or leave. Continuing needs the reward: the
/// resume button appears only once the advert has reported it.
/// </summary>
public class GameOver : Component
{
    static readonly ConditionalWeakTable<Runtime, GameOver> Instances = new();

    public SceneObject? gameOverMenu;
    /// <summary>The button that offers the rewarded advert.</summary>
    public SceneObject? watchAD;
    /// <summary>The button that continues the race once the reward is in.</summary>
    public SceneObject? resume;
    public SceneObject? mobileControls;
    /// <summary>The health bar the damage component drives.</summary>
    public Slider? healthBar;
    /// <summary>The health bar's fill, coloured by the damage component.</summary>
    public Image? fillArea;
    /// <summary>Receives the loading text while the next scene loads.</summary>
    public Text? Loading;
    /// <summary>In-race display elements hidden while the menu is up.</summary>
    public SceneObject?[] raceUI = Array.Empty<SceneObject?>();
    public string GarageScene = "Garage";
    /// <summary>Scene the exit loads when there is no garage: the one the game opens with.</summary>
    public string fallbackScene = "";
    /// <summary>The rewarded advert; when unset the menu looks for one in the scene as it opens.</summary>
    public IReviveAdvert? reviveAdvert;

    bool shown;
    bool advertShowing;
    bool revived;
    IReviveAdvert? advert;

    /// <summary>The first game-over menu that started in this runtime and is still alive.</summary>
    public static GameOver? instance => Instances.TryGetValue(Runtime.Current, out var g) && !g.IsDestroyed ? g : null;

    /// <summary>The menu is up and the race frozen.</summary>
    public bool IsShown => shown;
    /// <summary>The reward came in for this wreck; resume continues the race.</summary>
    public bool IsRevived => revived;

    /// <summary>An advert for this wreck was closed before its reward: the car is still wrecked.</summary>
    public bool Closed_Early => closedEarly;
    bool closedEarly;

    protected override void Start()
    {
        // A menu left behind by an unloaded scene gives way to this one.
        if (!Instances.TryGetValue(Runtime, out var old) || old.IsDestroyed) Instances.AddOrUpdate(Runtime, this);
        resume?.Hide();
    }

    /// <summary>The car is wrecked: freeze the race and open the menu.</summary>
    public void Game_Over_Now()
    {
        if (shown) return;
        shown = true;
        revived = false;
        advertShowing = false;
        closedEarly = false;
        var pause = Runtime.FindFirst<Pause_Menu>(includeInactive: true);
        if (pause != null) pause.canPause = false;
        gameOverMenu?.Show();
        foreach (var o in raceUI) o?.Hide();
        mobileControls?.Hide();
        Time.TimeScale = 0f;
        Runtime.Audio.ListenerVolume = 0f;
        advert = reviveAdvert ?? Runtime.FindFirst<IReviveAdvert>(includeInactive: true);
        watchAD?.Show();
        resume?.Hide();
        Refresh_Watch_Button();
    }

    /// <summary>Asks the advert to play; the car is repaired only when it reports the reward.</summary>
    public void Watch_Ad()
    {
        if (!shown || revived || advertShowing || advert == null || !advert.Is_Ready()) return;
        advertShowing = true;
        Refresh_Watch_Button();
        advert.Show(Reward_Granted, Advert_Closed);
    }

    void Reward_Granted()
    {
        // A reward that arrives after the menu closed (a retry, an exit) or a second time for one wreck grants nothing.
        if (IsDestroyed || !shown || revived) return;
        revived = true;
        Runtime.FindFirst<Car_Health>(includeInactive: true)?.Refill_Health();
        watchAD?.Hide();
        resume?.Show();
    }

    void Advert_Closed()
    {
        if (IsDestroyed) return;
        advertShowing = false;
        if (shown && !revived) closedEarly = true;
        Refresh_Watch_Button();
    }

    /// <summary>Continues the race, once the advert's reward repaired the car; before that it does nothing.</summary>
    public void Resume()
    {
        if (!shown || !revived) return;
        shown = false;
        revived = false;
        var pause = Runtime.FindFirst<Pause_Menu>(includeInactive: true);
        if (pause != null) pause.canPause = true;
        Runtime.Audio.ListenerVolume = 1f;
        Time.TimeScale = Race_Exit.Race_Time_Scale(Runtime);
        gameOverMenu?.Hide();
        foreach (var o in raceUI) o?.Show();
        mobileControls?.SetActive(Runtime.FindFirst<InputSystem>(includeInactive: true)?.controlType == InputType.Mobile);
        watchAD?.Show();
        resume?.Hide();
    }

    /// <summary>Loads this track again.</summary>
    public void Retry() => Race_Exit.Load(Runtime, Runtime.Scenes.ActiveName, Loading);

    /// <summary>Leaves for the garage (or the first scene while the game has no garage).</summary>
    public void Exit() => Race_Exit.Load(Runtime, Race_Exit.Garage_Or_Fallback(Runtime, GarageScene, fallbackScene), Loading);

    /// <summary>The advert button can be pressed now: an advert is ready and none is playing.</summary>
    public bool Can_Watch_Ad => shown && !revived && !advertShowing && advert != null && advert.Is_Ready();

    void Refresh_Watch_Button()
    {
        var button = watchAD?.GetComponent<Button>();
        if (button != null) button.Interactable = Can_Watch_Ad;
    }
}
