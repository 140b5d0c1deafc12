/*
 * Drives the advert test garage with mouse clicks and checks the wallet, the reward window and the
 * adverts themselves. The constructor runs before each test: it puts 1400 coins in the store,
 * installs the house adverts with a load delay of 0.3 s, and only then loads the scene. Each test
 * first waits until its placement is ready, then clicks. Adverts are looked up in the persistent
 * scene and the garage's own controls in the current one.
 */
using Korvane.Ads;
using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.Scenes;

/// <summary>The advert test garage on the house service, pressed as a player presses it.</summary>
public class AdvertTestSceneTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 1f / 30f);

    public AdvertTestSceneTests()
    {
        SecureStashbook.Init();
        SecureStashbook.SetInt("TotalScores", 1400);
        HouseAdverts.Install(_host.Runtime, HouseAdverts.Settings(loadDelay: 0.3f));
        SceneCatalog.RegisterAll(_host.Runtime.Scenes);
        _host.Runtime.Scenes.LoadNow(AdvertTestScene.Name);
    }

    public void Dispose() => _host.Dispose();

    Runtime Runtime => _host.Runtime;

    /// <summary>
    /// Searches both scenes, because an advert's Close button lives in the persistent one. Hidden
    /// buttons are passed over, and First throws when none is showing, which fails the test.
    /// </summary>
    Button ButtonNamed(string name) =>
        Runtime.Scene.FindAll<Button>().Concat(Runtime.Scenes.Persistent.FindAll<Button>()).First(b => b.Name == name && b.Owner.ActiveInHierarchy);

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees the button go down and then
    /// come up over the same point.
    /// </summary>
    void Click(Button b)
    {
        var at = b.RectTransform.ScreenRect.Center;
        Runtime.Input.SetMousePosition(at);
        Runtime.Input.SetMouseButton(MouseButton.Left, true);
        _host.Frames(1);
        Runtime.Input.SetMouseButton(MouseButton.Left, false);
        _host.Frames(1);
    }

    string WalletText => Runtime.Scene.Find("Advert Test UI/Wallet/Coins")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Watching_the_free_coins_advert_through_adds_1000_to_the_wallet()
    {
        // Instance may still be null; comparing with true makes that count as not ready, and the
        // wait goes on.
        Assert.True(_host.RunUntil(() => RewardedVids.Instance?.Cshow2() == true, 3f));
        Assert.NotNull(Runtime.Scenes.Persistent.Find("Advert Banner"));
        Assert.Equal("1 400", WalletText);

        Click(ButtonNamed("Free Coins"));
        Assert.NotNull(Runtime.Scenes.Persistent.Find("Rewarded Advert"));
        _host.Seconds(5.3f);
        // The 1000 coins are in the store while the advert is still open; the wallet's text is
        // checked only after Close.
        Assert.Equal(2400, SecureStashbook.GetInt("TotalScores"));
        Click(ButtonNamed("Close"));
        _host.Frames(2);

        Assert.Null(Runtime.Scenes.Persistent.Find("Rewarded Advert"));
        Assert.Equal("2 400", WalletText);
        Assert.Equal(Bridges.Rewarded_Text, Runtime.Scene.Find("Advert Test UI/Reward Window/Panel/Message")!.GetComponent<Text>()!.Value);
        Assert.False(Runtime.Scene.Find("Advert Test UI/Controls/Free Coins")!.ActiveInHierarchy); // the offer is taken
        Click(ButtonNamed("OK"));
        Assert.False(Runtime.Scene.Find("Advert Test UI/Reward Window")!.ActiveInHierarchy);
    }

    [Fact]
    public void Closing_the_free_coins_advert_early_leaves_the_wallet_as_it_was()
    {
        Assert.True(_host.RunUntil(() => RewardedVids.Instance?.Cshow2() == true, 3f));
        Click(ButtonNamed("Free Coins"));
        _host.Seconds(1f);
        Click(ButtonNamed("Close"));
        // Together with the second already watched this runs past the 5.3 s that earn the reward
        // above, so a payment made late would show.
        _host.Seconds(6f);
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal("1 400", WalletText);
        Assert.True(Runtime.Scene.Find("Advert Test UI/Controls/Free Coins")!.ActiveInHierarchy);
        // The placement comes back for another try.
        Assert.True(RewardedVids.Instance!.Cshow2());
    }

    [Fact]
    public void The_race_button_plays_the_interstitial_and_it_comes_back_after_closing()
    {
        Assert.True(_host.RunUntil(() => InterstitialAdController.Instance?.Cshow() == true, 3f));
        Click(ButtonNamed("Race"));
        Assert.NotNull(Runtime.Scenes.Persistent.Find("Interstitial Advert"));
        _host.Seconds(2.2f);
        // Close has to be showing after these 2.2 s, or ButtonNamed finds nothing and throws.
        Click(ButtonNamed("Close"));
        _host.Frames(2);
        Assert.Null(Runtime.Scenes.Persistent.Find("Interstitial Advert"));
        Assert.True(_host.RunUntil(() => InterstitialAdController.Instance!.Cshow(), 2f));
        Assert.DoesNotContain(Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
