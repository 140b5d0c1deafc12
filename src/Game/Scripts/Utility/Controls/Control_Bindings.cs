using System.Globalization;
using Korvane.Engine.Input;

namespace Korvane;

/// <summary>The race's controls a player can rebind.</summary>
public enum Race_Action
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    HandBrake,
    Nitro,
    Camera,
    Pause,
    LookBack,
}

/// <summary>What a gamepad binding listens to: nothing, a button, or one direction of an axis.</summary>
public enum Pad_Kind { None, Button, AxisPositive, AxisNegative }

/// <summary>One gamepad button, or one half of a stick or trigger axis.</summary>
public readonly record struct Pad_Binding(Pad_Kind Kind, GamepadButton Button = default, GamepadAxis Axis = default)
{
    public static readonly Pad_Binding None = new(Pad_Kind.None);

    public static Pad_Binding Of(GamepadButton button) => new(Pad_Kind.Button, Button: button);

    public static Pad_Binding Of(GamepadAxis axis, bool positive) => new(positive ? Pad_Kind.AxisPositive : Pad_Kind.AxisNegative, Axis: axis);

    public bool IsNone => Kind == Pad_Kind.None;

    /// <summary>How far the binding is pressed, 0..1 (a half axis past a small dead zone).</summary>
    public float Amount(InputState input)
    {
        if (!input.GamepadConnected) return 0f;
        switch (Kind)
        {
            case Pad_Kind.Button: return input.GetGamepadButton(Button) ? 1f : 0f;
            case Pad_Kind.AxisPositive: return Half(input.GetGamepadAxis(Axis));
            case Pad_Kind.AxisNegative: return Half(-input.GetGamepadAxis(Axis));
            default: return 0f;
        }
    }

    float Half(float v)
    {
        float dz = Axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0.05f : 0.19f;
        return v <= dz ? 0f : MathF.Min(1f, (v - dz) / (1f - dz));
    }

    /// <summary>Held as a button: a button down, or an axis pushed past half way.</summary>
    public bool Held(InputState input) => Amount(input) >= 0.5f;

    /// <summary>The stored form: "" for none, "A", "LeftX+" or "LeftX-".</summary>
    public string Text => Kind switch
    {
        Pad_Kind.Button => Button.ToString(),
        Pad_Kind.AxisPositive => Axis + "+",
        Pad_Kind.AxisNegative => Axis + "-",
        _ => "",
    };

    public static bool TryParse(string text, out Pad_Binding binding)
    {
        binding = None;
        if (text.Length == 0) return true;
        char last = text[^1];
        if (last is '+' or '-')
        {
            if (!Control_Bindings.TryName(text[..^1], out GamepadAxis axis)) return false;
            binding = Of(axis, last == '+');
            return true;
        }
        if (!Control_Bindings.TryName(text, out GamepadButton button)) return false;
        binding = Of(button);
        return true;
    }
}

/// <summary>An action's keys (up to two) and gamepad binding.</summary>
public sealed record Action_Binding(Key Key1, Key Key2, Pad_Binding Pad)
{
    public Key Key(int slot) => slot == 0 ? Key1 : Key2;

    public bool HasKey(Key key) => key != Engine.Input.Key.None && (Key1 == key || Key2 == key);

    public Action_Binding WithKey(int slot, Key key) => slot == 0 ? this with { Key1 = key } : this with { Key2 = key };
}

/// <summary>Who lost a key or pad binding when it was given to another action, and what they got instead.</summary>
public sealed record Binding_Swap(Race_Action From, string Taken, string Given);

/// <summary>
/// The player's control bindings: every race action on up to two keys and one gamepad button or axis, kept in the
/// store one key per action ("Controls_" + action). A key or pad binding given to one action is taken from any
/// other action that had it, which gets the first action's old one in its place, so no action is ever left
/// without a way to press it by a rebind. A stored value that cannot be read falls back to that action's default.
/// </summary>
public sealed class Control_Bindings
{
    public const string KeyPrefix = "Controls_";

    public static readonly Race_Action[] Actions = Enum.GetValues<Race_Action>();

    static readonly Dictionary<Race_Action, Action_Binding> Defaults = new()
    {
        [Race_Action.Throttle] = new(Key.UpArrow, Key.W, Pad_Binding.Of(GamepadAxis.RightTrigger, true)),
        [Race_Action.Brake] = new(Key.DownArrow, Key.S, Pad_Binding.Of(GamepadAxis.LeftTrigger, true)),
        [Race_Action.SteerLeft] = new(Key.LeftArrow, Key.A, Pad_Binding.Of(GamepadAxis.LeftX, false)),
        [Race_Action.SteerRight] = new(Key.RightArrow, Key.D, Pad_Binding.Of(GamepadAxis.LeftX, true)),
        [Race_Action.HandBrake] = new(Key.Space, Key.None, Pad_Binding.Of(GamepadButton.A)),
        [Race_Action.Nitro] = new(Key.LeftShift, Key.None, Pad_Binding.Of(GamepadButton.RightBumper)),
        [Race_Action.Camera] = new(Key.C, Key.None, Pad_Binding.Of(GamepadButton.Y)),
        [Race_Action.Pause] = new(Key.Escape, Key.P, Pad_Binding.Of(GamepadButton.Start)),
        [Race_Action.LookBack] = new(Key.B, Key.None, Pad_Binding.Of(GamepadButton.X)),
    };

    readonly Dictionary<Race_Action, Action_Binding> _bindings = new();

    Control_Bindings()
    {
        foreach (var a in Actions) _bindings[a] = Defaults[a];
    }

    public static Action_Binding Default(Race_Action action) => Defaults[action];

    /// <summary>The stored bindings; each action whose stored value is missing or cannot be read has its default.</summary>
    public static Control_Bindings Load()
    {
        var set = new Control_Bindings();
        foreach (var a in Actions)
            if (TryParse(SecureStashbook.GetString(StoreKey(a)), out var b)) set._bindings[a] = b;
        return set;
    }

    public static string StoreKey(Race_Action action) => KeyPrefix + action;

    public Action_Binding this[Race_Action action] => _bindings[action];

    /// <summary>
    /// Puts <paramref name="key"/> in key slot <paramref name="slot"/> (0 or 1) of <paramref name="action"/>
    /// (<see cref="Key.None"/> clears it) and stores it; returns the swaps made with other actions that had the key.
    /// </summary>
    public IReadOnlyList<Binding_Swap> Bind_Key(Race_Action action, int slot, Key key)
    {
        if (slot is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "an action has key slots 0 and 1");
        var swaps = new List<Binding_Swap>();
        var mine = _bindings[action];
        Key old = mine.Key(slot);
        if (key == old) return swaps;
        if (key != Key.None)
        {
            // The other slot of the same action already has it: the two slots trade places.
            if (mine.Key(1 - slot) == key) mine = mine.WithKey(1 - slot, old);
            foreach (var other in Actions)
            {
                if (other == action) continue;
                var theirs = _bindings[other];
                for (int s = 0; s < 2; s++)
                {
                    if (theirs.Key(s) != key) continue;
                    // Their other slot may hold the old key already: then they simply lose this one.
                    Key given = theirs.HasKey(old) ? Key.None : old;
                    theirs = theirs.WithKey(s, given);
                    swaps.Add(new Binding_Swap(other, Key_Name(key), Key_Name(given)));
                }
                if (!ReferenceEquals(theirs, _bindings[other])) Store(other, theirs);
            }
        }
        Store(action, mine.WithKey(slot, key));
        return swaps;
    }

    /// <summary>Puts <paramref name="pad"/> as the gamepad binding of <paramref name="action"/> and stores it.</summary>
    public IReadOnlyList<Binding_Swap> Bind_Pad(Race_Action action, Pad_Binding pad)
    {
        var swaps = new List<Binding_Swap>();
        var old = _bindings[action].Pad;
        if (pad == old) return swaps;
        if (!pad.IsNone)
            foreach (var other in Actions)
            {
                if (other == action || _bindings[other].Pad != pad) continue;
                Store(other, _bindings[other] with { Pad = old });
                swaps.Add(new Binding_Swap(other, Pad_Name(pad), Pad_Name(old)));
            }
        Store(action, _bindings[action] with { Pad = pad });
        return swaps;
    }

    /// <summary>Every action back to its default; the stored values go.</summary>
    public void Reset_Defaults()
    {
        foreach (var a in Actions)
        {
            _bindings[a] = Defaults[a];
            SecureStashbook.DeleteKey(StoreKey(a));
        }
    }

    /// <summary>The other actions that also listen to <paramref name="key"/>.</summary>
    public IEnumerable<Race_Action> Sharing(Race_Action action, Key key) =>
        key == Key.None ? Array.Empty<Race_Action>() : Actions.Where(a => a != action && _bindings[a].HasKey(key));

    public IEnumerable<Race_Action> Sharing(Race_Action action, Pad_Binding pad) =>
        pad.IsNone ? Array.Empty<Race_Action>() : Actions.Where(a => a != action && _bindings[a].Pad == pad);

    void Store(Race_Action action, Action_Binding binding)
    {
        _bindings[action] = binding;
        SecureStashbook.SetString(StoreKey(action), Text(binding));
    }

    // ---- reading the devices ----

    public bool Held(InputState input, Race_Action action)
    {
        var b = _bindings[action];
        return Key_Held(input, b.Key1) || Key_Held(input, b.Key2) || b.Pad.Held(input);
    }

    /// <summary>Went down this frame (a key, the button, or the axis crossing half way).</summary>
    public bool Down(InputState input, Race_Action action, long frame)
    {
        var b = _bindings[action];
        if (b.Key1 != Key.None && input.GetKeyDown(b.Key1)) return true;
        if (b.Key2 != Key.None && input.GetKeyDown(b.Key2)) return true;
        return b.Pad.Kind == Pad_Kind.Button && input.GamepadConnected && input.GetGamepadButtonDown(b.Pad.Button) ||
               b.Pad.Kind is Pad_Kind.AxisPositive or Pad_Kind.AxisNegative && Axis_Edge(action, b.Pad.Held(input), frame) == 1;
    }

    /// <summary>Let go this frame.</summary>
    public bool Up(InputState input, Race_Action action, long frame)
    {
        var b = _bindings[action];
        if (b.Key1 != Key.None && input.GetKeyUp(b.Key1)) return true;
        if (b.Key2 != Key.None && input.GetKeyUp(b.Key2)) return true;
        return b.Pad.Kind == Pad_Kind.Button && input.GetGamepadButtonUp(b.Pad.Button) ||
               b.Pad.Kind is Pad_Kind.AxisPositive or Pad_Kind.AxisNegative && Axis_Edge(action, b.Pad.Held(input), frame) == -1;
    }

    // An axis has no edges of its own: each action remembers whether it was held when last asked, once a frame.
    readonly Dictionary<Race_Action, (long Frame, bool Held, int Edge)> _axisEdges = new();

    int Axis_Edge(Race_Action action, bool held, long frame)
    {
        _axisEdges.TryGetValue(action, out var e);
        if (e.Frame == frame) return e.Edge;
        int edge = held == e.Held ? 0 : held ? 1 : -1;
        _axisEdges[action] = (frame, held, edge);
        return edge;
    }

    static bool Key_Held(InputState input, Key key) => key != Key.None && input.GetKey(key);

    /// <summary>
    /// Makes the named axes "Horizontal" and "Vertical" follow the steering, throttle and brake bindings, so everything
    /// that reads them (the car, the tilt emulation's keys) sees the player's keys.
    /// </summary>
    public void Apply(InputState input)
    {
        input.DefineAxis(Axis("Horizontal", Race_Action.SteerRight, Race_Action.SteerLeft));
        input.DefineAxis(Axis("Vertical", Race_Action.Throttle, Race_Action.Brake));
        input.TiltLeftKeys = Keys(_bindings[Race_Action.SteerLeft]);
        input.TiltRightKeys = Keys(_bindings[Race_Action.SteerRight]);
    }

    InputAxis Axis(string name, Race_Action positive, Race_Action negative)
    {
        var p = _bindings[positive];
        var n = _bindings[negative];
        var halves = new List<(GamepadAxis, float, float)>();
        var buttonsP = new List<GamepadButton>();
        var buttonsN = new List<GamepadButton>();
        Add(p.Pad, 1f, buttonsP);
        Add(n.Pad, -1f, buttonsN);
        return new InputAxis(name)
        {
            PositiveKeys = Keys(p),
            NegativeKeys = Keys(n),
            PositiveButtons = buttonsP.ToArray(),
            NegativeButtons = buttonsN.ToArray(),
            GamepadHalfAxes = halves.ToArray(),
        };

        void Add(Pad_Binding pad, float sign, List<GamepadButton> buttons)
        {
            if (pad.Kind == Pad_Kind.Button) buttons.Add(pad.Button);
            else if (pad.Kind == Pad_Kind.AxisPositive) halves.Add((pad.Axis, 1f, sign));
            else if (pad.Kind == Pad_Kind.AxisNegative) halves.Add((pad.Axis, -1f, sign));
        }
    }

    static Key[] Keys(Action_Binding b) => new[] { b.Key1, b.Key2 }.Where(k => k != Key.None).ToArray();

    // ---- stored form: "Key1,Key2,Pad", an empty part for nothing ----

    public static string Text(Action_Binding b) =>
        string.Join(",", KeyText(b.Key1), KeyText(b.Key2), b.Pad.Text);

    static string KeyText(Key k) => k == Key.None ? "" : k.ToString();

    public static bool TryParse(string text, out Action_Binding binding)
    {
        binding = null!;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        if (!TryKey(parts[0], out var k1) || !TryKey(parts[1], out var k2) || !Pad_Binding.TryParse(parts[2], out var pad)) return false;
        if (k1 == Key.None && k2 == Key.None && pad.IsNone) return false;
        binding = new Action_Binding(k1, k2, pad);
        return true;
    }

    static bool TryKey(string text, out Key key)
    {
        key = Key.None;
        return text.Length == 0 || TryName(text, out key) && key != Key.None;
    }

    /// <summary>An enumeration value by its exact name only (never a number, which any text of digits would pass).</summary>
    internal static bool TryName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value) && text == value.ToString();

    // ---- names shown to the player ----

    public static string Action_Name(Race_Action a) => a switch
    {
        Race_Action.Throttle => "Throttle",
        Race_Action.Brake => "Brake / reverse",
        Race_Action.SteerLeft => "Steer left",
        Race_Action.SteerRight => "Steer right",
        Race_Action.HandBrake => "Hand brake",
        Race_Action.Nitro => "Nitro",
        Race_Action.Camera => "Camera",
        Race_Action.Pause => "Pause",
        Race_Action.LookBack => "Look back",
        _ => a.ToString(),
    };

    public static string Key_Name(Key k) => k switch
    {
        Key.None => "-",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Escape => "Esc",
        Key.BackQuote => "`",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + ((int)(k - Key.Keypad0)).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    public static string Pad_Name(Pad_Binding p) => p.Kind switch
    {
        Pad_Kind.Button => p.Button switch
        {
            GamepadButton.LeftBumper => "LB",
            GamepadButton.RightBumper => "RB",
            GamepadButton.LeftStick => "Left stick press",
            GamepadButton.RightStick => "Right stick press",
            GamepadButton.DPadUp => "D-pad up",
            GamepadButton.DPadDown => "D-pad down",
            GamepadButton.DPadLeft => "D-pad left",
            GamepadButton.DPadRight => "D-pad right",
            var b => b.ToString(),
        },
        Pad_Kind.AxisPositive or Pad_Kind.AxisNegative => Axis_Name(p.Axis, p.Kind == Pad_Kind.AxisPositive),
        _ => "-",
    };

    static string Axis_Name(GamepadAxis axis, bool positive) => axis switch
    {
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        GamepadAxis.LeftX => positive ? "Left stick right" : "Left stick left",
        GamepadAxis.LeftY => positive ? "Left stick up" : "Left stick down",
        GamepadAxis.RightX => positive ? "Right stick right" : "Right stick left",
        GamepadAxis.RightY => positive ? "Right stick up" : "Right stick down",
        _ => axis.ToString(),
    };
}
