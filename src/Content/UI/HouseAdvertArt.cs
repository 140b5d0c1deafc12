/*
 * Draws the advert pictures by stacking flat vector shapes and turning the result into a sprite.
 * Track, Car and Customise each start a new shape, pass it through private helpers that add to it,
 * and finish with Sprite.FromShape. Later shapes cover earlier ones, so the order of the calls is
 * the depth order, from backdrop to foreground. The helpers keep no state between calls, and
 * scattered details such as stars and windows come from fixed arithmetic instead of random
 * numbers, so the same definition and palette give the same picture.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Meshes;
using Korvane.Content.Tracks;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// The pictures of the house adverts, drawn as vector shapes in a 160 × 100 box (+Y up): a track seen from its
/// start line in its own colours, a car side on under showroom lights, a car dressed up with neon and paint swatches.
/// </summary>
internal static class HouseAdvertArt
{
    /// <summary>
    /// The helpers repeat 160 and 100 as plain numbers, so changing the box alone does not rescale
    /// the drawings.
    /// </summary>
    public static readonly Vector2 Box = new(160, 100);
    /// <summary>
    /// Height where ground meets sky: the hills and city blocks stand on it and the road runs to a
    /// point on it.
    /// </summary>
    const float Horizon = 50f;

    /// <summary>The road running into the track's hills under its sky.</summary>
    public static Sprite Track(TrackDefinition def)
    {
        var p = TrackPalette.For(def.Theme);
        var s = new VectorShape("Advert " + def.SceneName, Box);
        Bands(s, p.SkyHorizon, p.SkyZenith, Horizon, 100f, 8);
        // Even track indexes put the sun or moon on the right and odd ones on the left, so
        // neighbouring tracks differ.
        var sunAt = new Vector2(def.Index % 2 == 0 ? 118 : 44, 74);
        if (p.Night)
        {
            s.Circle(sunAt, 7f, new Color(0.9f, 0.92f, 1f, 0.9f));
            // The multipliers and remainders scatter 14 stars over x 2 to 158 and y 62 to 97,
            // above the hills. Star 5, for example, lands at (30, 69).
            for (int i = 0; i < 14; i++)
                s.Circle(new Vector2((i * 37) % 157 + 2, 62 + (i * 23) % 36), 0.9f, new Color(1, 1, 1, 0.7f));
        }
        else
        {
            s.Circle(sunAt, 16f, p.Sun.WithAlpha(0.18f));
            s.Circle(sunAt, 9f, p.Sun.WithAlpha(0.95f));
        }
        // Two ranges of hills, the far one paler in the haze.
        s.Polygon(Color.Lerp(p.Hills, p.SkyHorizon, 0.45f), Ridge(Horizon, 12f, 3, 0.7f));
        // The near range reaches 7 above the horizon and the far one 12, so the far hills still
        // show over it.
        s.Polygon(p.Hills, Ridge(Horizon, 7f, 5, 2.1f));
        if (p.Night) CityLights(s);
        // Drawn after the hills and city because it also hides the bottom edge of the ridges,
        // which dips one unit below the horizon.
        s.RoundedRect(new Rect(0, 0, 160, Horizon), 0f, p.GroundLight);
        for (int i = 0; i < 5; i++)
        {
            float y0 = Horizon * MathF.Pow(i / 5f, 1.6f), y1 = Horizon * MathF.Pow((i + 0.5f) / 5f, 1.6f);
            s.RoundedRect(new Rect(0, y0, 160, y1 - y0), 0f, p.GroundDark);
        }
        // The road: wide at the bottom, a point at the horizon, with kerbs, edge lines and a dashed centre.
        var vanish = new Vector2(84, Horizon);
        // Both the kerbs' base (14 to 154) and the asphalt's (22 to 146) are centred on x 84,
        // right under the vanishing point, so the road runs straight ahead.
        s.Polygon(p.KerbA, new(14, 0), new(154, 0), vanish + new Vector2(1.6f, 0), vanish - new Vector2(1.6f, 0));
        for (int i = 0; i < 6; i++)
        {
            // Each block covers the first half of its step; in the other half the kerb colour
            // drawn underneath shows through, which makes the stripes.
            float a = Lerp01(i / 6f), b = Lerp01((i + 0.5f) / 6f);
            s.Polygon(p.KerbB, Along(new(14, 0), vanish, a), Along(new(22, 0), vanish, a), Along(new(22, 0), vanish, b), Along(new(14, 0), vanish, b));
            s.Polygon(p.KerbB, Along(new(146, 0), vanish, a), Along(new(154, 0), vanish, a), Along(new(154, 0), vanish, b), Along(new(146, 0), vanish, b));
        }
        // Covers the middle of the kerb shape and leaves 8 units of kerb on each side at the
        // bottom.
        s.Polygon(p.Asphalt, new(22, 0), new(146, 0), vanish + new Vector2(1.1f, 0), vanish - new Vector2(1.1f, 0));
        // Repeating the vanishing point closes the four-cornered shape to a triangle, so the line
        // tapers to nothing.
        s.Polygon(new Color(0.95f, 0.95f, 0.92f), new(25, 0), new(29, 0), vanish, vanish);
        s.Polygon(new Color(0.95f, 0.95f, 0.92f), new(139, 0), new(143, 0), vanish, vanish);
        for (int i = 0; i < 5; i++)
        {
            float a = Lerp01(i / 5f), b = Lerp01((i + 0.45f) / 5f);
            s.Polygon(new Color(0.97f, 0.97f, 0.95f), Along(new(82, 0), vanish, a), Along(new(86, 0), vanish, a),
                Along(new(86, 0), vanish, b), Along(new(82, 0), vanish, b));
        }
        // Plants belong to day pictures and lamps to night ones; both come after the road, so they
        // stand in front of it.
        if (!p.Night && p.Plants != PlantKind.None) Trees(s, p);
        if (p.Night) StreetLamps(s);
        return Sprite.FromShape(s);
    }

    /// <summary>A car side on, on a lit showroom floor.</summary>
    public static Sprite Car(CarDefinition car)
    {
        var s = new VectorShape("Advert " + car.Name, Box);
        Showroom(s);
        // A car without a style is drawn as a saloon, and 0 leaves off the wing.
        Silhouette(s, car.Style ?? CarStyle.Saloon, car.Paint, 0f);
        return Sprite.FromShape(s);
    }

    /// <summary>A car dressed up: neon under it, a wing on its tail, and the paints it comes in.</summary>
    public static Sprite Customise(CarDefinition car)
    {
        var s = new VectorShape("Advert customise " + car.Name, Box);
        Showroom(s);
        // Index 1 needs two entries, so a car with no neon colour or just one gets the fixed
        // colour.
        var neon = car.NeonColors.Length > 1 ? car.NeonColors[1] : Color.FromHex(0x27E0FF);
        // A wide faint bar under a narrower, stronger one reads as a glow. Both must come before
        // the car so that it stands over them.
        s.RoundedRect(new Rect(16, 10, 128, 12), 6f, neon.WithAlpha(0.25f));
        s.RoundedRect(new Rect(26, 13, 108, 6), 3f, neon.WithAlpha(0.7f));
        var paint = car.PaintColors.Length > 2 ? car.PaintColors[2] : car.Paint;
        Silhouette(s, car.Style ?? CarStyle.Sports, paint, 1f);
        // Falls back to the car's own paint, so there is at least one swatch. At most five are
        // drawn, with centres from x 24 to 84.
        var swatches = car.PaintColors.Length > 0 ? car.PaintColors : new[] { car.Paint };
        for (int i = 0; i < Math.Min(5, swatches.Length); i++)
        {
            var c = new Vector2(24 + i * 15, 86);
            s.Circle(c, 6.5f, new Color(1, 1, 1, 0.85f));
            s.Circle(c, 5.2f, swatches[i]);
        }
        return Sprite.FromShape(s);
    }

    /// <summary>
    /// Lays the backdrop, so it must run before the car is drawn. The wall and light cones stop at
    /// y 24, where the floor begins, and the dark strip on the floor is the car's shadow.
    /// </summary>
    static void Showroom(VectorShape s)
    {
        Bands(s, Color.FromHex(0x1B2230), Color.FromHex(0x0A0D13), 24f, 100f, 6);
        // Two cones of light from the ceiling, inside the picture (a shape is not cut to its box).
        s.Polygon(new Color(1f, 0.86f, 0.62f, 0.06f), new(58, 100), new(102, 100), new(140, 24), new(20, 24));
        s.Polygon(new Color(1f, 0.9f, 0.72f, 0.07f), new(68, 100), new(92, 100), new(116, 24), new(44, 24));
        s.RoundedRect(new Rect(0, 0, 160, 24), 0f, Color.FromHex(0x232A36));
        s.RoundedRect(new Rect(0, 23, 160, 1.2f), 0f, new Color(1, 1, 1, 0.12f));
        s.RoundedRect(new Rect(10, 12, 140, 6), 3f, new Color(0, 0, 0, 0.35f));
    }

    /// <summary>A side-on car whose roof, bonnet and tail follow its body style; <paramref name="dressed"/> adds a wing.</summary>
    static void Silhouette(VectorShape s, CarStyle style, Color paint, float dressed)
    {
        // Heights of the sill, the belt line and the roof; where the screen and the rear glass meet the roof.
        (float sill, float belt, float roof, float screenX, float roofFront, float roofBack, float tailX) = style switch
        {
            CarStyle.Hatchback => (20f, 40f, 58f, 64f, 76f, 118f, 124f),
            CarStyle.Pickup => (24f, 44f, 62f, 70f, 80f, 102f, 136f),
            CarStyle.Muscle => (19f, 38f, 52f, 66f, 80f, 108f, 138f),
            CarStyle.Sports => (17f, 34f, 48f, 62f, 78f, 100f, 138f),
            CarStyle.OpenWheel => (18f, 28f, 38f, 70f, 76f, 90f, 132f),
            _ => (19f, 38f, 54f, 62f, 76f, 108f, 136f),
        };
        // The alpha is set to 1 so that the shade is opaque whatever the multiplication did to it.
        var dark = (paint * 0.55f).WithAlpha(1f);
        var glass = Color.FromHex(0x1A2430);
        // Lower body.
        s.Polygon(paint, new(20, sill), new(tailX + 2, sill), new(tailX + 4, belt - 4), new(tailX, belt), new(36, belt), new(20, belt - 6));
        s.Polygon(dark, new(20, sill), new(tailX + 2, sill), new(tailX + 3, sill + 5), new(20, sill + 4));
        // The car faces left: its nose is fixed at x 20 and its tail moves with the style. An
        // open-wheeler gets no cabin; its helmet sits at (90 - 4, 28 + 7) = (86, 35).
        if (style == CarStyle.OpenWheel)
        {
            // Cockpit with the driver's helmet, a wing on a post at the tail and a low one at the nose.
            s.Polygon(dark, new(screenX - 6, belt), new(roofFront, belt + 5), new(roofBack + 6, belt + 5), new(roofBack + 12, belt));
            s.Circle(new Vector2(roofBack - 4, belt + 7), 5f, Color.FromHex(0xF2F2F2));
            s.RoundedRect(new Rect(roofBack - 6, belt + 6, 6, 3), 1f, glass);
            s.RoundedRect(new Rect(tailX - 9, belt - 2, 3, 13), 1f, Color.FromHex(0x15181E));
            s.RoundedRect(new Rect(tailX - 20, belt + 10, 26, 4), 1.5f, dark);
            s.RoundedRect(new Rect(14, sill - 2, 20, 3), 1.5f, dark);
        }
        else
        {
            // Cabin with its glass, and for the pickup an open bed behind it.
            s.Polygon(paint, new(screenX - 4, belt), new(roofFront, roof), new(roofBack, roof), new(roofBack + 12, belt));
            s.Polygon(glass, new(screenX + 2, belt + 1.5f), new(roofFront + 2, roof - 3), new(roofBack - 2, roof - 3), new(roofBack + 7, belt + 1.5f));
            // A painted pillar over the middle of the glass makes two windows. On a saloon the
            // middle is (76 + 108) / 2 = 92, so it spans 90.5 to 93.5.
            s.Polygon(paint, new((roofFront + roofBack) / 2 - 1.5f, belt + 1), new((roofFront + roofBack) / 2 + 1.5f, belt + 1),
                new((roofFront + roofBack) / 2 + 1.5f, roof - 2), new((roofFront + roofBack) / 2 - 1.5f, roof - 2));
            // The bed fills what is left between cabin and tail: from 102 + 14 = 116, and 136 -
            // 102 - 16 = 18 wide.
            if (style == CarStyle.Pickup) s.RoundedRect(new Rect(roofBack + 14, belt - 1, tailX - roofBack - 16, 2.5f), 1f, dark);
        }
        // Lights and a highlight along the flank.
        s.RoundedRect(new Rect(20, belt - 9, 7, 4), 1.5f, Color.FromHex(0xFFF4D0));
        s.RoundedRect(new Rect(tailX - 3, belt - 9, 6, 4), 1.5f, Color.FromHex(0xE0202A));
        s.RoundedRect(new Rect(30, belt - 3.5f, tailX - 40, 1.4f), 0.7f, new Color(1, 1, 1, 0.35f));
        // Works as a switch: any value above 0 adds the same wing. Open-wheelers are left out
        // because they already have one.
        if (dressed > 0f && style != CarStyle.OpenWheel)
        {
            s.Polygon(dark, new(tailX - 10, belt), new(tailX - 6, belt + 7), new(tailX - 4, belt + 7), new(tailX - 6, belt));
            s.RoundedRect(new Rect(tailX - 16, belt + 6, 20, 3), 1.5f, Color.FromHex(0x15181E));
        }
        // Wheels come last to cover the sill they are centred on. The front one stays at x 42 and
        // the rear one keeps 20 units ahead of the tail.
        Wheel(s, new Vector2(42, sill), style == CarStyle.OpenWheel ? 13f : 12f);
        Wheel(s, new Vector2(tailX - 20, sill), style == CarStyle.OpenWheel ? 14f : 12f);
    }

    static void Wheel(VectorShape s, Vector2 c, float r)
    {
        s.Circle(c, r + 1.5f, Color.FromHex(0x0B0D10));
        s.Circle(c, r, Color.FromHex(0x1C1F24));
        s.Circle(c, r * 0.6f, Color.FromHex(0xB9C0CA));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Five spokes, 72 degrees apart, end at 0.55 of the radius, inside the 0.6 rim disc.
            // They start at 0.15, so the hub drawn after them hides their inner ends.
            s.Line(1.6f, Color.FromHex(0x5A616B), c + d * r * 0.15f, c + d * r * 0.55f);
        }
        s.Circle(c, r * 0.16f, Color.FromHex(0x3A3F47));
    }

    /// <summary>
    /// Needs n of at least 2, because the colour step divides by n - 1. The first band is exactly
    /// the bottom colour and the last exactly the top one.
    /// </summary>
    static void Bands(VectorShape s, Color bottom, Color top, float y0, float y1, int n)
    {
        // Each band is 0.4 taller than its step, so no seam shows between neighbours. The day or
        // night sky has steps of (100 - 50) / 8 = 6.25.
        float h = (y1 - y0) / n;
        for (int i = 0; i < n; i++)
            s.RoundedRect(new Rect(0, y0 + i * h, 160, h + 0.4f), 0f, Color.Lerp(bottom, top, i / (n - 1f)));
    }

    static Vector2[] Ridge(float baseY, float height, int humps, float phase)
    {
        var pts = new List<Vector2> { new(0, baseY - 1) };
        for (int i = 0; i <= 32; i++)
        {
            float x = i * 5f;
            // The two factors stay within 0.1 to 1 and 0.6 to 1, so a ridge never drops below its
            // base or rises above base + height. Each hump is half a sine wave.
            float y = baseY + height * (0.55f + 0.45f * MathF.Sin(x / 160f * humps * MathF.PI + phase)) * (0.8f + 0.2f * MathF.Sin(x * 0.21f));
            pts.Add(new Vector2(x, y));
        }
        pts.Add(new Vector2(160, baseY - 1));
        return pts.ToArray();
    }

    static void Trees(VectorShape s, TrackPalette p)
    {
        // Position and size of each plant, placed on the verges clear of the road; smaller ones
        // sit nearer the horizon.
        ReadOnlySpan<(float X, float Y, float R)> trees = stackalloc (float, float, float)[]
        {
            (6, 30, 7), (16, 40, 5), (30, 46, 3), (138, 44, 3.5f), (150, 36, 6),
        };
        int k = 0;
        foreach (var (x, y, r) in trees)
        {
            // Colours go round in turn, so with two of them the five plants get 0, 1, 0, 1, 0. The
            // palette must hold at least one, as a remainder by zero throws.
            var crown = p.Crowns[k++ % p.Crowns.Length];
            if (p.Plants == PlantKind.Cactus)
            {
                s.RoundedRect(new Rect(x - r * 0.25f, y - r, r * 0.5f, r * 2.2f), r * 0.25f, crown);
                s.RoundedRect(new Rect(x - r * 0.9f, y - r * 0.1f, r * 0.4f, r * 1.1f), r * 0.2f, crown);
                continue;
            }
            // The trunk ends at y and either crown starts below that, so the crown drawn next
            // hides the joint.
            s.RoundedRect(new Rect(x - r * 0.15f, y - r * 1.3f, r * 0.3f, r * 1.3f), 0f, p.Trunk);
            if (p.Plants == PlantKind.Pine) s.Polygon(crown, new(x - r, y - r * 0.3f), new(x + r, y - r * 0.3f), new(x, y + r * 1.6f));
            else s.Circle(new Vector2(x, y + r * 0.3f), r, crown);
        }
    }

    static void CityLights(VectorShape s)
    {
        for (int b = 0; b < 9; b++)
        {
            // Odd blocks shift 4 to the right, so the gaps alternate between 10 and 2, and the
            // last block ends at 156. Heights vary from 8 to 18.
            float x = b * 18f + (b % 2) * 4f, w = 12f, h = 8f + (b * 7 % 11);
            s.RoundedRect(new Rect(x, Horizon, w, h), 0f, Color.FromHex(0x121620));
            // One row of three windows per full 3 units of height, so 8 gives two rows. The
            // remainder test leaves one window dark in each row, shifting from row to row.
            for (int wy = 0; wy < (int)(h / 3); wy++)
                for (int wx = 0; wx < 3; wx++)
                    if ((b + wx + wy) % 3 != 0) s.RoundedRect(new Rect(x + 1.5f + wx * 3.6f, Horizon + 1.5f + wy * 3f, 1.6f, 1.4f), 0f, Color.FromHex(0xFFD67A));
        }
    }

    static void StreetLamps(VectorShape s)
    {
        foreach (float x in new[] { 8f, 150f })
        {
            s.RoundedRect(new Rect(x - 0.8f, 0, 1.6f, 38), 0f, Color.FromHex(0x2A2E36));
            // The faint halo goes under the bright bulb, and both are centred on the top of the
            // post.
            s.Circle(new Vector2(x, 38), 6f, new Color(1f, 0.85f, 0.5f, 0.25f));
            s.Circle(new Vector2(x, 38), 2.2f, Color.FromHex(0xFFE3A0));
        }
    }

    // Perspective: equal steps along the road bunch up towards the horizon.
    static float Lerp01(float t) => 1f - MathF.Pow(1f - t, 0.55f);

    /// <summary>
    /// Straight blend that gives from at 0 and to at 1: halfway from (14, 0) to (84, 50) is (49,
    /// 25).
    /// </summary>
    static Vector2 Along(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}
