using System.Globalization;
using Korvane.Ads;
using Korvane.Engine;

/// <summary>
/// The two rewarded placements: 1 for the video button and the game-over revive, 2 for the garage's free coins.
/// The first controller to start is kept across scene loads with its adverts; a later scene's copy removes itself.
/// Whatever a reward grants is granted by the caller's reward callback, which runs only for an advert watched
/// through: closing early grants nothing.
/// </summary>
public class RewardedVids : Component, Korvane.IReviveAdvert
{
    /// <summary>The live controller of this thread's game, or null.</summary>
    public static RewardedVids? Instance => Ad_Instance<RewardedVids>.Current;

    /// <summary>Ad units of placements 1 and 2 (the same unit by default).</summary>
    public string _adUnitId = AdUnits.Rewarded;
    public string _adUnitId2 = AdUnits.Rewarded;

    /// <summary>Not used.</summary>
    public bool canRevive;

    readonly Ad_Placement<IRewardedAdvert> first = new(), second = new();

    public IRewardedAdvert? _rewardedAd => first.Advert;
    public IRewardedAdvert? _rewardedAd2 => second.Advert;

    protected override void Start()
    {
        if (!Ad_Instance<RewardedVids>.Claim(this))
        {
            Destroy(Owner);
            return;
        }
        Runtime.Scenes.KeepAcrossLoads(Owner);
    }

    protected override void OnDestroy()
    {
        Ad_Instance<RewardedVids>.Release(this);
        first.Forget();
        second.Forget();
    }

    public void LoadRewardedAd() => Load(first);
    public void LoadRewardedAd2() => Load(second);

    /// <summary>
    /// What the service start-up of each scene asks for: the placements that are neither loaded nor on their way.
    /// The adverts this controller carried over from the last scene are kept.
    /// </summary>
    public void Load_Missing()
    {
        if (!first.Busy) Load(first);
        if (!second.Busy) Load(second);
    }

    /// <summary>Placement 1 is ready.</summary>
    public bool Cshow() => first.Ready;
    /// <summary>Placement 2 is ready.</summary>
    public bool Cshow2() => second.Ready;

    /// <summary>An advert of either placement is on screen (shown and not yet closed).</summary>
    public bool Showing() => first.Shown || second.Shown;

    public void ShowRewardedAd() => Show(first, null);
    public void ButtonClk() => ShowRewardedAd();
    public void ShowRewardedADGameOver() => Show(first, null);
    public void ShowRewardedAd2() => Show(second, null);

    /// <summary>
    /// The game-over revive: shows placement 1 when it is ready. <paramref name="onReward"/> runs once, only when
    /// the advert was watched through. False when nothing could be shown.
    /// </summary>
    public bool ShowRewardedADGameOver(Action onReward) => Show(first, onReward);

    /// <summary>Shows placement 2 when it is ready; <paramref name="onReward"/> runs once, only when watched through.</summary>
    public bool ShowRewardedAd2(Action onReward) => Show(second, onReward);

    // The game-over menu's revive: placement 1, the car repaired only from the reward callback.
    bool Korvane.IReviveAdvert.Is_Ready() => Cshow();

    void Korvane.IReviveAdvert.Show(Action rewarded, Action closed)
    {
        var ad = first.Advert;
        if (ad == null || !ShowRewardedADGameOver(rewarded))
        {
            closed();
            return;
        }
        // Each advert is shown once and then replaced, so these handlers go with it.
        ad.FullScreenClosed += closed;
        ad.FullScreenFailed += _ => closed();
    }

    public void DestroyAd() => first.Forget();
    public void DestroyAd2() => second.Forget();

    void Load(Ad_Placement<IRewardedAdvert> p)
    {
        if (IsDestroyed) return;
        string unit = p == first ? _adUnitId : _adUnitId2;
        int id = p.Begin_Load(unit);
        if (id < 0) return;
        Advertising.For(Runtime).LoadRewarded(unit, new AdRequest(), (ad, error) => Loaded(p, id, ad, error));
    }

    void Loaded(Ad_Placement<IRewardedAdvert> p, int id, IRewardedAdvert? ad, AdError? error)
    {
        switch (p.Take(id, ad, error, IsDestroyed))
        {
            case Load_Outcome.Stale:
                return;
            case Load_Outcome.Failed:
                string which = p == first ? "Rewarded ad" : "Rewarded ad 2";
                Runtime.Log.Error($"{which} failed to load: {error?.ToString() ?? "no advert came back"}");
                p.Retry_Later(this, () => Load(p));
                return;
        }
        ad = p.Advert!;
        ad.FullScreenClosed += () =>
        {
            if (IsDestroyed) return;
            Runtime.Log.Info("Rewarded Ad closed.");
            Reload(ad);
        };
        ad.FullScreenFailed += e =>
        {
            if (IsDestroyed) return;
            Runtime.Log.Error($"Rewarded ad failed: {e}");
            Reload(ad);
        };
        if (p == first) ad.FullScreenClosed += () => { if (!IsDestroyed) Runtime.Log.Info("Rewarded ad full screen content closed."); };
    }

    // The placement whose advert this was loads itself again.
    void Reload(IRewardedAdvert ad)
    {
        if (ReferenceEquals(ad, first.Advert)) Load(first);
        else if (ReferenceEquals(ad, second.Advert)) Load(second);
    }

    bool Show(Ad_Placement<IRewardedAdvert> p, Action? onReward)
    {
        if (!p.Ready) return false;
        // Spent from this moment: a second press cannot show it, nor pay, again.
        p.Shown = true;
        bool paid = false;
        bool placement1 = p == first;
        p.Advert!.Show(reward =>
        {
            if (paid) return;
            paid = true;
            if (placement1 || onReward != null)
                Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded: {0}, amount: {1}", reward.Type, reward.Amount));
            else
                Runtime.Log.Info("Rewarded Ad 2 shown (no reward given).");
            onReward?.Invoke();
        });
        return true;
    }
}
