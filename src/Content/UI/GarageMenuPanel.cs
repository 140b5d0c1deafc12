/*
 * Builds the garage's main menu under the screens' parent: a column on the left with the driver,
 * the buttons and a career box, and a plate at the lower right for the car on the stand. Build
 * does all the work in one pass and keeps no state. It lays out empty or zero texts and returns
 * them in Parts, so whoever holds that record writes the driver, medals, collection and car into
 * them later. The presses go straight to the three actions passed in.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>The garage's first screen: the game's name, the driver, Race and Quit, and the car on the stand named beside it.</summary>
public static class GarageMenuPanel
{
    /// <summary>
    /// Medals holds the counts in the order gold, silver, bronze. They start at "0", while Driver,
    /// CarName, CarState and Collection start empty until the holder sets them.
    /// </summary>
    public sealed record Parts(SceneObject Root, Button Race, SceneObject SettingsSlot, Button Quit, Text Driver, Text CarName, Text CarState,
        Text[] Medals, Text Collection, Button Championship);

    /// <summary>Top of the row that Settings and Quit share, from the column's top.</summary>
    public const float SettingsRowY = -384f;

    public static Parts Build(SceneObject screens, Action race, Action quit, Action championship)
    {
        var root = UiKit.Fill(screens, "Main Menu").Owner;
        // Comes to 720 - 64 = 656. The buttons hang from the column's top and the career box
        // stands on its bottom, so this height sets the gap between them: the Settings row ends
        // 444 down, the box starts at 656 - (66 + 136) = 454, which leaves 10.
        const float height = 720f - 2 * GarageUi.Margin;
        var column = UiKit.Panel(root, "Menu Column", new Vector2(0, 0.5f), new Vector2(GarageUi.Margin, 0), new Vector2(400, height));
        // With the pivot on the left edge, the Margin offset is the gap to the screen's side
        // rather than to the column's centre.
        column.RectTransform.Pivot = new Vector2(0, 0.5f);
        var col = column.Owner;
        DriverNameScene.Logo(col, new Vector2(0, -34), 0.56f);

        var caption = UiKit.Label(col, "Driver Caption", "DRIVER", 18f, TextAnchor.UpperLeft, UiKit.MutedText, bold: true);
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -150), new Vector2(320, 26), new Vector2(0, 1));
        var driver = UiKit.Label(col, "Driver", "", 32f, TextAnchor.UpperLeft, bold: true);
        driver.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -176), new Vector2(320, 44), new Vector2(0, 1));
        // Sixteen wide letters are wider than the column.
        driver.ShrinkToFit = true;

        var raceButton = UiKit.Button(col, "Race Button", "Race", race, primary: true, icon: GarageIcons.Flag)
            .At(new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(320, 66), new Vector2(0.5f, 1));
        var championshipButton = UiKit.Button(col, "Championship Button", GarageChampionshipPanel.ButtonLabel, championship, icon: Icons.MedalGold)
            .At(new Vector2(0.5f, 1), new Vector2(0, -314), new Vector2(320, 60), new Vector2(0.5f, 1));
        // Where the settings menu's button goes; empty until the settings come.
        var settings = UiKit.Rect(col, "Settings Slot", new Vector2(0.5f, 1), new Vector2(0, SettingsRowY), new Vector2(320, 60), new Vector2(0.5f, 1)).Owner;
        // Quit takes the full 320 width, the same rectangle as the empty slot above. A button put
        // into that slot shares the row only if both are made narrower and moved apart.
        var quitButton = UiKit.Button(col, "Quit Button", "Quit", quit, icon: GarageIcons.Power)
            .At(new Vector2(0.5f, 1), new Vector2(0, SettingsRowY), new Vector2(320, 60), new Vector2(0.5f, 1));
        // The career so far: medals won across the tracks, and how much of the garage is the player's.
        var career = UiKit.Rect(col, "Career", new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(320, 136), new Vector2(0.5f, 0)).Owner;
        var careerBg = career.AddComponent<Image>();
        careerBg.Color = new Color(1, 1, 1, 0.04f); careerBg.CornerRadius = UiKit.Radius; careerBg.RaycastTarget = false;
        var careerTitle = UiKit.Label(career, "Title", "CAREER", 18f, TextAnchor.UpperLeft, UiKit.MutedText, bold: true);
        careerTitle.RectTransform.Stretch(Vector2.Zero, Vector2.One, 20, 0, 20, 14);
        var medalSprites = new[] { Icons.MedalGold, Icons.MedalSilver, Icons.MedalBronze };
        var medals = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Each medal has a 100 wide cell, starting at 20, 120 and 220. The icon takes the
            // first 46, the count runs from 50 to 94, and the last one ends at 314, inside the
            // box's 320.
            float x = 20 + i * 100;
            UiKit.Icon(career, "Medal " + i, medalSprites[i], new Vector2(0, 1), new Vector2(x, -46), 46).RectTransform.Pivot = new Vector2(0, 1);
            medals[i] = UiKit.Label(career, "Medal Count " + i, "0", 26f, TextAnchor.MiddleLeft, bold: true);
            // The icon hangs from -46 and is 46 high, so its middle is at -69; the count's pivot
            // is at half height to line up with it.
            medals[i].RectTransform.Place(new Vector2(0, 1), new Vector2(x + 50, -69), new Vector2(44, 34), new Vector2(0, 0.5f));
        }
        var collection = UiKit.Label(career, "Collection", "", 19f, TextAnchor.MiddleLeft, UiKit.MutedText);
        collection.RectTransform.Place(new Vector2(0, 0), new Vector2(20, 14), new Vector2(290, 30), new Vector2(0, 0));

        var keys = UiKit.Label(col, "Keys", "Enter  select      Esc  back", 17f, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.38f));
        keys.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(360, 26), new Vector2(0.5f, 0));

        var plate = UiKit.Panel(root, "Car Plate", new Vector2(1, 0), new Vector2(-GarageUi.Margin, GarageUi.Margin), new Vector2(420, 100));
        plate.RectTransform.Pivot = new Vector2(1, 0);
        var kicker = UiKit.Label(plate.Owner, "Kicker", "ON THE STAND", 17f, TextAnchor.UpperLeft, UiKit.Accent, bold: true);
        // The kicker, name and state all stretch over the whole plate and are kept apart only by
        // their alignment: top left, bottom left and bottom right.
        kicker.RectTransform.Stretch(Vector2.Zero, Vector2.One, 26, 0, 26, 16);
        var carName = UiKit.Label(plate.Owner, "Car Name", "", 30f, TextAnchor.LowerLeft, bold: true);
        carName.RectTransform.Stretch(Vector2.Zero, Vector2.One, 26, 16, 26, 0);
        var state = UiKit.Label(plate.Owner, "Car State", "", UiKit.SmallSize, TextAnchor.LowerRight, UiKit.MutedText);
        state.RectTransform.Stretch(Vector2.Zero, Vector2.One, 26, 20, 26, 0);
        // Several neighbours here share a type (three Texts, for one), so a swapped pair would
        // still compile and fill the wrong label.
        return new Parts(root, raceButton, settings, quitButton, driver, carName, state, medals, collection, championshipButton);
    }
}
