/*
 * Builds the track choice as a background and a root side by side, plus a purchase window among
 * the windows, all tied to one LevelSelect on the root. Build first gives LevelSelect arrays with
 * one entry per track, then BuildCard fills entry i of the icon, lock and price arrays as it makes
 * card i. A card's press passes its position to SelectLevel, and the purchase window reads the
 * selection back from LevelSelect when it is shown. AddRecordsAndMode then works on the finished
 * cards and lets the mode choice swap the scene names.
 */
using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// The track panel: a card per track of the catalogue (map, name, laps and length, best award, lock and price),
/// the difficulty, the quick race on track 7 when the game has one, and the track purchase window.
/// </summary>
public static partial class GarageTrackPanel
{
    public static readonly string[] Difficulties = { "Easy", "Medium", "Hard" };

    /// <summary>Cards across: four for up to eight tracks, six (narrower, in two rows) for more.</summary>
    const int Columns = 4, WideColumns = 6;
    /// <summary>The cards' room: below the wallet and its advert button, above the bottom row of buttons.</summary>
    const float GridTop = 176f, GridHeight = 428f;

    /// <summary>
    /// Cards keep the order of the track list. QuickRace is null when the list is too short to hold
    /// that track.
    /// </summary>
    public sealed record Parts(SceneObject Root, SceneObject Background, LevelSelect Levels, Button[] Cards, Button Back,
        Dropdown Difficulty, Button? QuickRace, GarageUi.WindowParts Purchase, Button PurchaseBuy, Button PurchaseCancel);

    public static Parts Build(SceneObject screens, SceneObject windows, IReadOnlyList<TrackDefinition> tracks, Action back)
    {
        // A sibling of the root, not its child: hiding the root leaves it showing, so it is handed
        // out separately in Parts and to LevelSelect.
        var background = GarageUi.Background(screens, "Track Background", alpha: 0.86f, stripes: false).Owner;
        var root = UiKit.Fill(screens, "Level Select").Owner;
        GarageUi.Heading(root, "GARAGE", "Choose a track");

        // A level object is woken when the panel is first shown; its parts are all in place by then.
        var levels = root.AddComponent<LevelSelect>();
        int n = tracks.Count;
        // Entry i of each array belongs to card i, the track's place in the list, while prices are
        // looked up by the track's own Index. The arrays must exist before the cards are built,
        // since BuildCard writes into three of them.
        levels.levelNames = tracks.Select(t => t.SceneName).ToArray();
        levels.levelPrices = tracks.Select(t => GarageFigures.TrackPrice(t.Index)).ToArray();
        levels.levelPriceText = new Text?[n];
        levels.levelLocks = new SceneObject?[n];
        levels.awardIcons = new Image?[n];
        levels.goldAward = Icons.MedalGold;
        // The fields keep the game's names: the one called bronze holds second place's picture, silver third's.
        levels.bronzeAward = Icons.MedalSilver;
        levels.silverAward = Icons.MedalBronze;
        levels.noneAward = GarageIcons.MedalNone;

        var grid = UiKit.Rect(root, "Cards", new Vector2(0.5f, 1), new Vector2(0, -GridTop), new Vector2(1216, GridHeight), new Vector2(0.5f, 1)).Owner;
        // Eleven tracks give 6 columns and (11 + 5) / 6 = 2 rows, with cards 186 by 206. Four give
        // one row of 289 by 330, the height being capped. The inner Max keeps the column count at
        // 1 for an empty list, so the divisions below hold.
        int cols = Math.Min(n > 2 * Columns ? WideColumns : Columns, Math.Max(1, n));
        int rows = Math.Max(1, (n + cols - 1) / cols);
        const float gapX = 20f, gapY = 16f;
        float w = MathF.Min(360f, (1216f - (cols - 1) * gapX) / cols);
        float h = MathF.Min(330f, (GridHeight - (rows - 1) * gapY) / rows);
        // A short list sits in the middle of the room the cards have.
        float top = (GridHeight - (rows * h + (rows - 1) * gapY)) / 2f;
        var cards = new Button[n];
        for (int i = 0; i < n; i++)
        {
            // A copy for the press handler: the loop variable is shared by all rounds, so a
            // handler using it would see its final value, n.
            int id = i;
            int row = i / cols, col = i % cols;
            int inRow = Math.Min(cols, n - row * cols);
            // Each row is centred by its own count. With eleven tracks the second row has 5 cards,
            // 5 * 186 + 4 * 20 = 1010 wide, so it starts at -505 from the grid's middle.
            float rowWidth = inRow * w + (inRow - 1) * gapX;
            var at = new Vector2(-rowWidth / 2f + col * (w + gapX), -top - row * (h + gapY));
            cards[i] = BuildCard(grid, tracks[i], levels, i, new Vector2(w, h), () => levels.SelectLevel(id))
                .At(new Vector2(0.5f, 1), at, new Vector2(w, h), new Vector2(0, 1));
        }

        var backButton = UiKit.Button(root, "Back Button", "Back", back, icon: Icons.ArrowLeft)
            .At(new Vector2(0, 0), new Vector2(GarageUi.Margin, GarageUi.Margin), new Vector2(200, 64), new Vector2(0, 0));
        var caption = UiKit.Label(root, "Difficulty Caption", "Difficulty", UiKit.BodySize, TextAnchor.MiddleRight, UiKit.MutedText);
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-150, GarageUi.Margin), new Vector2(200, 60), new Vector2(1, 0));
        var difficulty = UiKit.Dropdown(root, "Difficulty Level", Difficulties, 0)
            .At(new Vector2(0.5f, 0), new Vector2(-132, GarageUi.Margin + 2), new Vector2(250, 56), new Vector2(0, 0));
        levels.difficultyLevel = difficulty;
        difficulty.OnValueChanged.AddListener(_ => levels.Set_Difficulty());

        Button? quick = null;
        // OffroadLevel is used as a position in the list for the title below, so the list must be
        // longer than it.
        if (n > LevelSelect.OffroadLevel)
        {
            quick = UiKit.Button(root, "Quick Race Button", "Quick race", levels.SelectLevel_Offroad, icon: GarageIcons.Flag)
                .At(new Vector2(1, 0), new Vector2(-GarageUi.Margin, GarageUi.Margin), new Vector2(300, 64), new Vector2(1, 0));
            var sub = UiKit.Label(quick.Owner, "Track", "Straight to " + tracks[LevelSelect.OffroadLevel].Title, 16f, TextAnchor.MiddleCenter, UiKit.MutedText);
            sub.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, 0, 2, 0, -24);
        }

        var purchase = GarageUi.Window(windows, "Track Purchase", "", "");
        var buy = UiKit.Button(windows, "Buy Button", "Buy", levels.BuyLevel, primary: true, icon: Icons.Coin);
        var cancel = UiKit.Button(windows, "Cancel Button", "Cancel", () => purchase.Root.Hide());
        GarageUi.Pair(purchase, cancel, buy);
        // The window is already hidden here, so the texts wait for its showing; the selected level
        // has to be set before that.
        purchase.Root.AddComponent<FillOnShow>().Fill = () =>
        {
            // The upper bound is held at 0 because Clamp throws when it falls below the lower one;
            // an empty list then leaves before tracks[0] is read.
            int id = Math.Clamp(levels.CurrentSelectedLevel, 0, Math.Max(0, n - 1));
            if (n == 0) return;
            purchase.Title.Value = "Unlock " + tracks[id].Title + "?";
            purchase.Body.Value = GarageFigures.PurchaseBody(levels.levelPrices[id]);
        };
        AddRecordsAndMode(root, levels, tracks, cards);
        levels.purchaseUI = purchase.Root;
        levels.backgroundUI = background;
        return new Parts(root, background, levels, cards, backButton, difficulty, quick, purchase, buy, cancel);
    }

    /// <summary>
    /// The size only picks the layout here; the caller sets it on the card. One row gives tall
    /// cards, two rows of four give the middle layout, and six across gives the narrow one.
    /// </summary>
    static Button BuildCard(SceneObject grid, TrackDefinition track, LevelSelect levels, int index, Vector2 size, Action press)
    {
        var card = GarageUi.Card(grid, "Track " + index, press);
        var o = card.Owner;
        var palette = TrackPalette.For(track.Theme);
        bool tall = size.Y >= 250f;
        // A narrow card has no room for the price beside the laps: it goes under the lock on the map.
        bool narrow = size.X < 250f;
        float infoH = tall ? 96f : narrow ? 62f : 70f;

        // AddRecordsAndMode finds this child by the name "Preview"; under another name the records
        // line would land on the card itself, over the title band.
        var preview = UiKit.Rect(o, "Preview", Vector2.Zero, Vector2.Zero, Vector2.Zero).Owner;
        preview.GetComponent<RectTransform>()!.Stretch(Vector2.Zero, Vector2.One, 10, infoH, 10, 10);
        var ground = preview.AddComponent<Image>();
        ground.Color = Color.Lerp(palette.GroundDark, new Color(0.05f, 0.06f, 0.08f), 0.55f);
        ground.CornerRadius = UiKit.Radius - 2;
        ground.RaycastTarget = false;
        var map = UiKit.Fill(preview, "Map", tall ? 22f : 12f).Owner.AddComponent<Image>();
        map.Sprite = GarageIcons.TrackMap(track, new Color(0.93f, 0.94f, 0.96f), new Color(0.05f, 0.05f, 0.06f, 0.85f), UiKit.Accent);
        map.PreserveAspect = true; map.RaycastTarget = false;

        var award = UiKit.Icon(preview, "Award", GarageIcons.MedalNone, new Vector2(1, 1), new Vector2(-8, -8), tall ? 58f : 40f);
        award.RectTransform.Pivot = new Vector2(1, 1);
        levels.awardIcons[index] = award;

        var locked = UiKit.Fill(preview, "Lock").Owner;
        var shade = locked.AddComponent<Image>();
        // The shade takes no clicks, so a locked card can still be pressed and its press reaches
        // SelectLevel.
        shade.Color = new Color(0.02f, 0.03f, 0.05f, 0.55f); shade.CornerRadius = UiKit.Radius - 2; shade.RaycastTarget = false;
        UiKit.Icon(locked, "Lock Icon", Icons.Lock, new Vector2(0.5f, 0.5f), narrow ? new Vector2(0, 12) : Vector2.Zero, tall ? 72f : 46f);
        levels.levelLocks[index] = locked;

        // The lower band: the name over the laps and length, the price (while locked) on the right.
        float titleTop = infoH - 6f, titleBottom = infoH - (tall ? 42f : narrow ? 30f : 34f), lineTop = tall ? 46f : narrow ? 32f : 36f, lineBottom = tall ? 14f : 9f;
        float pad = narrow ? 12f : 18f;
        var title = UiKit.Label(o, "Title", track.Title, tall ? 28f : narrow ? 17f : 22f, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), pad, titleBottom, pad - 4f, -titleTop);
        var line = UiKit.Label(o, "Info", GarageFigures.TrackLine(track), tall ? 20f : narrow ? 15f : 17f, TextAnchor.MiddleLeft, UiKit.MutedText);
        line.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), pad, lineBottom, pad - 4f, -lineTop);
        Text price;
        if (narrow)
        {
            // As a child of the lock, this price disappears together with it; the wider cards'
            // price is a child of the card and has to be cleared or hidden by itself.
            price = UiKit.Label(locked, "Price", "", 16f, TextAnchor.MiddleCenter, UiKit.AccentBright, bold: true);
            price.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), 4, 6, 4, -28);
        }
        else
        {
            price = UiKit.Label(o, "Price", "", tall ? 20f : 17f, TextAnchor.MiddleRight, UiKit.AccentBright, bold: true);
            price.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), 18, lineBottom, 16, -lineTop);
        }
        levels.levelPriceText[index] = price;
        return card;
    }
}
