using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Ads;

/// <summary>
/// Which advertising service each runtime uses. A runtime that was given none has adverts switched off: its
/// placements never become ready and no banner shows (headless runs, tests, --no-ads).
/// </summary>
public static class Advertising
{
    static readonly ConditionalWeakTable<Runtime, IAdvertService> Services = new();

    /// <summary>Gives a runtime its service, before its first frame.</summary>
    public static void Use(Runtime runtime, IAdvertService service)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(service);
        Services.AddOrUpdate(runtime, service);
    }

    /// <summary>The runtime's service; the switched-off one when it has none.</summary>
    public static IAdvertService For(Runtime runtime) => Services.TryGetValue(runtime, out var s) ? s : AdvertsOff.Instance;

    /// <summary>False when the runtime's adverts are switched off.</summary>
    public static bool IsOn(Runtime runtime) => For(runtime) is not AdvertsOff;
}

/// <summary>The service of a run without adverts: it never starts, never loads and never shows anything.</summary>
public sealed class AdvertsOff : IAdvertService
{
    public static readonly AdvertsOff Instance = new();

    AdvertsOff() { }

    public void Start(Action onStarted) { }

    public IBannerAdvert CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => new NoBanner();

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> onLoaded) { }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded) { }

    sealed class NoBanner : IBannerAdvert
    {
        // Nothing is ever raised: a banner that never loads.
        public event Action? Loaded { add { } remove { } }
        public event Action<AdError>? LoadFailed { add { } remove { } }
        public event Action<AdValue>? Paid { add { } remove { } }
        public event Action? ImpressionRecorded { add { } remove { } }
        public event Action? Clicked { add { } remove { } }
        public event Action? FullScreenOpened { add { } remove { } }
        public event Action? FullScreenClosed { add { } remove { } }
        public void Load(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }
}
