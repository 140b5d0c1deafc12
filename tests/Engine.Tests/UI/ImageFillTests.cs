/*
 * Checks the shapes a partly filled image is drawn with, in a unit square whose y grows upward.
 * Radial fills come as a polygon that starts at the centre and then follows the border; the tests
 * measure its area, its corners and the angle of its last point. Bar fills come as a rectangle and
 * are compared directly.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Shoelace formula: sums the cross products of neighbouring points, closing the loop with the
    /// modulo. The absolute value makes the winding direction irrelevant.
    /// </summary>
    static float Area(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) { var u = p[i]; var v = p[(i + 1) % p.Count]; a += u.X * v.Y - v.X * u.Y; }
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>
    /// Area equals the amount at these multiples of an eighth, since the square's half-sides and
    /// diagonals cut it into equal triangles: 0.125 gives 0.5 * 0.5 / 2. Other amounts need not
    /// match.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(0.125f, 0.125f)]
    public void RadialFillCoversTheSweptPartOfTheSquare(float amount, float area)
    {
        var pts = new List<Vector2>();
        Image.RadialFan(FillOrigin.Top, clockwise: true, amount, pts);
        Assert.Equal(area, Area(pts), 4);
    }

    [Fact]
    public void QuarterClockwiseFromTopIsTheTopRightQuadrant()
    {
        var pts = new List<Vector2>();
        Image.RadialFan(FillOrigin.Top, true, 0.25f, pts);
        Assert.Equal(4, pts.Count);
        Near(new Vector2(0.5f, 0.5f), pts[0]);
        Near(new Vector2(0.5f, 1f), pts[1]);
        Near(new Vector2(1f, 1f), pts[2]);
        Near(new Vector2(1f, 0.5f), pts[3]);
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(FillOrigin.Bottom, true, 0.1f)]
    [InlineData(FillOrigin.Right, false, 0.3f)]
    [InlineData(FillOrigin.Left, true, 0.6f)]
    [InlineData(FillOrigin.Top, false, 0.9f)]
    public void SweepEndsAtTheFillAngle(FillOrigin origin, bool clockwise, float amount)
    {
        var pts = new List<Vector2>();
        Image.RadialFan(origin, clockwise, amount, pts);
        // Degrees counter-clockwise from the right, hence the minus for clockwise: Bottom at 0.1
        // ends at -90 - 36 = -126.
        float start = origin switch { FillOrigin.Bottom => -90f, FillOrigin.Right => 0f, FillOrigin.Top => 90f, _ => 180f };
        float expected = start + (clockwise ? -1 : 1) * amount * 360f;
        var d = pts[^1] - new Vector2(0.5f, 0.5f);
        float got = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // Compared around the circle, because Top at 0.9 expects 414 while Atan2 gives 54.
        Assert.Equal(0f, Scalar.AngleDifference(expected, got), 3);
        // every edge point lies on the square's border
        foreach (var p in pts.Skip(1))
            Assert.True(MathF.Abs(p.X - 0.5f) > 0.4999f || MathF.Abs(p.Y - 0.5f) > 0.4999f, $"{p} is inside the square");
    }

    [Fact]
    public void EmptyFillDrawsNothingAndBarFillsGrowFromTheirOrigin()
    {
        var image = new SceneObject("i").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0f;
        var pts = new List<Vector2>();
        image.GetFillPolygon(pts);
        Assert.Empty(pts);

        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Right;
        image.FillAmount = 1.7f; // clamped
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = 0.3f;
        // Filling from the right keeps the right edge fixed, so 0.3 starts at x 0.7.
        Assert.Equal(new Rect(0.7f, 0, 0.3f, 1), image.FillBounds(image.FillAmount));
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = FillOrigin.Bottom;
        Assert.Equal(new Rect(0, 0, 1, 0.3f), image.FillBounds(image.FillAmount));
    }
}
