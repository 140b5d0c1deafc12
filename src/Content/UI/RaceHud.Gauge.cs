/*
 * Builds the round rev and speed gauge and the four countdown discs of the race HUD. The sprites
 * are drawn once from vector shapes on a 100-unit square and then scaled and tinted by the images
 * that use them. BuildGauge stacks its children back to front (dial, lit ring, needle, hub),
 * because later children cover earlier ones. Nothing here animates: BuildGauge returns the parts
 * that change in a Gauge record, and BuildCountdown returns its discs hidden, for the caller to
 * drive.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class RaceHud
{
    const float GaugeSize = 270f;
    // The rev readout fills from 0.07 to 0.7 of a turn, clockwise from straight down.
    const float RevStart = 0.07f, RevEnd = 0.7f;

    static readonly Sprite Disc = Sprite.FromShape(new VectorShape("Gauge Disc", new Vector2(100, 100)).Circle(new(50, 50), 50, Color.White));
    /// <summary>
    /// Radius 42 and width 11 must match the arcs in BuildDial, or the lit part no longer lies on
    /// the unlit band. The touch nitro control draws its gauge with this sprite too.
    /// </summary>
    static readonly Sprite Ring = Sprite.FromShape(new VectorShape("Gauge Ring", new Vector2(100, 100)).Ring(new(50, 50), 42, 11, Color.White));

    static readonly Sprite Dial = Sprite.FromShape(BuildDial());

    // The unlit part of the rev band with a tick every tenth of a turn and red from 0.6 on.
    static VectorShape BuildDial()
    {
        var s = new VectorShape("Gauge Dial", new Vector2(100, 100));
        var c = new Vector2(50, 50);
        // ScreenAngle falls as the fill grows, so the larger fill goes first: the band runs
        // counter-clockwise from -342 degrees (0.7) to -115.2 (0.07).
        s.Arc(c, 42, 11, ScreenAngle(RevEnd), ScreenAngle(RevStart), new Color(1, 1, 1, 0.13f));
        s.Arc(c, 42, 11, ScreenAngle(RevEnd), ScreenAngle(0.6f), new Color(0.9f, 0.15f, 0.1f, 0.45f));
        // Adding 0.1 repeatedly gathers rounding error, so the 0.01 of slack makes sure the tick
        // at 0.7 is drawn while 0.8 stays out.
        for (float f = 0.1f; f < RevEnd + 0.01f; f += 0.1f)
        {
            float a = ScreenAngle(f) * Scalar.DegreesToRadians;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            s.Line(1.6f, new Color(1, 1, 1, 0.8f), c + d * 31, c + d * 36);
        }
        return s;
    }

    /// <summary>Direction of a fill amount in the shape's space (+Y up, degrees counter-clockwise from +X).</summary>
    static float ScreenAngle(float fill) => -90f - fill * 360f;

    sealed record Gauge(Image Fill, RectTransform Needle, Text Gear, Text Speed);

    static Gauge BuildGauge(SceneObject root)
    {
        var gauge = UiKit.Rect(root, "Speedometer", new Vector2(1, 0), new Vector2(-Margin, Margin), new Vector2(GaugeSize, GaugeSize), new Vector2(1, 0)).Owner;
        var back = gauge.AddComponent<Image>();
        back.Sprite = Disc; back.Color = UiKit.PanelColor; back.RaycastTarget = false;

        var dial = UiKit.Fill(gauge, "Dial").Owner.AddComponent<Image>();
        dial.Sprite = Dial; dial.RaycastTarget = false;

        var fill = UiKit.Fill(gauge, "Rev Fill").Owner.AddComponent<Image>();
        fill.Sprite = Ring; fill.Color = UiKit.Accent; fill.RaycastTarget = false;
        // Filling clockwise from the bottom gives a fill amount the same direction as ScreenAngle:
        // 0.25 points left in both, so the ring and the ticks agree.
        fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Radial360; fill.FillOrigin = FillOrigin.Bottom; fill.FillClockwise = true;
        fill.FillAmount = RevStart;

        // The needle turns about the centre; its blade covers the band only, so the readouts stay clear.
        var needle = UiKit.Rect(gauge, "Needle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 4));
        // Unturned, the blade hangs straight down, which is fill 0; a fill of f is a turn of -360
        // * f degrees about Z. At size 270 it spans 72.9 to 132.3 from the centre, just outside
        // the hub's radius of 67.5.
        var blade = UiKit.Rect(needle.Owner, "Blade", new Vector2(0.5f, 0.5f), new Vector2(0, -GaugeSize * 0.27f),
            new Vector2(7, GaugeSize * 0.22f), new Vector2(0.5f, 1)).Owner.AddComponent<Image>();
        blade.Color = new Color(1f, 0.97f, 0.92f); blade.CornerRadius = 3.5f; blade.RaycastTarget = false;

        var hub = UiKit.Rect(gauge, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GaugeSize * 0.5f, GaugeSize * 0.5f)).Owner;
        var hubImg = hub.AddComponent<Image>();
        hubImg.Sprite = Disc; hubImg.Color = new Color(0.02f, 0.025f, 0.035f, 0.9f); hubImg.RaycastTarget = false;
        var gear = UiKit.Label(hub, "Gear", "1", 64f, TextAnchor.MiddleCenter, bold: true);
        // The inset of 30 at the bottom lifts the gear by 15, clear of the speed line, which takes
        // the strip from 14 to 40 above the hub's lower edge.
        gear.RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 30, 0, 0);
        var speed = UiKit.Label(hub, "Speed", "0 km", 24f, TextAnchor.MiddleCenter, UiKit.AccentBright, bold: true);
        speed.RectTransform.Stretch(new Vector2(0, 0), new Vector2(1, 0), 0, 14, 0, -40);
        var gearCaption = UiKit.Label(gauge, "Gear Caption", "GEAR", 15f, TextAnchor.MiddleCenter, UiKit.MutedText, bold: true);
        gearCaption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, GaugeSize * 0.19f), new Vector2(80, 20));
        return new Gauge(fill, needle, gear, speed);
    }

    /// <summary>
    /// Returns the discs in the order 3, 2, 1, GO. They lie on the same spot, so one must be hidden
    /// again before the next is shown.
    /// </summary>
    static SceneObject[] BuildCountdown(SceneObject root)
    {
        var counts = new SceneObject[4];
        string[] labels = { "3", "2", "1", "GO" };
        for (int i = 0; i < 4; i++)
        {
            bool go = i == 3;
            var o = UiKit.Rect(root, go ? "Go" : "Count " + labels[i], new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(230, 230)).Owner;
            var disc = o.AddComponent<Image>();
            disc.Sprite = Disc; disc.RaycastTarget = false;
            disc.Color = go ? new Color(0.16f, 0.72f, 0.3f, 0.92f) : UiKit.PanelColor;
            var ring = UiKit.Fill(o, "Ring").Owner.AddComponent<Image>();
            ring.Sprite = Ring; ring.Color = go ? Color.White : UiKit.Accent; ring.RaycastTarget = false;
            var text = UiKit.Label(o, "Number", labels[i], go ? 96f : 140f, TextAnchor.MiddleCenter, bold: true);
            text.ShadowOffset = new Vector2(0, -4);
            o.Hide();
            counts[i] = o;
        }
        return counts;
    }
}
