using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.Sprites;

/// <summary>The garage's own icons, in the 100 × 100 box of <see cref="Icons"/> (+Y up), and the drawn track maps.</summary>
public static class GarageIcons
{
    static readonly Vector2 Box = new(100, 100);

    public static readonly Sprite Flag = Sprite.FromShape(BuildFlag());
    public static readonly Sprite Play = Sprite.FromShape(new VectorShape("Play", Box)
        .Polygon(Color.White, new(30, 16), new(84, 50), new(30, 84)));
    public static readonly Sprite Power = Sprite.FromShape(new VectorShape("Power", Box)
        .Arc(new(50, 46), 32f, 11f, 125f, 415f, Color.White)
        .Line(11f, Color.White, new(50, 90), new(50, 50)));
    public static readonly Sprite ChevronLeft = Sprite.FromShape(new VectorShape("ChevronLeft", Box)
        .Line(12f, Color.White, new(62, 20), new(32, 50), new(62, 80)));
    public static readonly Sprite ChevronRight = Sprite.FromShape(new VectorShape("ChevronRight", Box)
        .Line(12f, Color.White, new(38, 20), new(68, 50), new(38, 80)));
    public static readonly Sprite Video = Sprite.FromShape(new VectorShape("Video", Box)
        .RoundedRect(new Rect(8, 22, 64, 56), 12f, Color.White)
        .Polygon(Color.White, new(70, 50), new(94, 30), new(94, 70)));
    public static readonly Sprite Gear = Sprite.FromShape(BuildGear());

    /// <summary>No award yet: an empty medal, grey.</summary>
    public static readonly Sprite MedalNone = Sprite.FromShape(new VectorShape("MedalNone", Box)
        .Polygon(new Color(1f, 1f, 1f, 0.16f), new(22, 100), new(42, 100), new(58, 52), new(38, 52))
        .Polygon(new Color(1f, 1f, 1f, 0.16f), new(58, 100), new(78, 100), new(62, 52), new(42, 52))
        .Ring(new(50, 38), 30f, 6f, new Color(1f, 1f, 1f, 0.34f))
        .Line(6f, new Color(1f, 1f, 1f, 0.34f), new(40, 38), new(60, 38)));

    static VectorShape BuildFlag()
    {
        var s = new VectorShape("Flag", Box).Line(8f, Color.White, new(18, 8), new(18, 94));
        // A chequered cloth of 4 × 3 squares, the dark ones left as holes.
        const float x0 = 22f, y0 = 48f, side = 15f;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
            {
                if ((r + c) % 2 != 0) continue;
                float x = x0 + c * side, y = y0 + r * side;
                s.Polygon(Color.White, new(x, y), new(x + side, y), new(x + side, y + side), new(x, y + side));
            }
        return s.Loop(3f, Color.White, new(x0, y0), new(x0 + 4 * side, y0), new(x0 + 4 * side, y0 + 3 * side), new(x0, y0 + 3 * side));
    }

    static VectorShape BuildGear()
    {
        var s = new VectorShape("Gear", Box);
        var c = new Vector2(50, 50);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            s.Polygon(Color.White, c + d * 28f + n * 9f, c + d * 44f + n * 7f, c + d * 44f - n * 7f, c + d * 28f - n * 9f);
        }
        return s.Ring(c, 24f, 14f, Color.White);
    }

    /// <summary>
    /// A track's layout seen from above, as a sprite: the road as a light band with a dark edge, the start line in
    /// the accent colour. North (+Z) is up; the drawing keeps the track's proportions inside its box.
    /// </summary>
    public static Sprite TrackMap(TrackDefinition track, Color road, Color edge, Color start)
    {
        var path = new TrackPath(track.ControlPoints, track.Banking, 5f);
        int n = Math.Clamp((int)(path.Length / 20f), 48, 160);
        var pts = new Vector2[n];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = path.At(path.Length * i / n).Position;
            pts[i] = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        var size = max - min;
        float span = MathF.Max(size.X, size.Y);
        if (span < 1e-3f) span = 1f;
        // Design box in the track's own proportions, the longer side 100 units, with room for the road's width.
        const float pad = 8f;
        var box = new Vector2(size.X / span * 100f + 2 * pad, size.Y / span * 100f + 2 * pad);
        for (int i = 0; i < n; i++) pts[i] = (pts[i] - min) / span * 100f + new Vector2(pad);
        var s = new VectorShape("Map " + track.SceneName, box)
            .Loop(9f, edge, pts)
            .Loop(5f, road, pts);
        var line = path.At(track.StartOffset);
        var a = (new Vector2(line.Position.X, line.Position.Z) - min) / span * 100f + new Vector2(pad);
        var side = Vector2.Normalize(new Vector2(line.Right.X, line.Right.Z)) * 7f;
        return Sprite.FromShape(s.Line(4f, start, a - side, a + side));
    }
}
