using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>Colours the painter uses for what no graphic describes: the focus ring, open dropdown lists, the text caret.</summary>
public sealed class UiTheme
{
    public Color Accent { get; set; } = Color.FromHex(0xFF8A1F);
    public Color ListBackground { get; set; } = new(0.07f, 0.08f, 0.10f, 0.96f);
    public Color ListText { get; set; } = new(0.93f, 0.94f, 0.96f);
    public Color Caret { get; set; } = Color.White;

    /// <summary>Focus ring thickness, canvas units.</summary>
    public float FocusWidth { get; set; } = 3f;
}
