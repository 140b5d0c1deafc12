using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>What <see cref="RewardWindow.Build"/> made: the component, its offer button and its message window.</summary>
public sealed record RewardWindowParts(Bridges Bridges, Button FreeCoins, SceneObject Window, Text Message, Button Ok);

/// <summary>
/// The garage's reward window: a "+1000" offer button that plays a rewarded advert for coins, and the message window
/// that says what came of it. The garage places the button and hands over its coin displays.
/// </summary>
public static class RewardWindow
{
    /// <summary>
    /// Builds the offer button (centred in <paramref name="offerParent"/>; place it with <see cref="UiKit.At"/>) and
    /// the hidden message window over the whole of <paramref name="canvas"/>; build it after the canvas's other
    /// panels so the window is drawn over them. <paramref name="coinTexts"/> are set to the new total after a
    /// reward; more offers to hide after a reward can be added to <see cref="Bridges.adsOffers"/>.
    /// </summary>
    public static RewardWindowParts Build(SceneObject canvas, SceneObject offerParent, params Text[] coinTexts)
    {
        var bridges = canvas.CreateChild("Bridges").AddComponent<Bridges>();
        var offer = UiKit.Button(offerParent, "Free Coins", "+" + CoinText.Of(Bridges.Reward_Coins), bridges.Freecoins, primary: true, icon: Icons.Coin);
        offer.RectTransform.SizeDelta = new Vector2(220, 64);
        var caption = UiKit.Label(offer.Owner, "Caption", "WATCH AN ADVERT", 13f, TextAnchor.LowerRight, new Color(1, 1, 1, 0.8f), bold: true);
        caption.RectTransform.Stretch(Vector2.Zero, Vector2.One, 52, 5, 14, 0);

        // Over everything else of the canvas: built last, and it takes every press while it is up.
        var window = UiKit.Fill(canvas, "Reward Window").Owner;
        var shade = window.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.55f);
        var panel = UiKit.Panel(window, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 280));
        panel.Color = new Color(0.06f, 0.07f, 0.095f, 0.97f);
        UiKit.Icon(panel.Owner, "Coin", Icons.Coin, new Vector2(0.5f, 1f), new Vector2(0, -26), 68);
        var message = UiKit.Label(panel.Owner, "Message", "", 34f, TextAnchor.MiddleCenter, bold: true);
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(520, 50));
        var ok = UiKit.Button(panel.Owner, "OK", "OK", bridges.Close_Window, primary: true)
            .At(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(200, 60), new Vector2(0.5f, 0f));
        window.Hide();

        bridges.rewardWindow = window;
        bridges.rewardText = message;
        bridges.totalCoins = coinTexts;
        bridges.adsOffers = new[] { offer.Owner };
        return new RewardWindowParts(bridges, offer, window, message, ok);
    }

    /// <summary>
    /// The video button: plays rewarded placement 1 (it pays nothing) and can be pressed only while that advert is
    /// ready. Named as the video button's readiness check looks for it.
    /// </summary>
    public static Button VideoButton(SceneObject parent, Bridges bridges)
    {
        var b = UiKit.Button(parent, CanshowAD.Button_Name, "Watch a video", bridges.Checkavailablity);
        b.Owner.AddComponent<CanshowAD>()._VideoReward_btn = b;
        return b;
    }
}
