using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The controls screen: a row per race action with its two keys and its gamepad binding. Pressing a slot waits for
/// the next key (or pad button, stick or trigger); Escape cancels, Backspace or Delete empties a key slot. A key
/// another action had moves here and that action gets this slot's old key, and the line under the table says so.
/// Every change is stored at once and handed to the race's input, if a race is running.
/// </summary>
public class Controls_Menu : Component
{
    public const string Waiting_Key = "Press a key for {0}   (Esc cancels, Backspace clears)";
    public const string Waiting_Pad = "Press a gamepad button, or push a stick or trigger, for {0}   (Esc cancels)";
    public const string Defaults_Back = "Every control is back to its default";
    public const string Needs_One = "{0} needs at least one key or button";
    public const string No_Pad = "No gamepad connected";
    public const string Kept_Key = "{0} is kept for full screen";
    /// <summary>Keys the game keeps for itself everywhere: never a race control.</summary>
    public static readonly Key[] Kept = { Key.F11 };
    /// <summary>How far a stick or trigger must be pushed to be taken as the binding.</summary>
    public const float Axis_Take = 0.6f;

    /// <summary>The screen's root, shown by <see cref="Open"/> and hidden by <see cref="Close"/>.</summary>
    public SceneObject? menu;
    /// <summary>Per action (in <see cref="Control_Bindings.Actions"/> order), the labels of its three slots: key 1, key 2, pad.</summary>
    public Text?[][] slotLabels = Array.Empty<Text?[]>();
    /// <summary>The line under the table: waiting, swaps made, resets.</summary>
    public Text? message;
    /// <summary>The connected gamepad's name.</summary>
    public Text? padName;
    /// <summary>Called after the screen closes.</summary>
    public Action? closed;
    /// <summary>The panel the screen covers (the settings' own), hidden while it is open.</summary>
    public SceneObject? coveredPanel;

    Control_Bindings? bindings;
    (Race_Action Action, int Slot)? waiting;
    long waitFrom = -1, closedFrame = -1, releaseNavigationAfter = -1;

    public bool IsOpen => menu?.ActiveSelf ?? false;

    /// <summary>Open, or closed this very frame: Escape here is not also a step back elsewhere.</summary>
    public bool HoldsKeys => IsOpen || closedFrame == Time.FrameCount;

    /// <summary>The slot waiting for a key or button, if any.</summary>
    public (Race_Action Action, int Slot)? Waiting => waiting;

    public Control_Bindings Bindings => bindings ??= Control_Bindings.Load();

    public void Open()
    {
        bindings = Control_Bindings.Load();
        waiting = null;
        if (message != null) message.Value = "";
        Refresh();
        coveredPanel?.Hide();
        menu?.Show();
    }

    public void Close()
    {
        Stop_Waiting();
        menu?.Hide();
        coveredPanel?.Show();
        closedFrame = Time.FrameCount;
        closed?.Invoke();
    }

    /// <summary>A slot was pressed: 0 and 1 are the keys, 2 the gamepad binding.</summary>
    public void Begin_Capture(Race_Action action, int slot)
    {
        if (slot is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(slot), slot, "slots are 0, 1 (keys) and 2 (pad)");
        waiting = (action, slot);
        // The key or button that pressed the slot is not its new binding.
        waitFrom = Time.FrameCount;
        EventSystem.For(Runtime).NavigationPaused = true;
        releaseNavigationAfter = long.MaxValue;
        Say(string.Format(slot == 2 ? Waiting_Pad : Waiting_Key, Control_Bindings.Action_Name(action)));
        Refresh();
    }

    public void Reset_Defaults()
    {
        Stop_Waiting();
        Bindings.Reset_Defaults();
        Say(Defaults_Back);
        Changed();
    }

    protected override void Update()
    {
        if (releaseNavigationAfter < Time.FrameCount)
        {
            EventSystem.For(Runtime).NavigationPaused = false;
            releaseNavigationAfter = -1;
        }
        if (!IsOpen) return;
        if (padName != null)
        {
            var input = Runtime.Input;
            padName.Value = input.GamepadConnected ? "Gamepad: " + (input.GamepadName.Length > 0 ? input.GamepadName : "unnamed") : No_Pad;
        }
        if (waiting is { } w)
        {
            if (Time.FrameCount > waitFrom) Capture(w.Action, w.Slot);
            return;
        }
        if (Runtime.Input.GetKeyDown(Key.Escape) && closedFrame != Time.FrameCount) Close();
    }

    void Capture(Race_Action action, int slot)
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Stop_Waiting();
            Say("");
            Refresh();
            return;
        }
        if (slot == 2)
        {
            if (Pressed_Pad(input) is { } pad) Finish(Bindings.Bind_Pad(action, pad));
            return;
        }
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete))
        {
            var b = Bindings[action];
            if (b.Key(1 - slot) == Key.None && b.Pad.IsNone)
            {
                Stop_Waiting();
                Say(string.Format(Needs_One, Control_Bindings.Action_Name(action)));
                Refresh();
                return;
            }
            Finish(Bindings.Bind_Key(action, slot, Key.None));
            return;
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !input.GetKeyDown(key)) continue;
            if (Array.IndexOf(Kept, key) >= 0)
            {
                Say(string.Format(Kept_Key, Control_Bindings.Key_Name(key)));
                return;
            }
            Finish(Bindings.Bind_Key(action, slot, key));
            return;
        }
    }

    static Pad_Binding? Pressed_Pad(InputState input)
    {
        if (!input.GamepadConnected) return null;
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (input.GetGamepadButtonDown(b)) return Pad_Binding.Of(b);
        foreach (var a in Enum.GetValues<GamepadAxis>())
        {
            float v = input.GetGamepadAxis(a);
            if (v >= Axis_Take) return Pad_Binding.Of(a, true);
            if (v <= -Axis_Take) return Pad_Binding.Of(a, false);
        }
        return null;
    }

    void Finish(IReadOnlyList<Binding_Swap> swaps)
    {
        Stop_Waiting();
        Say(string.Join("   ", swaps.Select(s => s.Given == "-"
            ? $"{s.Taken} moved here from {Control_Bindings.Action_Name(s.From)}"
            : $"{s.Taken} moved here from {Control_Bindings.Action_Name(s.From)}, which now has {s.Given}")));
        Changed();
    }

    void Stop_Waiting()
    {
        if (waiting == null) return;
        waiting = null;
        // Navigation comes back next frame, so the key just taken is not also a move or a press.
        releaseNavigationAfter = Time.FrameCount;
    }

    void Changed()
    {
        Refresh();
        // A race running under the pause menu takes the new controls at once; elsewhere the named axes do.
        var race = Runtime.FindFirst<InputSystem>(includeInactive: true);
        if (race != null) race.Reload_Bindings();
        else Bindings.Apply(Runtime.Input);
    }

    void Say(string text)
    {
        if (message != null) message.Value = text;
    }

    /// <summary>Writes every slot's label; the one waiting reads "...", and a binding another action shares is marked.</summary>
    public void Refresh()
    {
        var actions = Control_Bindings.Actions;
        for (int i = 0; i < actions.Length && i < slotLabels.Length; i++)
        {
            var a = actions[i];
            var b = Bindings[a];
            for (int s = 0; s < 3 && s < slotLabels[i].Length; s++)
            {
                var label = slotLabels[i][s];
                if (label == null) continue;
                bool shared = s < 2 ? Bindings.Sharing(a, b.Key(s)).Any() : Bindings.Sharing(a, b.Pad).Any();
                string text = s < 2 ? Control_Bindings.Key_Name(b.Key(s)) : Control_Bindings.Pad_Name(b.Pad);
                if (waiting is { } w && w.Action == a && w.Slot == s) text = "...";
                else if (shared) text += "  (!)";
                label.Value = text;
            }
        }
    }

    /// <summary>What a slot shows now (for tests and tools).</summary>
    public string Slot_Text(Race_Action action, int slot) =>
        slotLabels.Length > (int)action && slotLabels[(int)action][slot] is { } t ? t.Value : "";
}
