/*
 * Checks which advert controllers outlive a scene change and when adverts appear. Garage tests use
 * AdRig and move on by registering a Track scene and loading it; race tests use RaceFixture and
 * create the scripted service in its scene callback. The rewarded controller lives in the
 * persistent scene and is kept, while the banner and interstitial controllers belong to each scene
 * and are replaced. Tests then raise events on the scripted adverts and read the log, the flags or
 * the advert on screen.
 */
using Korvane.Ads;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Game.Tests.Race;
using Korvane.Testing;

namespace Korvane.Game.Tests.Ads;

/// <summary>The controllers as single instances, the banner, and the adverts the race asks for.</summary>
public class ControllerTests
{
    [Fact]
    public void The_garage_banner_loads_at_the_top_and_goes_with_the_garage()
    {
        using var rig = new AdRig();
        var banner = Assert.Single(rig.Ads.Banners);
        Assert.Equal(AdUnits.Banner, banner.Unit);
        Assert.Equal(BannerPosition.Top, banner.Position);
        Assert.True(banner.Visible);

        rig.Runtime.Scenes.Register("Track", SceneAdverts.AddRace);
        // Replaces the garage at once, which must take its banner along.
        rig.Runtime.Scenes.LoadNow("Track");
        rig.Frames();
        Assert.True(banner.Destroyed);
        Assert.Single(rig.Ads.Banners); // a race makes none of its own
    }

    [Theory]
    [InlineData("paid", "Banner view paid 1500 EUR.", LogLevel.Normal)]
    [InlineData("impression", "Banner view recorded an impression.", LogLevel.Normal)]
    [InlineData("clicked", "Banner view was clicked.", LogLevel.Normal)]
    [InlineData("opened", "Banner view full screen content opened.", LogLevel.Normal)]
    [InlineData("closed", "Banner view full screen content closed.", LogLevel.Normal)]
    public void Banner_events_are_logged(string raise, string line, LogLevel level)
    {
        using var rig = new AdRig();
        var banner = rig.Ads.Banners[0];
        // Each event name picks the call that raises it on the scripted banner; the last arm
        // serves "closed".
        Action a = raise switch
        {
            "paid" => () => banner.RaisePaid(1500, "EUR"),
            "impression" => banner.RaiseImpression,
            "clicked" => banner.RaiseClicked,
            "opened" => banner.RaiseOpened,
            _ => banner.RaiseClosed,
        };
        a();
        Assert.True(rig.Runtime.Log.Contains(line, level), line);
    }

    [Fact]
    public void A_banner_that_fails_to_load_logs_an_error_and_hide_show_and_destroy_reach_it()
    {
        using var rig = new AdRig(ads => ads.Script(AdUnits.Banner, ScriptedFill.Fail));
        Assert.True(rig.Runtime.Log.Contains("Banner view failed to load an ad with error : ", LogLevel.Error));
        var manager = ADManagerMob.Instance!;
        // Loading again keeps the view made at the start, which is why the hide, show and destroy
        // calls below still act on the first banner in the list.
        manager.LoadAd();
        rig.Frames();
        var banner = rig.Ads.Banners[0];
        Assert.True(banner.Visible);
        manager.HideAd();
        Assert.False(banner.Visible);
        manager.ShowAd();
        Assert.True(banner.Visible);
        manager.DestroyAd();
        Assert.True(banner.Destroyed);
        Assert.Null(manager.BannerView);
    }

    [Fact]
    public void A_later_scene_keeps_the_first_rewarded_controller_and_its_loaded_adverts()
    {
        using var rig = new AdRig();
        var first = rig.Rewarded;
        var ad1 = first._rewardedAd;
        var ad2 = first._rewardedAd2;
        // Taken before the scene change, so an equal count afterwards proves that the race
        // requested no rewarded advert again.
        int loads = rig.Ads.LoadsOf(AdUnits.Rewarded, AdFormat.Rewarded);

        rig.Runtime.Scenes.Register("Track", SceneAdverts.AddRace);
        rig.Runtime.Scenes.LoadNow("Track");
        rig.Frames(4);

        Assert.Same(first, RewardedVids.Instance);
        Assert.Single(rig.Runtime.Scenes.Persistent.FindAll<RewardedVids>());
        Assert.Null(rig.Runtime.Scene.FindFirst<RewardedVids>(includeInactive: true));
        // The race's start-up found both placements loaded and left them alone.
        Assert.Same(ad1, first._rewardedAd);
        Assert.Same(ad2, first._rewardedAd2);
        Assert.Equal(loads, rig.Ads.LoadsOf(AdUnits.Rewarded, AdFormat.Rewarded));
        Assert.True(first.Cshow());
        // The banner and interstitial controllers are the race's own.
        Assert.Same(rig.Runtime.Scene.FindFirst<InterstitialAdController>(), InterstitialAdController.Instance);
        Assert.Same(rig.Runtime.Scene.FindFirst<ADManagerMob>(), ADManagerMob.Instance);
    }

    [Fact]
    public void A_rewarded_advert_on_screen_while_the_next_scene_starts_is_left_to_finish()
    {
        using var rig = new AdRig();
        int paid = 0;
        Assert.True(rig.Rewarded.ShowRewardedADGameOver(() => paid++));
        // Held from before the scene change, so the test can finish this very advert afterwards
        // and see its callback pay once.
        var ad = rig.Ads.OnScreen!;
        rig.Runtime.Scenes.Register("Track", SceneAdverts.AddRace);
        rig.Runtime.Scenes.LoadNow("Track");
        rig.Frames(4);

        Assert.False(ad.Destroyed);
        ad.Finish();
        rig.Frames(2);
        Assert.Equal(1, paid);
        // Finishing the advert used it up, so a ready state here means a new one was loaded.
        Assert.True(rig.Rewarded.Cshow());
    }

    [Fact]
    public void A_second_controller_in_the_same_scene_removes_itself()
    {
        using var rig = new AdRig(addToScene: SceneAdverts.AddRace);
        Assert.Single(rig.Runtime.Scene.FindAll<ADManagerMob>());
        Assert.Single(rig.Runtime.Scene.FindAll<InterstitialAdController>());
        // The surviving rewarded controller moves to the persistent scene, so both scenes are
        // counted to find a duplicate in either.
        Assert.Equal(1, rig.Runtime.Scene.FindAll<RewardedVids>().Count + rig.Runtime.Scenes.Persistent.FindAll<RewardedVids>().Count);
        // A controller that removed itself must not have started the advert service a second time.
        Assert.Equal(1, rig.Ads.StartRequests);
    }

    [Fact]
    public void Games_side_by_side_each_have_their_own_controllers()
    {
        var hosts = new RewardedVids?[4];
        var seen = new RewardedVids?[4];
        var ready = new bool[4];
        Parallel.For(0, 4, i =>
        {
            // Odd games get a service that never fills. If Instance were shared between games,
            // some would see the wrong controller or the wrong ready state.
            using var rig = new AdRig(ads => { if (i % 2 == 1) ads.DefaultFill = ScriptedFill.Never; });
            hosts[i] = rig.Runtime.Scenes.Persistent.FindFirst<RewardedVids>();
            rig.Frames(5);
            seen[i] = RewardedVids.Instance;
            ready[i] = RewardedVids.Instance!.Cshow();
        });
        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(hosts[i]);
            Assert.Same(hosts[i], seen[i]);
            Assert.Equal(i % 2 == 0, ready[i]);
        }
        // Four different controllers show that no game picked up another's, even where
        // Parallel.For ran two games on one thread.
        Assert.Equal(4, hosts.Distinct().Count());
    }

    [Fact]
    public void The_race_shows_its_interstitial_3_s_after_the_player_finishes()
    {
        ScriptedAdService? ads = null;
        using var race = new RaceFixture(addToScene: scene =>
        {
            // The service is made before AddRace so that it is in place when the race's
            // controllers start. RaceFixture owns the runtime, so the callback is where the test
            // gets hold of it.
            ads = new ScriptedAdService(scene.Runtime);
            SceneAdverts.AddRace(scene);
        });
        race.Host.Frames(3);
        Assert.True(InterstitialAdController.Instance!.Cshow2());
        Assert.DoesNotContain(ads!.Loads, l => l.Unit.Length == 0); // the race has no race-start interstitial to load

        race.Manager.Finish_Race();
        // Stops just short of the 3 s delay; the next 0.4 s takes the total to 3.2 s, just past
        // it.
        race.Host.Seconds(2.8f);
        Assert.Null(ads.OnScreen);
        race.Host.Seconds(0.4f);
        var shown = ads.OnScreen;
        Assert.NotNull(shown);
        Assert.Same(shown, InterstitialAdController.Instance!._interstitialAd2);
        Assert.True(race.Host.Log.Contains("Showing interstitial ad2."));
    }

    [Fact]
    public void Finishing_again_lap_after_lap_does_not_bring_an_interstitial_every_lap()
    {
        ScriptedAdService? ads = null;
        using var race = new RaceFixture(addToScene: scene =>
        {
            ads = new ScriptedAdService(scene.Runtime);
            SceneAdverts.AddRace(scene);
        });
        race.Host.Frames(3);
        race.Manager.Finish_Race();
        race.Host.Seconds(3.2f);
        // The advert is closed first, so that an empty screen after the next finish means no
        // advert was shown.
        ads!.OnScreen!.Close();

        race.Host.Seconds(20f);
        race.Manager.Finish_Race(); // the player's car, driving itself, crosses the line again
        race.Host.Seconds(3.2f);
        Assert.Null(ads.OnScreen);
        Assert.True(InterstitialAdController.Instance!.Cshow2()); // loaded again, only held back

        // The result is taken once a race: however long after, a later lap brings no advert.
        race.Host.Seconds(40f);
        race.Manager.Finish_Race();
        race.Host.Seconds(3.2f);
        Assert.Null(ads.OnScreen);
        // Counting adverts ever shown also catches one that appeared and went between the checks
        // above.
        Assert.Equal(1, ads.Adverts.Count(a => a.ShowCalls > 0));
    }
}
