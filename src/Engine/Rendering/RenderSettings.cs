using System.Numerics;

namespace Korvane.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide render state: fog, ambient light, sky and sun. One per runtime; scenes set it when they build.</summary>
public sealed class RenderSettings
{
    public bool FogEnabled { get; set; } = true;
    public FogMode FogMode { get; set; } = FogMode.Linear;
    /// <summary>Fog colour; keep it equal to <see cref="SkyHorizonColor"/> so the world fades into the sky.</summary>
    public Color FogColor { get; set; } = Color.FromHex(0xC9D6E2);
    /// <summary>Density per metre for the exponential modes.</summary>
    public float FogDensity { get; set; } = 0.01f;
    /// <summary>Linear fog start and end distances from the camera, m.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 400f;

    /// <summary>Light from the sky on every lit surface (hemispheric: full from above, half from below).</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.46f, 0.52f);
    /// <summary>Ambient from below (ground bounce).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.22f, 0.20f, 0.17f);
    public float AmbientIntensity { get; set; } = 1f;

    public bool SkyEnabled { get; set; } = true;
    public Color SkyZenithColor { get; set; } = Color.FromHex(0x2F5FA8);
    public Color SkyHorizonColor { get; set; } = Color.FromHex(0xC9D6E2);
    /// <summary>Colour of the lower hemisphere of the sky, seen below the horizon.</summary>
    public Color SkyGroundColor { get; set; } = Color.FromHex(0x6E6A60);
    /// <summary>Colour of the glow around the sun in the sky and the fog.</summary>
    public Color SunGlowColor { get; set; } = new(1f, 0.78f, 0.5f);
    /// <summary>Angular size of the sun disc, degrees.</summary>
    public float SunSize { get; set; } = 2.5f;

    /// <summary>The directional light that casts shadows and lights the sky; null uses the brightest directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>How far from the camera shadows are drawn, m.</summary>
    public float ShadowDistance { get; set; } = 70f;
    /// <summary>Shadow darkness, 0 (none) to 1 (black apart from ambient).</summary>
    public float ShadowStrength { get; set; } = 0.85f;

    /// <summary>Global shader floats (<see cref="ShaderGlobals"/> reaches the current runtime's).</summary>
    public ShaderGlobalTable Globals { get; } = new();

    /// <summary>Puts every value back to the defaults (a scene load starts from a clean slate).</summary>
    public void Reset()
    {
        var d = new RenderSettings();
        FogEnabled = d.FogEnabled; FogMode = d.FogMode; FogColor = d.FogColor; FogDensity = d.FogDensity;
        FogStart = d.FogStart; FogEnd = d.FogEnd; AmbientColor = d.AmbientColor; AmbientGroundColor = d.AmbientGroundColor;
        AmbientIntensity = d.AmbientIntensity; SkyEnabled = d.SkyEnabled; SkyZenithColor = d.SkyZenithColor;
        SkyHorizonColor = d.SkyHorizonColor; SkyGroundColor = d.SkyGroundColor; SunGlowColor = d.SunGlowColor;
        SunSize = d.SunSize; Sun = null; ShadowDistance = d.ShadowDistance; ShadowStrength = d.ShadowStrength;
    }

    /// <summary>Fog amount 0..1 at a distance, m, by the current mode (what the shaders compute).</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled) return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Scalar.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }

    /// <summary>Sky colour seen along a world direction (no sun disc), as the sky shader draws it.</summary>
    public Color SkyColor(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return SkyHorizonColor;
        float y = Vector3.Normalize(direction).Y;
        return y >= 0f
            ? Color.Lerp(SkyHorizonColor, SkyZenithColor, MathF.Pow(y, 0.4f))
            : Color.Lerp(SkyHorizonColor, SkyGroundColor, MathF.Pow(-y, 0.4f));
    }
}

/// <summary>Named float values every shader can read.</summary>
public sealed class ShaderGlobalTable
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The value, or 0 when never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool Has(string name) => _floats.ContainsKey(name);

    public IReadOnlyDictionary<string, float> All => _floats;

    /// <summary>Walks the values without allocating (renderers read them every pass).</summary>
    public Dictionary<string, float>.Enumerator GetEnumerator() => _floats.GetEnumerator();
}

/// <summary>Global shader floats of the runtime running on this thread.</summary>
public static class ShaderGlobals
{
    public static void SetFloat(string name, float value) => Runtime.Current.Rendering.Globals.SetFloat(name, value);
    public static float GetFloat(string name) => Runtime.Current.Rendering.Globals.GetFloat(name);
}
