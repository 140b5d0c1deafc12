using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Raylib.Rendering;

namespace Korvane.App.Tests;

/// <summary>Which world boxes a camera's view volume may see (no window needed).</summary>
public class FrustumTests
{
    // A camera at the origin looking down +Z, 60 degrees tall, 16:9, 0.1 to 500 m.
    static Frustum View() =>
        Frustum.From(GlSpace.View(Vector3.Zero, Quaternion.Identity) * GlSpace.Perspective(60f, 16f / 9f, 0.1f, 500f));

    [Theory]
    [InlineData(-1f, -1f, 10f, 1f, 1f, 12f, true)]        // straight ahead
    [InlineData(-1f, -1f, -12f, 1f, 1f, -10f, false)]     // behind
    [InlineData(-200f, -1f, 50f, 200f, 1f, 60f, true)]    // wider than the view, across it
    [InlineData(-1f, -1f, 499f, 1f, 1f, 600f, true)]      // reaching past the far plane
    [InlineData(-1f, -1f, 510f, 1f, 1f, 600f, false)]     // wholly past it
    // A long flat strip under the view: its bounding sphere reaches into the view, the box does not.
    [InlineData(-10f, -80f, 0f, 10f, -79.5f, 100f, false)]
    public void A_box_is_seen_unless_it_lies_wholly_outside_one_plane(float x0, float y0, float z0, float x1, float y1, float z1, bool seen)
    {
        var f = View();
        Vector3 min = new(x0, y0, z0), max = new(x1, y1, z1);
        Assert.Equal(seen, f.SeesBox(min, max));
        // The sphere round the box never rejects what the box lets through.
        if (seen) Assert.True(f.Sees((min + max) / 2, (max - min).Length() / 2));
    }

    [Fact]
    public void The_strip_beside_the_view_gets_past_its_sphere()
    {
        Vector3 min = new(-10f, -80f, 0f), max = new(10f, -79.5f, 100f);
        Assert.True(View().Sees((min + max) / 2, (max - min).Length() / 2));
    }
}
