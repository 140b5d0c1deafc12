/*
 * Checks how the controls screen captures, clears, swaps, refuses and resets bindings. Each test
 * builds a Screen, which opens the settings menu with the controls menu on top, calls
 * Begin_Capture for an action and slot, then feeds input and runs frames. Results are read twice:
 * from the slot text the player sees, and from Control_Bindings.Load(), which shows what reached
 * the store. Slots 0 and 1 are the two keys and slot 2 is the pad.
 */
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Settings;

public class ControlsMenuTests
{
    /// <summary>A settings menu with the controls screen inside it, each slot a bare label.</summary>
    sealed class Screen : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public SettingsMenu Settings { get; private set; } = null!;
        public Controls_Menu Menu { get; private set; } = null!;

        /// <summary>
        /// Both menus are built hidden, get one frame, and are then opened from the outside in,
        /// since the controls screen lies inside the settings panel. The last frame lets the opened
        /// screen settle before a test sends input.
        /// </summary>
        public Screen()
        {
            Host.Runtime.MakeCurrent();
            SecureStashbook.Init();
            Host.Load("Garage", scene =>
            {
                var backdrop = scene.Create("Settings Menu");
                Settings = backdrop.AddComponent<SettingsMenu>();
                Settings.menu = backdrop;
                var root = backdrop.CreateChild("Controls Menu");
                Menu = root.AddComponent<Controls_Menu>();
                Menu.menu = root;
                Settings.controls = Menu;
                // Indexed by action in the order of Control_Bindings.Actions, then by slot, so a
                // label sits at [action][0..2]. Changing that order or the slot count here breaks
                // the match with the menu.
                Menu.slotLabels = Control_Bindings.Actions.Select(a => Enumerable.Range(0, 3)
                    .Select(s => (Text?)root.CreateChild($"{a} {s}").AddComponent<Text>()).ToArray()).ToArray();
                Menu.message = root.CreateChild("Message").AddComponent<Text>();
                Menu.padName = root.CreateChild("Pad").AddComponent<Text>();
                root.Hide();
                backdrop.Hide();
            });
            Host.Frames(1);
            Settings.Open();
            Menu.Open();
            Host.Frames(1);
        }

        public InputState Input => Host.Runtime.Input;

        /// <summary>
        /// Runs a second frame after the one that sees the press, so asserts and the next tap start
        /// from a settled state.
        /// </summary>
        public void Tap(Key key)
        {
            Input.PressKey(key);
            Host.Frames(1);
            Host.Frames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_pressed_slot_waits_with_navigation_paused_and_takes_the_next_key()
    {
        using var s = new Screen();
        s.Menu.Begin_Capture(Race_Action.Camera, 1);
        // The capture gets a frame of its own before the key arrives, so the key meets a slot that
        // is already waiting.
        s.Host.Frames(1);
        Assert.Equal((Race_Action.Camera, 1), s.Menu.Waiting);
        Assert.Equal("...", s.Menu.Slot_Text(Race_Action.Camera, 1));
        Assert.True(EventSystem.For(s.Host.Runtime).NavigationPaused);

        s.Tap(Key.V);
        Assert.Null(s.Menu.Waiting);
        Assert.Equal("V", s.Menu.Slot_Text(Race_Action.Camera, 1));
        // Loaded afresh rather than read from the menu, which proves that the capture was saved
        // and not just shown.
        Assert.Equal(Key.V, Control_Bindings.Load()[Race_Action.Camera].Key2);
        Assert.False(EventSystem.For(s.Host.Runtime).NavigationPaused);
        Assert.True(s.Menu.IsOpen);
    }

    [Fact]
    public void Escape_cancels_the_wait_and_only_the_next_Escape_closes_the_screen_leaving_the_settings_open()
    {
        using var s = new Screen();
        s.Menu.Begin_Capture(Race_Action.Nitro, 0);
        s.Host.Frames(1);
        // Three presses peel off one layer each: this one ends the wait, the second closes the
        // controls screen, the third closes the settings. If one press reached two layers, the
        // asserts between them would fail.
        s.Tap(Key.Escape);
        Assert.Null(s.Menu.Waiting);
        Assert.True(s.Menu.IsOpen);
        Assert.Equal(Control_Bindings.Default(Race_Action.Nitro), Control_Bindings.Load()[Race_Action.Nitro]);

        s.Tap(Key.Escape);
        Assert.False(s.Menu.IsOpen);
        Assert.True(s.Settings.IsOpen);
        s.Tap(Key.Escape);
        Assert.False(s.Settings.IsOpen);
    }

    [Fact]
    public void Backspace_empties_a_key_slot_unless_it_is_the_actions_last_binding()
    {
        using var s = new Screen();
        // Throttle still has its first key, so its second slot may be emptied and then shows a
        // dash.
        s.Menu.Begin_Capture(Race_Action.Throttle, 1);
        s.Host.Frames(1);
        s.Tap(Key.Backspace);
        Assert.Equal(Key.None, Control_Bindings.Load()[Race_Action.Throttle].Key2);
        Assert.Equal("-", s.Menu.Slot_Text(Race_Action.Throttle, 1));

        // Look back with its pad binding gone has only its key: that one stays.
        s.Menu.Bindings.Bind_Pad(Race_Action.LookBack, Pad_Binding.None);
        // Delete clears a slot as Backspace does, but here it would leave the action with nothing,
        // so the key B stays and the message names the action.
        s.Menu.Begin_Capture(Race_Action.LookBack, 0);
        s.Host.Frames(1);
        s.Tap(Key.Delete);
        Assert.Equal(Key.B, Control_Bindings.Load()[Race_Action.LookBack].Key1);
        Assert.Equal(string.Format(Controls_Menu.Needs_One, "Look back"), s.Menu.message!.Value);
    }

    [Fact]
    public void A_pad_slot_takes_a_button_or_a_stick_pushed_well_over_and_names_the_pad()
    {
        using var s = new Screen();
        s.Input.SetGamepadConnected(true);
        s.Input.SetGamepadName("Logitech Dual Action");
        s.Host.Frames(1);
        Assert.Equal("Gamepad: Logitech Dual Action", s.Menu.padName!.Value);

        s.Menu.Begin_Capture(Race_Action.Brake, 2);
        s.Host.Frames(1);
        // A push of -0.3 is too slight to be taken and the slot goes on waiting, while -0.9 is
        // accepted. The sign is kept in the binding: false stands for the negative direction,
        // shown as "down".
        s.Input.SetGamepadAxis(GamepadAxis.RightY, -0.3f);
        s.Host.Frames(1);
        Assert.NotNull(s.Menu.Waiting);
        s.Input.SetGamepadAxis(GamepadAxis.RightY, -0.9f);
        s.Host.Frames(1);
        Assert.Null(s.Menu.Waiting);
        Assert.Equal(Pad_Binding.Of(GamepadAxis.RightY, false), Control_Bindings.Load()[Race_Action.Brake].Pad);
        Assert.Equal("Right stick down", s.Menu.Slot_Text(Race_Action.Brake, 2));
        // The stick goes back to rest so that the next capture finds the button and not an axis
        // still pushed over.
        s.Input.SetGamepadAxis(GamepadAxis.RightY, 0f);

        // A button another action had: swapped, and said.
        s.Menu.Begin_Capture(Race_Action.Nitro, 2);
        s.Host.Frames(1);
        s.Input.SetGamepadButton(GamepadButton.Y, true);
        s.Host.Frames(1);
        Assert.Equal(Pad_Binding.Of(GamepadButton.Y), Control_Bindings.Load()[Race_Action.Nitro].Pad);
        // Camera held Y and Nitro held the right bumper. Giving Y to Nitro hands the bumper to
        // Camera, so neither action loses its pad binding.
        Assert.Equal(Pad_Binding.Of(GamepadButton.RightBumper), Control_Bindings.Load()[Race_Action.Camera].Pad);
        Assert.Contains("Camera", s.Menu.message!.Value);

        s.Input.SetGamepadConnected(false);
        s.Host.Frames(1);
        Assert.Equal(Controls_Menu.No_Pad, s.Menu.padName.Value);
    }

    [Fact]
    public void The_full_screen_key_is_refused_and_the_slot_keeps_waiting()
    {
        using var s = new Screen();
        s.Menu.Begin_Capture(Race_Action.Nitro, 1);
        s.Host.Frames(1);
        s.Tap(Key.F11);
        // A refused key does not end the capture, which is why N can be bound below without a
        // second Begin_Capture.
        Assert.Equal((Race_Action.Nitro, 1), s.Menu.Waiting);
        Assert.Equal("F11 is kept for full screen", s.Menu.message!.Value);
        s.Tap(Key.N);
        Assert.Equal(Key.N, Control_Bindings.Load()[Race_Action.Nitro].Key2);
    }

    [Fact]
    public void Reset_shows_the_defaults_again()
    {
        using var s = new Screen();
        s.Menu.Begin_Capture(Race_Action.Throttle, 0);
        s.Host.Frames(1);
        s.Tap(Key.K);
        Assert.Equal("K", s.Menu.Slot_Text(Race_Action.Throttle, 0));
        s.Menu.Reset_Defaults();
        Assert.Equal("Up", s.Menu.Slot_Text(Race_Action.Throttle, 0));
        Assert.Equal(Controls_Menu.Defaults_Back, s.Menu.message!.Value);
        // Reset removes the stored entry instead of writing the default into it, so an action
        // without an entry falls back to its default.
        Assert.False(SecureStashbook.HasKey(Control_Bindings.StoreKey(Race_Action.Throttle)));
    }

    [Fact]
    public void Bindings_shared_in_a_hand_edited_store_are_marked()
    {
        using var s = new Screen();
        // The stored form is first key, second key, pad, split by commas, with an empty field for
        // no binding. Space is also the hand brake's key, so both slots get the mark while
        // Camera's C does not.
        SecureStashbook.SetString(Control_Bindings.StoreKey(Race_Action.Nitro), "Space,,RightBumper");
        // Opening again makes the screen read the store, which was changed behind its back.
        s.Menu.Open();
        Assert.Equal("Space  (!)", s.Menu.Slot_Text(Race_Action.Nitro, 0));
        Assert.Equal("Space  (!)", s.Menu.Slot_Text(Race_Action.HandBrake, 0));
        Assert.Equal("C", s.Menu.Slot_Text(Race_Action.Camera, 0));
    }
}
