using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>The garage's buttons for the second colour of the car on the stand.</summary>
public class ColorPicker : Component
{
    public Color[] Colors = Array.Empty<Color>();

    /// <summary>
    /// Stores colour <paramref name="id"/> for the displayed car and paints it at once. The key ends with the car's
    /// own number, the one its <see cref="ColorLoader"/> reads: "TruckID", once meant for it, is written by nothing,
    /// so keying by it would have given every car the same colour.
    /// </summary>
    public void SetColor(int id)
    {
        var loader = Customize_Rules.Displayed<ColorLoader>(Runtime);
        if (loader == null || !loader.Owned || id < 0 || id >= Colors.Length || id >= ColorLoader.Slots) return;
        SecureStashbook.SetInt(loader.Key, id);
        loader.Paint(Colors, id);
    }
}
