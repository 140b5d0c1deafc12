/*
 * Drives the track panel in a headless garage and checks its locks, prices, purchases, awards,
 * stored difficulty and the way into a race. Panel writes the first-run saves, builds the panel
 * and then runs frames, in that order, because the panel reads the saves as it starts; tests that
 * need other saves take the same steps by hand. Results are read from the panel's public parts and
 * from the store, with Prefs.HasKey where a key must not have been written. xUnit creates a new
 * instance for each test case, so every case gets its own rig.
 */
namespace Korvane.Game.Tests.Garage;

public sealed class LevelSelectTests : IDisposable
{
    readonly GarageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    LevelSelect Panel(int tracks = 11, CarSelect? cars = null)
    {
        GarageRig.WriteFirstRun();
        var levels = _rig.Levels(tracks, cars);
        _rig.Frames();
        return levels;
    }

    [Fact]
    public void A_fresh_install_shows_tracks_0_and_7_open_and_every_other_locked_with_its_price()
    {
        var levels = Panel();
        for (int n = 0; n < 11; n++)
        {
            bool open = n is 0 or 7;
            Assert.Equal(!open, levels.levelLocks[n]!.ActiveSelf);
            // The price is 1000 times the track number, with a space between the thousands: track
            // 3 reads "Price : 3 000". An open track has an empty label.
            Assert.Equal(open ? "" : "Price : " + CoinText.Of(1000 * n), levels.levelPriceText[n]!.Value);
            Assert.Same(levels.noneAward, levels.awardIcons[n]!.Sprite);
        }
        Assert.False(levels.purchaseUI!.ActiveSelf);
        Assert.False(levels.WatchAdsOffer!.ActiveSelf);
        Assert.Equal("1 400", levels.TotalScores!.Value);
    }

    [Theory]
    [InlineData(0, "gold")]
    [InlineData(1, "bronze")] // second place: the field the game calls bronze
    [InlineData(2, "silver")]
    [InlineData(3, "none")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void The_award_picture_follows_the_stored_place(int stored, string? picture)
    {
        GarageRig.WriteFirstRun();
        SecureStashbook.SetInt("Award_Level_2", stored);
        var levels = _rig.Levels(3);
        var before = GarageRig.Sprite("before");
        // Put in place before the first frame, so it is what remains if the panel assigns nothing.
        // For 4 and -1 Award_Sprite returns null and "before" has to survive.
        levels.awardIcons[2]!.Sprite = before;
        _rig.Frames();
        Assert.Equal(picture, levels.Award_Sprite(stored)?.Name);
        // A value that means nothing leaves the picture as it was.
        Assert.Equal(picture ?? "before", levels.awardIcons[2]!.Sprite!.Name);
    }

    [Theory]
    [InlineData(true, 3000, "")]
    [InlineData(false, 3000, "Price : 3 000")]
    [InlineData(false, 0, "Price : 0")]
    public void Price_labels(bool owned, int price, string label) => Assert.Equal(label, LevelSelect.Price_Label(owned, price));

    [Fact]
    public void Pressing_a_locked_track_opens_the_purchase_window_and_too_few_coins_store_nothing()
    {
        var levels = Panel();
        // Hidden by hand, so a window seen open below was opened by SelectLevel.
        levels.purchaseUI!.Hide();
        levels.SelectLevel(3);
        Assert.True(levels.purchaseUI.ActiveSelf);
        Assert.False(levels.WatchAdsOffer!.ActiveSelf);

        // BuyLevel takes no track number, so the SelectLevel call before it decides what is
        // bought. Track 3 costs 3000 against 1400 coins: the purchase window gives way to the
        // advert offer, and neither the balance nor the Level3 key is touched.
        levels.BuyLevel();
        Assert.True(levels.WatchAdsOffer.ActiveSelf, "the advert offer did not show");
        Assert.False(levels.purchaseUI.ActiveSelf);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.False(_rig.Runtime.Prefs.HasKey("Level3"));
        Assert.True(levels.levelLocks[3]!.ActiveSelf);
    }

    [Fact]
    public void Exactly_enough_coins_buy_the_track_leaving_none_without_choosing_it()
    {
        var levels = Panel();
        // Written after the panel has started, so the purchase has to go by the stored balance and
        // not by one remembered from the start. 3000 against a price of 3000 is the boundary case
        // and leaves 0.
        SecureStashbook.SetInt("TotalScores", 3000);
        levels.SelectLevel(3);
        levels.BuyLevel();
        Assert.Equal(0, SecureStashbook.GetInt("TotalScores"));
        Assert.True(LevelSelect.Is_Owned(3));
        Assert.False(levels.levelLocks[3]!.ActiveSelf);
        Assert.Equal("", levels.levelPriceText[3]!.Value);
        Assert.Equal("0", levels.TotalScores!.Value);
        Assert.False(levels.purchaseUI!.ActiveSelf);
        Assert.False(levels.WatchAdsOffer!.ActiveSelf);
        // Bought, not chosen: the track is pressed again for that.
        Assert.False(_rig.Runtime.Prefs.HasKey("LevelID"));
        Assert.False(levels.carSelectUI!.ActiveSelf);

        // A repeated purchase must not charge again: the balance stays at 0 and does not fall to
        // -3000.
        levels.BuyLevel();
        Assert.Equal(0, SecureStashbook.GetInt("TotalScores"));
    }

    [Fact]
    public void Pressing_an_owned_track_chooses_it_and_opens_the_car_panel()
    {
        var levels = Panel();
        // Track 7 is open from the first run, so the press skips the purchase window, stores the
        // number as LevelID and swaps the panel and its background for the car panel.
        levels.SelectLevel(7);
        Assert.Equal(7, SecureStashbook.GetInt("LevelID"));
        Assert.False(levels.Owner.ActiveSelf);
        Assert.False(levels.backgroundUI!.ActiveSelf);
        Assert.True(levels.carSelectUI!.ActiveSelf);
        Assert.False(levels.purchaseUI!.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(11)]
    public void A_track_the_panel_does_not_have_is_refused(int id)
    {
        // Three tracks make 0 to 2 the valid numbers, so 3 is the first past the end. A refusal
        // shows no window and stores nothing, but leaves a log entry naming the track.
        var levels = Panel(tracks: 3);
        levels.purchaseUI!.Hide();
        levels.SelectLevel(id);
        Assert.False(levels.purchaseUI.ActiveSelf);
        Assert.False(_rig.Runtime.Prefs.HasKey("LevelID"));
        Assert.Contains(_rig.Host.Log.Entries, e => e.Message.Contains($"Track {id}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_track_7_button_is_a_no_op_while_the_game_has_no_track_7()
    {
        var levels = Panel(tracks: 3);
        levels.SelectLevel_Offroad();
        Assert.False(levels.loading!.ActiveSelf);
        // Loading a scene takes some frames, so these give a wrongly started load time to show in
        // the scene name.
        _rig.Frames(3);
        Assert.Equal("Garage", _rig.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void The_track_7_button_races_track_7_with_an_owned_car_when_the_stored_one_is_locked()
    {
        GarageRig.WriteFirstRun();
        var cars = _rig.Cars(4);
        var levels = _rig.Levels(11, cars);
        _rig.Frames();
        // Two steps lead to car 2, which is stored as CarID although it is locked.
        cars.NextCar();
        cars.NextCar();
        Assert.Equal(2, SecureStashbook.GetInt("CarID"));

        levels.SelectLevel_Offroad();
        // The locked car is replaced by an owned one, here car 1, in the store itself and before
        // the race loads.
        Assert.Equal(1, SecureStashbook.GetInt("CarID"));
        Assert.True(levels.loading!.ActiveSelf);
        // This button goes round the normal choice of track: the race starts without LevelID being
        // written.
        Assert.False(_rig.Runtime.Prefs.HasKey("LevelID"));
        _rig.Frames(3);
        Assert.Equal("Track7", _rig.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void The_difficulty_is_shown_and_stored_as_the_drop_down_index()
    {
        GarageRig.WriteFirstRun();
        SecureStashbook.SetInt("Difficulty Level", 2);
        var levels = _rig.Levels(3);
        _rig.Frames();
        Assert.Equal(2, levels.difficultyLevel!.Value);
        // Changes the index without raising the change event, so the value found in the store
        // comes from the Set_Difficulty call.
        levels.difficultyLevel.SetValueWithoutNotify(1);
        levels.Set_Difficulty();
        Assert.Equal(1, SecureStashbook.GetInt("Difficulty Level"));
    }
}
