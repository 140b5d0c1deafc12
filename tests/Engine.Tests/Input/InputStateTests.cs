/*
 * Checks how raw device reports become the per-frame view of input that game code reads. A test
 * feeds an `InputState` through its setters, closes the poll with `EndPoll` by way of `Frame`, and
 * then queries it; what was reported becomes visible only after that call. Down and up edges,
 * typed text, scroll and mouse movement belong to a single frame, while held states last until the
 * device reports otherwise. Two tests go through a `HeadlessHost` instead, to show that components
 * see the same edges in `Update`.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Input;

namespace Korvane.Engine.Tests.Input;

public class InputStateTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Closes one poll, and returns the state it was given. The time step drives whatever depends
    /// on time, such as axis ramps and key repeat.
    /// </summary>
    static InputState Frame(InputState s, float dt = Dt) { s.EndPoll(dt); return s; }

    [Fact]
    public void KeyDownAndUpLastOneFrameEach()
    {
        var s = new InputState();
        s.SetKey(Key.C, true);
        Frame(s);
        Assert.True(s.GetKey(Key.C));
        Assert.True(s.GetKeyDown(Key.C));
        Assert.True(s.AnyKeyDown);
        Frame(s);
        Assert.True(s.GetKey(Key.C));
        Assert.False(s.GetKeyDown(Key.C));
        s.SetKey(Key.C, false);
        Frame(s);
        Assert.False(s.GetKey(Key.C));
        Assert.True(s.GetKeyUp(Key.C));
        Frame(s);
        Assert.False(s.GetKeyUp(Key.C));
    }

    // Each step: the presses the device reports before the poll and its raw state at the poll; then what the game
    // sees that frame as held/down/up ("H", "D", "U", "-").
    [Theory]
    [InlineData("tap within one poll", "1u,0u,0u", "HD,U,-")]
    [InlineData("press held over polls", "1d,0d,0u", "HD,H,U")]
    [InlineData("two taps within one poll", "2u,0u,0u,0u,0u", "HD,U,HD,U,-")]
    [InlineData("let go and pressed again within one poll", "1d,1d,0d", "HD,U,HD")]
    [InlineData("tap in the poll after a tap", "1u,1u,0u,0u", "HD,U,HD,U")]
    [InlineData("state alone, no press reported", "0d,0d,0u", "HD,H,U")]
    public void PressesBetweenPollsAreNeverLost(string _, string steps, string seen)
    {
        var s = new InputState();
        var shown = new List<string>();
        foreach (var step in steps.Split(','))
        {
            // The digit is the number of presses reported since the last poll, so a step can hold
            // at most nine. They are reported before the raw state, which alone would miss a key
            // that went down and up in between.
            for (int i = 0; i < step[0] - '0'; i++) s.PressKey(Key.F);
            s.SetKey(Key.F, step[1] == 'd');
            for (int i = 0; i < step[0] - '0'; i++) s.PressMouseButton(MouseButton.Left);
            s.SetMouseButton(MouseButton.Left, step[1] == 'd');
            Frame(s);
            string key = Shown(s.GetKey(Key.F), s.GetKeyDown(Key.F), s.GetKeyUp(Key.F));
            // The mouse button gets the same reports as the key and must show the same frames, so
            // both follow one rule.
            Assert.Equal(key, Shown(s.GetMouseButton(MouseButton.Left), s.GetMouseButtonDown(MouseButton.Left), s.GetMouseButtonUp(MouseButton.Left)));
            shown.Add(key);
        }
        // For "2u,0u,0u,0u,0u" the first frame shows the first tap as HD. The second tap cannot
        // share that frame, so it waits: U ends the first, HD and U show the second, and the last
        // frame is empty.
        Assert.Equal(seen, string.Join(',', shown));
    }

    /// <summary>
    /// The `is` pattern tests the whole joined string, since `+` binds tighter. An empty result
    /// becomes "-", so an idle frame stays visible in the list.
    /// </summary>
    static string Shown(bool held, bool down, bool up) =>
        (held ? "H" : "") + (down ? "D" : "") + (up ? "U" : "") is { Length: > 0 } t ? t : "-";

    [Fact]
    public void KeyTappedBetweenTwoFramesReachesComponents()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        host.Load("t", scene => scene.Create("probe").AddComponent<KeyProbe>().Seen = seen);
        host.Frames(1);
        // No `SetKey` goes with the press, so the raw state stays up throughout, as when a key is
        // tapped between two polls.
        host.Runtime.Input.PressKey(Key.Escape);
        host.Frames(3);
        // The first false comes from the frame run before the press. The press then shows in one
        // frame and not in the two after it.
        Assert.Equal(new[] { false, true, false, false }, seen);
    }

    [Fact]
    public void KeyDownSeenByComponentsOnlyInTheFirstFrameOfTheRealLoop()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        host.Load("t", scene => scene.Create("probe").AddComponent<KeyProbe>().Seen = seen);
        host.Runtime.Input.SetKey(Key.Escape, true);
        host.Frames(3);
        Assert.Equal(new[] { true, false, false }, seen);
    }

    sealed class KeyProbe : Component
    {
        public List<bool> Seen = new();
        /// <summary>
        /// Adds one entry per `Update`, so the length of the list also shows how many frames
        /// reached the component.
        /// </summary>
        protected internal override void Update() => Seen.Add(Runtime.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void HorizontalRampsAtSensitivityReturnsAtGravityAndSnapsWhenReversed()
    {
        var s = new InputState();
        s.SetKey(Key.RightArrow, true);
        Frame(s);
        // The axis moves by 3 per second, or 0.05 per frame at 60 frames a second, so it needs 20
        // frames to reach 1. The raw axis jumps there at once.
        Assert.Equal(3f * Dt, s.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, s.GetAxisRaw("Horizontal"));
        for (int i = 0; i < 30; i++) Frame(s);
        Assert.Equal(1f, s.GetAxis("Horizontal"));

        s.SetKey(Key.RightArrow, false);
        for (int i = 0; i < 10; i++) Frame(s);
        // Ten frames at 0.05 take the value from 1 down to 0.5.
        Assert.Equal(1f - 10 * 3f * Dt, s.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, s.GetAxisRaw("Horizontal"));

        s.SetKey(Key.A, true); // reversing starts from zero, not from the leftover +0.5
        Frame(s);
        // With the snap to zero the first reversed frame gives -0.05; without it the value would
        // be 0.45.
        Assert.Equal(-3f * Dt, s.GetAxis("Horizontal"), 4);
    }

    [Theory]
    [InlineData(Key.W, 1f)]
    [InlineData(Key.UpArrow, 1f)]
    [InlineData(Key.S, -1f)]
    [InlineData(Key.DownArrow, -1f)]
    public void VerticalReadsArrowsAndWasd(Key key, float sign)
    {
        var s = new InputState();
        s.SetKey(key, true);
        Frame(s);
        // The raw axis has no ramp, so a single frame is enough to see the full value.
        Assert.Equal(sign, s.GetAxisRaw("Vertical"));
        Assert.Equal(0f, s.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(GamepadAxis.LeftTrigger, 1f, -1f)]
    [InlineData(GamepadAxis.LeftY, 0.1f, 0f)]   // inside the dead zone
    [InlineData(GamepadAxis.LeftY, -1f, -1f)]
    public void GamepadFeedsVerticalAtOnce(GamepadAxis axis, float value, float expected)
    {
        var s = new InputState();
        s.SetGamepadConnected(true);
        s.SetGamepadAxis(axis, value);
        Frame(s);
        // `GetAxis` is read after a single frame, so a ramp like that of the keys would show as
        // 0.05 here instead of 1.
        Assert.Equal(expected, s.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void DisconnectedGamepadReadsNothing()
    {
        var s = new InputState();
        s.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        s.SetGamepadButton(GamepadButton.A, true);
        Frame(s);
        Assert.Equal(0f, s.GetAxis("Horizontal"));
        Assert.False(s.GetGamepadButton(GamepadButton.A));
        // The values reported while disconnected are kept, not dropped, and take effect on
        // connection. The button then gives its down edge in that frame, although it was reported
        // earlier.
        s.SetGamepadConnected(true);
        Frame(s);
        Assert.Equal(1f, s.GetAxis("Horizontal"));
        Assert.True(s.GetGamepadButtonDown(GamepadButton.A));
    }

    [Fact]
    public void UnknownAxisIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => new InputState().GetAxis("Steer"));
        Assert.Contains("Steer", e.Message);
    }

    [Fact]
    public void SensorIsTiltedBySticksAndKeysUnlessARealOneReports()
    {
        var s = new InputState();
        Frame(s);
        Assert.Equal(new Vector3(0, 0, -1), s.Acceleration);
        s.SetGamepadConnected(true);
        s.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
        Frame(s);
        Assert.Equal(0.5f, s.Acceleration.X, 4);
        // The vector keeps unit length, so with X at 0.5 the other two components together must
        // have a length of about 0.866.
        Assert.Equal(1f, s.Acceleration.Length(), 3);

        s.SetGamepadAxis(GamepadAxis.RightX, 0f);
        // The left stick tilts it sideways too: the tilt steering choice on a desktop.
        s.SetGamepadAxis(GamepadAxis.LeftX, -0.4f);
        Frame(s);
        Assert.Equal(-0.4f, s.Acceleration.X, 4);
        s.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        s.SetKey(Key.LeftArrow, true);
        // Keys tilt the sensor gradually, so a full second is run to let the value settle at
        // `KeyTiltAmount`.
        for (int i = 0; i < 60; i++) Frame(s);
        Assert.Equal(-s.KeyTiltAmount, s.Acceleration.X, 4);

        s.SetAcceleration(new Vector3(0.3f, -0.9f, 0.1f));
        Frame(s);
        // The left arrow is still held here, yet the reported vector comes back untouched: it is
        // not mixed with the key tilt, nor scaled to unit length, which would change its length of
        // about 0.954.
        Assert.Equal(new Vector3(0.3f, -0.9f, 0.1f), s.Acceleration);
    }

    [Fact]
    public void TypedTextLastsOneFrameWithoutControlCharacters()
    {
        var s = new InputState();
        // `\b` is the backspace character, which must not end up in the text.
        s.AddTypedText("ab\bc");
        Frame(s);
        Assert.Equal("abc", s.TypedText);
        Frame(s);
        Assert.Equal("", s.TypedText);
    }

    [Fact]
    public void MouseGivesPositionDeltaButtonEdgesAndWheel()
    {
        var s = new InputState();
        s.SetMousePosition(new Vector2(10, 20));
        // This frame sets the starting position. The next delta is measured from it: (15, 18) -
        // (10, 20) = (5, -2).
        Frame(s);
        s.SetMousePosition(new Vector2(15, 18));
        s.SetMouseButton(MouseButton.Left, true);
        // Scroll reports within one poll add up, so two single steps read as 2.
        s.AddScroll(1); s.AddScroll(1);
        Frame(s);
        Assert.Equal(new Vector2(5, -2), s.MouseDelta);
        Assert.True(s.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(2f, s.MouseScroll);
        Frame(s);
        Assert.False(s.GetMouseButtonDown(MouseButton.Left));
        Assert.True(s.GetMouseButton(MouseButton.Left));
        Assert.Equal(0f, s.MouseScroll);
    }

    [Fact]
    public void TouchesBeginMoveHoldAndEndOnce()
    {
        var s = new InputState();
        s.SetTouches((3, new Vector2(100, 100)));
        Frame(s);
        Assert.Equal(TouchPhase.Began, s.GetTouch(0).Phase);
        s.SetTouches((3, new Vector2(110, 100)), (4, new Vector2(500, 50)));
        Frame(s);
        Assert.Equal(TouchPhase.Moved, s.Touches.Single(t => t.FingerId == 3).Phase);
        Assert.Equal(new Vector2(10, 0), s.Touches.Single(t => t.FingerId == 3).Delta);
        Assert.Equal(TouchPhase.Began, s.Touches.Single(t => t.FingerId == 4).Phase);
        // A call to `SetTouches` gives the complete set of fingers now down, so leaving finger 3
        // out is what lifts it.
        s.SetTouches((4, new Vector2(500, 50)));
        Frame(s);
        Assert.Equal(TouchPhase.Ended, s.Touches.Single(t => t.FingerId == 3).Phase);
        Assert.Equal(TouchPhase.Stationary, s.Touches.Single(t => t.FingerId == 4).Phase);
        Frame(s);
        // The ended touch stays listed for one frame so that game code can see its last phase.
        // Finger 4 remains without being reported again.
        Assert.Equal(1, s.TouchCount);
    }

    [Fact]
    public void HeldKeyRepeatsAfterADelay()
    {
        var s = new InputState();
        s.SetKey(Key.Backspace, true);
        int repeats = 0;
        // Sixty frames make one second: one press plus 0.6 / 0.05 = 12 repeats gives about 13. The
        // asserted range leaves room for where the frames fall against the repeat times.
        for (int i = 0; i < 60; i++) { Frame(s); if (s.GetKeyRepeat(Key.Backspace)) repeats++; }
        // one on press, none for 0.4 s, then one every 0.05 s over the remaining 0.6 s
        Assert.InRange(repeats, 11, 14);
    }
}
