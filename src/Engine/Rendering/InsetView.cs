using Korvane.Engine.UI;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Makes the <see cref="Camera"/> on the same object an inset: instead of drawing over the whole frame it is drawn,
/// after the frame's own cameras and their effects, into <see cref="ScreenRect"/> at a fraction of that rectangle's
/// pixels (scaled up to fill it), without shadows and post-processing, optionally flipped left to right as a mirror
/// shows the world. Nothing is drawn while the rectangle is empty.
/// </summary>
public sealed class InsetView : Component
{
    /// <summary>Where on the screen, pixels, origin bottom-left and +Y up (as <see cref="RectTransform.ScreenRect"/>).</summary>
    public Rect ScreenRect { get; set; }

    /// <summary>Share of the rectangle's pixels the view is drawn at, 0.1 to 1.</summary>
    public float ResolutionScale { get; set; } = 0.5f;

    /// <summary>Shown flipped left to right, as seen in a mirror.</summary>
    public bool MirrorHorizontally { get; set; } = true;
}
