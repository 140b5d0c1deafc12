using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A soft halo round a car's lamps that follows the lamps' own glow: the car code brightens the lamp material's
/// "_EmissionColor" when it brakes, and the halo's colour and strength follow it. Hidden at the lowest quality level.
/// </summary>
public class Lamp_Glow : Component
{
    /// <summary>The lamp lenses' material, whose emission the halo follows.</summary>
    public Material? source;
    /// <summary>The halo's own (transparent) material.</summary>
    public Material? glow;
    public MeshRenderer? halo;
    /// <summary>Halo opacity per unit of the lamps' brightest channel.</summary>
    public float strength = 0.22f;

    Color _last = new(-1f, -1f, -1f);
    float _settingAge = float.MaxValue;

    protected override void LateUpdate()
    {
        // Only the picture shows the halo.
        if (Runtime.NothingDraws) return;
        _settingAge += Time.UnscaledDeltaTime;
        if (_settingAge >= 1f)
        {
            _settingAge = 0f;
            if (halo != null) halo.Enabled = SecureStashbook.GetInt("QualityLevel") > 0;
        }
        if (source == null || glow == null) return;
        var e = source.GetColor("_EmissionColor");
        if (e == _last) return;
        _last = e;
        float peak = MathF.Max(e.R, MathF.Max(e.G, e.B));
        var tint = peak > 1e-4f ? new Color(e.R / peak, e.G / peak, e.B / peak) : Color.Black;
        glow.Color = tint.WithAlpha(Math.Clamp(peak * strength, 0f, 0.85f));
    }
}
