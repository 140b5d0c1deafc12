/*
 * Builds the garage's customisation screen once, hidden, and wires its controls to the car on the
 * stand. Build makes enough buttons for the best-stocked car in the list; CustomPanelState then
 * shows, labels and marks the ones the current car uses. A press runs a selector component first
 * and then reports the family to the state, which re-reads what is fitted and moves the camera.
 * Swatches and Named lay out the button pools, while PieceName, GroupTitle and HeightCaption make
 * the texts the state writes into them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Korvane.Content.Cars;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>The families of the customisation panel, one tab each, in tab order.</summary>
public enum CustomFamily { Paint, Neon, Rims, Roof, Spoiler, Body, Height }

/// <summary>
/// The customisation screen, opened from the car screen: a tab per family down the panel's side, the choices of
/// the car on the stand in the tab's page (swatches for colours, named pieces for parts, a slider for the ride
/// height), each change shown on the car at once; a locked car's page says it must be bought first.
/// </summary>
public static class GarageCustomPanel
{
    public const string Title = "Customise", LockedTitle = "Locked", LockedBody = "Buy this car to customise it.";
    /// <summary>
    /// The order must match CustomFamily: a tab's index is cast straight to the enum, the state
    /// indexes tabs and pages the same way, and Build fills pages by fixed numbers, such as 5 for
    /// Body.
    /// </summary>
    public static readonly string[] TabNames = { "Paint", "Neon", "Rims", "Roof", "Spoiler", "Body", "Height" };
    /// <summary>
    /// PageWidth comes to 386. Tabs run from 14 to 156 across the panel and a page from 160 to 546,
    /// so a wider tab pushes into the page unless both change together.
    /// </summary>
    const float PanelWidth = 560f, TabWidth = 150f, PageWidth = PanelWidth - TabWidth - 24f;

    /// <summary>A page's pressable choices; only the first <c>Count</c> of the car on show are up.</summary>
    public sealed record Choices(Button[] Buttons, Text?[] Labels, Image?[] Swatches);

    public sealed record Parts(SceneObject Root, Button Open, Button Done, Button[] Tabs, SceneObject[] Pages, Text CarName,
        Choices Paint, Choices Neon, Choices Rims, Choices RimColors, Choices Roofs, Choices Spoilers, Text[] ItemGroupTitles,
        Choices[] ItemGroups, Slider Height, Text HeightText, SceneObject Locked, Button LockedBuy, Text LockedText, CustomPanelState State);

    /// <summary>
    /// Call it after the car screen is built, since the open button hangs on that screen's root.
    /// The two stand speed delegates are optional; without them the stand's turning is left alone
    /// while the camera is on a part.
    /// </summary>
    public static Parts Build(SceneObject screens, GarageCarPanel.Parts carPanel, CarSelect stand, IReadOnlyList<CarDefinition> cars,
        GarageNavigator navigator, GarageCamera camera, Func<float>? standSpeed = null, Action<float>? setStandSpeed = null)
    {
        var root = UiKit.Fill(screens, "Customise").Owner;
        var (_, heading) = GarageUi.Heading(root, "GARAGE", Title);
        var carName = UiKit.Label(heading.Owner.Transform.Parent!.Owner, "Car", "", UiKit.BodySize, TextAnchor.LowerLeft, UiKit.MutedText);
        carName.RectTransform.Stretch(Vector2.Zero, Vector2.One, 2, -34, 0, 92);
        GarageUi.OverScene(carName);

        // Only the controls the customisation needs: the painters and part switchers of the car on the stand.
        var painter = root.AddComponent<Select_CarColor>();
        var neon = root.AddComponent<Car_Neon>();
        var ring = root.AddComponent<Car_Ring>();
        var roof = root.AddComponent<Car_Roof>();
        var spoiler = root.AddComponent<Car_Spoiler>();
        var item = root.AddComponent<Custume_Item>();
        var rimPicker = root.AddComponent<ColorPicker>();
        var suspension = root.AddComponent<Car_Suspension>();

        var panel = UiKit.Panel(root, "Panel", new Vector2(1, 0), new Vector2(-GarageUi.Margin, GarageUi.Margin), new Vector2(PanelWidth, 500));
        panel.RectTransform.Pivot = new Vector2(1, 0);
        var p = panel.Owner;
        // It sits on the panel's root, so hiding the root also disables it, and its OnDisable
        // gives the stand its turning speed back.
        var state = root.AddComponent<CustomPanelState>();

        var tabs = new Button[TabNames.Length];
        var pages = new SceneObject[TabNames.Length];
        // Seven tabs at a pitch of 66 end at 470 of the panel's 500 (16 + 6 * 66 + 58). An eighth
        // would end at 536, below the panel's edge.
        for (int i = 0; i < TabNames.Length; i++)
        {
            // Declared inside the loop so that each tab's press keeps its own family; capturing i
            // would leave every tab with the final value, 7.
            var family = (CustomFamily)i;
            tabs[i] = UiKit.Button(p, TabNames[i] + " Tab", TabNames[i], () => state.Open_Tab(family))
                .At(new Vector2(0, 1), new Vector2(14, -16 - i * 66), new Vector2(TabWidth - 8, 58), new Vector2(0, 1));
            tabs[i].Owner.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = UiKit.SmallSize + 2;
            // The pages lie on top of one another at the same place, and Refresh keeps at most one
            // of them active.
            var page = UiKit.Rect(p, TabNames[i] + " Page", new Vector2(1, 1), new Vector2(-14, -16), new Vector2(PageWidth, 468), new Vector2(1, 1)).Owner;
            UiKit.Label(page, "Title", TabNames[i], 30f, TextAnchor.UpperLeft, bold: true).RectTransform.Stretch(Vector2.Zero, Vector2.One, 8, 0, 0, 4);
            pages[i] = page;
        }

        // The order matters: Changed refreshes the page from the pieces fitted on the displayed
        // car, so the selection has to be applied first or the mark would stay on the previous
        // choice.
        Action<int> Then(Action<int> select, CustomFamily family) => id =>
        {
            select(id);
            state.Changed(family);
        };
        // The largest count over the cars becomes the pool size, because buttons are made only
        // here and Refresh can only show or hide them. The zero for an empty list is needed since
        // Max throws on an empty sequence of ints.
        int Most(Func<CarDefinition, int> count) => cars.Count == 0 ? 0 : cars.Max(count);
        // At least one swatch is made even when no car lists paint colours, because Refresh then
        // offers the car's own Paint as the single choice.
        var paint = Swatches(pages[0], "Paint", Most(c => Math.Max(1, c.PaintColors.Length)), 4, 80, -60, Then(painter.Select_Color, CustomFamily.Paint));
        var neons = Swatches(pages[1], "Neon", Most(c => c.NeonColors.Length), 4, 80, -60, Then(neon.Select_Neon, CustomFamily.Neon));
        var rims = Named(pages[2], "Rim", Most(c => c.RimSets.Length), -56, Then(ring.Select_Ring, CustomFamily.Rims));
        // Rounds up to whole rows of two: 5 rim sets give 3 rows, the last ending at -238, so the
        // colour title goes to -256 and the swatches start at -290.
        int rimRows = (Most(c => c.RimSets.Length) + 1) / 2;
        var rimColorsTitle = UiKit.Label(pages[2], "Colour Title", "Colour", UiKit.SmallSize, TextAnchor.UpperLeft, UiKit.MutedText, bold: true);
        rimColorsTitle.RectTransform.Place(new Vector2(0, 1), new Vector2(8, -64 - rimRows * 64), new Vector2(300, 30), new Vector2(0, 1));
        var rimColors = Swatches(pages[2], "Rim Colour", ColorLoader.Slots, 8, 44, -98 - rimRows * 64, Then(rimPicker.SetColor, CustomFamily.Rims));
        var roofs = Named(pages[3], "Roof", Most(c => c.Roofs.Length), -56, Then(roof.Select_Roof, CustomFamily.Roof));
        var spoilers = Named(pages[4], "Spoiler", Most(c => c.Spoilers.Length), -56, Then(spoiler.Select_Spoiler, CustomFamily.Spoiler));

        int groups = Most(c => c.ItemGroups.Length);
        var groupTitles = new Text[groups];
        var groupChoices = new Choices[groups];
        float y = -56;
        for (int g = 0; g < groups; g++)
        {
            // A copy for the press handlers below, which run long after the loop has ended and
            // would otherwise share g at its final value.
            int group = g;
            groupTitles[g] = UiKit.Label(pages[5], "Group " + g, "", UiKit.SmallSize, TextAnchor.UpperLeft, UiKit.MutedText, bold: true);
            groupTitles[g].RectTransform.Place(new Vector2(0, 1), new Vector2(8, y), new Vector2(300, 30), new Vector2(0, 1));
            // Cars differ in how many groups they have, so one without this group counts as 0
            // pieces instead of being indexed out of range.
            int pieces = Most(c => c.ItemGroups.Length > group ? c.ItemGroups[group].Pieces.Length : 0);
            // Not wrapped in Then, because Select_Item reports the Body change itself; wrapping it
            // would refresh and move the camera twice.
            groupChoices[g] = Named(pages[5], "Group " + g + " Piece", pieces, y - 34, id => state.Select_Item(group, id));
            // Moves down past the title, the rows of two and a gap: 3 pieces take 34 + 2 * 64 + 14
            // = 176, so a group at -56 is followed by one at -232.
            y -= 34 + (pieces + 1) / 2 * 64 + 14;
        }

        var height = UiKit.Slider(pages[6], "Height Slider", -0.1f, 0.1f, 0f)
            .At(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(PageWidth - 40, 48), new Vector2(0.5f, 0.5f));
        suspension.suspensionDistance = height;
        var heightText = UiKit.Label(pages[6], "Height Value", "", 34f, TextAnchor.MiddleCenter, UiKit.AccentBright, bold: true);
        heightText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -94), new Vector2(300, 44));
        var lowHigh = UiKit.Label(pages[6], "Range", "Lower                              Higher", UiKit.SmallSize, TextAnchor.MiddleCenter, UiKit.MutedText);
        lowHigh.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -194), new Vector2(PageWidth - 40, 30));
        var hint = UiKit.Label(pages[6], "Hint", "The body rides higher or lower\non the same springs.", UiKit.SmallSize, TextAnchor.UpperCenter, UiKit.MutedText);
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(PageWidth - 20, 70));
        height.OnValueChanged.AddListener(_ =>
        {
            // Refresh calls Update_Slider, and a value change raised while Updating is set is not
            // the player's. Letting it through would report a choice, which refreshes again from
            // inside the refresh and sends the camera to the car's side.
            if (suspension.Updating) return;
            suspension.Set_Suspension();
            state.Changed(CustomFamily.Height);
        });

        // Has the same place and size as the pages. Refresh shows it only for a car not owned and
        // then turns all the pages off, so the two never overlap.
        var locked = UiKit.Rect(p, "Locked", new Vector2(1, 1), new Vector2(-14, -16), new Vector2(PageWidth, 468), new Vector2(1, 1)).Owner;
        UiKit.Icon(locked, "Lock Icon", Icons.Lock, new Vector2(0.5f, 1), new Vector2(0, -96), 76);
        UiKit.Label(locked, "Title", LockedTitle, 34f, TextAnchor.UpperCenter, bold: true).RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 0, 180);
        var lockedText = UiKit.Label(locked, "Body", LockedBody, 23f, TextAnchor.UpperCenter, UiKit.MutedText);
        lockedText.RectTransform.Stretch(Vector2.Zero, Vector2.One, 10, 0, 10, 236);
        lockedText.LineSpacing = 1.3f;
        var lockedBuy = UiKit.Button(locked, "Buy Button", "Buy", stand.Buy_CurrentCar, primary: true, icon: Icons.Coin)
            .At(new Vector2(0.5f, 1), new Vector2(0, -340), new Vector2(220, 64), new Vector2(0.5f, 1));

        // Declared ahead of the buttons because their handlers need it, while Parts itself is made
        // from those buttons. The handlers capture the variable, not its value, so they see the
        // record assigned below.
        Parts? parts = null;
        var done = UiKit.Button(root, "Done Button", "Done", () => parts?.State.Close(), icon: Icons.ArrowLeft)
            .At(new Vector2(0, 1), new Vector2(GarageUi.Margin, -GarageUi.Margin - 140), new Vector2(200, 60), new Vector2(0, 1));
        var open = UiKit.Button(carPanel.Root, "Customise Button", Title, () => parts?.State.Open(), icon: GarageIcons.Gear)
            .At(new Vector2(1, 0), new Vector2(-GarageUi.Margin, GarageUi.Margin + 180), new Vector2(220, 64), new Vector2(1, 0));
        // Stepped cars, the car just bought: the open panel follows the car on the stand.
        stand.colorPicker = tabs[0].Owner;

        parts = new Parts(root, open, done, tabs, pages, carName, paint, neons, rims, rimColors, roofs, spoilers, groupTitles, groupChoices,
            height, heightText, locked, lockedBuy, lockedText, state);
        // Open, Close, Open_Tab and Refresh return early while Parts is null, so the state does
        // nothing useful until this wiring is done.
        state.Parts = parts;
        state.Cars = cars;
        state.Stand = stand;
        state.CarPanel = carPanel.Root;
        state.Camera = camera;
        state.Suspension = suspension;
        state.Items = item;
        state.RimPicker = rimPicker;
        state.StandSpeed = standSpeed;
        state.SetStandSpeed = setStandSpeed;
        // Stays subscribed while the panel is closed, at little cost: Refresh returns at once when
        // the root is inactive, and Open refreshes after showing it.
        stand.carShown += _ => state.Refresh();

        // Listed before the car screen: while the panel is up it is the screen in use, and Escape closes it.
        int at = navigator.Screens.FindIndex(s => s.Name == "Cars");
        // FindIndex gives -1 when there is no "Cars" screen, and Max turns that into the front of
        // the list. Focus reads the state's family when it is called, so it follows the open tab.
        navigator.Screens.Insert(Math.Max(0, at), new GarageLayer
        {
            Name = "Customise", Root = root, Pose = CustomView.PanelPose, Back = state.Close,
            Focus = () => tabs[(int)state.Family],
        });
        root.Hide();
        return parts;
    }

    /// <summary>Round colour buttons in rows of <paramref name="columns"/>, a ring round the colour.</summary>
    static Choices Swatches(SceneObject page, string name, int count, int columns, float size, float top, Action<int> select)
    {
        var buttons = new Button[count];
        var swatches = new Image?[count];
        // With 4 columns a step is 370 / 4 = 92.5, and an 80 wide button is centred in it with
        // 6.25 on each side. Button 5 is row 1, column 1, at x 106.75 and, from a top of -60, y
        // -154.
        float step = (PageWidth - 16) / columns;
        for (int i = 0; i < count; i++)
        {
            int id = i;
            var b = GarageUi.RoundButton(page, name + " " + i, Icons.Disc, () => select(id), size)
                .At(new Vector2(0, 1), new Vector2(8 + (i % columns) * step + (step - size) / 2, top - (i / columns) * (size + 14)), new Vector2(size, size), new Vector2(0, 1));
            // Takes the button's first child to be its icon. If RoundButton put another child
            // first, the colour would land on that one, or the lines below would throw for want of
            // an Image.
            var icon = b.Owner.Transform.GetChild(0).Owner;
            icon.GetComponent<RectTransform>()!.StretchFull(size * 0.16f);
            swatches[i] = icon.GetComponent<Image>();
            swatches[i]!.PreserveAspect = false;
            buttons[i] = b;
        }
        // The labels stay null, as a swatch has no text; Named leaves its swatches null in the
        // same way, and the state's Fill checks for null before using either.
        return new Choices(buttons, new Text?[count], swatches);
    }

    /// <summary>Named piece buttons two to a row.</summary>
    static Choices Named(SceneObject page, string name, int count, float top, Action<int> select)
    {
        var buttons = new Button[count];
        var labels = new Text?[count];
        // Each button is 179 wide: the first starts at 8, the second at 199 and ends at 378,
        // leaving the same 8 at the page's right edge.
        float w = (PageWidth - 28) / 2;
        for (int i = 0; i < count; i++)
        {
            int id = i;
            var b = GarageUi.Card(page, name + " " + i, () => select(id))
                .At(new Vector2(0, 1), new Vector2(8 + (i % 2) * (w + 12), top - (i / 2) * 64), new Vector2(w, 54), new Vector2(0, 1));
            // Left empty because the same button stands for different pieces on different cars;
            // Refresh writes the name for the car on show.
            labels[i] = UiKit.Label(b.Owner, "Label", "", UiKit.SmallSize, TextAnchor.MiddleCenter, bold: true);
            buttons[i] = b;
        }
        return new Choices(buttons, labels, new Image?[count]);
    }

    /// <summary>A piece's name as the panel shows it: "FiveSpoke" is "Five spoke", none is "None".</summary>
    public static string PieceName<T>(T piece) where T : struct, Enum
    {
        string raw = piece.ToString();
        var sb = new StringBuilder(raw.Length + 4);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            // Each capital after the first letter starts a new word, so a run of capitals is split
            // letter by letter: "ABCar" would become "A b car".
            if (i > 0 && char.IsUpper(c)) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>What the panel calls an item group: its first real piece ("Side skirts"), else its own name.</summary>
    public static string GroupTitle(BodyItemGroup group)
    {
        // For display only: Select_Item still finds the group by its Name. An empty group, or one
        // holding nothing but None, falls through to that name.
        foreach (var p in group.Pieces)
            if (p != Meshes.BodyItem.None) return PieceName(p);
        return group.Name;
    }

    /// <summary>The ride height as the slider's caption: "+3 cm", "0 cm", "-2 cm".</summary>
    public static string HeightCaption(float metres)
    {
        // Rounding comes before the sign is chosen, so 0.004 gives "0 cm" and not "+0 cm". Exact
        // halves go to the even number, as MathF.Round does by default.
        int cm = (int)MathF.Round(metres * 100f);
        return (cm > 0 ? "+" : "") + cm.ToString(CultureInfo.InvariantCulture) + " cm";
    }
}
