using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Sounds;
using Korvane.Content.Sprites;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.Scenes;

/// <summary>Turns the garage's plate and the car standing on it, about the plate's centre.</summary>
public sealed class GarageStand : Component
{
    /// <summary>Degrees per second; positive turns right (clockwise seen from above).</summary>
    public float DegreesPerSecond { get; set; } = 12f;
    public Transform? Plate { get; set; }
    public CarSelect? Cars { get; set; }

    protected override void Update()
    {
        var turn = Rotation.AngleAxis(DegreesPerSecond * Time.DeltaTime, Vector3.UnitY);
        var centre = Transform.Position;
        if (Plate != null) Plate.Rotation = turn * Plate.Rotation;
        var car = Cars?.DisplayedCar;
        if (car == null || car.IsDestroyed) return;
        var position = centre + Vector3.Transform(car.Transform.Position - centre, turn);
        var rotation = turn * car.Transform.Rotation;
        // The car stands on its own wheels; it is carried round, never pushed, so its tyres do not scrub.
        if (car.GetComponent<RigidBody>() is { } body) body.Teleport(position, rotation);
        else car.Transform.SetPositionAndRotation(position, rotation);
    }
}

/// <summary>
/// "Garage": the car stand under the showroom's late sun, and the garage's screens over it: the main menu, the
/// track panel, the car panel, their windows (purchase, not enough coins, leaving the game) and the loading
/// screens on the way to a race.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";

    /// <summary>Camera poses: the car right of the menu column, the stand seen from afar behind the track cards, the car over the car panel.</summary>
    public static readonly CameraPose MenuPose = new(new Vector3(5.9f, 1.75f, 5.2f), new Vector3(1.2f, 0.62f, -1.1f));
    public static readonly CameraPose TracksPose = new(new Vector3(9.5f, 3.6f, 7.5f), new Vector3(0f, 0.4f, 0f));
    public static readonly CameraPose CarsPose = new(new Vector3(6.5f, 2.35f, 6.0f), new Vector3(0.1f, 0.2f, 0.1f));

    public const string OfferTitle = "Not enough coins", OfferBody = "Win races for coins, or watch a short video\nfor 1 000 coins.",
        NoVideo = "No video ready right now", ExitTitle = "Leave Korvane Racing?", ExitBody = "Your cars, tracks and coins are kept.";

    public static GarageParts Build(Scene scene)
    {
        SoundBank.Prepare();
        // First of all, so the first-run defaults are written before anything in the garage reads the store, and
        // so it hears Escape before the lists and fields do.
        var utilityObject = new SceneObject("Main Utility");
        var utility = utilityObject.AddComponent<MainUtility>();
        scene.Add(utilityObject);
        var menu = utilityObject.AddComponent<MainMenu>();

        var table = ShowroomScene.BuildSet(scene);
        var floor = scene.Create("Stand Floor");
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(6.4f, 1f, 6.4f);
        box.Center = new Vector3(0f, ShowroomScene.PlateTop - 0.5f, 0f);
        var spawn = table.CreateChild("Spawn Point", new Vector3(0f, ShowroomScene.PlateTop, 0f));
        spawn.Transform.LocalRotation = Rotation.Euler(0f, 75f, 0f);

        // Not the race's "MainCamera": the car on the stand would pull its field of view to a chase camera's.
        var camObj = scene.Create("Garage Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 1000f;
        var camera = camObj.AddComponent<GarageCamera>();
        camObj.AddComponent<StoredReflections>();

        var cars = CarCatalogue.All;
        var tracks = TrackCatalog.Definitions;
        var standObject = scene.Create("Car Stand");
        var stand = standObject.AddComponent<CarSelect>();
        stand.spawnPoint = spawn.Transform;
        stand.cars = CarCatalogue.PlayerTemplates(new CarTemplateBuilder()).ToArray();
        stand.carPrices = cars.Select(c => c.Price).ToArray();
        var turner = standObject.AddComponent<GarageStand>();
        turner.Plate = table.Transform;
        turner.Cars = stand;

        SceneAdverts.AddGarage(scene);
        var parts = BuildUi(scene, utility, menu, stand, turner, cars, tracks, camera);
        var sounds = SoundBank.Game;
        SceneSounds.AddMusic(scene, sounds);
        utility.clickSound = SceneSounds.AddClicks(scene, sounds);
        utility.clickSound.Clip = sounds.ButtonClick;
        return parts;
    }

    static GarageParts BuildUi(Scene scene, MainUtility utility, MainMenu quitMenu, CarSelect stand, GarageStand turner, IReadOnlyList<CarDefinition> cars,
        IReadOnlyList<TrackDefinition> tracks, GarageCamera camera)
    {
        var canvas = UiKit.Canvas(scene, "Garage UI", sortOrder: 10);
        var root = canvas.Owner;
        // A shade down from the top edge: the headings and the wallet stay legible against a bright sky.
        GarageUi.TopShade(root);
        var screens = UiKit.Fill(root, "Screens").Owner;
        var screensGroup = screens.AddComponent<CanvasGroup>();
        var windows = UiKit.Fill(root, "Windows").Owner;
        // Over the windows' dim: what a purchase costs is read against what the player has.
        var wallet = GarageUi.Wallet(root);

        var navigator = root.AddComponent<GarageNavigator>();
        SceneObject? mainRoot = null, tracksRoot = null, tracksBackground = null, carsRoot = null;
        void Open(SceneObject? show, params SceneObject?[] hide)
        {
            foreach (var h in hide) h?.Hide();
            show?.Show();
        }

        GarageUi.WindowParts? exit = null;
        SceneObject? championshipRoot = null, championshipBackground = null;
        var main = GarageMenuPanel.Build(screens, race: () => { Open(tracksRoot, mainRoot); tracksBackground?.Show(); }, quit: () => exit?.Root.Show(),
            championship: () => { Open(championshipRoot, mainRoot); championshipBackground?.Show(); });
        mainRoot = main.Root;
        main.Root.AddComponent<FillOnShow>().Fill = () =>
        {
            main.Driver.Value = DriverLine();
            var won = new int[3];
            for (int n = 0; n < tracks.Count; n++)
                if (SecureStashbook.GetInt("Award_Level_" + n) is var award and >= 0 and < 3) won[award]++;
            for (int i = 0; i < 3; i++) main.Medals[i].Value = won[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            int ownedTracks = Enumerable.Range(0, tracks.Count).Count(LevelSelect.Is_Owned);
            int ownedCars = Enumerable.Range(0, cars.Count).Count(stand.Is_Owned);
            main.Collection.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Tracks {ownedTracks} / {tracks.Count}    Cars {ownedCars} / {cars.Count}");
        };

        var trackPanel = GarageTrackPanel.Build(screens, windows, tracks, back: () => Open(mainRoot, tracksRoot, tracksBackground));
        tracksRoot = trackPanel.Root;
        tracksBackground = trackPanel.Background;
        Championship_Menu? championshipMenu = null;
        var championship = GarageChampionshipPanel.Build(screens, tracks, RivalNames(), back: () =>
        {
            championshipMenu?.Leave();
            Open(mainRoot, championshipRoot, championshipBackground);
        });
        championshipMenu = championship.Menu;
        championshipRoot = championship.Root;
        championshipBackground = championship.Background;
        var carPanel = GarageCarPanel.Build(screens, windows, stand, cars, tracks, back: () => Open(tracksRoot, carsRoot));
        carsRoot = carPanel.Root;
        // The track panel's own background stays up behind the car panel's way back.
        carPanel.Back.OnClick.AddListener(() => tracksBackground.Show());

        var offer = GarageUi.Window(windows, "Watch Ads Offer", OfferTitle, OfferBody, height: 330);
        var ok = UiKit.Button(windows, "OK Button", "OK", () => offer.Root.Hide(), primary: true);
        // The rewarded advert plugs in here: until one can be shown the button says so and cannot be pressed.
        Bridges? bridges = null;
        var watch = UiKit.Button(windows, "Watch Video Button", "Watch video", () =>
        {
            offer.Root.Hide();
            bridges?.Freecoins();
        }, icon: GarageIcons.Video);
        var noVideo = UiKit.Label(watch.Owner, "Not Ready", NoVideo, 16f, TextAnchor.MiddleCenter, UiKit.MutedText);
        noVideo.RectTransform.Stretch(new Vector2(0, 0), new Vector2(1, 0), -20, -28, -20, 4);
        var watchState = watch.Owner.AddComponent<OfferVideoButton>();
        watchState.Button = watch;
        watchState.NotReady = noVideo;
        GarageUi.Pair(offer, watch, ok);
        // The exit menu last: opened over anything, it is the top window.
        exit = GarageUi.Window(windows, "Exit Menu", ExitTitle, ExitBody, height: 260);
        var quit = UiKit.Button(windows, "Quit Button", "Quit", quitMenu.Exit, primary: true, icon: GarageIcons.Power);
        var stay = UiKit.Button(windows, "Stay Button", "Stay", exit.Root.Hide);
        GarageUi.Pair(exit, quit, stay);

        // The reward window over the windows: "+1000" under the wallet plays the coin advert, whose window says what came of it.
        var reward = RewardWindow.Build(root, root, wallet);
        reward.FreeCoins.At(new Vector2(1, 1), new Vector2(-32, -104), new Vector2(220, 64), new Vector2(1, 1));
        bridges = reward.Bridges;

        var raceLoading = TrackLoading(scene, "Loading", tracks, () => SecureStashbook.GetInt("LevelID"));
        var quickLoading = TrackLoading(scene, "Loading Quick Race", tracks, () => LevelSelect.OffroadLevel);

        var levels = trackPanel.Levels;
        levels.carSelectUI = carsRoot;
        levels.WatchAdsOffer = offer.Root;
        levels.loading = quickLoading;
        levels.TotalScores = wallet;
        levels.carSelect = stand;
        stand.noEnoughScores = offer.Root;
        stand.TotalScores = wallet;
        stand.levelSelect = levels;
        stand.Loading = raceLoading;
        stand.carShown += id =>
        {
            if (id < 0 || id >= cars.Count) return;
            main.CarName.Value = cars[id].Title;
            main.CarState.Value = stand.Is_Owned(id) ? "In your garage" : "Locked";
        };

        utility.totalCoinsText = wallet;
        utility.exitMenu = exit.Root;
        utility.Loading = raceLoading;
        // Settings share the row under Race with Quit; the menu closes itself on Escape, so that Escape (and the
        // frame it closed in) is not also taken as a step back to the exit menu.
        // "Settings" is twice as long as "Quit": the row is split by the labels, so each keeps a margin past its text.
        main.Quit.At(new Vector2(0.5f, 1), new Vector2(98, GarageMenuPanel.SettingsRowY), new Vector2(124, 60), new Vector2(0.5f, 1));
        var settingsMenu = SettingsPanel.Build(root);
        long settingsClosedAt = -1;
        var settingsButton = UiKit.Button(main.SettingsSlot.Transform.Parent!.Owner, "Settings Button", SettingsPanel.Title, () =>
        {
            settingsMenu.Open();
            if (settingsMenu.qualityLevel != null) EventSystem.For(settingsMenu.Runtime).SetSelected(settingsMenu.qualityLevel);
        }, icon: GarageIcons.Gear).At(new Vector2(0.5f, 1), new Vector2(-68, GarageMenuPanel.SettingsRowY), new Vector2(184, 60), new Vector2(0.5f, 1));
        settingsMenu.coveredPanel = main.Root;
        settingsMenu.closed = () =>
        {
            settingsClosedAt = scene.Runtime.Time.FrameCount;
            EventSystem.For(scene.Runtime).SetSelected(settingsButton);
        };
        // The settings (and their controls screen) fill the screen's height: the banner would hide their titles.
        root.AddComponent<BannerAside>().Covered = () => settingsMenu.menu!.ActiveInHierarchy;
        utility.stepBack = () => settingsMenu.menu!.ActiveInHierarchy || settingsClosedAt == scene.Runtime.Time.FrameCount || navigator.StepBack();
        quitMenu.Loading = raceLoading;

        Selectable? StoredTrackCard()
        {
            int id = SecureStashbook.GetInt("LevelID");
            return id >= 0 && id < trackPanel.Cards.Length ? trackPanel.Cards[id] : trackPanel.Cards.FirstOrDefault();
        }
        navigator.Camera = camera;
        navigator.ScreensGroup = screensGroup;
        navigator.LoadingScreens.Add(raceLoading);
        navigator.LoadingScreens.Add(quickLoading);
        navigator.Screens.Add(new GarageLayer { Name = "Main", Root = main.Root, Focus = () => main.Race, Pose = MenuPose });
        navigator.Screens.Add(new GarageLayer
        {
            Name = "Tracks", Root = trackPanel.Root, Focus = StoredTrackCard, Pose = TracksPose,
            Back = () => Open(mainRoot, tracksRoot, tracksBackground),
        });
        navigator.Screens.Add(new GarageLayer
        {
            Name = "Cars", Root = carPanel.Root, Focus = () => carPanel.Race, Pose = CarsPose,
            Back = () => { Open(tracksRoot, carsRoot); tracksBackground.Show(); },
        });
        var customPanel = GarageCustomPanel.Build(screens, carPanel, stand, cars, navigator, camera, () => turner.DegreesPerSecond, v => turner.DegreesPerSecond = v);
        navigator.Screens.Add(new GarageLayer
        {
            Name = "Championship", Root = championship.Root, Focus = () => championship.Primary, Pose = TracksPose,
            Back = () => { championship.Menu.Leave(); Open(mainRoot, championshipRoot, championshipBackground); },
        });
        navigator.Windows.Add(new GarageLayer { Name = "Track Purchase", Root = trackPanel.Purchase.Root, Focus = () => trackPanel.PurchaseBuy, Back = trackPanel.Purchase.Root.Hide });
        navigator.Windows.Add(new GarageLayer { Name = "Car Purchase", Root = carPanel.Purchase.Root, Focus = () => carPanel.PurchaseBuy, Back = carPanel.Purchase.Root.Hide });
        navigator.Windows.Add(new GarageLayer { Name = "Offer", Root = offer.Root, Focus = () => ok, Back = offer.Root.Hide });
        navigator.Windows.Add(new GarageLayer { Name = "Exit", Root = exit.Root, Focus = () => stay });
        // Drawn over every other window, so it is the top one while it is up.
        navigator.Windows.Add(new GarageLayer { Name = "Reward", Root = reward.Window, Focus = () => reward.Ok, Back = reward.Window.Hide });
        camera.Frame(MenuPose, snap: true);
        var built = root.AddComponent<GarageBuilt>();

        tracksRoot.Hide();
        tracksBackground.Hide();
        carsRoot.Hide();
        championship.Menu.loading = raceLoading;
        championship.Menu.carSelect = stand;
        // Back from a championship race (finished or left): the standings, not the menu. A race left unfinished
        // counts no more: only a race started from the standings again does.
        var championshipRun = Championship_Run.For(scene.Runtime);
        championshipRun.Clear();
        bool standings = championshipRun.Show_Standings;
        championship.Root.SetActive(standings);
        championship.Background.SetActive(standings);
        main.Root.SetActive(!standings);
        built.Parts = new GarageParts(navigator, main, trackPanel, carPanel, offer, watch, ok, exit, quit, stay, wallet, raceLoading, quickLoading)
        {
            Championship = championship,
            Custom = customPanel,
            Reward = reward,
        };
        return built.Parts;
    }

    /// <summary>The computer drivers a race in the stored car puts on the grid, in grid order (see the track scene's field).</summary>
    public static string[] RivalNames() => TrackScene.RivalNames();

    static string DriverLine()
    {
        string name = SecureStashbook.GetString("Player_Name");
        return name.Length > 0 ? name : "Player";
    }

    /// <summary>A loading screen naming the track about to be raced, with its map.</summary>
    static SceneObject TrackLoading(Scene scene, string name, IReadOnlyList<TrackDefinition> tracks, Func<int> level)
    {
        var loading = GarageUi.Loading(scene, name);
        var maps = new Dictionary<int, Sprite>();
        loading.Root.AddComponent<FillOnShow>().Fill = () =>
        {
            int id = level();
            if (id < 0 || id >= tracks.Count) id = 0;
            if (tracks.Count == 0) return;
            var track = tracks[id];
            loading.Title.Value = track.Title;
            loading.Detail.Value = GarageFigures.TrackLine(track);
            if (!maps.TryGetValue(id, out var map))
                maps[id] = map = GarageIcons.TrackMap(track, new Color(0.93f, 0.94f, 0.96f), new Color(0f, 0f, 0f, 0.6f), UiKit.Accent);
            loading.Map.Sprite = map;
        };
        return loading.Root;
    }
}

/// <summary>Holds what the garage was built with, for tests and tools that open it through the scene catalogue.</summary>
public sealed class GarageBuilt : Component
{
    public GarageParts? Parts { get; set; }
}

/// <summary>What the garage scene was built with, for tests and tools.</summary>
public sealed record GarageParts(GarageNavigator Navigator, GarageMenuPanel.Parts Main, GarageTrackPanel.Parts Tracks, GarageCarPanel.Parts Cars,
    GarageUi.WindowParts Offer, Button WatchVideo, Button OfferOk, GarageUi.WindowParts Exit, Button Quit, Button Stay, Text Wallet,
    SceneObject RaceLoading, SceneObject QuickLoading)
{
    /// <summary>The customisation screen reached from the car screen.</summary>
    public GarageCustomPanel.Parts? Custom { get; init; }
    public GarageChampionshipPanel.Parts? Championship { get; init; }
    /// <summary>The "+1000" offer and the window that says what came of it.</summary>
    public RewardWindowParts? Reward { get; init; }
}

/// <summary>The offer window's video button: pressable only while the coin advert is ready, and says so when it is not.</summary>
internal sealed class OfferVideoButton : Component
{
    public Button Button = null!;
    public Text NotReady = null!;
    bool? _shownReady;

    // Every frame on real time: the offer also opens while the garage's clock is stopped.
    protected override void Update()
    {
        bool ready = RewardedVids.Instance?.Cshow2() == true;
        if (_shownReady == ready) return;
        _shownReady = ready;
        Button.Interactable = ready;
        NotReady.Owner.SetActive(!ready);
        foreach (var g in Button.Owner.GetComponentsInChildren<Graphic>())
            if (g != Button.TargetGraphic && g != NotReady) g.Color = g.Color.WithAlpha(ready ? 1f : 0.45f);
    }
}

/// <summary>Hides the advert banner while a screen that needs the top of the screen is up, and shows it again after.</summary>
internal sealed class BannerAside : Component
{
    /// <summary>The strip's place in the garage: in the gap between the menu column and the wallet, 12 px clear of each.</summary>
    public static readonly Vector2 GaragePlace = new(90f, -6f);
    public const float GarageWidth = 572f;

    public Func<bool> Covered = () => false;
    bool _hidden;
    RectTransform? _strip;
    Vector2 _stripPlace, _stripSize;

    // On real time: the settings also open while the garage's clock is stopped.
    protected override void Update()
    {
        PlaceStrip();
        bool covered = Covered();
        if (covered == _hidden) return;
        var banner = ADManagerMob.Instance?.BannerView;
        if (banner == null) return;
        _hidden = covered;
        if (covered) banner.Hide();
        else banner.Show();
    }

    // Centred on the screen, the banner ran over the menu column's top; elsewhere it keeps the centre.
    void PlaceStrip()
    {
        if (_strip != null) return;
        _strip = Runtime.Scenes.Persistent.Find("Advert Banner")?.Transform.Find("Strip")?.Owner.GetComponent<RectTransform>();
        if (_strip == null || _strip.AnchorMin.Y < 1f) { _strip = null; return; }
        _stripPlace = _strip.AnchoredPosition; _stripSize = _strip.SizeDelta;
        _strip.AnchoredPosition = GaragePlace;
        _strip.SizeDelta = new Vector2(GarageWidth, _stripSize.Y);
    }

    protected override void OnDestroy()
    {
        if (_strip == null || _strip.IsDestroyed) return;
        _strip.AnchoredPosition = _stripPlace;
        _strip.SizeDelta = _stripSize;
    }
}
