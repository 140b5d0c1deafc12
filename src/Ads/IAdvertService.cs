namespace Korvane.Ads;

/// <summary>
/// An advertising service as the game uses it. Every callback and event arrives on the game's main loop, in a
/// later frame than the call that asked for it, never from inside that call.
/// </summary>
public interface IAdvertService
{
    /// <summary>Starts the service; <paramref name="onStarted"/> runs once it has (at once in a later frame if it already had).</summary>
    void Start(Action onStarted);

    /// <summary>Makes a banner for an ad unit; nothing shows until it is loaded.</summary>
    IBannerAdvert CreateBanner(string adUnitId, BannerSize size, BannerPosition position);

    /// <summary>Loads an interstitial; the callback gets the advert, or null and the reason.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> onLoaded);

    /// <summary>Loads a rewarded advert; the callback gets the advert, or null and the reason.</summary>
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded);
}

/// <summary>A banner: loaded once, then shown until hidden or destroyed.</summary>
public interface IBannerAdvert
{
    event Action? Loaded;
    event Action<AdError>? LoadFailed;
    event Action<AdValue>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenOpened;
    event Action? FullScreenClosed;

    /// <summary>Loads an advert into the banner; a loaded banner shows itself unless it was hidden.</summary>
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A loaded full-screen advert: shown at most once, then spent.</summary>
public interface IFullScreenAdvert
{
    /// <summary>The player closed it.</summary>
    event Action? FullScreenClosed;

    /// <summary>It could not be put on screen.</summary>
    event Action<AdError>? FullScreenFailed;

    /// <summary>True while it is loaded, not yet shown and not destroyed.</summary>
    bool CanShow();

    void Destroy();
}

public interface IInterstitialAdvert : IFullScreenAdvert
{
    void Show();

    /// <summary>What the service says about how this advert was served, as text.</summary>
    string GetResponseInfo();
}

public interface IRewardedAdvert : IFullScreenAdvert
{
    /// <summary>Shows it; <paramref name="onReward"/> runs once, only when the player has watched it through.</summary>
    void Show(Action<AdReward> onReward);
}
