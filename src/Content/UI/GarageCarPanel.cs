/*
 * Lays out the garage's car screen and keeps it in step with the car on the stand. Build makes the
 * widgets, binds the buttons to the CarSelect stand, hands it the objects for the lock, price and
 * purchase window, and subscribes CarPanelText.Show to its carShown event. From then on a change
 * of car travels from an arrow or bumper to the stand, and back through that event to the texts
 * and bars. The car's id is the shared key: it indexes the car list and the stand's prices alike.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Sprites;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// The car panel over the stand: previous and next, the car's name, drive and weight, its three bars, owned or
/// its price, Buy and Race, and the car purchase window.
/// </summary>
public static class GarageCarPanel
{
    /// <summary>
    /// The order matters: Build makes bar i for name i, and CarPanelText.Show writes top speed,
    /// acceleration and handling to bars 0, 1 and 2 by number.
    /// </summary>
    public static readonly string[] StatNames = { "Top speed", "Acceleration", "Handling" };

    public sealed record Parts(SceneObject Root, Button Prev, Button Next, Button Race, Button Buy, Button Back, Text Name, Text Build,
        Text Index, Text Track, Image[] Bars, SceneObject Owned, SceneObject Lock, SceneObject PriceRow, Text PriceText,
        GarageUi.WindowParts Purchase, Button PurchaseBuy, Button PurchaseCancel);

    /// <summary>
    /// The cars must be in the stand's own order, since stand.ID is used as an index into them.
    /// </summary>
    public static Parts Build(SceneObject screens, SceneObject windows, CarSelect stand, IReadOnlyList<CarDefinition> cars,
        IReadOnlyList<TrackDefinition> tracks, Action back)
    {
        var root = UiKit.Fill(screens, "Car Select").Owner;
        var (_, heading) = GarageUi.Heading(root, "GARAGE", "Choose your car");
        var trackLine = UiKit.Label(heading.Owner.Transform.Parent!.Owner, "Track", "", UiKit.BodySize, TextAnchor.LowerLeft, UiKit.MutedText);
        trackLine.RectTransform.Stretch(Vector2.Zero, Vector2.One, 2, -34, 0, 92);
        GarageUi.OverScene(trackLine);

        var prev = GarageUi.RoundButton(root, "Prev Button", GarageIcons.ChevronLeft, stand.PrevCar)
            .At(new Vector2(0, 0.5f), new Vector2(GarageUi.Margin + 20, 60), new Vector2(84, 84), new Vector2(0, 0.5f));
        var next = GarageUi.RoundButton(root, "Next Button", GarageIcons.ChevronRight, stand.NextCar)
            .At(new Vector2(1, 0.5f), new Vector2(-GarageUi.Margin - 20, 60), new Vector2(84, 84), new Vector2(1, 0.5f));

        var info = UiKit.Panel(root, "Car Info", new Vector2(0.5f, 0), new Vector2(-130, GarageUi.Margin), new Vector2(820, 196));
        // With the pivot on the lower edge, the Margin offset is the gap under the panel and not
        // the height of its middle.
        info.RectTransform.Pivot = new Vector2(0.5f, 0);
        var o = info.Owner;
        var name = UiKit.Label(o, "Car Name", "", 36f, TextAnchor.UpperLeft, bold: true);
        name.RectTransform.Stretch(Vector2.Zero, new Vector2(0.5f, 1), 30, 0, 0, 24);
        var build = UiKit.Label(o, "Build", "", UiKit.SmallSize, TextAnchor.UpperLeft, UiKit.MutedText);
        build.RectTransform.Stretch(Vector2.Zero, new Vector2(0.5f, 1), 30, 0, 0, 74);
        var index = UiKit.Label(o, "Index", "", 18f, TextAnchor.UpperRight, UiKit.MutedText, bold: true);
        index.RectTransform.Stretch(new Vector2(0.5f, 0), Vector2.One, 0, 0, 30, 24);

        // Owned, or the lock and the price (the stand's price panel).
        var owned = UiKit.Rect(o, "Owned", new Vector2(0, 0), new Vector2(30, 28), new Vector2(320, 40), new Vector2(0, 0)).Owner;
        UiKit.Icon(owned, "Check", Icons.Check, new Vector2(0, 0.5f), new Vector2(18, 0), 34).Color = UiKit.AccentBright;
        var ownedText = UiKit.Label(owned, "Text", "In your garage", UiKit.BodySize, TextAnchor.MiddleLeft, bold: true);
        ownedText.RectTransform.Stretch(Vector2.Zero, Vector2.One, 62, 0, 0, 0);
        // The lock and price take the same corner as the owned mark, so the two should not be seen
        // together. CarPanelText.Show switches the owned mark; the lock, the price row and the Buy
        // button are handed to the stand further down.
        var lockIcon = UiKit.Icon(o, "Lock Icon", Icons.Lock, new Vector2(0, 0), new Vector2(30, 28), 40).Owner;
        var priceRow = UiKit.Rect(o, "Price", new Vector2(0, 0), new Vector2(76, 28), new Vector2(300, 40), new Vector2(0, 0)).Owner;
        UiKit.Icon(priceRow, "Coin", Icons.Coin, new Vector2(0, 0.5f), new Vector2(0, 0), 32);
        var priceText = UiKit.Label(priceRow, "Car Price", "", UiKit.BodySize, TextAnchor.MiddleLeft, UiKit.AccentBright, bold: true);
        priceText.RectTransform.Stretch(Vector2.Zero, Vector2.One, 42, 0, 0, 0);

        var bars = new Image[StatNames.Length];
        for (int i = 0; i < StatNames.Length; i++)
        {
            float y = -74 - i * 38;
            var label = UiKit.Label(o, StatNames[i], StatNames[i], UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.TextColor);
            label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(10, y), new Vector2(150, 30), new Vector2(0, 0.5f));
            bars[i] = GarageUi.Bar(o, StatNames[i] + " Bar", new Vector2(0.5f, 1), new Vector2(160, y), new Vector2(200, 12));
        }

        var race = UiKit.Button(root, "Race Button", "Race", stand.SelectCar, primary: true, icon: GarageIcons.Flag)
            .At(new Vector2(1, 0), new Vector2(-GarageUi.Margin, GarageUi.Margin), new Vector2(220, 92), new Vector2(1, 0));
        var buy = UiKit.Button(root, "Buy Button", "Buy", stand.Buy_CurrentCar, icon: Icons.Coin)
            .At(new Vector2(1, 0), new Vector2(-GarageUi.Margin, GarageUi.Margin + 104), new Vector2(220, 64), new Vector2(1, 0));
        var backButton = UiKit.Button(root, "Back Button", "Back", back, icon: Icons.ArrowLeft)
            .At(new Vector2(0, 1), new Vector2(GarageUi.Margin, -GarageUi.Margin - 140), new Vector2(200, 60), new Vector2(0, 1));

        var purchase = GarageUi.Window(windows, "Car Purchase", "", "");
        var confirm = UiKit.Button(windows, "Buy Button", "Buy", stand.BuyCar, primary: true, icon: Icons.Coin);
        var cancel = UiKit.Button(windows, "Cancel Button", "Cancel", () => purchase.Root.Hide());
        GarageUi.Pair(purchase, cancel, confirm);
        // One window serves whichever car is on the stand, so its title and price are looked up
        // from stand.ID when Fill runs. An ID outside the list leaves the earlier texts in place;
        // for a valid one, carPrices needs an entry at the same index.
        purchase.Root.AddComponent<FillOnShow>().Fill = () =>
        {
            int id = stand.ID;
            if (id < 0 || id >= cars.Count) return;
            purchase.Title.Value = "Buy the " + cars[id].Title + "?";
            purchase.Body.Value = GarageFigures.PurchaseBody(stand.carPrices[id]);
        };

        stand.lockIcon = lockIcon;
        stand.buyButton = buy.Owner;
        stand.Price = priceRow;
        stand.carPriceText = priceText;
        stand.purchaseUI = purchase.Root;

        var parts = new Parts(root, prev, next, race, buy, backButton, name, build, index, trackLine, bars, owned, lockIcon,
            priceRow, priceText, purchase, confirm, cancel);
        var panel = root.AddComponent<CarPanelText>();
        panel.Parts = parts;
        panel.Cars = cars;
        panel.Tracks = tracks;
        panel.Stand = stand;
        // Subscribed after the fields are set, since Show needs them. The OnEnable that ran inside
        // AddComponent returned early, so the first texts come from this event or from the next
        // OnEnable.
        stand.carShown += panel.Show;
        return parts;
    }
}

/// <summary>Keeps the car panel's texts and bars on the car on the stand, and steps the cars on the gamepad's bumpers.</summary>
internal sealed class CarPanelText : Component
{
    public GarageCarPanel.Parts? Parts;
    public IReadOnlyList<CarDefinition> Cars = Array.Empty<CarDefinition>();
    public IReadOnlyList<TrackDefinition> Tracks = Array.Empty<TrackDefinition>();
    public CarSelect Stand = null!;

    protected override void OnEnable()
    {
        // Woken as it is added, before its parts are given.
        if (Parts == null) return;
        // LevelID is used as an index into Tracks, and one outside the list gives an empty line.
        // It is read on enabling, so the line keeps its text until the panel is enabled again.
        int level = SecureStashbook.GetInt("LevelID");
        Parts.Track.Value = level >= 0 && level < Tracks.Count ? "for " + Tracks[level].Title : "";
        Show(Stand.ID);
    }

    /// <summary>
    /// Redraws the panel for one car, called by carShown and by OnEnable. An id outside Cars
    /// changes nothing, so the last car stays on view. With id 2 of 5 cars the index reads "3 / 5"
    /// and both arrows are usable.
    /// </summary>
    public void Show(int id)
    {
        if (Parts == null || id < 0 || id >= Cars.Count) return;
        var car = Cars[id];
        Parts.Name.Value = car.Title;
        Parts.Build.Value = GarageFigures.Build(car);
        Parts.Index.Value = string.Create(CultureInfo.InvariantCulture, $"{id + 1} / {Cars.Count}");
        var rating = GarageFigures.Rate(car, Cars);
        GarageUi.SetBar(Parts.Bars[0], rating.TopSpeed);
        GarageUi.SetBar(Parts.Bars[1], rating.Acceleration);
        GarageUi.SetBar(Parts.Bars[2], rating.Handling);
        // Ownership is asked for on each call, so a purchase alters the mark the next time Show
        // runs.
        bool owned = Stand.Is_Owned(id);
        Parts.Owned.SetActive(owned);
        // No wrap-around: the arrow at either end of the line has nowhere to go.
        Arrow(Parts.Prev, id > 0);
        Arrow(Parts.Next, id < Cars.Count - 1);
    }

    static void Arrow(Button arrow, bool usable)
    {
        arrow.Interactable = usable;
        // The chevron fades with its button, so the end of the line reads as the end.
        var t = arrow.Owner.Transform;
        // The icon is looked for on the button's first child; with no child, or no Image on it,
        // nothing fades.
        if (t.ChildCount > 0 && t.GetChild(0).Owner.GetComponent<Image>() is { } icon) icon.Color = new Color(1, 1, 1, usable ? 1f : 0.25f);
    }

    /// <summary>
    /// The bumpers call the stand directly, past the arrows and their Interactable state, so what
    /// happens at the ends of the line is up to PrevCar and NextCar. The tests are separate: both
    /// bumpers in one frame step back, then forward.
    /// </summary>
    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetGamepadButtonDown(Engine.Input.GamepadButton.LeftBumper)) Stand.PrevCar();
        if (input.GetGamepadButtonDown(Engine.Input.GamepadButton.RightBumper)) Stand.NextCar();
    }
}
