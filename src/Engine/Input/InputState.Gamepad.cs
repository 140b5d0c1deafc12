using System.Numerics;

namespace Korvane.Engine.Input;

public sealed partial class InputState
{
    static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    readonly bool[] _padRaw = new bool[ButtonCount];
    readonly bool[] _pad = new bool[ButtonCount];
    readonly bool[] _padDown = new bool[ButtonCount];
    readonly bool[] _padUp = new bool[ButtonCount];
    readonly float[] _padAxisRaw = new float[PadAxisCount];
    readonly float[] _padAxis = new float[PadAxisCount];
    bool _padConnectedRaw;
    Vector3? _sensorRaw;
    float _keyTilt;

    // ---- device side ----

    public void SetGamepadConnected(bool connected) => _padConnectedRaw = connected;

    /// <summary>Device: the name the connected pad reports.</summary>
    public void SetGamepadName(string name) => _padNameRaw = name ?? "";

    string _padNameRaw = "";

    public void SetGamepadButton(GamepadButton button, bool down) => _padRaw[(int)button] = down;

    /// <summary>Device: sticks −1..1 with +Y up, triggers 0..1. Values outside are clamped.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        _padAxisRaw[(int)axis] = float.IsNaN(value) ? 0f : Scalar.Clamp(value, min, 1f);
    }

    /// <summary>Device: a real acceleration sensor's reading in g; null hands the sensor back to emulation.</summary>
    public void SetAcceleration(Vector3? reading) => _sensorRaw = reading;

    // ---- game side ----

    public bool GamepadConnected { get; private set; }
    /// <summary>The connected pad's name as its driver reports it; "" with none connected.</summary>
    public string GamepadName { get; private set; } = "";
    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _padDown[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => _padUp[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => _padAxis[(int)a];

    /// <summary>
    /// Acceleration in g, as a phone reports it (+X toward the right edge, +Y toward the top edge, +Z out of the
    /// screen; lying flat face up reads (0, 0, −1)). Without a sensor either stick tilts it sideways (the right one forward too), and so do the
    /// keys of <see cref="TiltLeftKeys"/> / <see cref="TiltRightKeys"/>.
    /// </summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    public bool HasAccelerometer => _sensorRaw.HasValue;

    /// <summary>Keys that tilt the emulated sensor; by default the steering keys, so tilt steering plays on a desktop.</summary>
    public Key[] TiltLeftKeys { get; set; } = { Key.LeftArrow, Key.A };
    public Key[] TiltRightKeys { get; set; } = { Key.RightArrow, Key.D };

    /// <summary>Sideways reading the tilt keys reach, g.</summary>
    public float KeyTiltAmount { get; set; } = 0.6f;

    /// <summary>How fast the tilt keys tip the emulated sensor, g per second.</summary>
    public float KeyTiltRate { get; set; } = 3f;

    void EndPollGamepad()
    {
        GamepadConnected = _padConnectedRaw;
        GamepadName = _padConnectedRaw ? _padNameRaw : "";
        for (int i = 0; i < ButtonCount; i++)
        {
            bool now = _padConnectedRaw && _padRaw[i], was = _pad[i];
            _padDown[i] = now && !was;
            _padUp[i] = !now && was;
            _pad[i] = now;
        }
        for (int i = 0; i < PadAxisCount; i++) _padAxis[i] = _padConnectedRaw ? _padAxisRaw[i] : 0f;
    }

    void UpdateSensor(float dt)
    {
        if (_sensorRaw is { } real) { Acceleration = real; return; }
        float target = 0f;
        foreach (var k in TiltRightKeys) if (GetKey(k)) { target += KeyTiltAmount; break; }
        foreach (var k in TiltLeftKeys) if (GetKey(k)) { target -= KeyTiltAmount; break; }
        _keyTilt = Scalar.StepTowards(_keyTilt, target, KeyTiltRate * dt);
        float x = Scalar.Clamp(_keyTilt + GetGamepadAxis(GamepadAxis.LeftX) + GetGamepadAxis(GamepadAxis.RightX), -1f, 1f);
        float y = Scalar.Clamp(GetGamepadAxis(GamepadAxis.RightY), -1f, 1f);
        float z2 = 1f - x * x - y * y;
        Acceleration = new Vector3(x, y, z2 > 0f ? -MathF.Sqrt(z2) : 0f);
    }
}
