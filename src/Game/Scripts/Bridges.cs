using Korvane.Engine;
using Korvane.Engine.UI;

/// <summary>
/// The garage's reward window: 1000 coins for watching rewarded placement 2. The coins are paid when the advert
/// reports its reward, so an advert closed early pays nothing, and once per advert, so a double press cannot pay
/// twice.
/// </summary>
public class Bridges : Component
{
    public const int Reward_Coins = 1000;
    public const string Not_Available_Text = "Ad is not available now";
    public const string Rewarded_Text = "1000 Coins Rewarded";

    /// <summary>Not used.</summary>
    public Transform? Canvas;
    /// <summary>The message window.</summary>
    public SceneObject? rewardWindow;
    /// <summary>The window's message.</summary>
    public Text? rewardText;
    /// <summary>Every coin display of the garage.</summary>
    public Text[] totalCoins = Array.Empty<Text>();
    /// <summary>The offers to watch an advert, hidden after a reward.</summary>
    public SceneObject[] adsOffers = Array.Empty<SceneObject>();

    /// <summary>The free-coins button: shows rewarded placement 2, or says that no advert is ready.</summary>
    public void Freecoins()
    {
        var ads = RewardedVids.Instance;
        // A press that reaches the garage while the advert is still up changes nothing.
        if (ads != null && ads.Showing()) return;
        if (ads == null || !ads.ShowRewardedAd2(Coins_Rewarded))
            Show_Window(Not_Available_Text);
    }

    /// <summary>The video button: shows rewarded placement 1 (no coins), or logs that it is not ready.</summary>
    public void Checkavailablity()
    {
        var ads = RewardedVids.Instance;
        if (ads != null && ads.Cshow()) ads.ShowRewardedAd();
        else Runtime.Log.Info("ad was not ready");
    }

    /// <summary>Hides the message window (its OK button).</summary>
    public void Close_Window() => rewardWindow?.Hide();

    void Coins_Rewarded()
    {
        // Paid even if the garage was left meanwhile: the player watched the advert.
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
        long total = (long)SecureStashbook.GetInt("TotalScores") + Reward_Coins;
        int coins = (int)Math.Min(total, int.MaxValue);
        SecureStashbook.SetInt("TotalScores", coins);
        if (IsDestroyed || Owner.IsDestroyed) return;
        Show_Window(Rewarded_Text);
        string text = Korvane.CoinText.Of(coins);
        foreach (var t in totalCoins)
            if (t != null) t.Value = text;
        foreach (var offer in adsOffers) offer?.Hide();
    }

    void Show_Window(string message)
    {
        if (rewardText != null) rewardText.Value = message;
        rewardWindow?.Show();
    }
}
