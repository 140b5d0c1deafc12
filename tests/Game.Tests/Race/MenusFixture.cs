using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Race;

/// <summary>An advert the test controls: ready or not, and what it reports when shown.</summary>
sealed class FakeAdvert : IReviveAdvert
{
    public bool Ready = true;
    public int Shows;
    Action? _rewarded, _closed;

    public bool Is_Ready() => Ready;

    public void Show(Action rewarded, Action closed)
    {
        Shows++;
        _rewarded = rewarded;
        _closed = closed;
    }

    /// <summary>The service reports the reward, then the advert closes.</summary>
    public void Watched_To_The_End()
    {
        _rewarded?.Invoke();
        _closed?.Invoke();
    }

    /// <summary>The viewer closed the advert early: no reward.</summary>
    public void Closed_Early() => _closed?.Invoke();

    public void Late_Reward() => _rewarded?.Invoke();
}

/// <summary>
/// The small race of <see cref="RaceFixture"/> with the race's menus: the pause menu, the game-over menu (with
/// its health bar, advert and resume buttons) and the result component on the start panel.
/// </summary>
sealed class MenusFixture : IDisposable
{
    public readonly RaceFixture Race;
    public Pause_Menu Pause = null!;
    public GameOver Wreck = null!;
    public Start_Finish_UI Result = null!;
    public Button WatchButton = null!;
    public SceneObject ResumeButton = null!;
    public Slider HealthBar = null!;
    public Image Fill = null!;
    public Text PauseLoading = null!, WreckLoading = null!;
    public readonly FakeAdvert Advert = new();

    public MenusFixture(float timeScale = 1f, Action<Race_Manager>? configure = null, Action<Scene>? addToScene = null, bool advert = true)
    {
        Race = new RaceFixture(timeScale: timeScale, configure: m =>
        {
            configure?.Invoke(m);
            var scene = m.Owner.Scene!;
            var menus = scene.Create("Menus");
            Pause = menus.AddComponent<Pause_Menu>();
            Pause.pauseMenu = menus.CreateChild("Pause Panel");
            Pause.pauseMenu.Hide();
            Pause.raceUI = m.raceUI;
            Pause.mobileControls = m.mobileControls;
            PauseLoading = Pause.pauseMenu.AddComponent<Text>();
            Pause.Loading = PauseLoading;

            Wreck = menus.AddComponent<GameOver>();
            Wreck.gameOverMenu = menus.CreateChild("Game Over Panel");
            Wreck.gameOverMenu.Hide();
            var watch = Wreck.gameOverMenu.CreateChild("Watch Advert");
            WatchButton = watch.AddComponent<Button>();
            Wreck.watchAD = watch;
            ResumeButton = Wreck.gameOverMenu.CreateChild("Continue Race");
            Wreck.resume = ResumeButton;
            HealthBar = Wreck.gameOverMenu.CreateChild("Health Bar").AddComponent<Slider>();
            HealthBar.MaxValue = 100f;
            Wreck.healthBar = HealthBar;
            Fill = Wreck.gameOverMenu.CreateChild("Fill").AddComponent<Image>();
            Wreck.fillArea = Fill;
            WreckLoading = Wreck.gameOverMenu.AddComponent<Text>();
            Wreck.Loading = WreckLoading;
            Wreck.raceUI = new SceneObject?[] { m.raceUI };
            Wreck.mobileControls = m.mobileControls;
            if (advert) Wreck.reviveAdvert = Advert;
            m.gameoverMenu = Wreck;

            Result = m.startUI!.AddComponent<Start_Finish_UI>();
            Result.finishRaceMenu = m.startUI.CreateChild("Finish Race Menu");
            Result.startButton = m.startUI.CreateChild("Start Button");
            Result.raceUI = m.raceUI;
            Result.goldIcon = m.startUI.CreateChild("Gold");
            Result.bronzeIcon = m.startUI.CreateChild("Bronze");
            Result.silverIcon = m.startUI.CreateChild("Silver");
            Result.noAward = m.startUI.CreateChild("No Award");
        }, addToScene: addToScene);
        Host.Frames(1);
    }

    public HeadlessHost Host => Race.Host;
    public Race_Manager Manager => Race.Manager;
    public Car_Health Health => Race.CarObject(0).GetComponent<Car_Health>()!;
    public Time Clock => Host.Runtime.Time;
    public float Volume => Host.Runtime.Audio.ListenerVolume;

    /// <summary>Start pressed and the countdown run: the cars are released and pausing allowed.</summary>
    public void Release()
    {
        Host.Seconds(1.1f);
        Race.PressStartKey();
        Host.Seconds(5f);
    }

    /// <summary>Hard impacts until the car is wrecked.</summary>
    public void Wreck_The_Car()
    {
        while (!Wreck.IsShown) Health.Impact(Health.collisionVelocity + 10f);
    }

    public void Dispose() => Race.Dispose();
}
