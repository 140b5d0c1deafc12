using System.Globalization;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// On the car's painted renderer: paints its shared material <see cref="materialIndex"/> in the stored colour of
/// the palette, so every piece drawn in that paint (roof, spoiler, body items) takes it too.
/// </summary>
public class Car_Color : Choice_Loader_Base
{
    /// <summary>Not used.</summary>
    public bool randomColor;
    public int materialIndex;
    public Color32[] colors = Array.Empty<Color32>();

    int colorID;

    /// <summary>The colour number on show.</summary>
    public int Current => colorID;

    public string Key => "CarColor" + carID.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => Apply(Customize_Rules.Is_Owned(carID) ? SecureStashbook.GetInt(Key) : 0);

    // A stored number the palette has no colour for is put right, as the part loaders put theirs.
    protected override void Start()
    {
        if (!Customize_Rules.Is_Owned(carID)) Apply(0);
        else if (Apply(SecureStashbook.GetInt(Key)) != SecureStashbook.GetInt(Key)) SecureStashbook.SetInt(Key, colorID);
    }

    /// <summary>Paints colour <paramref name="id"/> and stores it; a locked car is not changed.</summary>
    public void Change_Color(int id)
    {
        if (!Customize_Rules.Is_Owned(carID)) return;
        SecureStashbook.SetInt(Key, Apply(id));
    }

    int Apply(int id)
    {
        colorID = Customize_Rules.Valid(id, colors.Length);
        var materials = GetComponent<MeshRenderer>()?.Materials;
        if (colors.Length > 0 && materials != null && materialIndex >= 0 && materialIndex < materials.Length)
            materials[materialIndex].Color = colors[colorID].ToColor();
        return colorID;
    }
}
