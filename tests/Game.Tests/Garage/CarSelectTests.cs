/*
 * Tests the garage's car stand: stepping through cars, buying them and starting a race. Stand
 * prepares the store first, then builds a track panel and the stand over it and runs a frame. The
 * tests then call the methods behind the buttons and compare the stand's parts with the store,
 * which must agree after each action. Race tests run more frames, because the scene change is not
 * immediate.
 */
namespace Korvane.Game.Tests.Garage;

public sealed class CarSelectTests : IDisposable
{
    readonly GarageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    CarSelect Stand(int cars = 4, int? storedCar = null)
    {
        GarageRig.WriteFirstRun();
        // The car is stored after the defaults, so they cannot overwrite it, and before the stand
        // is built, which reads it on opening.
        if (storedCar is { } id) SecureStashbook.SetInt("CarID", id);
        var levels = _rig.Levels(3);
        var stand = _rig.Cars(cars, levels);
        _rig.Frames();
        return stand;
    }

    /// <summary>
    /// Replaced cars may still be found by tag, so destroyed ones are left out of the count.
    /// </summary>
    int CarsOnStand() => _rig.Scene.FindAllWithTag("Player").Count(o => !o.IsDestroyed);

    [Fact]
    public void Stepping_stops_at_both_ends_without_wrapping_and_the_store_follows_the_stand()
    {
        var stand = Stand(cars: 3);
        stand.PrevCar();
        Assert.Equal(0, stand.ID);
        Assert.Equal(0, SecureStashbook.GetInt("CarID"));
        // With three cars the last id is 2, so further steps stay there.
        int[] expected = { 1, 2, 2, 2 };
        foreach (int want in expected)
        {
            stand.NextCar();
            Assert.Equal(want, stand.ID);
            Assert.Equal(want, SecureStashbook.GetInt("CarID"));
        }
        stand.PrevCar();
        Assert.Equal(1, stand.ID);
        _rig.Frames();
        // However many steps a frame takes, one car stands on the stand.
        Assert.Equal(1, CarsOnStand());
        Assert.Equal("Car 1", stand.DisplayedCar!.Name);
    }

    [Theory]
    [InlineData(99, 3)]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    public void A_stored_car_outside_the_list_is_clamped_into_it(int stored, int shown)
    {
        var stand = Stand(cars: 4, storedCar: stored);
        Assert.Equal(shown, stand.ID);
        Assert.Equal(shown, SecureStashbook.GetInt("CarID"));
        Assert.Equal("Car " + shown, stand.DisplayedCar!.Name);
    }

    [Fact]
    public void A_locked_car_shows_lock_buy_and_price_and_race_opens_the_purchase_window()
    {
        var stand = Stand();
        stand.NextCar();
        Assert.False(stand.lockIcon!.ActiveSelf);
        Assert.False(stand.Price!.ActiveSelf);
        // The cars cost 1000 times their id, and after a first run car 1 is already owned. Car 2
        // is the first locked one, and its id is stored even though it cannot be raced.
        stand.NextCar();
        Assert.True(stand.lockIcon.ActiveSelf);
        Assert.True(stand.buyButton!.ActiveSelf);
        Assert.True(stand.Price.ActiveSelf);
        Assert.Equal("2 000 $", stand.carPriceText!.Value);
        Assert.Equal(2, SecureStashbook.GetInt("CarID"));

        stand.SelectCar();
        Assert.True(stand.purchaseUI!.ActiveSelf);
        Assert.False(stand.Loading!.ActiveSelf);
        // The frames give a wrongly started load time to show up; the garage must still be the
        // active scene.
        _rig.Frames(3);
        Assert.Equal("Garage", _rig.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Exactly_enough_coins_buy_the_car_leaving_none_and_the_stand_shows_it_owned_at_once()
    {
        var stand = Stand();
        // This is exactly the price of car 2. It is stored after the stand has opened, so the
        // purchase only works if the balance is read from the store again.
        SecureStashbook.SetInt("TotalScores", 2000);
        stand.NextCar();
        stand.NextCar();
        stand.Buy_CurrentCar();
        stand.BuyCar();
        Assert.Equal(0, SecureStashbook.GetInt("TotalScores"));
        Assert.True(stand.Is_Owned(2));
        Assert.False(stand.lockIcon!.ActiveSelf);
        Assert.False(stand.buyButton!.ActiveSelf);
        Assert.False(stand.Price!.ActiveSelf);
        Assert.False(stand.purchaseUI!.ActiveSelf);
        Assert.Equal("0", stand.TotalScores!.Value);
    }

    [Fact]
    public void Too_few_coins_show_the_offer_close_the_window_and_store_nothing()
    {
        var stand = Stand();
        stand.NextCar();
        stand.NextCar();
        stand.NextCar();
        // Car 3 costs 3000 against the 1400 coins of a first run.
        stand.Buy_CurrentCar();
        stand.BuyCar();
        Assert.True(stand.noEnoughScores!.ActiveSelf);
        Assert.False(stand.purchaseUI!.ActiveSelf);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        // The raw key is looked up, because a read through the store might not tell a missing
        // value from a stored zero.
        Assert.False(_rig.Runtime.Prefs.HasKey("Car3"));
    }

    [Fact]
    public void Buying_a_car_already_owned_charges_nothing()
    {
        var stand = Stand();
        stand.NextCar();
        Assert.True(stand.Is_Owned(1));
        // The window is opened by hand, since pressing race on an owned car would start the race
        // instead.
        stand.purchaseUI!.Show();
        stand.BuyCar();
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.False(stand.purchaseUI.ActiveSelf);
    }

    [Fact]
    public void Race_takes_the_owned_car_on_the_stand_to_the_stored_track_behind_the_loading_screen()
    {
        var stand = Stand();
        // The panel has tracks 0 to 2, so id 2 is its last valid one and leads to the scene named
        // Track2.
        SecureStashbook.SetInt("LevelID", 2);
        stand.NextCar();
        stand.SelectCar();
        Assert.True(stand.Loading!.ActiveSelf);
        Assert.Equal(1, SecureStashbook.GetInt("CarID"));
        _rig.Frames(3);
        Assert.Equal("Track2", _rig.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void A_stored_track_the_panel_does_not_have_races_the_first_track()
    {
        var stand = Stand();
        // An id of 9 is not clamped to the last track as a car id would be; it falls back to track
        // 0.
        SecureStashbook.SetInt("LevelID", 9);
        stand.SelectCar();
        _rig.Frames(3);
        Assert.Equal("Track0", _rig.Runtime.Scenes.ActiveName);
    }

    // stored car when the stand opens, car stored for the race (the last owned one shown, or the nearest below)
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    public void A_race_falls_back_to_an_owned_car_when_the_stored_one_is_locked(int stored, int raced)
    {
        var stand = Stand(storedCar: stored);
        // The stand has shown no owned car when 3 is stored, so the search goes down past the
        // locked car 2 to car 1.
        stand.Use_Owned_Car();
        Assert.Equal(raced, SecureStashbook.GetInt("CarID"));
    }

    [Fact]
    public void The_fallback_is_the_last_owned_car_the_stand_showed()
    {
        var stand = Stand(cars: 5);
        // This entry makes car 3 owned. Four steps then pass it and end on the locked car 4, which
        // leaves 3 as the last owned car shown.
        SecureStashbook.SetInt("Car3", 3);
        for (int i = 0; i < 4; i++) stand.NextCar();
        Assert.Equal(4, SecureStashbook.GetInt("CarID"));
        stand.Use_Owned_Car();
        Assert.Equal(3, SecureStashbook.GetInt("CarID"));
        Assert.Equal(3, stand.LastOwnedShown);
    }
}
