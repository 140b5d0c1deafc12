namespace Korvane.Ads;

/// <summary>
/// Draws the house adverts. The service decides what is shown and when; the display only draws it and reports the
/// player's presses. Everything it makes must survive scene loads (a full-screen advert stays up over a load).
/// </summary>
public interface IHouseAdDisplay
{
    /// <summary>A banner's strip, hidden until shown.</summary>
    IHouseBannerView CreateBanner(BannerSize size, BannerPosition position, Action onClicked);

    /// <summary>A full-screen card, on screen from now until closed.</summary>
    IHouseCardView OpenCard(HouseCreative creative, AdFormat format, Action onCloseClicked);
}

public interface IHouseBannerView
{
    void Show(HouseCreative creative);
    void Hide();
    void Destroy();
}

/// <summary>What a card on screen shows besides its advert.</summary>
/// <param name="SecondsLeft">Real seconds left on the countdown (to the close button, or to the reward).</param>
/// <param name="Progress">0 to 1 along the countdown.</param>
/// <param name="CanClose">The close button works.</param>
/// <param name="RewardEarned">A rewarded advert was watched through.</param>
public readonly record struct HouseCardState(float SecondsLeft, float Progress, bool CanClose, bool RewardEarned);

public interface IHouseCardView
{
    void Refresh(HouseCardState state);
    void Close();
}
