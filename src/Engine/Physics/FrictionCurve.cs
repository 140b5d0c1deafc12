namespace Korvane.Engine.Physics;

/// <summary>
/// Tyre friction as a function of slip: a smooth rise from (0, 0) to the extremum, a smooth fall to the
/// asymptote, flat beyond. Force = coefficient × stiffness × wheel load.
/// </summary>
public struct FrictionCurve
{
    /// <summary>Slip where the curve peaks.</summary>
    public float ExtremumSlip;
    /// <summary>Coefficient at the peak.</summary>
    public float ExtremumValue;
    /// <summary>Slip from which the curve stays flat.</summary>
    public float AsymptoteSlip;
    /// <summary>Coefficient from the asymptote on (sliding).</summary>
    public float AsymptoteValue;
    /// <summary>Multiplies the whole curve (grip of the surface and tyre).</summary>
    public float Stiffness;

    public FrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip; ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip; AsymptoteValue = asymptoteValue; Stiffness = stiffness;
    }

    public static FrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static FrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Coefficient for |slip| before stiffness and load.</summary>
    public readonly float Evaluate(float slip)
    {
        float x = MathF.Abs(slip);
        if (float.IsNaN(x)) return 0f;
        if (x < ExtremumSlip)
        {
            // Steepest at zero slip, level at the peak.
            float t = x / ExtremumSlip;
            return ExtremumValue * t * (2f - t);
        }
        if (x >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) return x >= AsymptoteSlip ? AsymptoteValue : ExtremumValue;
        float u = (x - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * u * u * (3f - 2f * u);
    }

    /// <summary>The largest coefficient the curve reaches.</summary>
    public readonly float Peak => MathF.Max(ExtremumValue, AsymptoteValue);
}
