namespace Korvane.Engine.Input;

/// <summary>
/// A named axis fed by keys or gamepad buttons (ramped) and by gamepad axes (direct).
/// Keys and buttons move the value toward ±1 at <see cref="Sensitivity"/> per second and back to 0 at
/// <see cref="Gravity"/> per second; with <see cref="Snap"/> a press the other way starts from 0.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an axis needs a name", nameof(name));
        Name = name;
    }

    public string Name { get; }
    public Key[] PositiveKeys { get; set; } = Array.Empty<Key>();
    public Key[] NegativeKeys { get; set; } = Array.Empty<Key>();
    public GamepadButton[] PositiveButtons { get; set; } = Array.Empty<GamepadButton>();
    public GamepadButton[] NegativeButtons { get; set; } = Array.Empty<GamepadButton>();

    /// <summary>Gamepad axes added together (each times its scale), then clamped to −1..1.</summary>
    public (GamepadAxis Axis, float Scale)[] GamepadAxes { get; set; } = Array.Empty<(GamepadAxis, float)>();

    /// <summary>Halves of gamepad axes: only the part of the axis on the side of Direction (±1) counts, times Scale,
    /// so one stick's two sides can feed two different axes or the two ends of one.</summary>
    public (GamepadAxis Axis, float Direction, float Scale)[] GamepadHalfAxes { get; set; } = Array.Empty<(GamepadAxis, float, float)>();

    /// <summary>Units per second toward the pressed direction.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second back to 0 when nothing is pressed.</summary>
    public float Gravity { get; set; } = 3f;

    public bool Snap { get; set; } = true;

    /// <summary>Stick travel ignored around the centre (0..1); the rest is rescaled to reach 1.</summary>
    public float DeadZone { get; set; } = 0.19f;

    internal float KeyValue;
    internal float KeyRaw;
    internal float PadValue;

    public float Value => MathF.Abs(PadValue) > MathF.Abs(KeyValue) ? PadValue : KeyValue;
    public float RawValue => KeyRaw != 0f ? KeyRaw : PadValue;

    internal void Update(InputState input, float dt)
    {
        float raw = 0f;
        if (AnyHeld(input, PositiveKeys, PositiveButtons)) raw += 1f;
        if (AnyHeld(input, NegativeKeys, NegativeButtons)) raw -= 1f;
        KeyRaw = raw;
        if (raw != 0f)
        {
            if (Snap && KeyValue != 0f && MathF.Sign(KeyValue) != MathF.Sign(raw)) KeyValue = 0f;
            KeyValue = Scalar.StepTowards(KeyValue, raw, Sensitivity * dt);
        }
        else
        {
            KeyValue = Scalar.StepTowards(KeyValue, 0f, Gravity * dt);
        }

        float pad = 0f;
        if (input.GamepadConnected)
            foreach (var (axis, scale) in GamepadAxes)
                pad += ApplyDeadZone(input.GetGamepadAxis(axis), axis) * scale;
        if (input.GamepadConnected)
            foreach (var (axis, direction, scale) in GamepadHalfAxes)
                pad += MathF.Max(0f, ApplyDeadZone(input.GetGamepadAxis(axis), axis) * MathF.Sign(direction)) * scale;
        PadValue = Scalar.Clamp(pad, -1f, 1f);
    }

    float ApplyDeadZone(float v, GamepadAxis axis)
    {
        // Triggers rest at 0 and need only a sliver of dead zone.
        float dz = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0.05f : DeadZone;
        float a = MathF.Abs(v);
        if (a <= dz) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - dz) / (1f - dz));
    }

    static bool AnyHeld(InputState input, Key[] keys, GamepadButton[] buttons)
    {
        foreach (var k in keys) if (input.GetKey(k)) return true;
        foreach (var b in buttons) if (input.GetGamepadButton(b)) return true;
        return false;
    }
}
