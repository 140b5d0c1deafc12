/*
 * Pins the friction curve at known slips, then walks the sideways curve in slip steps of 0.01 to
 * check its shape between them.
 */
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public class FrictionCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]      // extremum
    [InlineData(-0.4f, 1f)]     // slip sign does not matter
    [InlineData(0.8f, 0.5f)]    // asymptote
    [InlineData(3f, 0.5f)]      // flat beyond
    [InlineData(0.6f, 0.75f)]   // half-way down the fall
    public void Forward_curve_passes_its_points(float slip, float expected)
    {
        Assert.Equal(expected, FrictionCurve.DefaultForward.Evaluate(slip), 3);
    }

    [Fact]
    public void Rises_then_falls_smoothly()
    {
        var c = FrictionCurve.DefaultSideways;
        float previous = 0f;
        // Starts one step above zero because the check is strict and previous already holds 0.
        for (float s = 0.01f; s <= c.ExtremumSlip; s += 0.01f)
        {
            float v = c.Evaluate(s);
            Assert.True(v > previous, $"not rising at {s}");
            previous = v;
        }
        // Summing 0.01 in floats can end the loop just short of the peak, so the fall is measured
        // from the exact peak value.
        previous = c.Evaluate(c.ExtremumSlip);
        Assert.Equal(c.ExtremumValue, previous, 4);
        for (float s = c.ExtremumSlip + 0.01f; s <= c.AsymptoteSlip; s += 0.01f)
        {
            float v = c.Evaluate(s);
            Assert.True(v < previous + 1e-6f, $"not falling at {s}");
            Assert.True(previous - v < 0.05f, $"jump at {s}");
            previous = v;
        }
        // A NaN slip must give 0, not NaN.
        Assert.Equal(0f, FrictionCurve.DefaultForward.Evaluate(float.NaN));
    }
}
