/*
 * Checks how the two interstitial and two rewarded placements load, reload, retry and report
 * readiness, with a scripted service standing in for real adverts. Most tests build an AdRig,
 * whose optional arguments script the service and alter the garage scene before play begins. A
 * test then acts through the controllers, plays the service's part on the advert it is holding,
 * and runs frames so that reloads can land. The results are read from the controllers' fields, the
 * service's list of loads and the runtime log. The last test uses a bare host instead, because it
 * needs adverts switched off.
 */
using Korvane.Ads;
using Korvane.Engine;
using Korvane.Testing;

namespace Korvane.Game.Tests.Ads;

/// <summary>The placements' life: loads, reloads after each showing, retries of failed loads, readiness.</summary>
public class PlacementTests
{
    /// <summary>
    /// Names one slot in one of the two controllers. The switches in the helpers below send
    /// anything they don't name to the second rewarded slot, so a new value needs an arm of its own
    /// in each of them.
    /// </summary>
    public enum Placement { Interstitial1, Interstitial2, Rewarded1, Rewarded2 }

    /// <summary>The garage with its second interstitial given a unit of its own, so every placement has one.</summary>
    const string SecondUnit = "second-interstitial";

    /// <summary>
    /// The unit is set through addToScene, while the scene is being put together. Left empty, the
    /// second interstitial would load nothing and its rows in the theory below would fail their
    /// first readiness check.
    /// </summary>
    static AdRig Rig(Action<ScriptedAdService>? script = null) => new(script, addToScene: scene =>
        scene.FindFirst<InterstitialAdController>()!._adUnitId2 = SecondUnit);

    static (string Unit, AdFormat Format) UnitOf(Placement p) => p switch
    {
        Placement.Interstitial1 => (AdUnits.Interstitial, AdFormat.Interstitial),
        Placement.Interstitial2 => (SecondUnit, AdFormat.Interstitial),
        _ => (AdUnits.Rewarded, AdFormat.Rewarded),
    };

    /// <summary>
    /// Asks the controller rather than looking at the advert, so a slot whose advert is already on
    /// screen counts as not ready even though the object still exists.
    /// </summary>
    static bool Ready(AdRig rig, Placement p) => p switch
    {
        Placement.Interstitial1 => rig.Interstitials.Cshow(),
        Placement.Interstitial2 => rig.Interstitials.Cshow2(),
        Placement.Rewarded1 => rig.Rewarded.Cshow(),
        _ => rig.Rewarded.Cshow2(),
    };

    /// <summary>
    /// Returns the very object held in the slot, or null when it has none. Tests compare these
    /// references to tell a reload from an advert that merely stayed in place.
    /// </summary>
    static IFullScreenAdvert? Advert(AdRig rig, Placement p) => p switch
    {
        Placement.Interstitial1 => rig.Interstitials._interstitialAd,
        Placement.Interstitial2 => rig.Interstitials._interstitialAd2,
        Placement.Rewarded1 => rig.Rewarded._rewardedAd,
        _ => rig.Rewarded._rewardedAd2,
    };

    static void Show(AdRig rig, Placement p)
    {
        switch (p)
        {
            case Placement.Interstitial1: rig.Interstitials.ShowInterstitialAd(); break;
            case Placement.Interstitial2: rig.Interstitials.ShowInterstitialAd2(); break;
            case Placement.Rewarded1: rig.Rewarded.ShowRewardedAd(); break;
            default: rig.Rewarded.ShowRewardedAd2(); break;
        }
    }

    /// <summary>
    /// The rows cross the four placements with the two ways a showing can end, since either ending
    /// has to bring a fresh advert.
    /// </summary>
    [Theory]
    [InlineData(Placement.Interstitial1, false)]
    [InlineData(Placement.Interstitial2, false)]
    [InlineData(Placement.Rewarded1, false)]
    [InlineData(Placement.Rewarded2, false)]
    [InlineData(Placement.Interstitial1, true)]
    [InlineData(Placement.Interstitial2, true)]
    [InlineData(Placement.Rewarded1, true)]
    [InlineData(Placement.Rewarded2, true)]
    public void Each_placement_loads_itself_again_after_its_advert_closes_or_fails_to_show(Placement p, bool failsToShow)
    {
        using var rig = Rig();
        // Taken before the showing, so the loop at the end can prove by reference that the other
        // three slots were left alone.
        var others = Enum.GetValues<Placement>().Where(o => o != p).ToDictionary(o => o, o => Advert(rig, o));
        Assert.True(Ready(rig, p));
        // The reference is kept because the slot will hold another advert after the reload, while
        // the test still has to end this one and check that it was destroyed.
        var shown = (ScriptedAdvert)Advert(rig, p)!;

        Show(rig, p);
        Assert.Equal(1, shown.ShowCalls);
        Assert.False(Ready(rig, p)); // spent as it is shown
        if (failsToShow) shown.FailToShow();
        else shown.Close();
        // The replacement is not expected at the moment of closing; frames have to pass before it
        // is ready.
        rig.Frames();

        Assert.True(Ready(rig, p), $"{p} did not come back");
        // Readiness alone would also hold if the old advert were offered again, so the object
        // itself must differ.
        Assert.NotSame(shown, Advert(rig, p));
        Assert.True(shown.Destroyed);
        // The others keep the adverts they had: nobody else's placement was reloaded.
        foreach (var (other, ad) in others) Assert.Same(ad, Advert(rig, other));
    }

    [Fact]
    public void A_failed_load_is_retried_later_and_later_on_real_time_until_it_works()
    {
        // Three scripted failures make the fourth load the first to succeed, which is why four
        // load times and three gaps are expected below.
        using var rig = new AdRig(ads => ads.Script(AdUnits.Interstitial, ScriptedFill.Fail, ScriptedFill.Fail, ScriptedFill.Fail));
        // Real time: the retries come while the game stands still in a menu.
        rig.Runtime.Time.TimeScale = 0f;
        Assert.True(rig.Runtime.Log.Contains("interstitial ad failed to load an ad with error : ", LogLevel.Error));
        // The waits add up to First_Retry times 1 + 2 + 4, so seven times First_Retry has to fit
        // inside this limit of 30.
        Assert.True(rig.Host.RunUntil(() => rig.Interstitials.Cshow(), 30f));

        var times = rig.Ads.Loads.Where(l => l.Unit == AdUnits.Interstitial).Select(l => l.RealTime).ToArray();
        Assert.Equal(4, times.Length);
        // Pairs each load time with the one after it: times a, b, c, d give the gaps b-a, c-b and
        // d-c.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        // Each wait doubles the one before. The tolerance is there because a retry can only happen
        // on a frame, slightly after it falls due.
        Assert.Equal(Ad_Placement<IInterstitialAdvert>.First_Retry, gaps[0], 0.1);
        Assert.Equal(2 * gaps[0], gaps[1], 0.1);
        Assert.Equal(2 * gaps[1], gaps[2], 0.1);
    }

    [Fact]
    public void A_rewarded_placement_that_never_fills_keeps_trying_no_faster_than_its_longest_wait()
    {
        using var rig = new AdRig(ads =>
        {
            // Forty failures last the whole 400 seconds as long as the waits average ten seconds
            // or more.
            ads.Script(AdUnits.Rewarded, Enumerable.Repeat(ScriptedFill.Fail, 40).ToArray());
            // A unit of its own keeps the second placement from using up the first one's scripted
            // failures or adding its loads to the gaps measured below. Its single failure produces
            // the second log line checked at the end.
            ads.Script("second-rewarded", ScriptedFill.Fail);
        }, addToScene: scene => scene.FindFirst<RewardedVids>()!._adUnitId2 = "second-rewarded");
        rig.Host.Seconds(400f);
        var times = rig.Ads.Loads.Where(l => l.Unit == AdUnits.Rewarded).Select(l => l.RealTime).ToArray();
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        // The range check below would pass on an empty list, so a minimum number of retries is
        // required first.
        Assert.True(gaps.Length >= 6, $"only {gaps.Length} retries in 400 s");
        // The lower bound catches a retry loop that hammers the service, the upper one a wait that
        // goes on doubling past Longest_Retry.
        Assert.All(gaps, g => Assert.True(g >= Ad_Placement<IRewardedAdvert>.First_Retry - 0.05 && g <= Ad_Placement<IRewardedAdvert>.Longest_Retry + 0.1, $"gap {g:0.00} s"));
        Assert.True(rig.Runtime.Log.Contains("Rewarded ad failed to load: ", LogLevel.Error));
        Assert.True(rig.Runtime.Log.Contains("Rewarded ad 2 failed to load: ", LogLevel.Error));
    }

    [Fact]
    public void An_empty_ad_unit_loads_nothing_and_every_show_says_it_is_not_ready()
    {
        // The garage's second interstitial has no unit.
        using var rig = new AdRig();
        // Time is allowed to pass so that a retry, and not just a first load, would be noticed.
        rig.Host.Seconds(10f);
        Assert.DoesNotContain(rig.Ads.Loads, l => l.Unit.Length == 0);
        Assert.Null(rig.Interstitials._interstitialAd2);

        rig.Interstitials.ShowInterstitialAd2();
        rig.Interstitials.ShowInterstitialAd2();
        // The exact count shows that the second press reports the problem again instead of being
        // swallowed.
        Assert.Equal(2, rig.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Interstitial ad2 is not ready yet."));
        Assert.Null(rig.Ads.OnScreen);
        // Showing placement 1 and closing it does not bring placement 2 to life.
        rig.Interstitials.ShowInterstitialAd();
        rig.Ads.OnScreen!.Close();
        rig.Frames();
        // Both interstitials live in one controller, so closing the first must reload only its own
        // slot.
        Assert.False(rig.Interstitials.Cshow2());
        Assert.True(rig.Interstitials.Cshow());
    }

    [Fact]
    public void An_empty_banner_unit_makes_no_banner()
    {
        using var rig = new AdRig(addToScene: scene => scene.FindFirst<ADManagerMob>()!._adUnitId = "");
        Assert.Empty(rig.Ads.Banners);
        // The manager itself still has to exist; only its banner view is missing.
        Assert.Null(ADManagerMob.Instance!.BannerView);
    }

    [Fact]
    public void The_video_button_follows_placement_1_every_frame_while_the_game_is_frozen()
    {
        // Holding back the service's start gives a stretch in which no advert can be ready, so the
        // button can be seen disabled first.
        using var rig = new AdRig(ads => ads.StartsByItself = false);
        rig.Runtime.Time.TimeScale = 0f;
        rig.Frames();
        Assert.False(rig.Video.Interactable); // still loading

        rig.Ads.CompleteStart();
        Assert.True(rig.Host.RunUntil(() => rig.Rewarded.Cshow(), 1f));
        // A single frame is enough for the button to catch up, even with the time scale at zero.
        rig.Frames(1);
        Assert.True(rig.Video.Interactable);

        rig.Rewarded.ShowRewardedAd();
        rig.Frames(1);
        Assert.False(rig.Video.Interactable);
        rig.Ads.OnScreen!.Close();
        rig.Frames(3);
        Assert.True(rig.Video.Interactable);
    }

    [Fact]
    public void Interstitial_log_lines_follow_a_load_and_a_showing()
    {
        using var rig = new AdRig();
        var log = rig.Runtime.Log;
        Assert.True(log.Contains("Loading the interstitial ad."));
        Assert.True(log.Contains("Interstitial ad loaded with response : scripted advert for 'korvane-house/interstitial'"));
        rig.Interstitials.ShowInterstitialAd();
        Assert.True(log.Contains("Showing interstitial ad."));
        // The first advert is still on screen here, so its slot is spent and this press must take
        // the not-ready path.
        rig.Interstitials.ShowInterstitialAd();
        Assert.True(log.Contains("Interstitial ad is not ready yet.", LogLevel.Error));
        rig.Ads.OnScreen!.Close();
        // No frame runs between the close and this check, so the line has to be written during the
        // close itself.
        Assert.True(log.Contains("Interstitial Ad full screen content closed."));
    }

    [Fact]
    public void With_adverts_switched_off_nothing_loads_nothing_is_ready_and_nothing_is_an_error()
    {
        // A plain host leaves advertising off, as the IsOn check below confirms, while the
        // garage's advert objects are still added and must cope with that.
        using var host = new HeadlessHost();
        SecureStashbook.Init();
        host.Load("Garage", Content.Scenes.SceneAdverts.AddGarage);
        host.Seconds(5f);
        Assert.False(Advertising.IsOn(host.Runtime));
        Assert.False(RewardedVids.Instance!.Cshow());
        Assert.False(RewardedVids.Instance.Cshow2());
        Assert.False(InterstitialAdController.Instance!.Cshow());
        InterstitialAdController.Instance.ShowInterstitialAd();
        InterstitialAdController.Instance.ShowInterstitialAd2();
        // Unlike the empty-unit case, where a press logs an error, showing with adverts off has to
        // return quietly.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
