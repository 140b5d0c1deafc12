using Korvane.Ads;
using Korvane.Engine;

namespace Korvane.Testing;

/// <summary>What a scripted load does.</summary>
public enum ScriptedFill
{
    /// <summary>Loads in the next frame; the advert can be shown.</summary>
    Ready,
    /// <summary>Never answers: the placement stays loading.</summary>
    Never,
    /// <summary>Fails in the next frame with no fill.</summary>
    Fail,
}

/// <summary>
/// An advertising service whose every outcome the test decides: loads that succeed, never answer or fail (per unit,
/// in turn), and shown adverts that the test closes early, rewards, closes or fails. Answers come in the next
/// frame, as a real service's do; what the test does to a shown advert happens when it says so.
/// </summary>
public sealed class ScriptedAdService : IAdvertService
{
    readonly AdClock _clock;
    readonly Dictionary<string, Queue<ScriptedFill>> _scripts = new(StringComparer.Ordinal);

    public ScriptedAdService(Runtime runtime, bool install = true)
    {
        _clock = AdClock.For(runtime);
        if (install) Advertising.Use(runtime, this);
    }

    /// <summary>What a load does once a unit's script has run out.</summary>
    public ScriptedFill DefaultFill { get; set; } = ScriptedFill.Ready;

    /// <summary>When false, the start request waits for <see cref="CompleteStart"/>.</summary>
    public bool StartsByItself { get; set; } = true;

    /// <summary>A shown advert still says it can be shown (a careless service): the game must not trust it.</summary>
    public bool StaysReadyWhenShown { get; set; }

    public int StartRequests { get; private set; }
    public bool Started { get; private set; }
    readonly List<Action> _waiting = new();

    /// <summary>Every load asked for, by unit, in order.</summary>
    public List<(string Unit, AdFormat Format, double RealTime)> Loads { get; } = new();
    public List<ScriptedAdvert> Adverts { get; } = new();
    public List<ScriptedBanner> Banners { get; } = new();

    /// <summary>The outcomes of a unit's next loads, in turn.</summary>
    public void Script(string unit, params ScriptedFill[] outcomes)
    {
        if (!_scripts.TryGetValue(unit, out var q)) _scripts[unit] = q = new Queue<ScriptedFill>();
        foreach (var o in outcomes) q.Enqueue(o);
    }

    public int LoadsOf(string unit, AdFormat format) => Loads.Count(l => l.Unit == unit && l.Format == format);

    /// <summary>The advert on screen now, if any.</summary>
    public ScriptedAdvert? OnScreen => Adverts.LastOrDefault(a => a.IsOnScreen);

    public void Start(Action onStarted)
    {
        StartRequests++;
        if (Started || StartsByItself)
        {
            Started = true;
            _clock.After(0f, onStarted);
        }
        else _waiting.Add(onStarted);
    }

    public void CompleteStart()
    {
        Started = true;
        foreach (var w in _waiting) _clock.After(0f, w);
        _waiting.Clear();
    }

    public IBannerAdvert CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        var b = new ScriptedBanner(this, adUnitId, position);
        Banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> onLoaded) =>
        Load(adUnitId, AdFormat.Interstitial, (a, e) => onLoaded(a, e));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> onLoaded) =>
        Load(adUnitId, AdFormat.Rewarded, (a, e) => onLoaded(a, e));

    void Load(string unit, AdFormat format, Action<ScriptedAdvert?, AdError?> done)
    {
        Loads.Add((unit, format, _clock.Now));
        var fill = NextFill(unit);
        if (unit.Length == 0) fill = ScriptedFill.Fail;
        switch (fill)
        {
            case ScriptedFill.Never: return;
            case ScriptedFill.Fail:
                _clock.After(0f, () => done(null, new AdError(AdErrorCodes.NoFill, "scripted: no fill", "test")));
                return;
            default:
                var ad = new ScriptedAdvert(this, unit, format);
                Adverts.Add(ad);
                _clock.After(0f, () => done(ad, null));
                return;
        }
    }

    internal ScriptedFill NextFill(string unit) =>
        _scripts.TryGetValue(unit, out var q) && q.Count > 0 ? q.Dequeue() : DefaultFill;

    internal void Later(Action a) => _clock.After(0f, a);
}

/// <summary>A scripted full-screen advert. The test decides how its showing ends.</summary>
public sealed class ScriptedAdvert : IInterstitialAdvert, IRewardedAdvert
{
    readonly ScriptedAdService _service;
    Action<AdReward>? _onReward;

    internal ScriptedAdvert(ScriptedAdService service, string unit, AdFormat format)
    {
        _service = service;
        Unit = unit;
        Format = format;
    }

    public string Unit { get; }
    public AdFormat Format { get; }
    public int ShowCalls { get; private set; }
    public bool IsOnScreen { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;

    public bool CanShow() => !Destroyed && (ShowCalls == 0 || _service.StaysReadyWhenShown);

    public void Destroy() => Destroyed = true;

    public string GetResponseInfo() => $"scripted advert for '{Unit}'";

    public void Show() => Open(null);

    public void Show(Action<AdReward> onReward) => Open(onReward);

    void Open(Action<AdReward>? onReward)
    {
        ShowCalls++;
        if (Destroyed || IsOnScreen)
        {
            _service.Later(() => FullScreenFailed?.Invoke(new AdError(AdErrorCodes.AlreadyShown, "scripted: cannot show", "test")));
            return;
        }
        IsOnScreen = true;
        _onReward = onReward;
    }

    /// <summary>The player watched it through: its reward callback runs (every time this is called, to try the game's guard).</summary>
    public void Reward(double amount = 1) => _onReward?.Invoke(new AdReward("Reward", amount));

    /// <summary>The player closes it (after a reward, or early if none was given).</summary>
    public void Close()
    {
        if (!IsOnScreen) return;
        IsOnScreen = false;
        FullScreenClosed?.Invoke();
    }

    /// <summary>Watched through, then closed.</summary>
    public void Finish()
    {
        Reward();
        Close();
    }

    /// <summary>It could not be put on screen after all.</summary>
    public void FailToShow()
    {
        IsOnScreen = false;
        FullScreenFailed?.Invoke(new AdError(AdErrorCodes.NotReady, "scripted: failed to show", "test"));
    }
}

/// <summary>A scripted banner: records what was asked of it; the test raises its events.</summary>
public sealed class ScriptedBanner : IBannerAdvert
{
    readonly ScriptedAdService _service;

    internal ScriptedBanner(ScriptedAdService service, string unit, BannerPosition position)
    {
        _service = service;
        Unit = unit;
        Position = position;
    }

    public string Unit { get; }
    public BannerPosition Position { get; }
    public int LoadCalls { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool Hidden { get; private set; }
    public bool Destroyed { get; private set; }
    public bool Visible => IsLoaded && !Hidden && !Destroyed;

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;

    public void Load(AdRequest request)
    {
        LoadCalls++;
        var fill = _service.NextFill(Unit);
        if (fill == ScriptedFill.Never) return;
        _service.Later(() =>
        {
            if (Destroyed) return;
            if (fill == ScriptedFill.Fail) { LoadFailed?.Invoke(new AdError(AdErrorCodes.NoFill, "scripted: no fill", "test")); return; }
            IsLoaded = true;
            Loaded?.Invoke();
        });
    }

    public void Show() => Hidden = false;
    public void Hide() => Hidden = true;
    public void Destroy() => Destroyed = true;

    public void RaisePaid(long value, string currency) => Paid?.Invoke(new AdValue(value, currency));
    public void RaiseImpression() => ImpressionRecorded?.Invoke();
    public void RaiseClicked() => Clicked?.Invoke();
    public void RaiseOpened() => FullScreenOpened?.Invoke();
    public void RaiseClosed() => FullScreenClosed?.Invoke();
}
