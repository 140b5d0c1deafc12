/*
 * Turns held keys, pad buttons and the stick into focus moves, submits and cancels, once per tick
 * after the pointers have run. ProcessNavigation drops a focus that can no longer act, lets a
 * focused text field take the keys, and only then reads a move. The focused control is offered
 * that move first, and the geometric search runs when it declines. Searches share one scratch
 * list, which Candidates must refill before each use because controls and canvases change between
 * frames.
 */
using System.Numerics;
using Korvane.Engine.Input;

namespace Korvane.Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>
    /// Timer values are in the units of UnscaledDeltaTime, so menus keep repeating at the same pace
    /// when game time is scaled.
    /// </summary>
    const float NavRepeatDelay = 0.4f, NavRepeatInterval = 0.12f, StickThreshold = 0.5f;

    /// <summary>
    /// Direction seen at the last read, null for none; a difference from it marks a new press or a
    /// release.
    /// </summary>
    MoveDirection? _navHeld;
    float _navTimer;
    readonly List<Selectable> _candidates = new();

    /// <summary>While set, keys and pad buttons move no focus and press nothing (a screen is waiting for a key of its own).</summary>
    public bool NavigationPaused { get; set; }

    void ProcessNavigation()
    {
        if (NavigationPaused) return;
        var input = _runtime.Input;
        // Runs before any key is read, so a destroyed or non-interactable control receives none of
        // them.
        if (_selected != null && (_selected.IsDestroyed || !_selected.IsInteractable)) SetSelected(null);

        if (_selected is TextField { IsFocused: true } field)
        {
            field.ProcessTyping(input);
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) field.DeactivateInputField();
            else if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B)) field.OnCancel();
            else if (input.GetKeyDown(Key.Tab)) { field.DeactivateInputField(); TabFrom(field, Shift(input)); }
            // Leaving here keeps the Enter that ends editing from also reaching OnSubmit in the
            // same frame, and keeps arrows and Space from acting as navigation.
            return;
        }

        var move = ReadMove(input);
        bool tab = input.GetKeyDown(Key.Tab);
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) ||
                      input.GetGamepadButtonDown(GamepadButton.A);
        bool cancel = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B);

        if (_selected == null)
        {
            // Without a focus, the first move or Tab only lands on the first control; its
            // direction is not applied.
            if (move != null || tab) SetSelected(FirstCandidate());
            return;
        }
        // A closed dropdown uses Left and Right for its value and declines Up and Down, which then
        // move focus; an open one keeps all four.
        if (move is { } dir && !_selected.OnMove(dir))
        {
            var next = FindInDirection(_selected, dir);
            if (next != null) SetSelected(next);
        }
        if (tab) TabFrom(_selected, Shift(input));
        // Reads the focus again, since a move or Tab above may have changed it: the newly focused
        // control gets the submit.
        if (submit && _selected != null) _selected.OnSubmit();
        if (cancel && _selected != null) _selected.OnCancel();
    }

    static bool Shift(InputState input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

    /// <summary>One move when a direction is first held, then repeats at a menu's pace while it stays held.</summary>
    MoveDirection? ReadMove(InputState input)
    {
        // One direction wins per read: arrow keys before the pad, the D-pad before the stick, and
        // Up first among keys held together.
        MoveDirection? held = null;
        if (input.GetKey(Key.UpArrow)) held = MoveDirection.Up;
        else if (input.GetKey(Key.DownArrow)) held = MoveDirection.Down;
        else if (input.GetKey(Key.LeftArrow)) held = MoveDirection.Left;
        else if (input.GetKey(Key.RightArrow)) held = MoveDirection.Right;
        else if (input.GamepadConnected)
        {
            if (input.GetGamepadButton(GamepadButton.DPadUp)) held = MoveDirection.Up;
            else if (input.GetGamepadButton(GamepadButton.DPadDown)) held = MoveDirection.Down;
            else if (input.GetGamepadButton(GamepadButton.DPadLeft)) held = MoveDirection.Left;
            else if (input.GetGamepadButton(GamepadButton.DPadRight)) held = MoveDirection.Right;
            else
            {
                float x = input.GetGamepadAxis(GamepadAxis.LeftX), y = input.GetGamepadAxis(GamepadAxis.LeftY);
                // The larger axis must reach the threshold and picks the direction: (0.6, 0.3)
                // gives Right, (0.3, 0.3) gives nothing. An exact tie goes to vertical.
                if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickThreshold)
                    held = MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? MoveDirection.Right : MoveDirection.Left)
                                                        : (y > 0 ? MoveDirection.Up : MoveDirection.Down);
            }
        }
        // Releasing also lands here and returns null, so pressing the same direction again moves
        // at once instead of waiting for the timer.
        if (held != _navHeld)
        {
            _navHeld = held;
            _navTimer = NavRepeatDelay;
            return held;
        }
        if (held == null) return null;
        _navTimer -= _runtime.Time.UnscaledDeltaTime;
        if (_navTimer > 0f) return null;
        // The timer is set, not added to, so a long frame yields one move and no burst of catch-up
        // moves.
        _navTimer = NavRepeatInterval;
        return held;
    }

    void Candidates()
    {
        _candidates.Clear();
        foreach (var s in _selectables)
        {
            if (!s.IsInteractable) continue;
            var canvas = RootCanvas(s);
            if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.KeyboardNavigation) continue;
            _candidates.Add(s);
        }
    }

    static Canvas? RootCanvas(Component c)
    {
        // Keeps overwriting the result up to the top, so the outermost canvas wins; null when
        // there is none.
        Canvas? found = null;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is { } k) found = k;
        return found;
    }

    static Vector2 Centre(Selectable s) => s.RectTransform.ScreenRect.Center;

    /// <summary>Reading order: top row first, left to right; canvases drawn on top come first.</summary>
    int ReadingOrder(Selectable a, Selectable b)
    {
        int ca = RootCanvas(a)?.SortOrder ?? 0, cb = RootCanvas(b)?.SortOrder ?? 0;
        if (ca != cb) return cb.CompareTo(ca);
        var pa = Centre(a); var pb = Centre(b);
        // Centres within 2 pixels vertically count as one row: (10, 300) and (200, 301.5) are
        // ordered by X. Otherwise the larger Y comes first, as +Y is up.
        if (MathF.Abs(pa.Y - pb.Y) > 2f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    Selectable? FirstCandidate()
    {
        Candidates();
        if (_candidates.Count == 0) return null;
        _candidates.Sort(ReadingOrder);
        return _candidates[0];
    }

    void TabFrom(Selectable from, bool back)
    {
        Candidates();
        if (_candidates.Count == 0) return;
        _candidates.Sort(ReadingOrder);
        int i = _candidates.IndexOf(from);
        int n = _candidates.Count;
        // Adding n - 1 steps back without a negative remainder: with n = 4, index 0 goes back to 3
        // and index 3 goes forward to 0. A control missing from the candidates starts at the
        // first.
        int next = i < 0 ? 0 : (i + (back ? n - 1 : 1)) % n;
        SetSelected(_candidates[next]);
    }

    /// <summary>The nearest control in a direction, favouring ones in line with it.</summary>
    Selectable? FindInDirection(Selectable from, MoveDirection dir)
    {
        Candidates();
        var dv = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX, MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY, _ => -Vector2.UnitY,
        };
        var origin = Centre(from);
        var fromCanvas = RootCanvas(from);
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var s in _candidates)
        {
            if (s == from || RootCanvas(s) != fromCanvas) continue;
            var v = Centre(s) - origin;
            float along = Vector2.Dot(v, dv);
            // Skips controls beside or behind the origin, and also keeps the length below from
            // being zero.
            if (along <= 0.5f) continue;
            // Equals the cosine of the angle off the direction divided by distance. Going right,
            // an offset of (100, 0) scores 0.01 and (60, 60) scores 60 / 7200 = 0.0083, so the
            // aligned control wins though it is farther.
            float score = along / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
