using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The garage's track panel: every track with its price or lock and the best award won on it, buying tracks
/// with coins, the difficulty, and the hand-over to the car panel (or straight to the race on track 7).
/// </summary>
public class LevelSelect : Component
{
    /// <summary>The track that has its own button, owned from the first run.</summary>
    public const int OffroadLevel = 7;

    public SceneObject? backgroundUI;
    public SceneObject? carSelectUI;
    public SceneObject? purchaseUI;
    public SceneObject? WatchAdsOffer;
    public SceneObject? loading;
    public Text? TotalScores;
    public Dropdown? difficultyLevel;
    public int[] levelPrices = Array.Empty<int>();
    /// <summary>Price label of each track; as many tracks are shown as there are labels.</summary>
    public Text?[] levelPriceText = Array.Empty<Text?>();
    public SceneObject?[] levelLocks = Array.Empty<SceneObject?>();
    // Named as the game names them: stored award 1 (second place) shows bronzeAward, 2 (third) silverAward.
    public Sprite? goldAward, bronzeAward, silverAward, noneAward;
    public Image?[] awardIcons = Array.Empty<Image?>();
    /// <summary>Scene name of each track.</summary>
    public string[] levelNames = Array.Empty<string>();
    /// <summary>The car panel: every race started from here goes with a car the player owns.</summary>
    public CarSelect? carSelect;

    int currentSelectedLevel;

    /// <summary>The track last pressed.</summary>
    public int CurrentSelectedLevel => currentSelectedLevel;

    /// <summary>Tracks on the panel: never more than every list covers.</summary>
    public int LevelCount => Math.Min(levelPriceText.Length, Math.Min(levelPrices.Length, Math.Min(levelLocks.Length, levelNames.Length)));

    protected override void Start()
    {
        WatchAdsOffer?.Hide();
        purchaseUI?.Hide();
        if (TotalScores != null) TotalScores.Value = CoinText.Of(Coins());
        difficultyLevel?.SetValueWithoutNotify(SecureStashbook.GetInt("Difficulty Level"));
        for (int n = 0; n < LevelCount; n++)
        {
            bool owned = Is_Owned(n);
            levelLocks[n]?.SetActive(!owned);
            if (levelPriceText[n] is { } label) label.Value = Price_Label(owned, levelPrices[n]);
        }
        for (int n = 0; n < awardIcons.Length; n++)
        {
            if (awardIcons[n] is { } icon && Award_Sprite(SecureStashbook.GetInt("Award_Level_" + n)) is { } picture) icon.Sprite = picture;
        }
    }

    public static bool Is_Owned(int level) => SecureStashbook.GetInt("Level" + level) == 3;

    static int Coins() => SecureStashbook.GetInt("TotalScores");

    /// <summary>The price label of a track: empty once owned, "Price : 3000" until then.</summary>
    public static string Price_Label(bool owned, int price) => owned ? "" : "Price : " + CoinText.Of(price);

    /// <summary>The picture for a stored award (0 first, 1 second, 2 third, 3 none); null for any other value, which leaves the icon alone.</summary>
    public Sprite? Award_Sprite(int stored) => stored switch
    {
        0 => goldAward,
        1 => bronzeAward,
        2 => silverAward,
        3 => noneAward,
        _ => null,
    };

    /// <summary>A track's button: an owned track is chosen and the car panel opens; a locked one opens the purchase window.</summary>
    public void SelectLevel(int ID)
    {
        if (ID < 0 || ID >= LevelCount)
        {
            Runtime.Log.Warning($"Track {ID} is not on the track panel");
            return;
        }
        currentSelectedLevel = ID;
        if (Is_Owned(ID))
        {
            SecureStashbook.SetInt("LevelID", ID);
            Owner.Hide();
            backgroundUI?.Hide();
            carSelectUI?.Show();
            purchaseUI?.Hide();
        }
        else
        {
            purchaseUI?.Show();
            WatchAdsOffer?.Hide();
        }
    }

    /// <summary>The purchase window's confirm button. Buying does not choose the track: the player presses it again.</summary>
    public void BuyLevel()
    {
        int n = currentSelectedLevel;
        if (n < 0 || n >= LevelCount) return;
        // Pressed twice, or the window left open over an owned track: nothing more is charged.
        if (Is_Owned(n))
        {
            purchaseUI?.Hide();
            return;
        }
        int price = levelPrices[n];
        int coins = Coins();
        if (coins < price)
        {
            WatchAdsOffer?.Show();
            purchaseUI?.Hide();
            return;
        }
        SecureStashbook.SetInt("Level" + n, 3);
        SecureStashbook.SetInt("TotalScores", coins - price);
        levelLocks[n]?.Hide();
        if (levelPriceText[n] is { } label) label.Value = "";
        if (TotalScores != null) TotalScores.Value = CoinText.Of(coins - price);
        purchaseUI?.Hide();
        WatchAdsOffer?.Hide();
    }

    /// <summary>Track 7's own button: straight to its race, with an owned car.</summary>
    public void SelectLevel_Offroad()
    {
        if (levelNames.Length <= OffroadLevel) return;
        Show_Interstitial();
        carSelect?.Use_Owned_Car();
        loading?.Show();
        Runtime.Scenes.LoadInBackground(levelNames[OffroadLevel]);
    }

    public void Set_Difficulty()
    {
        if (difficultyLevel != null) SecureStashbook.SetInt("Difficulty Level", difficultyLevel.Value);
    }

    // The adverts' first interstitial is asked for here when a race starts from the garage.
    void Show_Interstitial() => InterstitialAdController.Instance?.ShowInterstitialAd();
}
