using Korvane.Ads;
using Korvane.Engine;

/// <summary>
/// The two interstitial placements: the first is shown when a race is started from the garage, the second 3 s
/// after the player finishes a race. Lives with its scene; the next scene's copy takes over.
/// </summary>
public class InterstitialAdController : Component
{
    /// <summary>The live controller of this thread's game, or null.</summary>
    public static InterstitialAdController? Instance => Ad_Instance<InterstitialAdController>.Current;

    /// <summary>Ad unit of placement 1.</summary>
    public string _adUnitId = AdUnits.Interstitial;
    /// <summary>Ad unit of placement 2; empty loads nothing.</summary>
    public string _adUnitId2 = "";

    /// <summary>
    /// Real seconds after an interstitial closes before another is shown. A player's car keeps lapping after the
    /// finish and every lap runs the finish again: without this, a player reading the results would get one each lap.
    /// </summary>
    public float showGap = 60f;

    double last_Closed_At = double.NegativeInfinity;

    readonly Ad_Placement<IInterstitialAdvert> first = new(), second = new();

    /// <summary>The loaded adverts, none until loaded.</summary>
    public IInterstitialAdvert? _interstitialAd => first.Advert;
    public IInterstitialAdvert? _interstitialAd2 => second.Advert;

    protected override void Start()
    {
        if (!Ad_Instance<InterstitialAdController>.Claim(this)) Destroy(Owner);
    }

    protected override void OnDestroy()
    {
        Ad_Instance<InterstitialAdController>.Release(this);
        first.Forget();
        second.Forget();
    }

    public void LoadInterstitialAd() => Load(first);
    public void LoadInterstitialAd2() => Load(second);

    /// <summary>Placement 1 is ready.</summary>
    public bool Cshow() => first.Ready;
    /// <summary>Placement 2 is ready.</summary>
    public bool Cshow2() => second.Ready;

    /// <summary>Shows placement 1 when it is ready; never waits.</summary>
    public void ShowInterstitialAd() => Show(first);

    /// <summary>Shows placement 2 when it is ready; never waits.</summary>
    public void ShowInterstitialAd2() => Show(second);

    public void DestroyAd() => first.Forget();
    public void DestroyAd2() => second.Forget();

    string Unit(Ad_Placement<IInterstitialAdvert> p) => p == first ? _adUnitId : _adUnitId2;
    string Suffix(Ad_Placement<IInterstitialAdvert> p) => p == first ? "" : "2";

    void Load(Ad_Placement<IInterstitialAdvert> p)
    {
        if (IsDestroyed) return;
        int id = p.Begin_Load(Unit(p));
        if (id < 0) return;
        Runtime.Log.Info($"Loading the interstitial ad{Suffix(p)}.");
        Advertising.For(Runtime).LoadInterstitial(Unit(p), new AdRequest(), (ad, error) => Loaded(p, id, ad, error));
    }

    void Loaded(Ad_Placement<IInterstitialAdvert> p, int id, IInterstitialAdvert? ad, AdError? error)
    {
        switch (p.Take(id, ad, error, IsDestroyed))
        {
            case Load_Outcome.Stale:
                return;
            case Load_Outcome.Failed:
                string what = p == first ? "an ad" : "an ad2";
                Runtime.Log.Error($"interstitial ad failed to load {what} with error : {error?.ToString() ?? "no advert came back"}");
                p.Retry_Later(this, () => Load(p));
                return;
        }
        ad = p.Advert!;
        Runtime.Log.Info($"Interstitial ad{(p == first ? "" : "2")} loaded with response : {ad.GetResponseInfo()}");
        p.Advert = ad;
        p.Retry_Delay = 0f;
        ad.FullScreenClosed += () =>
        {
            if (IsDestroyed) return;
            last_Closed_At = Time.RealTime;
            Runtime.Log.Info("Interstitial Ad full screen content closed.");
            Reload(p, ad);
        };
        ad.FullScreenFailed += e =>
        {
            if (IsDestroyed) return;
            Runtime.Log.Error($"Interstitial ad failed to open full screen content with error : {e}");
            Reload(p, ad);
        };
    }

    // Each placement loads itself again once its advert is spent.
    void Reload(Ad_Placement<IInterstitialAdvert> p, IInterstitialAdvert ad)
    {
        if (ReferenceEquals(p.Advert, ad)) Load(p);
    }

    void Show(Ad_Placement<IInterstitialAdvert> p)
    {
        if (!p.Ready)
        {
            // With adverts switched off nothing is ever ready, and that is no fault.
            if (Advertising.IsOn(Runtime)) Runtime.Log.Error($"Interstitial ad{Suffix(p)} is not ready yet.");
            return;
        }
        if (Time.RealTime - last_Closed_At < showGap)
        {
            Runtime.Log.Info($"Interstitial ad{Suffix(p)} skipped: the last one closed less than {showGap:0} s ago.");
            return;
        }
        Runtime.Log.Info($"Showing interstitial ad{Suffix(p)}.");
        // Spent from this moment: a second press cannot show it again.
        p.Shown = true;
        p.Advert!.Show();
    }
}
