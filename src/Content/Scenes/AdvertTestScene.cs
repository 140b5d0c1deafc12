using System.Globalization;
using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.Scenes;

/// <summary>
/// A stand-in garage for trying the adverts: the showroom's car on its turntable under the banner, a coin wallet,
/// the reward window's offer, the video button and a race button that plays the race-start interstitial.
/// </summary>
public static class AdvertTestScene
{
    public const string Name = "AdvertTest";

    public static void Build(Scene scene)
    {
        ShowroomScene.Build(scene);
        // The showroom's own panels would sit under the banner.
        scene.Find("Showroom UI")?.Hide();
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();

        var canvas = UiKit.Canvas(scene, "Advert Test UI", sortOrder: 10);
        var root = canvas.Owner;
        var wallet = UiKit.Panel(root, "Wallet", new Vector2(1, 1), new Vector2(-24, -90), new Vector2(240, 64));
        wallet.RectTransform.Pivot = new Vector2(1, 1);
        UiKit.Icon(wallet.Owner, "Coin", Icons.Coin, new Vector2(0, 0.5f), new Vector2(36, 0), 40);
        var coins = UiKit.Label(wallet.Owner, "Coins", CoinText.Of(SecureStashbook.GetInt("TotalScores")),
            UiKit.BodySize, TextAnchor.MiddleRight, bold: true);
        coins.RectTransform.Stretch(Vector2.Zero, Vector2.One, 64, 0, 22, 0);

        var bar = UiKit.Panel(root, "Controls", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(860, 104));
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        var reward = RewardWindow.Build(root, bar.Owner, coins);
        reward.FreeCoins.At(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(240, 68), new Vector2(0, 0.5f));
        RewardWindow.VideoButton(bar.Owner, reward.Bridges)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(260, 68));
        UiKit.Button(bar.Owner, "Race", "Race", () => InterstitialAdController.Instance?.ShowInterstitialAd(), primary: true, icon: Icons.ArrowRight)
            .At(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(240, 68), new Vector2(1, 0.5f));

        SceneAdverts.AddGarage(scene);
    }
}
