/*
 * Checks how rects given by anchors, pivots and sizes in canvas units become screen pixels, with
 * the origin at the bottom-left and y pointing up. Each test picks a screen size for UiFixture,
 * adds RectTransforms under its canvas and reads the results at once, without running a frame.
 * Expected numbers come from a canvas of 1280 by 720 units.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Match 0 follows the width ratio and 1 the height ratio. At 2560x720 these are 2 and 1, and
    /// match 0.5 blends them as powers: 2^0.5 * 1^0.5 = 1.414, where a plain average would give
    /// 1.5.
    /// </summary>
    [Theory]
    // screen, reference match, expected scale
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    public void CanvasScalesFromTheReferenceResolution(int w, int h, float match, float scale)
    {
        using var ui = new UiFixture(w, h);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(w, h) / scale, ui.Canvas.Size);
    }

    [Fact]
    public void TopRightAnchoredRectLandsOnScreenAtTheCanvasScale()
    {
        using var ui = new UiFixture(1920, 1080); // scale 1.5
        var o = ui.Canvas.Owner.CreateChild("badge");
        // No pivot is passed. The rect ends at x 1260 and y 700, exactly the offset point, so its
        // pivot is the same top-right corner as the anchor.
        var rt = o.AddComponent<RectTransform>().Place(Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        // Canvas is 1280x720 units: x 1060..1260, y 600..700, times 1.5.
        Assert.Equal(new Rect(1590, 900, 300, 150), rt.ScreenRect);
        Assert.True(rt.ContainsScreenPoint(new Vector2(1600, 910)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(1585, 910)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(1600, 1051)));
    }

    [Fact]
    public void StretchedChildOfAPivotedParentFollowsBoth()
    {
        using var ui = new UiFixture();
        var panel = ui.Canvas.Owner.CreateChild("panel");
        var prt = panel.AddComponent<RectTransform>();
        prt.AnchorMin = prt.AnchorMax = new Vector2(0.5f, 0.5f);
        prt.Pivot = new Vector2(0f, 1f); // top-left corner at the screen centre
        prt.SizeDelta = new Vector2(400, 300);
        // The insets read left, bottom, right, top. The panel spans x 640..1040 and y 60..360, so
        // the inner width is 400 - 10 - 30 = 360 and the height 300 - 20 - 40 = 240.
        var inner = panel.CreateChild("inner").AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One, 10, 20, 30, 40);
        Assert.Equal(new Rect(640, 60, 400, 300), prt.ScreenRect);
        Assert.Equal(new Rect(650, 80, 360, 240), inner.ScreenRect);
        Assert.Equal(new Vector2(360, 240), inner.Size);
    }

    [Fact]
    public void RotationTurnsCornersAndHitsAboutThePivot()
    {
        using var ui = new UiFixture();
        var o = ui.Canvas.Owner.CreateChild("needle");
        var rt = o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 10), new Vector2(0f, 0.5f));
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise: the bar now points up
        var corners = rt.GetScreenCorners();
        Assert.Equal(105f, corners[0].X, 3); // bottom-left (0, -5) turns to (5, 0)
        Assert.Equal(100f, corners[0].Y, 3);
        Assert.Equal(95f, corners[2].X, 3);  // top-right (100, 5) turns to (-5, 100)
        Assert.Equal(200f, corners[2].Y, 3);
        Assert.True(rt.ContainsScreenPoint(new Vector2(100, 190)));
        // This point would hit the bar if it had not been turned.
        Assert.False(rt.ContainsScreenPoint(new Vector2(190, 100)));
        // Local coordinates count from the pivot along the turned axes: 50 pixels straight up the
        // screen is x 50, y 0 on the bar.
        Assert.True(rt.ScreenPointToLocal(new Vector2(100, 150), out var local));
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
    }
}
