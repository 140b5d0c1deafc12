/*
 * Gives UI tests a headless runtime holding one canvas, with helpers that build controls and feed
 * input. The constructor sets the screen size and loads the scene; tests then add boxes or
 * controls and call the mouse, key and text helpers, which change the input state and run frames
 * before returning. PointerRecorder turns the callbacks it receives into log strings for tests to
 * compare.
 */
using System.Numerics;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

/// <summary>A headless runtime with one canvas, and a mouse and keyboard to drive it a frame at a time.</summary>
sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        // Set before the canvas is created, so that it starts out with the requested size.
        Host.Runtime.Application.ScreenWidth = width;
        Host.Runtime.Application.ScreenHeight = height;
        Canvas c = null!;
        // The canvas is captured from inside the callback, so Load has to run it before returning;
        // otherwise the field would be left null.
        Host.Load("ui", scene => c = Canvas.Create(scene));
        Canvas = c;
    }

    public InputState Input => Host.Runtime.Input;
    public EventSystem Events => EventSystem.For(Host.Runtime);

    /// <summary>A child of the canvas (or of a parent) placed by its centre in canvas units from the bottom-left.</summary>
    public SceneObject Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var o = (parent ?? Canvas.Owner).CreateChild(name);
        // Anchored at the parent's bottom-left with a centred pivot: centre (300, 300) and size
        // (200, 80) cover 200..400 by 260..340.
        o.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
        return o;
    }

    public T Control<T>(string name, Vector2 centre, Vector2 size, SceneObject? parent = null) where T : Component, new()
    {
        var o = Box(name, centre, size, parent);
        // The Image is what a raycast hits; a control without one would get no pointer events of
        // its own.
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    public void Frame() => Host.Frames(1);

    /// <summary>
    /// Leaves the button state alone, so a call between Press and Release is a drag.
    /// </summary>
    public void MoveTo(Vector2 screen) { Input.SetMousePosition(screen); Frame(); }
    public void Press(Vector2 screen) { Input.SetMousePosition(screen); Input.SetMouseButton(MouseButton.Left, true); Frame(); }
    public void Release(Vector2 screen) { Input.SetMousePosition(screen); Input.SetMouseButton(MouseButton.Left, false); Frame(); }
    public void Click(Vector2 screen) { Press(screen); Release(screen); }

    /// <summary>
    /// Down and up each get their own frame, so the key is seen held before it is let go.
    /// </summary>
    public void Tap(Key key) { Input.SetKey(key, true); Frame(); Input.SetKey(key, false); Frame(); }

    public void Type(string text) { Input.AddTypedText(text); Frame(); }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets to a shared log.</summary>
sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log = new();
    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    public void OnDrag(PointerEventData e) => Log.Add($"{Name}:drag");
    public void OnPointerEnter(PointerEventData e) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData e) => Log.Add($"{Name}:exit");
}
