using Korvane.Ads;
using Korvane.Testing;

namespace Korvane.Game.Tests.Ads;

/// <summary>Coins from the garage's reward window and the game-over revive: paid for an advert watched through, once.</summary>
public class RewardTests
{
    [Fact]
    public void A_rewarded_advert_watched_through_pays_1000_coins_once_and_updates_the_garage()
    {
        using var rig = new AdRig(startingCoins: 1400);
        Assert.True(rig.Rewarded.Cshow2());

        rig.Bridges.Freecoins();
        var ad = rig.Ads.OnScreen;
        Assert.NotNull(ad);
        Assert.Equal(AdFormat.Rewarded, ad!.Format);
        // Nothing is paid while the advert plays.
        Assert.Equal(1400, rig.Coins);
        // The free-coins button stays up during playback and goes away only once the reward is
        // paid.
        Assert.True(rig.Reward.FreeCoins.Owner.ActiveSelf);

        ad.Reward();
        Assert.Equal(2400, rig.Coins);
        // The label groups thousands with a space, so 2400 reads "2 400", while 500 in the next
        // test has no separator.
        Assert.Equal("2 400", rig.CoinText.Value);
        Assert.Equal(Bridges.Rewarded_Text, rig.WindowText);
        Assert.False(rig.Reward.FreeCoins.Owner.ActiveSelf);

        // The service repeating its reward, or a late close, pays nothing more.
        ad.Reward();
        ad.Close();
        rig.Frames();
        Assert.Equal(2400, rig.Coins);
    }

    [Fact]
    public void An_advert_closed_early_pays_nothing()
    {
        using var rig = new AdRig(startingCoins: 500);
        rig.Bridges.Freecoins();
        rig.Ads.OnScreen!.Close();
        rig.Frames();

        Assert.Equal(500, rig.Coins);
        Assert.Equal("500", rig.CoinText.Value);
        Assert.NotEqual(Bridges.Rewarded_Text, rig.WindowText);
        Assert.True(rig.Reward.FreeCoins.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a service that goes on saying its shown advert can be shown
    public void A_double_press_shows_one_advert_and_pays_once(bool serviceStaysReady)
    {
        // With serviceStaysReady set, the shown advert still claims it can be shown, so the game
        // has to remember for itself that the advert is spent.
        using var rig = new AdRig(ads => ads.StaysReadyWhenShown = serviceStaysReady, startingCoins: 0);
        rig.Bridges.Freecoins();
        rig.Bridges.Freecoins();
        rig.Frames(1);
        // The first two presses fall in the same frame and this one comes a frame later, covering
        // both kinds of repeated tap.
        rig.Bridges.Freecoins();

        var shown = rig.Ads.Adverts.Where(a => a.ShowCalls > 0).ToArray();
        Assert.Single(shown);
        Assert.Equal(1, shown[0].ShowCalls);
        shown[0].Reward();
        shown[0].Reward();
        // Starting from zero makes the total equal to exactly one payment.
        Assert.Equal(Bridges.Reward_Coins, rig.Coins);
    }

    [Fact]
    public void Without_a_ready_advert_the_window_says_so_and_nothing_is_paid()
    {
        using var rig = new AdRig(ads => ads.DefaultFill = ScriptedFill.Never, startingCoins: 300);
        Assert.False(rig.Rewarded.Cshow2());

        rig.Bridges.Freecoins();

        Assert.Equal(Bridges.Not_Available_Text, rig.WindowText);
        Assert.Null(rig.Ads.OnScreen);
        Assert.Equal(300, rig.Coins);
        Assert.True(rig.Reward.FreeCoins.Owner.ActiveSelf);
    }

    [Fact]
    public void Coins_near_the_largest_total_stop_at_it_instead_of_wrapping_round()
    {
        // Adding 1000 here would pass int.MaxValue by 990 and wrap to a negative total, so the sum
        // has to be capped.
        using var rig = new AdRig(startingCoins: int.MaxValue - 10);
        rig.Bridges.Freecoins();
        rig.Ads.OnScreen!.Reward();
        Assert.Equal(int.MaxValue, rig.Coins);
    }

    [Fact]
    public void The_reward_is_paid_even_if_the_garage_was_left_while_the_advert_played()
    {
        using var rig = new AdRig(startingCoins: 100);
        rig.Runtime.Scenes.Register("Elsewhere", _ => { });
        rig.Bridges.Freecoins();
        var ad = rig.Ads.OnScreen!;
        // Leaving the garage takes its window and coin label away, so the payment must not depend
        // on them: 100 + 1000 has to arrive anyway.
        rig.Runtime.Scenes.LoadNow("Elsewhere");
        ad.Reward();
        Assert.Equal(1100, rig.Coins);
    }

    [Fact]
    public void The_video_button_shows_placement_1_and_pays_no_coins()
    {
        using var rig = new AdRig(startingCoins: 100);
        rig.Bridges.Checkavailablity();
        var ad = rig.Ads.OnScreen!;
        // This button uses the first rewarded placement, the same one as the game-over revive.
        Assert.Same(rig.Rewarded._rewardedAd, ad);
        ad.Finish();
        Assert.Equal(100, rig.Coins);
        // The log line proves the reward did arrive, so the unchanged coins above are not just the
        // result of an advert that never paid.
        Assert.True(rig.Runtime.Log.Contains("Rewarded: Reward, amount: 1"));
    }

    [Fact]
    public void The_video_button_logs_when_no_advert_is_ready()
    {
        using var rig = new AdRig(ads => ads.DefaultFill = ScriptedFill.Never);
        rig.Bridges.Checkavailablity();
        Assert.True(rig.Runtime.Log.Contains("ad was not ready"));
        Assert.Null(rig.Ads.OnScreen);
    }
}

/// <summary>The game-over revive through the rewarded controller, as the game-over menu calls it.</summary>
public class ReviveTests
{
    /// <summary>What the game-over menu does with the advert: it revives the car only in the reward callback.</summary>
    sealed class GameOverCaller
    {
        /// <summary>
        /// A count instead of a flag, so that a callback run twice shows up as 2.
        /// </summary>
        public int Revives;
        /// <summary>
        /// A missing controller makes the call yield null, and comparing with true turns that into
        /// false, so the menu sees "no controller" and "no advert" alike.
        /// </summary>
        public bool Watch_Ad() => RewardedVids.Instance?.ShowRewardedADGameOver(() => Revives++) == true;
    }

    [Fact]
    public void The_car_is_revived_once_when_the_advert_is_watched_through()
    {
        using var rig = new AdRig();
        var menu = new GameOverCaller();
        rig.Runtime.Time.TimeScale = 0f; // the game-over menu freezes the race

        Assert.True(menu.Watch_Ad());
        var ad = rig.Ads.OnScreen!;
        Assert.Same(rig.Rewarded._rewardedAd, ad);
        Assert.Equal(0, menu.Revives);
        ad.Reward();
        // The service repeats its reward, and the callback must not run a second time.
        ad.Reward();
        Assert.Equal(1, menu.Revives);
        // The advert has not been closed and no frame has run, so no replacement can have been
        // loaded yet.
        Assert.False(menu.Watch_Ad()); // spent: a second press does nothing
        Assert.Equal(1, menu.Revives);
    }

    [Fact]
    public void Closing_the_advert_early_revives_nothing()
    {
        using var rig = new AdRig();
        var menu = new GameOverCaller();
        Assert.True(menu.Watch_Ad());
        rig.Ads.OnScreen!.Close();
        rig.Frames();
        Assert.Equal(0, menu.Revives);
    }

    [Fact]
    public void Without_a_ready_advert_nothing_is_shown_and_the_caller_is_told()
    {
        using var rig = new AdRig(ads => ads.DefaultFill = ScriptedFill.Never);
        var menu = new GameOverCaller();
        Assert.False(rig.Rewarded.Cshow());
        // The false result is how the caller learns that its callback will not come.
        Assert.False(menu.Watch_Ad());
        Assert.Null(rig.Ads.OnScreen);
        Assert.Equal(0, menu.Revives);
    }
}
