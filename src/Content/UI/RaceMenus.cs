/*
 * Builds the race's pause menu, game-over menu and result buttons in code and connects them to the
 * components that act on them. BindConsequences runs the whole set-up: it adds a menu component,
 * passes it to a builder that hooks its methods to the buttons, then stores the built objects in
 * the component's fields. The builders share small helpers for the backdrop, title and loading
 * line. Everything made is gathered in one RaceMenuParts, which RaceMenusBinding reads in each
 * LateUpdate to move focus, refresh hints and lay out the result. The menus are hidden once they
 * are wired.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>What <see cref="RaceHud"/> made for the race's consequences: the pause and game-over menus and the result's buttons.</summary>
public sealed class RaceMenuParts
{
    /// <summary>
    /// The full-screen object, backdrop included, not the inner box. RaceMenusBinding takes its
    /// becoming active as the sign that the pause menu has just opened.
    /// </summary>
    public required SceneObject PauseMenu { get; init; }
    public required Button ResumeButton { get; init; }
    public required Button RestartButton { get; init; }
    public required Button ExitButton { get; init; }
    public required Text PauseLoading { get; init; }
    /// <summary>The keys that resume, as the player has them bound.</summary>
    public required Text PauseHint { get; init; }

    public required SceneObject GameOverMenu { get; init; }
    /// <summary>
    /// Shares its place with ContinueRaceButton, so only one of the two should be visible at a
    /// time.
    /// </summary>
    public required Button WatchAdButton { get; init; }
    /// <summary>
    /// Rewritten by RaceMenusBinding in each LateUpdate while the game-over menu is up, so text set
    /// elsewhere does not last.
    /// </summary>
    public required Text WatchAdHint { get; init; }
    public required Button ContinueRaceButton { get; init; }
    public required Button RetryButton { get; init; }
    public required Button GameOverExitButton { get; init; }
    public required Slider HealthBar { get; init; }
    public required Image HealthFill { get; init; }
    public required Text GameOverLoading { get; init; }

    /// <summary>
    /// Hidden until RaceMenusBinding lays out the result, which also makes the panel taller to fit
    /// it.
    /// </summary>
    public required SceneObject ResultButtons { get; init; }
    public required Button ResultRestartButton { get; init; }
    public required Button ResultContinueButton { get; init; }
    /// <summary>
    /// Reads "+" and the amount for a prize above zero, and is left empty otherwise.
    /// </summary>
    public required Text Prize { get; init; }
    public required Text ResultLoading { get; init; }
    public required Text BestLapCaption { get; init; }
    /// <summary>The championship's lines on the result, shown after a championship race or its practice.</summary>
    public required SceneObject ResultSeries { get; init; }
    /// <summary>
    /// This and the next two are filled only when the championship has lines for the race just run;
    /// otherwise ResultSeries is not shown by the layout.
    /// </summary>
    public required Text SeriesTitle { get; init; }
    public required Text SeriesDetail { get; init; }
    public required Text SeriesNote { get; init; }
    /// <summary>Over the start panel's title in a championship race: its round, or that it is practice.</summary>
    public required Text SeriesKicker { get; init; }

    public required HealthBar HudHealth { get; init; }
    public required Nitro Nitro { get; init; }
    public required Pause_Menu Pause { get; init; }
    public required GameOver GameOver { get; init; }
    /// <summary>
    /// RaceMenusBinding takes an Awarded_Place of zero or more as a finished race; a time trial is
    /// let through without one.
    /// </summary>
    public required Start_Finish_UI Finish { get; init; }
}

public static partial class RaceHud
{
    public const string PauseTitle = "PAUSED", GameOverTitle = "GAME OVER";
    /// <summary>
    /// The first is the button's label, the rest are hints under it. RaceMenusBinding tests in this
    /// order: a repaired car has its own text, then WatchAdMissing if no advert is ready, then
    /// WatchAdAgain after an early close, else WatchAdReady. So a missing advert hides the "closed
    /// early" message.
    /// </summary>
    public const string WatchAdText = "Watch advert", WatchAdReady = "Repair the car and race on",
        WatchAdMissing = "No advert available right now",
        WatchAdAgain = "Closed early: watch it to the end to repair the car";

    static readonly Color Backdrop = new(0.01f, 0.015f, 0.03f, 0.6f);
    static readonly Color WreckBackdrop = new(0.12f, 0.01f, 0.01f, 0.62f);
    static readonly Color Danger = Color.FromHex(0xF0533F);

    /// <summary>
    /// The nitro control, the health bar, the pause and game-over menus and the result panel's buttons, each bound
    /// to its race component: what a race is worth and what ends it.
    /// </summary>
    static RaceMenuParts BindConsequences(Scene scene, Race_Manager race, RaceHudParts p)
    {
        var nitro = BindNitro(p);
        var health = BuildHealth(p.RaceUI);
        string firstScene = SceneCatalog.FirstScene;

        var pause = p.Menus.Owner.AddComponent<Pause_Menu>();
        // The component has to exist before its menu is built, because the buttons take its
        // Resume, Restart and Exit methods as their actions.
        var (pausePanel, resume, restart, exit, pauseLoading, pauseHint) = BuildPauseMenu(p.Menus.Owner, pause);
        // The same settings menu as the start panel's, opened over the pause menu.
        var pauseSettings = SettingsPanel.AddOpenButton(pausePanel, p.Settings, resume, GarageIcons.Gear);
        // AddOpenButton was given the whole screen, since that is what must disappear while the
        // settings are open. The button itself belongs in the inner box, so it moves to Resume's
        // parent.
        pauseSettings.Owner.Transform.SetParent(resume.Owner.Transform.Parent, keepWorld: false);
        // Replaces the bottom-right corner that AddOpenButton chose. -280 is the row left free
        // between Restart at -200 and Exit at -360.
        pauseSettings.At(new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(320, 64), new Vector2(0.5f, 1));
        pause.pauseMenu = pausePanel;
        pause.raceUI = p.RaceUI;
        pause.mobileControls = race.mobileControls;
        pause.Loading = pauseLoading;
        pause.fallbackScene = firstScene;

        var gameOver = p.Menus.Owner.AddComponent<GameOver>();
        var wreck = BuildGameOverMenu(p.Menus.Owner, gameOver);
        gameOver.gameOverMenu = wreck.Panel;
        gameOver.watchAD = wreck.Watch.Owner;
        gameOver.resume = wreck.Continue.Owner;
        gameOver.mobileControls = race.mobileControls;
        gameOver.healthBar = wreck.Health;
        gameOver.fillArea = wreck.Fill;
        gameOver.Loading = wreck.Loading;
        gameOver.raceUI = new SceneObject?[] { p.RaceUI };
        gameOver.fallbackScene = firstScene;
        race.gameoverMenu = gameOver;

        var finish = p.StartPanel.AddComponent<Start_Finish_UI>();
        finish.finishRaceMenu = p.ResultHeader;
        finish.raceUI = p.RaceUI;
        finish.startButton = p.StartButton.Owner;
        finish.totalScores = p.Coins;
        // Awards is read by position: 0 gold, 1 bronze, 2 silver, 3 no award. Changing the order
        // where the array is filled would put the wrong icon on a place.
        finish.goldIcon = p.Awards[0];
        finish.bronzeIcon = p.Awards[1];
        finish.silverIcon = p.Awards[2];
        finish.noAward = p.Awards[3];
        // ToArray makes new arrays holding the same labels, so replacing an entry in PanelPlaces
        // or PanelRows later would not reach the finish component.
        finish.positions = p.PanelPlaces.Select(t => (Text?)t).ToArray();
        finish.driversName = p.PanelRows.Select(t => (Text?)t).ToArray();
        var result = BuildResultButtons(p.StartPanel, finish);
        finish.Loading = result.Loading;

        // The properties are required, so a new one added to RaceMenuParts must also be set here
        // or the code will not compile.
        var parts = new RaceMenuParts
        {
            PauseMenu = pausePanel, ResumeButton = resume, RestartButton = restart, ExitButton = exit, PauseLoading = pauseLoading, PauseHint = pauseHint,
            GameOverMenu = wreck.Panel, WatchAdButton = wreck.Watch, WatchAdHint = wreck.Hint, ContinueRaceButton = wreck.Continue,
            RetryButton = wreck.Retry, GameOverExitButton = wreck.Exit, HealthBar = wreck.Health, HealthFill = wreck.Fill,
            GameOverLoading = wreck.Loading, ResultButtons = result.Row, ResultRestartButton = result.Restart,
            ResultContinueButton = result.Continue, Prize = result.Prize, ResultLoading = result.Loading,
            BestLapCaption = result.BestLap, ResultSeries = result.Series, SeriesTitle = result.SeriesTitle,
            SeriesDetail = result.SeriesDetail, SeriesNote = result.SeriesNote, SeriesKicker = result.Kicker,
            HudHealth = health, Nitro = nitro, Pause = pause, GameOver = gameOver, Finish = finish,
        };
        // LateUpdate returns early while Hud or Parts is null, so both must be set before the
        // binding does anything.
        var binding = p.Menus.Owner.AddComponent<RaceMenusBinding>();
        binding.Hud = p;
        binding.Parts = parts;
        // The binding treats a visible menu as newly opened and gives it focus, so the menus must
        // be hidden before its first LateUpdate.
        pausePanel.Hide();
        wreck.Panel.Hide();
        result.Row.Hide();
        binding.Race = race;
        return parts;
    }

    /// <summary>A dimmed full-screen backdrop that also keeps the pointer off the HUD behind, with a centred panel.</summary>
    static (SceneObject Screen, Image Panel) Overlay(SceneObject root, string name, Color backdrop, Vector2 size)
    {
        // The panel is a child of the screen, so hiding the returned Screen hides both.
        var screen = UiKit.Fill(root, name).Owner;
        screen.AddComponent<Image>().Color = backdrop;
        var panel = UiKit.Panel(screen, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return (screen, panel);
    }

    static Text Title(SceneObject panel, string text, Color underline, float top = 26f)
    {
        var title = UiKit.Label(panel, "Title", text, UiKit.TitleSize + 4, TextAnchor.UpperCenter, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, top);
        // The line follows the title down: with the default top of 26 it sits at -84.
        var line = UiKit.Rect(panel, "Underline", new Vector2(0.5f, 1), new Vector2(0, -top - 58), new Vector2(90, 4)).Owner.AddComponent<Image>();
        line.Color = underline; line.CornerRadius = 2; line.RaycastTarget = false;
        return title;
    }

    static Text LoadingLine(SceneObject panel)
    {
        // Empty at first, so nothing shows until the menu component that receives it as Loading
        // writes to it.
        var loading = UiKit.Label(panel, "Loading", "", UiKit.SmallSize, TextAnchor.LowerCenter, UiKit.AccentBright, bold: true);
        loading.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 14, 24, 0);
        return loading;
    }

    /// <summary>"Esc  /  P  /  Start to resume" for the pause control's bindings, leaving out what is unbound.</summary>
    public static string Resume_Hint(Action_Binding b)
    {
        // Names keep the order first key, second key, pad. With only Esc and Start bound the
        // result is "Esc  /  Start to resume"; with nothing bound it points to the Resume button
        // instead.
        var names = new List<string>();
        if (b.Key1 != Korvane.Engine.Input.Key.None) names.Add(Control_Bindings.Key_Name(b.Key1));
        if (b.Key2 != Korvane.Engine.Input.Key.None) names.Add(Control_Bindings.Key_Name(b.Key2));
        if (!b.Pad.IsNone) names.Add(Control_Bindings.Pad_Name(b.Pad));
        return names.Count == 0 ? "Resume to race on" : string.Join("  /  ", names) + " to resume";
    }

    static (SceneObject Panel, Button Resume, Button Restart, Button Exit, Text Loading, Text Hint) BuildPauseMenu(SceneObject root, Pause_Menu pause)
    {
        var (screen, panel) = Overlay(root, "Pause Menu", Backdrop, new Vector2(460, 520));
        var box = panel.Owner;
        Title(box, PauseTitle, UiKit.Accent);
        // Top of the first button. Rows are 80 apart and buttons 64 high, which leaves gaps of 16:
        // Resume -120, Restart -200, settings -280, Exit -360.
        float y = -120f;
        var resume = UiKit.Button(box, "Resume", "Resume", pause.Resume, primary: true, icon: Icons.ArrowRight)
            .At(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(320, 64), new Vector2(0.5f, 1));
        var restart = UiKit.Button(box, "Restart", "Restart", pause.Restart, icon: RaceIcons.Restart)
            .At(new Vector2(0.5f, 1), new Vector2(0, y - 80), new Vector2(320, 64), new Vector2(0.5f, 1));
        // The settings menu's button sits in the row between Restart and Exit (placed when the menu is bound).
        var exit = UiKit.Button(box, "Exit", "Exit", pause.Exit, icon: RaceIcons.Exit)
            .At(new Vector2(0.5f, 1), new Vector2(0, y - 240), new Vector2(320, 64), new Vector2(0.5f, 1));
        // The default bindings are only a starting text; RaceMenusBinding writes the player's own
        // each time the menu opens.
        var hint = UiKit.Label(box, "Hint", Resume_Hint(Control_Bindings.Default(Race_Action.Pause)), 17f, TextAnchor.LowerCenter, UiKit.MutedText);
        // The bottom inset of 50 keeps the hint above the loading line, which uses 14.
        hint.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 50, 24, 0);
        return (screen, resume, restart, exit, LoadingLine(box), hint);
    }

    /// <summary>
    /// Panel is the full screen with its backdrop, as in the pause menu, so hiding it removes the
    /// whole game-over menu.
    /// </summary>
    sealed record WreckParts(SceneObject Panel, Button Watch, Text Hint, Button Continue, Button Retry, Button Exit,
        Slider Health, Image Fill, Text Loading);

    static WreckParts BuildGameOverMenu(SceneObject root, GameOver menu)
    {
        var (screen, panel) = Overlay(root, "Game Over Menu", WreckBackdrop, new Vector2(560, 470));
        var box = panel.Owner;
        Title(box, GameOverTitle, Danger);
        var why = UiKit.Label(box, "Reason", "Your car is wrecked.", UiKit.BodySize, TextAnchor.UpperCenter, UiKit.MutedText);
        why.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, 104);

        // A strip 420 wide: the gauge takes 360 on the right, leaving 60 for the "CAR" label on
        // the left.
        var bar = UiKit.Rect(box, "Health", new Vector2(0.5f, 1), new Vector2(0, -156), new Vector2(420, 40), new Vector2(0.5f, 1)).Owner;
        var label = UiKit.Label(bar, "Label", "CAR", UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.MutedText, bold: true);
        label.RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 0, 0);
        // The range matches Car_Health, so a health value can be shown without scaling. It starts
        // empty.
        var health = UiKit.Slider(bar, "Health Bar", 0f, Car_Health.FullHealth, 0f);
        health.At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(360, 40), new Vector2(1, 0.5f));
        // A gauge, not a control: no knob, nothing to drag or focus.
        health.Interactable = false;
        health.HandleRect?.Owner.Hide();
        // White for every state, so being non-interactable gives the gauge no different tint.
        health.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, Color.White);
        // The fill image must exist here; without it the next line fails while the menu is being
        // built.
        var fill = health.FillRect!.Owner.GetComponent<Image>()!;
        fill.Color = Cars.CarTemplateBuilder.DamagedColor;

        float y = -226f;
        var watch = UiKit.Button(box, "Watch Advert", WatchAdText, menu.Watch_Ad, primary: true, icon: RaceIcons.Video)
            .At(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 66), new Vector2(0.5f, 1));
        // Same position and size as the advert button, and hidden below, so that it can stand in
        // that button's place once the car is repaired.
        var resume = UiKit.Button(box, "Continue Race", "Continue race", menu.Resume, primary: true, icon: Icons.ArrowRight)
            .At(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 66), new Vector2(0.5f, 1));
        resume.Owner.Hide();
        var hint = UiKit.Label(box, "Advert Hint", WatchAdMissing, 18f, TextAnchor.UpperCenter, UiKit.MutedText);
        // The top inset works out as 226 + 74 = 300. The button above ends at 226 + 66 = 292, so
        // the hint starts 8 below it.
        hint.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, -y + 74);
        // Retry and Exit are 200 wide and centred 106 to either side, which leaves a gap of 12
        // between them. They start at -350 and end at -414, above the loading line in the 470-high
        // box.
        var retry = UiKit.Button(box, "Retry", "Retry", menu.Retry, icon: RaceIcons.Restart)
            .At(new Vector2(0.5f, 1), new Vector2(-106, y - 124), new Vector2(200, 64), new Vector2(0.5f, 1));
        var exit = UiKit.Button(box, "Exit", "Exit", menu.Exit, icon: RaceIcons.Exit)
            .At(new Vector2(0.5f, 1), new Vector2(106, y - 124), new Vector2(200, 64), new Vector2(0.5f, 1));
        return new WreckParts(screen, watch, hint, resume, retry, exit, health, fill, LoadingLine(box));
    }
}
