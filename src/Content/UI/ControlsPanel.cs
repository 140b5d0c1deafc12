/*
 * Builds the rebinding screen and wires it to a Controls_Menu component, which holds its
 * behaviour. Build lays out a row of three slot buttons for each entry of
 * Control_Bindings.Actions, hands the menu the texts it is to write, and adds the button on the
 * settings panel that opens the screen. A press on a slot reaches Begin_Capture with the row's
 * action and the slot number. The settings menu must have its backdrop and panel before Build is
 * called.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// The controls screen, opened from the settings menu: a table of the race's actions with two key slots and a
/// gamepad slot each, the connected pad's name, the line that says what a rebind moved, and Reset and Back.
/// </summary>
public static class ControlsPanel
{
    public const string Title = "Controls", ResetLabel = "Reset to defaults", BackLabel = "Back";

    const float Width = 1060f, Height = 680f, RowHeight = 45f, SlotWidth = 230f, ActionWidth = 250f;

    public sealed record Parts(Controls_Menu Menu, Button Open, Button Reset, Button Back, Button[][] Slots);

    /// <summary>
    /// Builds the screen over the settings menu's panel and a "Controls" button on that panel (left of Close); the
    /// settings stay open underneath, so Escape steps back one screen at a time.
    /// </summary>
    public static Parts Build(SettingsMenu settings)
    {
        var backdrop = settings.menu!;
        var settingsPanel = backdrop.Transform.Find("Panel")!.Owner;
        var root = UiKit.Fill(backdrop, "Controls Menu").Owner;
        var dim = root.AddComponent<Image>();
        dim.Color = Color.Clear;
        var panel = UiKit.Panel(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height)).Owner;
        var title = UiKit.Label(panel, "Title", Title, UiKit.TitleSize, TextAnchor.UpperCenter, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, 20);
        var line = UiKit.Rect(panel, "Underline", new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(90, 4)).Owner.AddComponent<Image>();
        line.Color = UiKit.Accent; line.CornerRadius = 2; line.RaycastTarget = false;

        var menu = root.AddComponent<Controls_Menu>();
        menu.menu = root;
        menu.coveredPanel = settingsPanel;
        settings.controls = menu;

        // Puts the left edge at half the table's 976 width, -488. SlotX then gives slot centres of
        // -111, 131 and 373, so the last slot ends at 373 + 115 = 488 and the table is centred.
        float left = -(ActionWidth + 3 * SlotWidth + 3 * 12) / 2f;
        float SlotX(int s) => left + ActionWidth + 12 + s * (SlotWidth + 12) + SlotWidth / 2f;
        string[] heads = { "Key", "Second key", "Gamepad" };
        for (int s = 0; s < 3; s++)
        {
            var h = UiKit.Label(panel, "Head " + s, heads[s], 18f, TextAnchor.MiddleCenter, UiKit.MutedText, bold: true);
            h.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(SlotX(s), -96), new Vector2(SlotWidth, 26), new Vector2(0.5f, 0.5f));
        }

        var actions = Control_Bindings.Actions;
        var labels = new Text?[actions.Length][];
        var buttons = new Button[actions.Length][];
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            float y = -118 - i * RowHeight;
            var name = UiKit.Label(panel, Control_Bindings.Action_Name(action), Control_Bindings.Action_Name(action), 23f);
            name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(left + 8, y), new Vector2(ActionWidth, RowHeight - 6), new Vector2(0, 1));
            labels[i] = new Text?[3];
            buttons[i] = new Button[3];
            for (int s = 0; s < 3; s++)
            {
                // A for loop has one s for its whole run, so a callback that captured it would see
                // 3 when pressed; the copy keeps this slot's number.
                int slot = s;
                var b = UiKit.Button(panel, $"{action} Slot {s}", "", () => menu.Begin_Capture(action, slot))
                    .At(new Vector2(0.5f, 1), new Vector2(SlotX(s), y), new Vector2(SlotWidth, RowHeight - 7), new Vector2(0.5f, 1));
                var text = b.Owner.GetComponentInChildren<Text>()!;
                text.FontSize = 20f;
                text.Bold = false;
                labels[i][s] = text;
                buttons[i][s] = b;
            }
        }
        // The buttons are built blank; the menu gets their texts as [row][slot], with slots 0 and
        // 1 for keys and 2 for the gamepad.
        menu.slotLabels = labels;

        // The lines below the table move down with the number of actions, but the top of Reset and
        // Back stays at -598. Nine rows put the message's lower edge at -583, just clear of them;
        // ten would put it at -628.
        float below = -118 - actions.Length * RowHeight;
        var pad = UiKit.Label(panel, "Pad Name", Controls_Menu.No_Pad, 19f, TextAnchor.MiddleCenter, UiKit.MutedText);
        pad.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, below - 4), new Vector2(Width - 80, 26), new Vector2(0.5f, 1));
        menu.padName = pad;
        var message = UiKit.Label(panel, "Message", "", 19f, TextAnchor.MiddleCenter, UiKit.AccentBright, bold: true);
        message.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, below - 32), new Vector2(Width - 60, 28), new Vector2(0.5f, 1));
        menu.message = message;

        var reset = UiKit.Button(panel, "Reset Button", ResetLabel, menu.Reset_Defaults)
            .At(new Vector2(0.5f, 0), new Vector2(-140, 24), new Vector2(260, 58), new Vector2(0.5f, 0));
        var back = UiKit.Button(panel, "Back Button", BackLabel, menu.Close, primary: true)
            .At(new Vector2(0.5f, 0), new Vector2(140, 24), new Vector2(260, 58), new Vector2(0.5f, 0));

        // The settings panel's own button, beside Close.
        var close = settingsPanel.Transform.Find("Close Button");
        // Two buttons 240 wide at 130 and -130 leave 20 between them. Without a Close Button the
        // move is skipped and the new button is still added.
        close?.Owner.GetComponent<Button>()?.At(new Vector2(0.5f, 0), new Vector2(130, 30), new Vector2(240, 62), new Vector2(0.5f, 0));
        var open = UiKit.Button(settingsPanel, "Controls Button", Title, () =>
        {
            menu.Open();
            // Selected after opening, so that focus starts on the first row's first key slot; this
            // needs at least one action.
            EventSystem.For(menu.Runtime).SetSelected(buttons[0][0]);
        }).At(new Vector2(0.5f, 0), new Vector2(-130, 30), new Vector2(240, 62), new Vector2(0.5f, 0));
        // Keeps a handler already on the menu and runs it first, then returns focus to the
        // Controls button if that button is active.
        var previous = menu.closed;
        menu.closed = () =>
        {
            previous?.Invoke();
            if (open.IsActiveAndEnabled) EventSystem.For(menu.Runtime).SetSelected(open);
        };
        root.Hide();
        return new Parts(menu, open, reset, back, buttons);
    }
}
