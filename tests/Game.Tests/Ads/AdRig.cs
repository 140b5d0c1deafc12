/*
 * Builds a garage scene with its advert controllers on a scripted service, and gives tests short
 * ways to reach the controllers, the coins and the reward window. The constructor does all the
 * set-up and runs three frames, so tests begin with the controllers started. Dispose ends the
 * game.
 */
using Korvane.Ads;
using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Testing;

namespace Korvane.Game.Tests.Ads;

/// <summary>
/// A garage as far as adverts go: the scene's advert controllers, the reward window with a coin display and the
/// video button, on a scripted advertising service.
/// </summary>
sealed class AdRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedAdService Ads;
    public RewardWindowParts Reward = null!;
    public Text CoinText = null!;
    public Button Video = null!;

    public AdRig(Action<ScriptedAdService>? script = null, int startingCoins = 1400, Action<Scene>? addToScene = null)
    {
        Host = new HeadlessHost();
        SecureStashbook.Init();
        // Saved before the scene loads, so the stored total and the coin label start from the same
        // number.
        SecureStashbook.SetInt("TotalScores", startingCoins);
        Ads = new ScriptedAdService(Host.Runtime);
        // The script must run before the scene loads, because the controllers make their first
        // requests while starting and would otherwise get the default fill.
        script?.Invoke(Ads);
        Host.Load("Garage", scene =>
        {
            var canvas = UiKit.Canvas(scene, "Garage UI");
            CoinText = UiKit.Label(canvas.Owner, "Coins", startingCoins.ToString());
            // The window comes before the video button, which needs the Bridges made with it.
            Reward = RewardWindow.Build(canvas.Owner, canvas.Owner, CoinText);
            Video = RewardWindow.VideoButton(canvas.Owner, Reward.Bridges);
            SceneAdverts.AddGarage(scene);
            addToScene?.Invoke(scene);
        });
        Host.Frames(3);
    }

    public Runtime Runtime => Host.Runtime;
    public RewardedVids Rewarded => RewardedVids.Instance ?? throw new InvalidOperationException("no rewarded controller");
    public InterstitialAdController Interstitials => InterstitialAdController.Instance ?? throw new InvalidOperationException("no interstitial controller");
    public Bridges Bridges => Reward.Bridges;
    /// <summary>
    /// Read from the store and not from CoinText, so a test can compare the two.
    /// </summary>
    public int Coins => SecureStashbook.GetInt("TotalScores");
    public string WindowText => Reward.Window.ActiveSelf ? Reward.Message.Value : "";

    /// <summary>The scripted adverts made for a unit and format, oldest first.</summary>
    public ScriptedAdvert[] AdvertsOf(string unit, AdFormat format) => Ads.Adverts.Where(a => a.Unit == unit && a.Format == format).ToArray();

    public void Frames(int n = 2) => Host.Frames(n);

    public void Dispose() => Host.Dispose();
}
