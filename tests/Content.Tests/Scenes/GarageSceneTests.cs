/*
 * Plays the way into the game from the driver's name through the garage to a race, and checks
 * screens, focus, purchases, adverts and stored values. Start opens a host on the test's own data
 * folder, and Quit saves and closes it, so a second Start in the same test acts as the next launch
 * of the game. Tap sends one key and lets two frames pass, while Garage and Focus read the current
 * screen parts and the selected control. Coins are set straight in SecureStashbook, which serves
 * the runtime made current last.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Content.Sprites;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.Scenes;

/// <summary>The game's way in, played headless as the game registers it: the first scene, the garage, the race.</summary>
public sealed class GarageSceneTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-walk-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds each host that Start made, so that they are closed even when a test fails halfway.
    /// </summary>
    readonly List<HeadlessHost> _hosts = new();

    public void Dispose()
    {
        // A host already closed by Quit is still in the list, so its Dispose is called a second
        // time here.
        foreach (var h in _hosts) h.Dispose();
        // Clearing up must not fail a test: a missing folder or a file still in use raises an
        // IOException, which is dropped.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A start of the game: a fresh runtime on the same data folder, opening <paramref name="scene"/>.</summary>
    HeadlessHost Start(string? scene = null, bool adverts = false)
    {
        var host = new HeadlessHost(frameTime: 1f / 30f, dataDirectory: _folder);
        _hosts.Add(host);
        host.Runtime.MakeCurrent();
        // The advert service goes in before the scene loads, so it is there when the scene starts.
        // Without it the garage has no advert to offer, which several tests depend on.
        if (adverts) HouseAdverts.Install(host.Runtime, HouseAdverts.Settings(loadDelay: 0.3f));
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(scene ?? SceneCatalog.FirstScene);
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// Saves before closing, since the next Start on this folder reads only what reached the disk.
    /// The runtime is made current again so that it is the active one while it shuts down.
    /// </summary>
    static void Quit(HeadlessHost host)
    {
        host.Runtime.Prefs.Save();
        host.Runtime.MakeCurrent();
        host.Dispose();
    }

    /// <summary>
    /// The two frames let the press be handled and the focus settle, so a check or another Tap can
    /// follow directly.
    /// </summary>
    static void Tap(HeadlessHost host, Key key)
    {
        host.Runtime.Input.PressKey(key);
        host.Frames(2);
    }

    /// <summary>
    /// Works only while the garage is the loaded scene; elsewhere GarageBuilt is not found and the
    /// call throws.
    /// </summary>
    static GarageParts Garage(HeadlessHost host) => host.Scene.FindFirst<GarageBuilt>()!.Parts!;

    static Selectable? Focus(HeadlessHost host) => EventSystem.For(host.Runtime).Selected;

    [Fact]
    public void Keys_alone_take_a_new_driver_from_the_name_to_a_race_on_track_0_under_that_name()
    {
        var host = Start();
        Assert.Equal(DriverNameScene.Name, host.Scene.Name);
        host.Runtime.Input.AddTypedText("Ada Racer");
        // The typed text needs a frame to reach the name field before Enter confirms it.
        host.Frames(1);
        Tap(host, Key.Enter);
        Assert.True(host.RunUntil(() => host.Scene.Name == GarageScene.Name, 5f), "the garage did not follow the name");
        host.Frames(2);

        var g = Garage(host);
        Assert.Same(g.Main.Race, Focus(host));
        Assert.Equal("Ada Racer", g.Main.Driver.Value);
        Assert.Equal("1 400", g.Wallet.Value);
        Tap(host, Key.Enter);
        Assert.True(g.Tracks.Root.ActiveInHierarchy);
        Assert.Same(g.Tracks.Cards[0], Focus(host));
        Tap(host, Key.Enter);
        Assert.True(g.Cars.Root.ActiveInHierarchy);
        Assert.Same(g.Cars.Race, Focus(host));
        Tap(host, Key.Enter);
        Assert.True(g.RaceLoading.ActiveInHierarchy, "no loading screen on the way to the race");
        Assert.True(host.RunUntil(() => host.Scene.Name == "Track0", 5f), "the race did not load");

        var race = host.Scene.FindFirst<Race_Manager>()!;
        var hud = host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!;
        // Enter goes to whatever has the focus, so the wait is for the button to be both visible
        // and selected. A press before that would be lost or land elsewhere.
        Assert.True(host.RunUntil(() => hud.SkipButton.Owner.ActiveInHierarchy && Focus(host) == hud.SkipButton, 12f), "no skip button in focus");
        Tap(host, Key.Enter);
        Assert.True(host.RunUntil(() => hud.StartPanel.ActiveInHierarchy && Focus(host) == hud.StartButton, 3f), "no start panel in focus");
        Tap(host, Key.Enter);
        Assert.True(host.RunUntil(() => hud.Standings.ActiveInHierarchy, 3f), "no standings list in the race");
        // A standings row ends with a bar, three spaces and the driver's name, so this proves that
        // the typed name reached the race.
        Assert.Contains(race.racerInfo, row => row!.Value.EndsWith("|   Ada Racer", StringComparison.Ordinal));

        var keys = host.Runtime.Prefs.Keys;
        // Walking through the game must have left the first run's entries in the store, among them
        // the eleven awards numbered 0 to 10.
        foreach (var key in new[] { "FirstRun", "Player_Name", "TotalScores", "Car0", "Car1", "Level0", "Level7" }
                     .Concat(Enumerable.Range(0, 11).Select(n => "Award_Level_" + n)))
            Assert.Contains(key, keys);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        // SecureStashbook gives back 1400, while the raw preference under the same key must not
        // show that number as plain text.
        Assert.NotEqual("1400", host.Runtime.Prefs.GetString("TotalScores"));
    }

    [Fact]
    public void A_second_start_goes_from_the_first_scene_to_the_garage_by_itself()
    {
        var first = Start();
        first.Runtime.Input.AddTypedText("Ada");
        first.Frames(1);
        Tap(first, Key.Enter);
        Assert.True(first.RunUntil(() => first.Scene.Name == GarageScene.Name, 5f));
        first.Frames(2);
        // An amount other than the starting 1400, so the wallet of the second start can only show
        // it by reading the saved store.
        SecureStashbook.SetInt("TotalScores", 777);
        Quit(first);

        var again = Start();
        var driver = again.Scene.FindFirst<DriverName>()!;
        Assert.False(driver.nameScreen!.ActiveSelf);
        Assert.True(driver.loading!.ActiveInHierarchy);
        // Nothing is pressed in this run: the stored name alone has to carry it on to the garage.
        Assert.True(again.RunUntil(() => again.Scene.Name == GarageScene.Name, 3.5f), "the second start waited");
        again.Frames(2);
        Assert.Equal("777", Garage(again).Wallet.Value);
        Assert.Equal("Ada", SecureStashbook.GetString("Player_Name"));
    }

    [Fact]
    public void The_panels_follow_the_catalogues()
    {
        var host = Start(GarageScene.Name);
        var g = Garage(host);
        Assert.Equal(TrackCatalog.Definitions.Count, g.Tracks.Cards.Length);
        // The level names must match the catalogue in order too, as a card's position decides
        // which scene is loaded.
        Assert.Equal(TrackCatalog.SceneNames, g.Tracks.Levels.levelNames);
        var stand = host.Scene.FindFirst<CarSelect>()!;
        Assert.Equal(CarCatalogue.All.Count, stand.cars.Length);
        Assert.Equal(CarCatalogue.All.Select(c => c.Price), stand.carPrices);
        // The quick race of track 7 is there only once the game has a track 7.
        Assert.Equal(TrackCatalog.Definitions.Count > LevelSelect.OffroadLevel, g.Tracks.QuickRace != null);
        // The label counts from 1, so the car at index 0 reads as the first of all the cars.
        Assert.Equal("1 / " + CarCatalogue.All.Count, g.Cars.Index.Value);
    }

    [Fact]
    public void Track_prices_rise_down_the_list_and_the_tracks_that_come_with_the_game_cost_nothing()
    {
        Assert.Equal(0, GarageFigures.TrackPrice(0));
        Assert.Equal(0, GarageFigures.TrackPrice(LevelSelect.OffroadLevel));
        // Levels 1 to 10 without the off-road one, which costs nothing, as does level 0.
        var bought = Enumerable.Range(1, 10).Where(n => n != LevelSelect.OffroadLevel).Select(GarageFigures.TrackPrice).ToArray();
        Assert.All(bought, p => Assert.True(p > 0));
        // Sorting must change nothing, so prices may not fall from one track to the next; two
        // equal prices would pass.
        Assert.Equal(bought.OrderBy(p => p), bought);
    }

    [Fact]
    public void Buying_a_track_in_the_garage_with_exactly_enough_coins_leaves_none_and_too_few_bring_the_offer()
    {
        var host = Start(GarageScene.Name);
        var g = Garage(host);
        int price = GarageFigures.TrackPrice(1);
        // One coin short, the closest case in which the purchase has to be refused.
        SecureStashbook.SetInt("TotalScores", price - 1);
        // Enter opens the track list with card 0 in focus, and the right arrow moves on to card 1,
        // the track that is still locked.
        Tap(host, Key.Enter);
        Tap(host, Key.RightArrow);
        Assert.Same(g.Tracks.Cards[1], Focus(host));
        Tap(host, Key.Enter);
        Assert.True(g.Tracks.Purchase.Root.ActiveInHierarchy);
        // Price and wallet in coins, both written the one way.
        Assert.Equal($"Costs {CoinText.Of(price)} coins.\nYou have {CoinText.Of(price - 1)} coins.", g.Tracks.Purchase.Body.Value);
        Assert.Same(g.Tracks.PurchaseBuy, Focus(host));
        Tap(host, Key.Enter);
        Assert.True(g.Offer.Root.ActiveInHierarchy, "no advert offer");
        // This start has no advert service, so the video cannot be chosen and the focus falls on
        // the OK button instead.
        Assert.False(g.WatchVideo.Interactable);
        Assert.Same(g.OfferOk, Focus(host));
        Assert.False(LevelSelect.Is_Owned(1));
        Assert.Equal(price - 1, SecureStashbook.GetInt("TotalScores"));
        Tap(host, Key.Enter);
        Assert.False(g.Offer.Root.ActiveInHierarchy);
        // Focus goes back to the card the window was opened from.
        Assert.Same(g.Tracks.Cards[1], Focus(host));

        // Now exactly the price: the first Enter opens the purchase window again, the second buys.
        // A check asking for more coins than the price would fail here.
        SecureStashbook.SetInt("TotalScores", price);
        Tap(host, Key.Enter);
        Tap(host, Key.Enter);
        Assert.True(LevelSelect.Is_Owned(1));
        Assert.Equal(0, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal("0", g.Wallet.Value);
    }

    [Fact]
    public void Buying_a_car_on_the_stand_with_exactly_enough_coins_leaves_none()
    {
        var host = Start(GarageScene.Name);
        var g = Garage(host);
        var stand = host.Scene.FindFirst<CarSelect>()!;
        g.Main.Race.OnClick.Invoke();
        host.Frames(1);
        g.Tracks.Cards[0].OnClick.Invoke();
        host.Frames(2);
        // Two steps from car 0 bring car 2 to the stand, the index used for its price and title
        // below.
        stand.NextCar();
        stand.NextCar();
        host.Frames(2);
        int price = CarCatalogue.All[2].Price;
        Assert.True(g.Cars.Buy.Owner.ActiveInHierarchy);
        Assert.Equal(CarSelect.Price_Text(price), g.Cars.PriceText.Value);
        // Set only after the car is on show, so the window has to read the wallet when it opens to
        // state the right amount.
        SecureStashbook.SetInt("TotalScores", price);
        // Race on a car that is not owned does not start one; it opens the purchase window.
        g.Cars.Race.OnClick.Invoke();
        host.Frames(2);
        Assert.True(g.Cars.Purchase.Root.ActiveInHierarchy, "race on a locked car did not offer it for sale");
        Assert.Contains(CarCatalogue.All[2].Title, g.Cars.Purchase.Title.Value);
        Assert.Equal($"Costs {CoinText.Of(price)} coins.\nYou have {CoinText.Of(price)} coins.", g.Cars.Purchase.Body.Value);
        g.Cars.PurchaseBuy.OnClick.Invoke();
        host.Frames(2);
        Assert.Equal(0, SecureStashbook.GetInt("TotalScores"));
        Assert.True(stand.Is_Owned(2));
        Assert.False(g.Cars.Buy.Owner.ActiveInHierarchy);
        Assert.True(g.Cars.Owned.ActiveInHierarchy);
        // The Buy button goes away with the purchase, so the focus has to end on a control that is
        // still there.
        Assert.Same(g.Cars.Race, Focus(host));
    }

    [Fact]
    public void The_reward_window_takes_the_keys_while_it_is_up_and_gives_them_back_to_the_screen_under_it()
    {
        var host = Start(GarageScene.Name);
        var g = Garage(host);
        Tap(host, Key.Enter);
        Tap(host, Key.RightArrow);
        Assert.Same(g.Tracks.Cards[1], Focus(host));
        // No advert service here: the window opens to say no advert is ready.
        var at = g.Reward!.FreeCoins.RectTransform.ScreenRect.Center;
        host.Runtime.Input.SetMousePosition(at);
        host.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.Frames(1);
        host.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.Frames(2);
        Assert.True(g.Reward.Window.ActiveInHierarchy);
        Assert.Equal(Bridges.Not_Available_Text, g.Reward.Message.Value);
        Assert.Same(g.Reward.Ok, Focus(host));

        // Enter is also the key that would choose the focused track card, so a press passed on to
        // the screen below would open the car screen.
        Tap(host, Key.Enter);
        Assert.False(g.Reward.Window.ActiveInHierarchy);
        // The press closed the window and nothing under it: still choosing a track.
        Assert.True(g.Tracks.Root.ActiveInHierarchy);
        Assert.False(g.Cars.Root.ActiveInHierarchy);

        // Opens the window a second time to check that Escape closes it alone and does not also
        // step back from the track list.
        g.Reward.FreeCoins.OnClick.Invoke();
        host.Frames(2);
        Tap(host, Key.Escape);
        Assert.False(g.Reward.Window.ActiveInHierarchy);
        Assert.True(g.Tracks.Root.ActiveInHierarchy);
    }

    [Fact]
    public void The_advert_banner_stands_aside_while_the_settings_and_their_controls_are_up()
    {
        var host = Start(GarageScene.Name, adverts: true);
        // The banner lives among the persistent objects, not in the scene. One that does not exist
        // counts as not up, since null is not equal to true.
        bool BannerUp() => host.Runtime.Scenes.Persistent.Find("Advert Banner")?.ActiveInHierarchy == true;
        Assert.True(host.RunUntil(BannerUp, 3f), "no banner in the garage");

        var settings = host.Scene.FindFirst<SettingsMenu>(includeInactive: true)!;
        // Takes the first button of that name that is active, as one on a hidden screen could not
        // be pressed by a player.
        host.Scene.FindAll<Button>().First(b => b.Name == "Settings Button" && b.Owner.ActiveInHierarchy).OnClick.Invoke();
        host.Frames(2);
        Assert.True(settings.menu!.ActiveInHierarchy);
        Assert.False(BannerUp());
        settings.controls!.Open();
        host.Frames(2);
        Assert.False(BannerUp());
        // The controls lie over the settings, so it takes two presses to get back to the garage,
        // and only then may the banner return.
        Tap(host, Key.Escape);
        Tap(host, Key.Escape);
        Assert.False(settings.menu.ActiveInHierarchy);
        Assert.True(BannerUp());
    }

    [Fact]
    public void The_advert_banner_keeps_clear_of_the_menu_column_and_the_wallet_and_is_centred_again_on_a_track()
    {
        var host = Start(GarageScene.Name, adverts: true);
        // Searched for anew at each call, because the banner may be taken down when another scene
        // loads; the result is then null.
        RectTransform? Strip() => host.Runtime.Scenes.Persistent.Find("Advert Banner")?.Transform.Find("Strip")?.Owner.GetComponent<RectTransform>();
        Assert.True(host.RunUntil(() => Strip()?.Owner.ActiveInHierarchy == true, 3f), "no banner in the garage");
        host.Frames(2);
        var banner = Strip()!.ScreenRect;
        foreach (var name in new[] { "Menu Column", "Wallet" })
        {
            var other = host.Scene.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            // Takes the largest of the four distances between facing edges; a negative result
            // means that the two overlap. With a banner at X 100 to 400 and Y 0 to 50, and a
            // column at X 420 to 600 and Y 0 to 300, the distances are 20, -500, -50 and -300, so
            // the gap is 20.
            float gap = MathF.Max(MathF.Max(other.X - banner.XMax, banner.X - other.XMax), MathF.Max(other.Y - banner.YMax, banner.Y - other.YMax));
            Assert.True(gap >= 8f, $"the banner comes within {gap:0} px of the {name}");
        }

        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(2);
        // A race may take the banner down; one that stays is back in the middle.
        if (Strip() is { } strip) Assert.Equal(0f, strip.AnchoredPosition.X);
    }

    [Fact]
    public void Escape_steps_back_one_screen_at_a_time_and_then_asks_before_leaving()
    {
        var host = Start(GarageScene.Name);
        var g = Garage(host);
        // The first Enter opens the tracks and the second chooses card 0, which leads to the cars:
        // two screens to step back through.
        Tap(host, Key.Enter);
        Tap(host, Key.Enter);
        Assert.True(g.Cars.Root.ActiveInHierarchy);
        Tap(host, Key.Escape);
        Assert.True(g.Tracks.Root.ActiveInHierarchy);
        Assert.True(g.Tracks.Background.ActiveInHierarchy);
        Assert.Same(g.Tracks.Cards[0], Focus(host));
        Tap(host, Key.Escape);
        Assert.True(g.Main.Root.ActiveInHierarchy);
        Assert.False(g.Tracks.Background.ActiveInHierarchy);
        Tap(host, Key.Escape);
        Assert.True(g.Exit.Root.ActiveInHierarchy);
        // The focus starts on staying, so a hasty Enter does not end the game.
        Assert.Same(g.Stay, Focus(host));
        // Escape in the question means stay: it closes the window and must not request a quit.
        Tap(host, Key.Escape);
        Assert.False(g.Exit.Root.ActiveInHierarchy);
        Assert.False(host.Runtime.Application.QuitRequested);
        g.Main.Quit.OnClick.Invoke();
        host.Frames(1);
        g.Quit.OnClick.Invoke();
        Assert.True(host.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void Back_from_a_race_the_garage_shows_the_coins_and_awards_it_brought()
    {
        var first = Start(GarageScene.Name);
        SecureStashbook.SetInt("TotalScores", 4400);
        // Award 0 shows as gold and 1 as silver. Level 2 is left as the first run stored it and
        // must show no medal, so the three counters read 1, 1 and 0.
        SecureStashbook.SetInt("Award_Level_0", 0);
        SecureStashbook.SetInt("Award_Level_1", 1);
        // Closing and starting again makes the garage build its wallet and medals from the saved
        // values, not from what it had on screen.
        Quit(first);

        var host = Start(GarageScene.Name);
        var g = Garage(host);
        Assert.Equal("4 400", g.Wallet.Value);
        Assert.Equal(new[] { "1", "1", "0" }, g.Main.Medals.Select(t => t.Value));
        g.Main.Race.OnClick.Invoke();
        host.Frames(2);
        Assert.Same(Icons.MedalGold, g.Tracks.Levels.awardIcons[0]!.Sprite);
        Assert.Same(Icons.MedalSilver, g.Tracks.Levels.awardIcons[1]!.Sprite);
        Assert.Same(GarageIcons.MedalNone, g.Tracks.Levels.awardIcons[2]!.Sprite);
    }

    [Fact]
    public void The_car_on_the_stand_turns_with_the_plate_and_stays_standing_on_it()
    {
        var host = Start(GarageScene.Name);
        var stand = host.Scene.FindFirst<CarSelect>()!;
        var car = stand.DisplayedCar!;
        // The direction before the turn, kept to measure the angle against after three seconds.
        var before = car.Transform.Forward;
        host.Seconds(3f);
        var p = car.Transform.Position;
        // Allows 8 cm in height and, below, 10 cm sideways from the centre, so small movements of
        // the suspension pass but a car that sinks or slides off does not.
        Assert.True(MathF.Abs(p.Y - ShowroomScene.PlateTop) < 0.08f, $"the car is at {p.Y:0.000} m, not on the plate");
        Assert.True(new Vector2(p.X, p.Z).Length() < 0.1f, $"the car wandered to {p}");
        // The angle between the two directions, in degrees. Rounding can push the dot product just
        // past 1, where Acos gives NaN, hence the clamp.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, car.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        // Over three seconds this allows about 8 to 16 degrees a second, well under the half turn
        // beyond which Acos could no longer tell the angle.
        Assert.InRange(turned, 25f, 47f);
        // A car on show must not run its engine sound, although it carries the same audio
        // component.
        Assert.False(car.GetComponent<EasyCarAudio>()!.engineSource!.IsPlaying);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
