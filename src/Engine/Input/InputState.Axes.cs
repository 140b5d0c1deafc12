namespace Korvane.Engine.Input;

public sealed partial class InputState
{
    readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    readonly List<InputAxis> _axisList = new();

    void AddDefaultAxes()
    {
        DefineAxis(new InputAxis("Horizontal")
        {
            PositiveKeys = new[] { Key.RightArrow, Key.D },
            NegativeKeys = new[] { Key.LeftArrow, Key.A },
            PositiveButtons = new[] { GamepadButton.DPadRight },
            NegativeButtons = new[] { GamepadButton.DPadLeft },
            GamepadAxes = new[] { (GamepadAxis.LeftX, 1f) },
        });
        DefineAxis(new InputAxis("Vertical")
        {
            PositiveKeys = new[] { Key.UpArrow, Key.W },
            NegativeKeys = new[] { Key.DownArrow, Key.S },
            PositiveButtons = new[] { GamepadButton.DPadUp },
            NegativeButtons = new[] { GamepadButton.DPadDown },
            GamepadAxes = new[] { (GamepadAxis.LeftY, 1f), (GamepadAxis.RightTrigger, 1f), (GamepadAxis.LeftTrigger, -1f) },
        });
    }

    /// <summary>Adds an axis, or replaces the one with the same name.</summary>
    public void DefineAxis(InputAxis axis)
    {
        if (_axes.TryGetValue(axis.Name, out var old)) _axisList.Remove(old);
        _axes[axis.Name] = axis;
        _axisList.Add(axis);
    }

    public InputAxis Axis(string name) =>
        _axes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"Input axis '{name}' is not defined", nameof(name));

    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>The smoothed value of a named axis, −1..1 ("Horizontal": + right; "Vertical": + forward).</summary>
    public float GetAxis(string name) => Axis(name).Value;

    /// <summary>The axis without smoothing: −1, 0 or 1 from keys, else the stick value past its dead zone.</summary>
    public float GetAxisRaw(string name) => Axis(name).RawValue;

    void UpdateAxes(float dt)
    {
        foreach (var a in _axisList) a.Update(this, dt);
    }
}
