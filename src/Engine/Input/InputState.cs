using System.Numerics;

namespace Korvane.Engine.Input;

/// <summary>
/// Keys, named axes, gamepad, acceleration sensor, mouse pointer and touches as the game reads them.
/// A device (the window backend, or a test) writes raw state through the Set* methods during the poll;
/// <see cref="EndPoll"/> then works out this frame's edges, ramps and touch phases, so every read in a frame
/// sees the same state.
/// </summary>
public sealed partial class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    const float RepeatDelay = 0.4f, RepeatInterval = 0.05f;

    readonly bool[] _keyRaw = new bool[KeyCount];
    readonly bool[] _key = new bool[KeyCount];
    readonly bool[] _keyDown = new bool[KeyCount];
    readonly bool[] _keyUp = new bool[KeyCount];
    readonly bool[] _keyRepeat = new bool[KeyCount];
    readonly float[] _keyHeld = new float[KeyCount];
    // Presses the device reported since the last poll, and those still to be shown (see ShowEdges).
    readonly int[] _keyPresses = new int[KeyCount];
    readonly int[] _keyCarried = new int[KeyCount];
    readonly System.Text.StringBuilder _typedPending = new();

    readonly bool[] _mouseRaw = new bool[3];
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _mouseDown = new bool[3];
    readonly bool[] _mouseUp = new bool[3];
    readonly int[] _mousePresses = new int[3];
    readonly int[] _mouseCarried = new int[3];
    Vector2 _mouseRawPosition, _mousePrevious;
    bool _mouseSeen;
    float _scrollPending;

    readonly List<(int Id, Vector2 Position)> _touchRaw = new();
    readonly List<Touch> _touches = new();
    readonly List<Touch> _touchScratch = new();

    public InputState()
    {
        AddDefaultAxes();
    }

    // ---- device side ----

    /// <summary>Device: the key is held (true) or not.</summary>
    public void SetKey(Key key, bool down) => _keyRaw[(int)key] = down;

    /// <summary>
    /// Device: the key went down since the last poll, once per press, even if it is already up again. A press and
    /// release between two polls then still shows as one frame held (down this frame, up the next).
    /// </summary>
    public void PressKey(Key key) => _keyPresses[(int)key]++;

    /// <summary>Device: characters typed since the last poll (already laid out by the keyboard map).</summary>
    public void AddTypedText(string text) => _typedPending.Append(text);

    public void AddTypedChar(char c) => _typedPending.Append(c);

    /// <summary>Device: mouse position in screen pixels, origin bottom-left, +Y up.</summary>
    public void SetMousePosition(Vector2 position) { _mouseRawPosition = position; HasMouse = true; }

    public void SetMouseButton(MouseButton button, bool down) { _mouseRaw[(int)button] = down; HasMouse = true; }

    /// <summary>Whether a device has ever reported a mouse (a headless run has none, so nothing points anywhere).</summary>
    public bool HasMouse { get; private set; }

    /// <summary>Device: the button went down since the last poll, once per press (as <see cref="PressKey"/>).</summary>
    public void PressMouseButton(MouseButton button) { _mousePresses[(int)button]++; HasMouse = true; }

    /// <summary>Device: wheel movement since the last poll, in notches (+ away from the player).</summary>
    public void AddScroll(float notches) => _scrollPending += notches;

    /// <summary>Device: every finger now on the screen (replaces the previous set).</summary>
    public void SetTouches(ReadOnlySpan<(int FingerId, Vector2 Position)> touches)
    {
        _touchRaw.Clear();
        foreach (var t in touches) _touchRaw.Add(t);
    }

    public void SetTouches(params (int FingerId, Vector2 Position)[] touches) => SetTouches(touches.AsSpan());

    // ---- game side ----

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _key[(int)key];

    /// <summary>True only in the first frame the key is held.</summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>True only in the frame the key is let go.</summary>
    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>True on the first frame and then repeatedly while held, as a text field repeats keys.</summary>
    public bool GetKeyRepeat(Key key) => _keyRepeat[(int)key];

    public bool AnyKeyDown { get; private set; }

    /// <summary>Text typed this frame (no control characters).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Mouse position in screen pixels, origin bottom-left, +Y up.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since last frame, pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame.</summary>
    public float MouseScroll { get; private set; }

    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUp[(int)b];

    /// <summary>Fingers this frame, including those that ended this frame (phase Ended).</summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>
    /// Runs once a frame after the device has written its state: key and button edges, repeats, typed text,
    /// mouse delta, touch phases, axis ramps and the emulated sensor. <paramref name="realDelta"/> in seconds.
    /// </summary>
    internal void EndPoll(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        bool any = false;
        for (int i = 0; i < KeyCount; i++)
        {
            bool now = ShowEdges(_keyRaw[i], _key[i], ref _keyPresses[i], ref _keyCarried[i]);
            bool was = _key[i];
            _keyDown[i] = now && !was;
            _keyUp[i] = !now && was;
            _key[i] = now;
            any |= _keyDown[i];
            _keyRepeat[i] = false;
            if (!now) { _keyHeld[i] = 0f; continue; }
            if (_keyDown[i]) { _keyRepeat[i] = true; continue; }
            float before = _keyHeld[i];
            _keyHeld[i] += realDelta;
            if (_keyHeld[i] >= RepeatDelay)
            {
                int a = (int)MathF.Floor((before - RepeatDelay) / RepeatInterval);
                int b = (int)MathF.Floor((_keyHeld[i] - RepeatDelay) / RepeatInterval);
                _keyRepeat[i] = before < RepeatDelay || b > a;
            }
        }
        AnyKeyDown = any;
        TypedText = _typedPending.Length == 0 ? "" : Printable(_typedPending.ToString());
        _typedPending.Clear();

        for (int i = 0; i < 3; i++)
        {
            bool now = ShowEdges(_mouseRaw[i], _mouse[i], ref _mousePresses[i], ref _mouseCarried[i]), was = _mouse[i];
            _mouseDown[i] = now && !was;
            _mouseUp[i] = !now && was;
            _mouse[i] = now;
        }
        MousePosition = _mouseRawPosition;
        MouseDelta = _mouseSeen ? MousePosition - _mousePrevious : Vector2.Zero;
        _mousePrevious = MousePosition;
        _mouseSeen = true;
        MouseScroll = _scrollPending;
        _scrollPending = 0f;

        UpdateTouches();
        EndPollGamepad();
        UpdateAxes(realDelta);
        UpdateSensor(realDelta);
    }

    const int MaxCarriedPresses = 4;

    /// <summary>
    /// Whether a key or button shows held this frame, given its raw state, whether it showed held last frame and
    /// the presses reported since. A press that came and went within one poll shows held for this frame; a press
    /// reported while it still shows held (let go and pressed again within one poll) first shows the release, and
    /// the press follows next frame. So every press is one down edge, however short.
    /// </summary>
    static bool ShowEdges(bool raw, bool was, ref int presses, ref int carried)
    {
        int pending = Math.Min(presses + carried, MaxCarriedPresses);
        presses = 0;
        if (pending == 0) { carried = 0; return raw; }
        if (was) { carried = pending; return false; }
        carried = pending - 1;
        return true;
    }

    static string Printable(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return new string(s.Where(ch => !char.IsControl(ch)).ToArray());
        return s;
    }

    void UpdateTouches()
    {
        _touchScratch.Clear();
        foreach (var (id, pos) in _touchRaw)
        {
            int prev = FindTouch(id);
            if (prev < 0 || _touches[prev].Phase == TouchPhase.Ended)
            {
                _touchScratch.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
                continue;
            }
            var d = pos - _touches[prev].Position;
            _touchScratch.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        foreach (var t in _touches)
        {
            if (t.Phase == TouchPhase.Ended) continue;
            bool still = false;
            foreach (var r in _touchRaw) if (r.Id == t.FingerId) { still = true; break; }
            if (!still) _touchScratch.Add(t with { Delta = Vector2.Zero, Phase = TouchPhase.Ended });
        }
        _touches.Clear();
        _touches.AddRange(_touchScratch);
    }

    int FindTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].FingerId == id) return i;
        return -1;
    }
}
