namespace Korvane.Ads;

/// <summary>The ad-unit identifiers the house service serves by default, one per kind of placement.</summary>
public static class AdUnits
{
    public const string Banner = "korvane-house/banner";
    public const string Interstitial = "korvane-house/interstitial";
    public const string Rewarded = "korvane-house/rewarded";
}
