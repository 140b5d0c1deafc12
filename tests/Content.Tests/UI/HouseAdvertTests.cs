/*
 * Runs the house advert service in a headless host and steps simulated time to reach its delays,
 * countdowns and refreshes. The constructor installs the service and loads a blank scene; a test
 * then loads an advert, shows it, steps the host and looks up the resulting controls by name in
 * the persistent scene. xUnit makes a new instance for each test, so host, service and launch list
 * start afresh.
 */
using System.Numerics;
using Korvane.Ads;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.UI;

/// <summary>The house service as the player meets it: its load delay, its cards and their countdowns, its banner.</summary>
public class HouseAdvertTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, 20 frames make a second; the waits and tolerances below are sized for
    /// this step.
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 0.05f);
    readonly HouseAdService _ads;
    readonly List<string> _launched = new();

    public HouseAdvertTests()
    {
        // Records what would have been started instead of starting it, which lets tests assert
        // that a click opened nothing.
        _host.Runtime.Application.Launcher = (program, args) => _launched.Add(program + " " + string.Join(' ', args));
        // The 0.5 s load delay is what the waits of 0.4 s and 0.6 s below fall short of or pass.
        _ads = HouseAdverts.Install(_host.Runtime, HouseAdverts.Settings(loadDelay: 0.5f));
        _host.Load("Blank", _ => { });
    }

    public void Dispose() => _host.Dispose();

    Runtime Runtime => _host.Runtime;

    /// <summary>
    /// Steps the host until the callback delivers an advert. The error is ignored because a failed
    /// load leaves ad null, so the wait runs out after 2 s and the assertion fails.
    /// </summary>
    IInterstitialAdvert LoadInterstitial()
    {
        IInterstitialAdvert? ad = null;
        _ads.LoadInterstitial(AdUnits.Interstitial, new AdRequest(), (a, e) => ad = a);
        Assert.True(_host.RunUntil(() => ad != null, 2f));
        return ad!;
    }

    IRewardedAdvert LoadRewarded()
    {
        IRewardedAdvert? ad = null;
        _ads.LoadRewarded(AdUnits.Rewarded, new AdRequest(), (a, e) => ad = a);
        Assert.True(_host.RunUntil(() => ad != null, 2f));
        return ad!;
    }

    /// <summary>
    /// Searched again on each read and null while no active close button exists, so a test can use
    /// it to ask whether a card is still up.
    /// </summary>
    Button? CloseButton => Runtime.Scenes.Persistent.FindAll<Button>().FirstOrDefault(b => b.Name == "Close" && b.Owner.ActiveInHierarchy);

    /// <summary>A press and release of the mouse on the middle of a control.</summary>
    void Click(Component target)
    {
        var at = target.Owner.GetComponent<RectTransform>()!.ScreenRect.Center;
        Runtime.Input.SetMousePosition(at);
        // Press and release need a frame each, or the input system would not see the button go
        // down and up. A click therefore moves time on by 0.1 s.
        Runtime.Input.SetMouseButton(MouseButton.Left, true);
        _host.Frames(1);
        Runtime.Input.SetMouseButton(MouseButton.Left, false);
        _host.Frames(1);
    }

    [Fact]
    public void A_load_answers_after_its_delay_on_real_time_even_with_the_game_frozen()
    {
        // A scale of 0 stops game time, so an answer can come only if the delay runs on real time.
        Runtime.Time.TimeScale = 0f;
        // -1 stands for no answer yet, as real time is not negative.
        double asked = Runtime.Time.RealTime, answered = -1;
        _ads.LoadRewarded(AdUnits.Rewarded, new AdRequest(), (a, e) => { Assert.NotNull(a); answered = Runtime.Time.RealTime; });
        _host.Seconds(0.4f);
        Assert.Equal(-1, answered);
        Assert.True(_host.RunUntil(() => answered >= 0, 1f));
        // The lower bound is the load delay itself; the 0.1 s above it allows two frames of lag.
        Assert.InRange(answered - asked, 0.5, 0.6);
    }

    /// <summary>
    /// A unit the service does not know is an invalid request, while a known unit asked for through
    /// another format's loader is a mismatch. Either way the refusal arrives through the callback,
    /// not as an exception.
    /// </summary>
    [Theory]
    [InlineData("", AdFormat.Interstitial, AdErrorCodes.InvalidRequest)]
    [InlineData("someone-else/interstitial", AdFormat.Interstitial, AdErrorCodes.InvalidRequest)]
    [InlineData(AdUnits.Banner, AdFormat.Interstitial, AdErrorCodes.FormatMismatch)]
    [InlineData(AdUnits.Interstitial, AdFormat.Rewarded, AdErrorCodes.FormatMismatch)]
    public void Units_it_does_not_serve_load_nothing(string unit, AdFormat format, int code)
    {
        AdError? error = null;
        bool answered = false;
        // Taking object? lets this one function serve as callback for both loaders, whose advert
        // types differ.
        void Done(object? ad, AdError? e) { Assert.Null(ad); error = e; answered = true; }
        if (format == AdFormat.Interstitial) _ads.LoadInterstitial(unit, new AdRequest(), Done);
        else _ads.LoadRewarded(unit, new AdRequest(), Done);
        Assert.True(_host.RunUntil(() => answered, 2f));
        Assert.Equal(code, error!.Code);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_covers_what_is_under_it()
    {
        int underneath = 0;
        var canvas = UiKit.Canvas(Runtime.Scene, "Garage");
        // A large button in the game's own scene, centred under the card, to catch a click that
        // leaks through.
        var race = UiKit.Button(canvas.Owner, "Race", "Race", () => underneath++).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 700));
        var ad = LoadInterstitial();
        int closed = 0;
        ad.FullScreenClosed += () => closed++;
        Assert.True(ad.CanShow());

        ad.Show();
        Assert.False(ad.CanShow());
        Assert.Same(ad, _ads.OnScreen);
        var close = CloseButton!;
        Assert.False(close.Interactable);
        Click(close);
        Click(race);
        _host.Seconds(1f);
        Assert.Equal(0, closed);
        Assert.Equal(0, underneath);
        Assert.NotNull(CloseButton);

        // The two clicks took 0.2 s and the wait 1 s, so the card is 1.2 s old here and 2.3 s old
        // after this wait, by which time the countdown must be over.
        _host.Seconds(1.1f);
        Assert.True(close.Interactable);
        Click(close);
        _host.Frames(2);
        Assert.Equal(1, closed);
        Assert.Null(_ads.OnScreen);
        Assert.Null(CloseButton);
        // The same click now reaches the game's button, which shows that the card had blocked it
        // before.
        Click(race);
        Assert.Equal(1, underneath);
        Assert.Empty(_launched);
    }

    [Fact]
    public void A_rewarded_advert_pays_after_its_countdown_on_real_time_and_never_twice()
    {
        Runtime.Time.TimeScale = 0f;
        var ad = LoadRewarded();
        var rewards = new List<AdReward>();
        int closed = 0;
        ad.FullScreenClosed += () => closed++;
        ad.Show(r => rewards.Add(r));
        Assert.True(CloseButton!.Interactable); // leaving is always allowed; it costs the reward
        // No reward at 4.5 s and one at 5.2 s puts the end of the countdown between the two. The 3
        // s after that, and the closing click, must not pay a second time.
        _host.Seconds(4.5f);
        Assert.Empty(rewards);
        _host.Seconds(0.7f);
        Assert.Single(rewards);
        _host.Seconds(3f);
        Click(CloseButton!);
        _host.Frames(2);
        Assert.Single(rewards);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Cards_are_heard_as_they_open_and_as_their_reward_is_earned()
    {
        var ad = LoadRewarded();
        ad.Show(_ => { });
        _host.Frames(1);
        var source = Runtime.Scenes.Persistent.Find("Advert Sounds")!.GetComponent<Korvane.Engine.Audio.AudioSource>()!;
        Assert.True(source.IsPlaying);
        // The opening sound has to be over by now, so that a playing source later on can only mean
        // a new sound.
        _host.Seconds(1f);
        Assert.False(source.IsPlaying);
        // Brings the card to about 5.25 s, just after the reward falls due.
        _host.Seconds(4.2f);
        Assert.True(source.IsPlaying); // the reward's jingle
    }

    [Fact]
    public void A_rewarded_advert_closed_early_pays_nothing()
    {
        var ad = LoadRewarded();
        int rewards = 0, closed = 0;
        ad.FullScreenClosed += () => closed++;
        ad.Show(_ => rewards++);
        _host.Seconds(2f);
        Click(CloseButton!);
        // Waits far beyond the moment the reward would have been due, so a countdown still running
        // after the close would be caught.
        _host.Seconds(6f);
        Assert.Equal(0, rewards);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void One_advert_at_a_time_and_each_only_once()
    {
        // Both are loaded before either is shown, so the failures below come from showing and not
        // from loading.
        var first = LoadInterstitial();
        var second = LoadRewarded();
        AdError? secondFailed = null, againFailed = null;
        second.FullScreenFailed += e => secondFailed = e;
        first.FullScreenFailed += e => againFailed = e;
        first.Show();
        second.Show(_ => { });
        // The first advert is both on screen and used up; the code expected for it is
        // AlreadyShown, not AnotherAdShowing.
        first.Show();
        _host.Frames(2);
        Assert.Equal(AdErrorCodes.AnotherAdShowing, secondFailed!.Code);
        Assert.Equal(AdErrorCodes.AlreadyShown, againFailed!.Code);
        Assert.Same(first, _ads.OnScreen);
    }

    [Fact]
    public void The_banner_strip_shows_at_the_top_once_loaded_and_goes_when_destroyed()
    {
        var banner = _ads.CreateBanner(AdUnits.Banner, BannerSize.Standard, BannerPosition.Top);
        int impressions = 0, clicks = 0;
        banner.ImpressionRecorded += () => impressions++;
        banner.Clicked += () => clicks++;
        banner.Load(new AdRequest());
        // Null both when the strip is hidden and when it is gone, which is why the end of the test
        // also looks for the banner object itself.
        SceneObject? Strip() => Runtime.Scenes.Persistent.Objects.FirstOrDefault(o => o.Name == "Strip" && o.ActiveInHierarchy);
        Assert.Null(Strip());
        _host.Seconds(0.6f);
        var strip = Strip()!;
        var rect = strip.GetComponent<RectTransform>()!.ScreenRect;
        // Screen y grows upwards, so a top edge within 12 pixels of the screen height puts the
        // strip at the top.
        Assert.True(rect.YMax >= Runtime.Application.ScreenHeight - 12 && rect.Height < 100, $"banner at {rect}");
        Assert.Equal(1, impressions);

        Click(strip.GetComponent<Button>()!);
        Assert.Equal(1, clicks);
        Assert.Empty(_launched);

        banner.Hide();
        _host.Frames(1);
        Assert.Null(Strip());
        banner.Show();
        _host.Frames(1);
        Assert.NotNull(Strip());
        banner.Destroy();
        _host.Frames(1);
        Assert.Null(Strip());
        Assert.DoesNotContain(Runtime.Scenes.Persistent.Objects, o => o.Name == "Advert Banner");
    }

    [Fact]
    public void The_banner_turns_to_another_advert_now_and_then()
    {
        var banner = _ads.CreateBanner(AdUnits.Banner, BannerSize.Standard, BannerPosition.Top);
        banner.Load(new AdRequest());
        _host.Seconds(0.6f);
        string Headline() => Runtime.Scenes.Persistent.Objects.First(o => o.Name == "Headline").GetComponent<Text>()!.Value;
        string first = Headline();
        // The extra 0.2 s carries the wait just past one refresh.
        _host.Seconds(_ads.Settings.BannerRefreshSeconds + 0.2f);
        Assert.NotEqual(first, Headline());
    }

    [Fact]
    public void The_adverts_promote_every_track_every_car_for_sale_and_the_customisation()
    {
        var creatives = HouseAdverts.Creatives();
        // Ties the adverts to the catalogues: a new track, or a new car with a price above 0,
        // needs an advert whose headline is exactly its title or display name.
        foreach (var t in Korvane.Content.Tracks.TrackCatalog.Titles) Assert.Contains(creatives, c => c.Headline == t);
        foreach (var car in Korvane.Content.Cars.CarCatalogue.All.Where(c => c.Price > 0)) Assert.Contains(creatives, c => c.Headline == car.DisplayName);
        Assert.Contains(creatives, c => c.Kicker == "CUSTOMISE");
        Assert.All(creatives, c => Assert.IsType<Sprite>(c.Artwork));
        Assert.All(creatives, c => Assert.DoesNotContain("http", c.Body + c.Prompt, StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void The_banner_skips_what_the_player_owns_and_is_left_with_the_customisation(int unowned)
    {
        SecureStashbook.Init();
        var tracks = Korvane.Content.Tracks.TrackCatalog.Definitions;
        // Marks every track as owned except the one at index unowned. With -1 no index matches, so
        // the player owns them all and just the customisation advert is left.
        for (int n = 0; n < tracks.Count; n++) SecureStashbook.SetInt("Level" + n, n == unowned ? 0 : 3);
        for (int id = 0; id < Korvane.Content.Cars.CarCatalogue.All.Count; id++) SecureStashbook.SetInt("Car" + id, 3);
        var allowed = new HashSet<string> { "Make it yours" };
        if (unowned >= 0) allowed.Add(tracks[unowned].Title);

        var banner = _ads.CreateBanner(AdUnits.Banner, BannerSize.Standard, BannerPosition.Top);
        banner.Load(new AdRequest());
        _host.Seconds(0.6f);
        string Headline() => Runtime.Scenes.Persistent.Objects.First(o => o.Name == "Headline").GetComponent<Text>()!.Value;
        var seen = new HashSet<string>();
        // Eight looks, one refresh apart, give the banner time to show both allowed headlines.
        for (int i = 0; i < 8; i++)
        {
            seen.Add(Headline());
            _host.Seconds(_ads.Settings.BannerRefreshSeconds + 0.2f);
        }
        // Subset rules out a headline that is not allowed, and the equal count rules out a missing
        // one; together they make the two sets equal.
        Assert.Subset(allowed, seen);
        Assert.Equal(allowed.Count, seen.Count);
    }
}
