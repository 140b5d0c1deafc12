using Korvane.Engine.Rendering;

namespace Korvane.Content.Meshes;

/// <summary>
/// The materials of one car. Each car gets its own set, so its brake and reverse lights glow on their own
/// (the car code changes <see cref="BrakeLight"/>'s and <see cref="ReverseLight"/>'s "_EmissionColor").
/// </summary>
public sealed class CarMaterialSet
{
    /// <summary>Tail-light glow with the brake off and on (HDR, so the brake reads at a glance).</summary>
    public static readonly Color BrakeGlowOff = new(0.35f, 0.02f, 0.02f);
    public static readonly Color BrakeGlowOn = new(3.2f, 0.2f, 0.12f);
    public static readonly Color ReverseGlowOff = Color.Black;
    public static readonly Color ReverseGlowOn = new(2.4f, 2.4f, 2.2f);

    public CarMaterialSet(Material paint)
    {
        Paint = paint;
        if (!paint.HasFloat("_Glossiness") || paint.GetFloat("_Glossiness") < 0.6f) paint.SetFloat("_Glossiness", 0.75f);
        // A clear coat mirrors a little sky; the glass mirrors most of it, so it reads as glass, not a black hole.
        // Both mirror the scene too where screen-space reflections are on.
        if (!paint.HasFloat("_Reflectivity")) paint.SetFloat("_Reflectivity", 0.16f);
        if (!paint.HasFloat("_Smoothness")) paint.SetFloat("_Smoothness", 0.7f);
        Glass = Make("Car glass", new Color(0.04f, 0.05f, 0.07f), 0.95f, 0.3f);
        Glass.SetFloat("_Reflectivity", 0.7f);
        Glass.SetFloat("_Smoothness", 0.9f);
        Trim = Make("Car trim", new Color(0.06f, 0.06f, 0.065f), 0.35f, 0f);
        Chrome = Make("Chrome", new Color(0.8f, 0.8f, 0.82f), 0.9f, 1f);
        Chrome.SetFloat("_Reflectivity", 0.45f);
        Rubber = Make("Tyre", new Color(0.05f, 0.05f, 0.05f), 0.12f, 0f);
        RimMetal = Make("Rim", new Color(0.72f, 0.73f, 0.75f), 0.8f, 0.9f);
        RimMetal.SetFloat("_Reflectivity", 0.3f);
        BrakeLight = Make("Brake light", new Color(0.55f, 0.03f, 0.03f), 0.9f, 0f);
        BrakeLight.SetColor("_EmissionColor", BrakeGlowOff);
        ReverseLight = Make("Reverse light", new Color(0.85f, 0.85f, 0.85f), 0.9f, 0f);
        ReverseLight.SetColor("_EmissionColor", ReverseGlowOff);
        HeadLight = Make("Head light", new Color(0.95f, 0.95f, 0.9f), 0.95f, 0f);
        HeadLight.SetColor("_EmissionColor", new Color(1.6f, 1.5f, 1.3f));
        Amber = Make("Indicator", new Color(0.9f, 0.5f, 0.05f), 0.9f, 0f);
        Amber.SetColor("_EmissionColor", new Color(0.3f, 0.15f, 0.02f));
        Helmet = Make("Helmet", new Color(0.95f, 0.85f, 0.1f), 0.8f, 0f);
    }

    /// <summary>Body colour (the customised one), glossy.</summary>
    public Material Paint { get; }
    public Material Glass { get; }
    /// <summary>Black plastic: bumpers, grilles, pillars, mirrors' backs.</summary>
    public Material Trim { get; }
    public Material Chrome { get; }
    public Material Rubber { get; }
    public Material RimMetal { get; }
    public Material BrakeLight { get; }
    public Material ReverseLight { get; }
    public Material HeadLight { get; }
    public Material Amber { get; }
    public Material Helmet { get; }

    /// <summary>A painted material in a colour, glossy enough for a highlight.</summary>
    public static Material PaintOf(Color color, string name = "Car paint")
    {
        var m = new Material(name, color);
        m.SetFloat("_Glossiness", 0.8f);
        m.SetFloat("_Metallic", 0.25f);
        m.SetFloat("_Reflectivity", 0.16f);
        m.SetFloat("_Smoothness", 0.7f);
        return m;
    }

    static Material Make(string name, Color c, float gloss, float metal)
    {
        var m = new Material(name, c);
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Metallic", metal);
        return m;
    }
}
