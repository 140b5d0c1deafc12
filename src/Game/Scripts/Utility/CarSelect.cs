using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The garage's car stand: one car at a time, stepped with next and previous (no wrap-around), its price and
/// lock, buying with coins, and the race button that takes the car on the stand to the chosen track.
/// </summary>
public class CarSelect : Component
{
    public Transform? spawnPoint;
    public ObjectTemplate[] cars = Array.Empty<ObjectTemplate>();
    public int[] carPrices = Array.Empty<int>();
    public SceneObject? lockIcon;
    public SceneObject? buyButton;
    public SceneObject? Price;
    public SceneObject? noEnoughScores;
    public SceneObject? purchaseUI;
    public SceneObject? colorPicker;
    public Text? TotalScores;
    /// <summary>Number of the car on the stand.</summary>
    public int ID;
    public Text? carPriceText;
    public LevelSelect? levelSelect;
    public SceneObject? Loading;
    /// <summary>Told the car's number whenever a car is put on the stand or bought (the panel's name and figures).</summary>
    public Action<int>? carShown;

    bool nextClick;
    bool prevClick;
    int lastOwnedShown;
    bool launching;

    /// <summary>The car on the stand.</summary>
    public SceneObject? DisplayedCar { get; private set; }

    /// <summary>The owned car the stand showed last: what a race falls back to when the stored car is not owned.</summary>
    public int LastOwnedShown => lastOwnedShown;

    protected override void Start()
    {
        ID = Clamp_Car(SecureStashbook.GetInt("CarID"));
        lastOwnedShown = Nearest_Owned(ID);
        Update_Coins_Text(SecureStashbook.GetInt("TotalScores"));
        Show_Car();
        bool owned = Is_Owned(ID);
        lockIcon?.SetActive(!owned);
        buyButton?.SetActive(!owned);
    }

    /// <summary>A stored car number outside the list (a damaged or older save) becomes the nearest car there is.</summary>
    int Clamp_Car(int id)
    {
        int clamped = cars.Length == 0 ? 0 : Math.Clamp(id, 0, cars.Length - 1);
        if (clamped != id) SecureStashbook.SetInt("CarID", clamped);
        return clamped;
    }

    public bool Is_Owned(int id) => id >= 0 && id < cars.Length && SecureStashbook.GetInt("Car" + id) == 3;

    int Nearest_Owned(int id)
    {
        for (int i = id; i >= 0; i--) if (Is_Owned(i)) return i;
        for (int i = id + 1; i < cars.Length; i++) if (Is_Owned(i)) return i;
        return 0;
    }

    void Show_Car()
    {
        if (cars.Length == 0) return;
        var old = DisplayedCar ?? Runtime.FindWithTag("Player");
        if (old != null) Destroy(old);
        var at = spawnPoint;
        DisplayedCar = at != null
            ? Runtime.Instantiate(cars[ID], at.Position, at.Rotation)
            : Runtime.Instantiate(cars[ID]);
        bool owned = Is_Owned(ID);
        if (owned) lastOwnedShown = ID;
        lockIcon?.SetActive(!owned);
        buyButton?.SetActive(!owned);
        Price?.SetActive(!owned);
        if (carPriceText != null) carPriceText.Value = Price_Text(ID < carPrices.Length ? carPrices[ID] : 0);
        carShown?.Invoke(ID);
        StartSequence(Color_Panel_Check());
    }

    /// <summary>A car's price as the stand shows it: 5000 $.</summary>
    public static string Price_Text(int price) => price.ToString(CultureInfo.InvariantCulture) + " $";

    // At the end of the frame the car taken off the stand is no longer counted: only the new one's paint is.
    IEnumerator Color_Panel_Check()
    {
        yield return Wait.EndOfFrame;
        colorPicker?.SetActive(Runtime.FindFirst<Car_Color>() != null);
    }

    public void NextCar()
    {
        if (prevClick) return;
        nextClick = true;
        if (ID < cars.Length - 1) ID++;
        Store_And_Show();
        nextClick = false;
    }

    public void PrevCar()
    {
        if (nextClick) return;
        prevClick = true;
        if (ID > 0) ID--;
        Store_And_Show();
        prevClick = false;
    }

    // The stored choice follows the stand at every step, owned or not; a race only ever takes an owned one.
    void Store_And_Show()
    {
        SecureStashbook.SetInt("CarID", ID);
        ID = Clamp_Car(SecureStashbook.GetInt("CarID"));
        Show_Car();
    }

    /// <summary>The buy button: opens the purchase window.</summary>
    public void Buy_CurrentCar()
    {
        purchaseUI?.Show();
        noEnoughScores?.Hide();
    }

    /// <summary>The purchase window's confirm button.</summary>
    public void BuyCar()
    {
        // A car already owned (car 1 from the first run, or a second press) costs nothing more.
        if (Is_Owned(ID))
        {
            purchaseUI?.Hide();
            return;
        }
        int price = ID < carPrices.Length ? carPrices[ID] : 0;
        int coins = SecureStashbook.GetInt("TotalScores");
        if (coins < price)
        {
            noEnoughScores?.Show();
            purchaseUI?.Hide();
            return;
        }
        SecureStashbook.SetInt("Car" + ID, 3);
        SecureStashbook.SetInt("TotalScores", coins - price);
        lastOwnedShown = ID;
        lockIcon?.Hide();
        buyButton?.Hide();
        Price?.Hide();
        purchaseUI?.Hide();
        Update_Coins_Text(coins - price);
        carShown?.Invoke(ID);
    }

    /// <summary>The race button: the car on the stand goes to the chosen track; a locked car opens the purchase window instead.</summary>
    public void SelectCar()
    {
        if (launching) return;
        if (!Is_Owned(ID))
        {
            purchaseUI?.Show();
            noEnoughScores?.Hide();
            return;
        }
        SecureStashbook.SetInt("CarID", ID);
        Show_Interstitial();
        var names = levelSelect?.levelNames ?? Array.Empty<string>();
        if (names.Length == 0)
        {
            Runtime.Log.Error("The garage has no track to race on");
            return;
        }
        int level = SecureStashbook.GetInt("LevelID");
        if (level < 0 || level >= names.Length)
        {
            Runtime.Log.Warning($"Stored track {level} is not on the track panel; racing track 0");
            level = 0;
        }
        launching = true;
        Loading?.Show();
        Runtime.Scenes.LoadInBackground(names[level]);
    }

    /// <summary>Makes sure the stored car is one the player owns: the last owned car the stand showed when it is not.</summary>
    public void Use_Owned_Car()
    {
        int stored = SecureStashbook.GetInt("CarID");
        if (!Is_Owned(stored)) SecureStashbook.SetInt("CarID", lastOwnedShown);
    }

    void Update_Coins_Text(int coins)
    {
        if (TotalScores != null) TotalScores.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    // The adverts' first interstitial is asked for here when a race starts from the garage.
    void Show_Interstitial() => InterstitialAdController.Instance?.ShowInterstitialAd();
}
