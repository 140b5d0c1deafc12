using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.Sprites;

/// <summary>The race menus' icons, drawn like the others in a 100 × 100 box (+Y up).</summary>
public static class RaceIcons
{
    static readonly Vector2 Box = new(100, 100);

    /// <summary>A circular arrow: go round again.</summary>
    public static readonly Sprite Restart = Sprite.FromShape(BuildRestart());

    /// <summary>An arrow leaving through a door frame.</summary>
    public static readonly Sprite Exit = Sprite.FromShape(new VectorShape("Exit", Box)
        .Line(10f, Color.White, new(56, 18), new(20, 18), new(20, 82), new(56, 82))
        .Line(11f, Color.White, new(40, 50), new(74, 50))
        .Polygon(Color.White, new(66, 30), new(94, 50), new(66, 70)));

    /// <summary>A film camera: watch a video.</summary>
    public static readonly Sprite Video = Sprite.FromShape(new VectorShape("Video", Box)
        .RoundedRect(new Rect(8, 24, 62, 52), 12f, Color.White)
        .Polygon(Color.White, new(66, 50), new(94, 28), new(94, 72)));

    /// <summary>A lightning bolt: the nitro button.</summary>
    public static readonly Sprite Bolt = Sprite.FromShape(new VectorShape("Bolt", Box)
        .Polygon(Color.White, new(62, 96), new(24, 42), new(58, 48))
        .Polygon(Color.White, new(38, 4), new(76, 58), new(42, 52)));

    /// <summary>A plus in a rounded square: the car's health.</summary>
    public static readonly Sprite Health = Sprite.FromShape(new VectorShape("Health", Box)
        .RoundedRect(new Rect(38, 12, 24, 76), 7f, Color.White)
        .RoundedRect(new Rect(12, 38, 76, 24), 7f, Color.White));

    static VectorShape BuildRestart()
    {
        var c = new Vector2(50, 50);
        const float r = 32f, end = 50f;
        var s = new VectorShape("Restart", Box).Arc(c, r, 11f, end, 330f, Color.White);
        // The head at the arc's open end, pointing on round the circle (clockwise, toward the gap).
        float a = end * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var along = new Vector2(radial.Y, -radial.X);
        var at = c + radial * r;
        return s.Polygon(Color.White, at + along * 18f, at + radial * 15f, at - radial * 15f);
    }
}
