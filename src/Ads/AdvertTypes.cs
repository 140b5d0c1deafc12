using System.Globalization;

namespace Korvane.Ads;

/// <summary>What an advert is asked for with. The game sends empty default requests: no targeting, no consent options.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load or a show did not work. Logged through its text form.</summary>
public sealed class AdError
{
    public AdError(int code, string message, string domain = "house")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}, Domain: {Domain}");
}

/// <summary>What a completed rewarded advert earned: a reward type and an amount.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>What an impression paid: a value in millionths of the currency unit, and the currency's code.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>A banner's size in canvas units of the 1280 × 720 layout.</summary>
public readonly record struct BannerSize(float Width, float Height)
{
    /// <summary>The standard banner: a thin strip.</summary>
    public static BannerSize Standard => new(640f, 64f);
}

public enum BannerPosition { Top, Bottom }

/// <summary>The kinds of advert a unit serves.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>Error codes the services report.</summary>
public static class AdErrorCodes
{
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int FormatMismatch = 4;
    public const int AlreadyShown = 10;
    public const int NotReady = 11;
    public const int AnotherAdShowing = 12;
    public const int Destroyed = 13;
}
