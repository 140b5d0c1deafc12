using System.Numerics;
using Korvane.Content.UI;

namespace Korvane.Content.Tests.UI;

public class MinimapLayoutTests
{
    // A square loop 200 m a side, from x -100 to 100 and z 0 to 200: centre (0, 100), corners 141.4 m out.
    static readonly Vector3[] Square = { new(-100, 3, 0), new(100, 3, 0), new(100, 3, 200), new(-100, 3, 200) };
    const float Size = 200f, Margin = 10f;
    static readonly float Scale = 90f / MathF.Sqrt(2f * 100f * 100f);

    [Theory]
    // world x, z, heading → map x, y in metres from the centre (times the scale)
    [InlineData(0f, 100f, 0f, 0f, 0f)]
    [InlineData(100f, 200f, 0f, 100f, 100f)]     // north-east corner: right and up
    [InlineData(-100f, 0f, 0f, -100f, -100f)]
    [InlineData(100f, 100f, 90f, 0f, 100f)]      // facing east, east is up
    [InlineData(0f, 200f, 90f, -100f, 0f)]       // facing east, north is on the left
    [InlineData(0f, 0f, 180f, 0f, 100f)]         // facing south, south is up
    [InlineData(-100f, 100f, -90f, 0f, 100f)]    // facing west, west is up
    public void World_points_fall_where_a_known_layout_puts_them(float x, float z, float heading, float mx, float my)
    {
        var layout = new MinimapLayout(Square, Size, Margin);
        Assert.Equal(new Vector2(0, 100), layout.Centre);
        Assert.Equal(Scale, layout.Scale, 4);
        var p = layout.ToMap(new Vector3(x, 50f, z), heading);
        Assert.Equal(mx * Scale, p.X, 2);
        Assert.Equal(my * Scale, p.Y, 2);
    }

    [Fact]
    public void However_the_map_turns_the_whole_path_stays_inside_it()
    {
        var layout = new MinimapLayout(Square, Size, Margin);
        for (float h = -180f; h <= 180f; h += 15f)
            foreach (var p in Square)
                Assert.True(layout.ToMap(p, h).Length() <= Size / 2f - Margin + 0.01f, $"heading {h}");
    }
}
