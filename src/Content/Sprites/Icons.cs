/*
 * Builds a fixed set of icon sprites once, at type initialization, and keeps them in static
 * read-only fields. Each initializer lays out a shape in Box, inline or through a builder method,
 * and hands it to Sprite.FromShape. The builders stack pieces from back to front, so the order of
 * the chained calls is part of the picture. Star and Turn only compute points for them.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.Sprites;

/// <summary>The game's icons as vector shapes in a 100 × 100 box (+Y up), so they stay sharp at any size.</summary>
public static class Icons
{
    /// <summary>
    /// Must stay above the sprites: static initializers run in textual order, and those below read
    /// this value, which would still be (0, 0) if it came later.
    /// </summary>
    static readonly Vector2 Box = new(100, 100);

    public static readonly Sprite Lock = Sprite.FromShape(BuildLock());
    public static readonly Sprite Coin = Sprite.FromShape(BuildCoin());
    public static readonly Sprite MedalGold = Sprite.FromShape(BuildMedal("MedalGold", 0xFFD24A, 0xC99A17, 0xFFF1B0));
    public static readonly Sprite MedalSilver = Sprite.FromShape(BuildMedal("MedalSilver", 0xDDE2EA, 0x8E98A6, 0xFFFFFF));
    public static readonly Sprite MedalBronze = Sprite.FromShape(BuildMedal("MedalBronze", 0xE0995E, 0x9A5A2B, 0xF6CDA6));
    public static readonly Sprite ArrowRight = Sprite.FromShape(BuildArrow("ArrowRight", 0f));
    public static readonly Sprite ArrowUp = Sprite.FromShape(BuildArrow("ArrowUp", 90f));
    public static readonly Sprite ArrowLeft = Sprite.FromShape(BuildArrow("ArrowLeft", 180f));
    public static readonly Sprite ArrowDown = Sprite.FromShape(BuildArrow("ArrowDown", 270f));
    public static readonly Sprite Chevron = Sprite.FromShape(new VectorShape("Chevron", Box)
        .Line(11f, Color.White, new(24, 62), new(50, 36), new(76, 62)));
    public static readonly Sprite Check = Sprite.FromShape(new VectorShape("Check", Box)
        .Line(13f, Color.White, new(20, 52), new(41, 30), new(80, 72)));
    /// <summary>A white disc: knobs, dots, round buttons.</summary>
    public static readonly Sprite Disc = Sprite.FromShape(new VectorShape("Disc", Box).Circle(new(50, 50), 50, Color.White));

    static VectorShape BuildLock()
    {
        var body = Color.FromHex(0xF2B33D);
        var shackle = Color.FromHex(0xC9CED6);
        var dark = Color.FromHex(0x2A2118);
        // The shackle's legs run down to y = 46, under the body's top at 8 + 46 = 54, so the body
        // drawn after them hides their ends.
        return new VectorShape("Lock", Box)
            .Arc(new(50, 56), 20f, 10f, 0f, 180f, shackle)
            .Line(10f, shackle, new(30, 56), new(30, 46))
            .Line(10f, shackle, new(70, 56), new(70, 46))
            .RoundedRect(new Rect(16, 8, 68, 46), 10f, body)
            .RoundedRect(new Rect(16, 40, 68, 14), 7f, Color.FromHex(0xFFD37A))
            .Circle(new(50, 32), 7f, dark)
            .Polygon(dark, new(46, 30), new(54, 30), new(52.5f, 17), new(47.5f, 17));
    }

    static VectorShape BuildCoin()
    {
        var c = new Vector2(50, 50);
        // The 41 disc over the 48 one leaves a dark rim 7 units wide.
        return new VectorShape("Coin", Box)
            .Circle(c, 48f, Color.FromHex(0xB7790F))
            .Circle(c, 41f, Color.FromHex(0xFFC83D))
            .Ring(c, 33f, 3.5f, Color.FromHex(0xE29A12))
            .Polygon(Color.FromHex(0xE29A12), Star(c, 20f, 8.5f))
            .Arc(c, 41f, 4f, 110f, 165f, new Color(1, 1, 1, 0.55f));
    }

    static VectorShape BuildMedal(string name, uint face, uint rim, uint shine)
    {
        var c = new Vector2(50, 38);
        // The ribbons come first so that the disc, reaching up to y = 38 + 34 = 72, covers their
        // lower ends at y = 52.
        return new VectorShape(name, Box)
            .Polygon(Color.FromHex(0xC8283A), new(22, 100), new(42, 100), new(58, 52), new(38, 52))
            .Polygon(Color.FromHex(0x2D5BD8), new(58, 100), new(78, 100), new(62, 52), new(42, 52))
            .Circle(c, 34f, Color.FromHex(rim))
            .Circle(c, 28f, Color.FromHex(face))
            .Polygon(Color.FromHex(rim), Star(c, 17f, 7.5f))
            .Arc(c, 28f, 4f, 105f, 160f, Color.FromHex(shine).WithAlpha(0.8f));
    }

    static VectorShape BuildArrow(string name, float degrees)
    {
        // Drawn pointing right; the head starts at x = 52 and the shaft ends at 58, an overlap
        // that leaves no gap between them.
        Vector2[] head = { new(52, 18), new(88, 50), new(52, 82) };
        var shaft = new[] { new Vector2(14, 40), new Vector2(58, 40), new Vector2(58, 60), new Vector2(14, 60) };
        return new VectorShape(name, Box)
            .Polygon(Color.White, Turn(head, degrees))
            .Polygon(Color.White, Turn(shaft, degrees));
    }

    static Vector2[] Turn(Vector2[] pts, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        // Positive angles turn counter-clockwise with +Y up: at 90 degrees the tip (88, 50) lands
        // on (50, 88).
        var m = Matrix3x2.CreateRotation(a, new Vector2(50, 50));
        return pts.Select(p => Vector2.Transform(p, m)).ToArray();
    }

    /// <summary>A five-pointed star as a fan round its centre (first point), point up.</summary>
    static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var pts = new List<Vector2> { c };
        // Eleven rim points, not ten: the last repeats the first a full turn later and closes the
        // fan.
        for (int i = 0; i <= 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            // Even steps are tips, odd ones notches; step 0 is at 90 degrees, so the coin's first
            // tip is (50, 70).
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts.ToArray();
    }
}
