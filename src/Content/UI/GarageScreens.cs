using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>Where the garage's camera stands for a screen, and the point it looks at (world, m).</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 LookAt);

/// <summary>One screen or window of the garage: its root, the control that takes focus when it comes up, and how to leave it.</summary>
public sealed class GarageLayer
{
    public required string Name { get; init; }
    public required SceneObject Root { get; init; }
    /// <summary>The control focused when the layer comes up (or when focus is lost on it).</summary>
    public Func<Selectable?> Focus { get; init; } = () => null;
    /// <summary>Escape on this layer; null when Escape means nothing here (the exit menu is then asked).</summary>
    public Action? Back { get; init; }
    /// <summary>Where the camera goes for a screen; windows keep the camera where it is.</summary>
    public CameraPose? Pose { get; init; }
}

/// <summary>
/// Keeps the garage's screens usable by keyboard and gamepad: finds the top-most open window or screen every
/// frame, lets only that one be used, gives it focus when it comes up (and back to where it was when a window
/// closes), moves the camera for each screen, and carries out Escape as a step back.
/// </summary>
public sealed class GarageNavigator : Component
{
    readonly Dictionary<GarageLayer, Selectable> _lastFocus = new();
    GarageLayer? _top;

    /// <summary>The screens, of which one is shown at a time.</summary>
    public List<GarageLayer> Screens { get; } = new();
    /// <summary>The windows, over the screens; the last one open is on top.</summary>
    public List<GarageLayer> Windows { get; } = new();
    /// <summary>Makes the screens unusable while a window is up.</summary>
    public CanvasGroup? ScreensGroup { get; set; }
    /// <summary>Loading screens: while one is up, nothing else is used.</summary>
    public List<SceneObject> LoadingScreens { get; } = new();
    public GarageCamera? Camera { get; set; }

    /// <summary>The layer in use now.</summary>
    public GarageLayer? Top => _top;

    protected override void Start() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    GarageLayer? FindTop()
    {
        for (int i = Windows.Count - 1; i >= 0; i--)
            if (Windows[i].Root.ActiveInHierarchy) return Windows[i];
        foreach (var s in Screens)
            if (s.Root.ActiveInHierarchy) return s;
        return null;
    }

    void Refresh(bool force)
    {
        var events = EventSystem.For(Runtime);
        var top = FindTop();
        bool windowUp = top != null && Windows.Contains(top);
        if (ScreensGroup != null) ScreensGroup.Interactable = !windowUp;
        if (top != _top || force)
        {
            var previous = _top;
            // A window opening over a layer remembers where the focus was, to give it back when the window closes.
            if (previous != null && windowUp && events.Selected is { } was && !was.IsDestroyed) _lastFocus[previous] = was;
            _top = top;
            if (top?.Pose is { } pose) Camera?.Frame(pose);
            Focus(top, events, resume: previous != null && Windows.Contains(previous));
        }
        // Whatever had focus went (a bought car's buy button): focus goes back to the layer's own control.
        else if (top != null && (events.Selected == null || !events.Selected.IsInteractable)) Focus(top, events, resume: false);
    }

    void Focus(GarageLayer? layer, EventSystem events, bool resume)
    {
        if (layer == null) return;
        Selectable? target = null;
        if (resume && _lastFocus.TryGetValue(layer, out var last) && !last.IsDestroyed && last.IsInteractable) target = last;
        target ??= layer.Focus();
        if (target is { IsInteractable: true }) events.SetSelected(target);
    }

    /// <summary>Escape: closes the top window or leaves the screen; false when there was nothing to leave (the main screen, the exit menu).</summary>
    public bool StepBack()
    {
        foreach (var l in LoadingScreens) if (l.ActiveInHierarchy) return true;
        var top = FindTop();
        if (top?.Back == null) return false;
        top.Back();
        return true;
    }
}

/// <summary>Eases the garage's camera to the pose of the screen on show, on real time.</summary>
public sealed class GarageCamera : Component
{
    Vector3 _position, _look;
    CameraPose _target;
    bool _placed;

    /// <summary>How quickly the camera settles, per second.</summary>
    public float Rate { get; set; } = 3.5f;

    public CameraPose Target => _target;

    public void Frame(CameraPose pose, bool snap = false)
    {
        _target = pose;
        if (snap || !_placed)
        {
            _placed = true;
            _position = pose.Position;
            _look = pose.LookAt;
            Apply();
        }
    }

    protected override void LateUpdate()
    {
        if (!_placed) return;
        float k = 1f - MathF.Exp(-Rate * Time.UnscaledDeltaTime);
        _position += (_target.Position - _position) * k;
        _look += (_target.LookAt - _look) * k;
        Apply();
    }

    void Apply()
    {
        Transform.Position = _position;
        Transform.LookAt(_look);
    }
}
