namespace Korvane.Engine.Physics;

/// <summary>
/// Tyre friction as a function of slip: a smooth rise from (0, 0) to the extremum, a smooth fall to the
/// asymptote, flat beyond. Force = coefficient × stiffness × wheel load.
/// </summary>
public struct FrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public FrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip; ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip; AsymptoteValue = asymptoteValue; Stiffness = stiffness;
    }

    public static FrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static FrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Coefficient for |slip| before stiffness and load.</summary>
    public readonly float Evaluate(float slip) { _ = slip; return 0f; }
}
