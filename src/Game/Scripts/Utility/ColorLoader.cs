using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The second colour of a car (its rims): paints <see cref="mat"/> with the colour stored under "TruckColor" +
/// <see cref="CarID"/>. A stored value outside 0 to 7, or past the palette, leaves the material as it was built.
/// </summary>
public class ColorLoader : Component
{
    public Color[] Colors = Array.Empty<Color>();
    public Material? mat;
    /// <summary>The car's number as text: the end of the key.</summary>
    public string CarID = "";

    /// <summary>How many colour numbers a loader knows: 0 to 7.</summary>
    public const int Slots = 8;

    public string Key => "TruckColor" + CarID;

    /// <summary>The colour number on show; -1 while the built colour is.</summary>
    public int Current { get; private set; } = -1;

    protected override void Awake() => Load();

    protected override void Start() => Load();

    void Load()
    {
        if (!Owned) return;
        int stored = SecureStashbook.GetInt(Key);
        for (int i = 0; i < Slots; i++)
            if (stored == i) Paint(Colors, i);
    }

    /// <summary>Whether the car this colours is the player's own; a number that is not a car's is taken as owned.</summary>
    public bool Owned => !int.TryParse(CarID, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
        || Customize_Rules.Is_Owned(n);

    /// <summary>Paints entry <paramref name="i"/> of <paramref name="palette"/>, when there is one.</summary>
    public void Paint(Color[] palette, int i)
    {
        if (mat == null || i < 0 || i >= palette.Length) return;
        mat.Color = palette[i];
        Current = i;
    }
}
