using Korvane.Ads;
using Korvane.Engine;

/// <summary>
/// Starts the advertising service when its scene starts, then loads the banner and every placement. Owns the
/// banner, which lives and dies with this controller's scene. An empty banner unit means no banner in the scene.
/// </summary>
public class ADManagerMob : Component
{
    /// <summary>The live controller of this thread's game, or null.</summary>
    public static ADManagerMob? Instance => Ad_Instance<ADManagerMob>.Current;

    /// <summary>Banner ad unit; empty shows no banner.</summary>
    public string _adUnitId = AdUnits.Banner;

    IBannerAdvert? _bannerView;

    /// <summary>The banner, none until <see cref="LoadAd"/> made one.</summary>
    public IBannerAdvert? BannerView => _bannerView;

    protected override void Start()
    {
        if (!Ad_Instance<ADManagerMob>.Claim(this))
        {
            Destroy(Owner);
            return;
        }
        Advertising.For(Runtime).Start(Service_Started);
    }

    protected override void OnDestroy()
    {
        Ad_Instance<ADManagerMob>.Release(this);
        // The banner belongs to this scene: it does not follow the player into the next one.
        DestroyAd();
    }

    void Service_Started()
    {
        if (IsDestroyed) return;
        LoadAd();
        RewardedVids.Instance?.Load_Missing();
        var interstitials = InterstitialAdController.Instance;
        interstitials?.LoadInterstitialAd();
        interstitials?.LoadInterstitialAd2();
    }

    /// <summary>Makes the banner when there is none, then loads it.</summary>
    public void LoadAd()
    {
        if (IsDestroyed || string.IsNullOrEmpty(_adUnitId)) return;
        if (_bannerView == null) CreateBannerView();
        _bannerView!.Load(new AdRequest());
    }

    /// <summary>Replaces any banner with a new one at the top of the screen.</summary>
    public void CreateBannerView()
    {
        if (_bannerView != null) DestroyAd();
        var banner = Advertising.For(Runtime).CreateBanner(_adUnitId, BannerSize.Standard, BannerPosition.Top);
        _bannerView = banner;
        var log = Runtime.Log;
        banner.LoadFailed += e => log.Error($"Banner view failed to load an ad with error : {e}");
        banner.Paid += v => log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", v.Value, v.CurrencyCode));
        banner.ImpressionRecorded += () => log.Info("Banner view recorded an impression.");
        banner.Clicked += () => log.Info("Banner view was clicked.");
        banner.FullScreenOpened += () => log.Info("Banner view full screen content opened.");
        banner.FullScreenClosed += () => log.Info("Banner view full screen content closed.");
    }

    public void ShowAd() => _bannerView?.Show();
    public void HideAd() => _bannerView?.Hide();

    public void DestroyAd()
    {
        _bannerView?.Destroy();
        _bannerView = null;
    }
}
