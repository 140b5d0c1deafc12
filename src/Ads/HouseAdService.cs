using System.Globalization;
using Korvane.Engine;

namespace Korvane.Ads;

/// <summary>
/// The game's own advertising service: adverts made by the game for its tracks, cars and customisation, served
/// offline. Loads finish after a short delay, full-screen adverts count down on real time, and nothing ever opens
/// a link or reaches the network.
/// </summary>
public sealed partial class HouseAdService : IAdvertService
{
    readonly IHouseAdDisplay _display;
    readonly AdClock _clock;
    bool _started, _starting;
    readonly List<Action> _waitingForStart = new();
    int _nextCreative;
    long _served;

    public HouseAdService(Runtime runtime, HouseAdSettings settings, IHouseAdDisplay display)
    {
        Settings = settings;
        _display = display;
        _clock = AdClock.For(runtime);
        // Each run starts somewhere else in the list, so the first race does not always promote the same thing.
        _nextCreative = settings.Creatives.Count == 0 ? 0 : (settings.FirstCreative ?? Random.Shared.Next(settings.Creatives.Count)) % settings.Creatives.Count;
    }

    public HouseAdSettings Settings { get; }

    /// <summary>The full-screen advert on screen now, if any: one at a time.</summary>
    public IFullScreenAdvert? OnScreen => _onScreen;
    HouseFullScreenAdvert? _onScreen;

    public void Start(Action onStarted)
    {
        ArgumentNullException.ThrowIfNull(onStarted);
        if (_started) { _clock.After(0f, onStarted); return; }
        _waitingForStart.Add(onStarted);
        if (_starting) return;
        _starting = true;
        _clock.After(Settings.StartDelay, () =>
        {
            _started = true;
            _starting = false;
            var waiting = _waitingForStart.ToArray();
            _waitingForStart.Clear();
            foreach (var w in waiting) w();
        });
    }

    public IBannerAdvert CreateBanner(string adUnitId, BannerSize size, BannerPosition position) =>
        new HouseBanner(this, adUnitId ?? "", size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        string unit = adUnitId ?? "";
        _clock.After(Settings.LoadDelay, () =>
        {
            if (Refusal(unit, AdFormat.Interstitial) is { } error) { onLoaded(null, error); return; }
            onLoaded(new HouseInterstitial(this, unit, NextCreative()), null);
        });
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        string unit = adUnitId ?? "";
        _clock.After(Settings.LoadDelay, () =>
        {
            if (Refusal(unit, AdFormat.Rewarded) is { } error) { onLoaded(null, error); return; }
            onLoaded(new HouseRewarded(this, unit, NextCreative()), null);
        });
    }

    /// <summary>Why a unit cannot be served in this format, or null when it can.</summary>
    AdError? Refusal(string unit, AdFormat format)
    {
        if (unit.Length == 0) return new AdError(AdErrorCodes.InvalidRequest, "no ad unit identifier was given");
        if (!Settings.Units.TryGetValue(unit, out var served)) return new AdError(AdErrorCodes.InvalidRequest, $"no house ad unit is named '{unit}'");
        if (served != format) return new AdError(AdErrorCodes.FormatMismatch, $"ad unit '{unit}' serves {Word(served)} adverts, not {Word(format)} ones");
        if (Settings.Creatives.Count == 0) return new AdError(AdErrorCodes.NoFill, "no house advert to serve");
        return null;
    }

    static string Word(AdFormat f) => f.ToString().ToLowerInvariant();

    /// <summary>The next advert in turn that still offers the player something; when none does, simply the next.</summary>
    HouseCreative NextCreative()
    {
        int n = Settings.Creatives.Count;
        for (int tried = 0; tried < n; tried++)
        {
            var c = Settings.Creatives[_nextCreative % n];
            _nextCreative = (_nextCreative + 1) % n;
            if (c.Relevant?.Invoke() ?? true) return c;
        }
        var fallback = Settings.Creatives[_nextCreative % n];
        _nextCreative = (_nextCreative + 1) % n;
        return fallback;
    }

    string ResponseFor(string unit, HouseCreative creative) =>
        string.Create(CultureInfo.InvariantCulture, $"house advert #{++_served} '{creative.Headline}' for unit '{unit}', served offline");
}
