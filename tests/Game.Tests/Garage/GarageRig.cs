/*
 * Sets up the ground the garage tests stand on: a runtime made current, a ready store, empty
 * scenes to load into and builders for the track panel and the car stand. A test normally calls
 * WriteFirstRun first, then Levels and Cars, then Frames to let the components start. The builders
 * put their parts into the current scene, so they must be used again after a scene change.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Garage;

/// <summary>
/// A headless runtime with a ready store, empty stand-in scenes for the garage and the tracks (so loads have
/// somewhere to go), and helpers to build the garage's components with plain parts.
/// </summary>
sealed class GarageRig : IDisposable
{
    public const int StartingCoins = 1400;

    public GarageRig(string scene = "Garage", string? folder = null, bool debug = false)
    {
        Host = new HeadlessHost(dataDirectory: folder);
        // The store is static and works on the current runtime, so this has to come before Init.
        Host.Runtime.MakeCurrent();
        Host.Runtime.Application.DebugTools = debug;
        SecureStashbook.Init();
        // Registers the garage and Track0 to Track10; a panel with more than eleven tracks would
        // name scenes that do not exist.
        foreach (var name in new[] { "Garage" }.Concat(Enumerable.Range(0, 11).Select(i => "Track" + i)))
            Host.Runtime.Scenes.Register(name, _ => { });
        Host.Load(scene, _ => { });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Host.Scene;

    /// <summary>The stored defaults of a finished first run.</summary>
    public static void WriteFirstRun()
    {
        foreach (var (key, value) in MainUtility.FirstRun_Defaults(1280, 720, StartingCoins))
        {
            // The defaults are boxed and must be float or int; a value of another type fails at
            // the cast.
            if (value is float f) SecureStashbook.SetFloat(key, f);
            else SecureStashbook.SetInt(key, (int)value);
        }
    }

    public SceneObject Part(string name, bool shown = true)
    {
        var o = Scene.Create(name);
        o.SetActive(shown);
        return o;
    }

    public Text Label(string name) => Scene.Create(name).AddComponent<Text>();

    /// <summary>A track panel over <paramref name="tracks"/> tracks priced 1000 × N, with every part it uses.</summary>
    public LevelSelect Levels(int tracks, CarSelect? cars = null)
    {
        // The object is created outside the scene and added at the end, so the component does not
        // start with its fields half filled.
        var o = new SceneObject("Level Select");
        var l = o.AddComponent<LevelSelect>();
        l.backgroundUI = Part("Track Background");
        l.carSelectUI = Part("Car Select", shown: false);
        l.purchaseUI = Part("Track Purchase");
        l.WatchAdsOffer = Part("Watch Ads Offer");
        l.loading = Part("Loading", shown: false);
        l.TotalScores = Label("Coins");
        l.difficultyLevel = Scene.Create("Difficulty").AddComponent<Dropdown>();
        l.difficultyLevel.Options = new List<string> { "Easy", "Medium", "Hard" };
        l.levelPrices = Enumerable.Range(0, tracks).Select(n => 1000 * n).ToArray();
        l.levelPriceText = Enumerable.Range(0, tracks).Select(n => (Text?)Label("Price " + n)).ToArray();
        // Locks start shown on even tracks and hidden on odd ones, so a panel that leaves one
        // untouched is noticed.
        l.levelLocks = Enumerable.Range(0, tracks).Select(n => (SceneObject?)Part("Lock " + n, shown: n % 2 == 0)).ToArray();
        l.awardIcons = Enumerable.Range(0, tracks).Select(n => (Image?)Scene.Create("Award " + n).AddComponent<Image>()).ToArray();
        l.levelNames = Enumerable.Range(0, tracks).Select(n => "Track" + n).ToArray();
        l.goldAward = Sprite("gold");
        l.bronzeAward = Sprite("bronze");
        l.silverAward = Sprite("silver");
        l.noneAward = Sprite("none");
        l.carSelect = cars;
        Scene.Add(o);
        return l;
    }

    /// <summary>
    /// The type is written with its namespace because this method's own name hides it.
    /// </summary>
    public static Sprite Sprite(string name) => Engine.UI.Sprite.FromShape(new VectorShape(name, new System.Numerics.Vector2(1, 1)));

    /// <summary>A car stand over <paramref name="count"/> plain cars priced 1000 × N, tagged "Player" as the garage's are.</summary>
    public CarSelect Cars(int count, LevelSelect? levels = null)
    {
        var o = new SceneObject("Car Stand");
        var c = o.AddComponent<CarSelect>();
        c.spawnPoint = Part("Spawn Point").Transform;
        // Each template makes a new object on every call. The tests expect the template's name,
        // such as "Car 1", on the displayed car, not the plain "Car" given here.
        c.cars = Enumerable.Range(0, count).Select(n => new ObjectTemplate("Car " + n, () => new SceneObject("Car") { Tag = "Player" })).ToArray();
        c.carPrices = Enumerable.Range(0, count).Select(n => 1000 * n).ToArray();
        // Lock, buy button and price start visible, so for an owned car the stand has to hide them
        // itself.
        c.lockIcon = Part("Lock Icon");
        c.buyButton = Part("Buy Button");
        c.Price = Part("Price");
        c.noEnoughScores = Part("Offer", shown: false);
        c.purchaseUI = Part("Car Purchase", shown: false);
        c.TotalScores = Label("Coins");
        c.carPriceText = Label("Car Price");
        c.levelSelect = levels;
        c.Loading = Part("Loading", shown: false);
        Scene.Add(o);
        return c;
    }

    public void Frames(int n = 1) => Host.Frames(n);

    bool _disposed;

    public void Dispose()
    {
        // Disposing twice is allowed: a test may close the rig early and its class then disposes
        // it again.
        if (_disposed) return;
        _disposed = true;
        Host.Dispose();
    }
}
