namespace Korvane.Ads;

/// <summary>How the house service behaves. Every time is real seconds.</summary>
public sealed class HouseAdSettings
{
    /// <summary>From the start request to the service reporting it has started.</summary>
    public float StartDelay { get; init; } = 0.2f;

    /// <summary>From a load request to its result.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>How long a rewarded advert must stay open to earn its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>How long an interstitial stays up before it may be closed.</summary>
    public float InterstitialCloseAfter { get; init; } = 2f;

    /// <summary>How often a banner turns to its next advert.</summary>
    public float BannerRefreshSeconds { get; init; } = 20f;

    /// <summary>What a completed rewarded advert reports earning; the game decides what it grants.</summary>
    public AdReward Reward { get; init; } = new("Reward", 1);

    /// <summary>The units served, by identifier, with the kind each serves. A unit not listed loads nothing.</summary>
    public IReadOnlyDictionary<string, AdFormat> Units { get; init; } = new Dictionary<string, AdFormat>(StringComparer.Ordinal)
    {
        [AdUnits.Banner] = AdFormat.Banner,
        [AdUnits.Interstitial] = AdFormat.Interstitial,
        [AdUnits.Rewarded] = AdFormat.Rewarded,
    };

    /// <summary>Which advert is served first; null starts at a random one.</summary>
    public int? FirstCreative { get; init; }

    /// <summary>The adverts, shown in turn. With none, every load fails with no fill.</summary>
    public IReadOnlyList<HouseCreative> Creatives { get; init; } = Array.Empty<HouseCreative>();
}

/// <summary>
/// One house advert: what it promotes, in words, with artwork the display knows how to draw. Nothing in it
/// is a link: house adverts point at places in the game, never outside it.
/// </summary>
public sealed record HouseCreative(string Kicker, string Headline, string Body, string Prompt)
{
    /// <summary>The display's own picture for this advert (it alone knows what it is).</summary>
    public object? Artwork { get; init; }
    /// <summary>Whether the advert still has something to offer the player (false once they own what it sells); null is always.</summary>
    public Func<bool>? Relevant { get; init; }
}
