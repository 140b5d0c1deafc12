using Korvane.Engine;
using Korvane.Engine.Input;

namespace Korvane.Game.Tests.Player;

public class ControlBindingsTests
{
    /// <summary>A runtime with its store ready, on a folder a second run can open again.</summary>
    sealed class Run : IDisposable
    {
        public HeadlessHost Host { get; }

        public Run(string? folder = null)
        {
            Host = new HeadlessHost(dataDirectory: folder);
            Host.Runtime.MakeCurrent();
            SecureStashbook.Init();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Nothing_stored_gives_the_default_keys_and_pad()
    {
        using var _ = new Run();
        var b = Control_Bindings.Load();
        Assert.Equal(new Action_Binding(Key.UpArrow, Key.W, Pad_Binding.Of(GamepadAxis.RightTrigger, true)), b[Race_Action.Throttle]);
        Assert.Equal(new Action_Binding(Key.LeftShift, Key.None, Pad_Binding.Of(GamepadButton.RightBumper)), b[Race_Action.Nitro]);
        Assert.Equal(new Action_Binding(Key.Escape, Key.P, Pad_Binding.Of(GamepadButton.Start)), b[Race_Action.Pause]);
        // No key or pad binding is shared among the defaults.
        foreach (var a in Control_Bindings.Actions)
        {
            Assert.Empty(b.Sharing(a, b[a].Key1));
            Assert.Empty(b.Sharing(a, b[a].Pad));
        }
    }

    [Fact]
    public void A_free_key_binds_and_is_stored_as_readable_names()
    {
        using var _ = new Run();
        var b = Control_Bindings.Load();
        Assert.Empty(b.Bind_Key(Race_Action.Nitro, 1, Key.N));
        Assert.Equal(Key.N, b[Race_Action.Nitro].Key2);
        Assert.Equal("LeftShift,N,RightBumper", SecureStashbook.GetString("Controls_Nitro"));
        Assert.Equal(Key.N, Control_Bindings.Load()[Race_Action.Nitro].Key2);
    }

    [Fact]
    public void A_key_another_action_had_moves_and_that_action_gets_the_old_key()
    {
        using var _ = new Run();
        var b = Control_Bindings.Load();
        // Space is the hand brake's: nitro takes it and the hand brake gets Left Shift.
        var swaps = b.Bind_Key(Race_Action.Nitro, 0, Key.Space);
        Assert.Equal(new[] { new Binding_Swap(Race_Action.HandBrake, "Space", "Left Shift") }, swaps);
        Assert.Equal(Key.Space, b[Race_Action.Nitro].Key1);
        Assert.Equal(Key.LeftShift, b[Race_Action.HandBrake].Key1);
        var again = Control_Bindings.Load();
        Assert.Equal(Key.LeftShift, again[Race_Action.HandBrake].Key1);
        Assert.Empty(again.Sharing(Race_Action.Nitro, Key.Space));
    }

    [Fact]
    public void Taking_a_key_into_an_empty_slot_leaves_the_other_action_its_other_key()
    {
        using var _ = new Run();
        var b = Control_Bindings.Load();
        // W is the throttle's second key; nitro's empty second slot takes it, so the throttle keeps Up alone.
        var swaps = b.Bind_Key(Race_Action.Nitro, 1, Key.W);
        Assert.Equal(new[] { new Binding_Swap(Race_Action.Throttle, "W", "-") }, swaps);
        Assert.Equal(new Action_Binding(Key.UpArrow, Key.None, b[Race_Action.Throttle].Pad), b[Race_Action.Throttle]);
    }

    [Fact]
    public void A_key_moved_between_the_slots_of_one_action_trades_places()
    {
        using var _ = new Run();
        var b = Control_Bindings.Load();
        Assert.Empty(b.Bind_Key(Race_Action.Throttle, 0, Key.W));
        Assert.Equal((Key.W, Key.UpArrow), (b[Race_Action.Throttle].Key1, b[Race_Action.Throttle].Key2));
    }

    [Fact]
    public void A_pad_binding_another_action_had_is_swapped()
    {
        using var _ = new Run();
        var b = Control_Bindings.Load();
        var swaps = b.Bind_Pad(Race_Action.Camera, Pad_Binding.Of(GamepadButton.A));
        Assert.Equal(new[] { new Binding_Swap(Race_Action.HandBrake, "A", "Y") }, swaps);
        Assert.Equal(Pad_Binding.Of(GamepadButton.Y), b[Race_Action.HandBrake].Pad);
        b.Bind_Pad(Race_Action.Nitro, Pad_Binding.Of(GamepadAxis.RightY, false));
        Assert.Equal("LeftShift,,RightY-", SecureStashbook.GetString("Controls_Nitro"));
        Assert.Equal(Pad_Binding.Of(GamepadAxis.RightY, false), Control_Bindings.Load()[Race_Action.Nitro].Pad);
    }

    [Fact]
    public void Reset_brings_every_default_back_and_drops_the_stored_values()
    {
        using var _ = new Run();
        var b = Control_Bindings.Load();
        b.Bind_Key(Race_Action.Nitro, 0, Key.Space);
        b.Bind_Pad(Race_Action.Camera, Pad_Binding.Of(GamepadButton.B));
        b.Reset_Defaults();
        foreach (var a in Control_Bindings.Actions)
        {
            Assert.Equal(Control_Bindings.Default(a), b[a]);
            Assert.False(SecureStashbook.HasKey(Control_Bindings.StoreKey(a)));
        }
    }

    [Fact]
    public void A_stored_binding_survives_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-binding-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new Run(folder))
            {
                Control_Bindings.Load().Bind_Key(Race_Action.Throttle, 0, Key.K);
                first.Host.Runtime.Prefs.Save();
            }
            using var second = new Run(folder);
            Assert.Equal(Key.K, Control_Bindings.Load()[Race_Action.Throttle].Key1);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "not a list", "garbage" },
        { "two parts", "K,L" },
        { "four parts", "K,L,A,B" },
        { "unknown key", "Kay,,A" },
        { "a number for a key", "7,,A" },
        { "unknown pad", "K,,Turbo" },
        { "an axis without its end", "K,,LeftX*" },
        { "None spelt out", "None,,A" },
        { "nothing bound", ",," },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_falls_back_to_that_actions_default_only(string what, string text)
    {
        _ = what;
        using var _run = new Run();
        Control_Bindings.Load().Bind_Key(Race_Action.Camera, 1, Key.V);
        SecureStashbook.SetString("Controls_Nitro", text);
        var b = Control_Bindings.Load();
        Assert.Equal(Control_Bindings.Default(Race_Action.Nitro), b[Race_Action.Nitro]);
        Assert.Equal(Key.V, b[Race_Action.Camera].Key2);
    }

    [Fact]
    public void A_value_that_does_not_decrypt_falls_back_to_the_default()
    {
        using var run = new Run();
        run.Host.Runtime.Prefs.SetString("Controls_Throttle", "@@not base64@@");
        Assert.Equal(Control_Bindings.Default(Race_Action.Throttle), Control_Bindings.Load()[Race_Action.Throttle]);
    }

    [Fact]
    public void The_named_axes_follow_the_bindings_keys_and_stick_halves()
    {
        using var run = new Run();
        var input = run.Host.Runtime.Input;
        var b = Control_Bindings.Load();
        b.Bind_Key(Race_Action.Throttle, 0, Key.K);
        b.Bind_Pad(Race_Action.SteerLeft, Pad_Binding.Of(GamepadAxis.RightX, false));
        b.Apply(input);

        input.SetKey(Key.K, true);
        run.Host.Frames(30);
        Assert.Equal(1f, input.GetAxis("Vertical"), 3);
        input.SetKey(Key.K, false);
        input.SetKey(Key.UpArrow, true);
        run.Host.Frames(30);
        // The key it replaced no longer drives.
        Assert.Equal(0f, input.GetAxis("Vertical"), 3);
        input.SetKey(Key.UpArrow, false);

        // The right stick pushed left steers left; pushed right it does nothing (steer right is still the left stick).
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.RightX, -1f);
        run.Host.Frames(1);
        Assert.Equal(-1f, input.GetAxis("Horizontal"), 3);
        input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        run.Host.Frames(1);
        Assert.Equal(0f, input.GetAxis("Horizontal"), 3);
        input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        run.Host.Frames(1);
        Assert.True(input.GetAxis("Horizontal") > 0.4f);
    }

    [Fact]
    public void An_axis_binding_goes_down_once_as_it_crosses_half_way_and_up_once_as_it_comes_back()
    {
        using var run = new Run();
        var input = run.Host.Runtime.Input;
        var b = Control_Bindings.Load();
        b.Bind_Pad(Race_Action.Nitro, Pad_Binding.Of(GamepadAxis.LeftTrigger, true));
        input.SetGamepadConnected(true);
        var downs = new List<long>();
        var ups = new List<long>();
        void Frame(float trigger)
        {
            input.SetGamepadAxis(GamepadAxis.LeftTrigger, trigger);
            run.Host.Frames(1);
            long f = run.Host.Runtime.Time.FrameCount;
            // Asked twice in one frame (two readers): the same answer both times.
            bool d = b.Down(input, Race_Action.Nitro, f);
            Assert.Equal(d, b.Down(input, Race_Action.Nitro, f));
            if (d) downs.Add(f);
            if (b.Up(input, Race_Action.Nitro, f)) ups.Add(f);
        }
        foreach (var t in new[] { 0f, 0.3f, 0.8f, 1f, 0.9f, 0.2f, 0f }) Frame(t);
        Assert.Single(downs);
        Assert.Single(ups);
        Assert.True(ups[0] > downs[0]);
    }
}
