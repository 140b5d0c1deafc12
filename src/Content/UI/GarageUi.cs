using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// The pieces every garage and first-scene screen is made of, in the menus' look: full-screen backgrounds, the
/// coin wallet, screen titles, modal windows, round icon buttons, cards and the loading screen.
/// </summary>
public static class GarageUi
{
    public const float Margin = 32f;

    /// <summary>Control tints of a card or a secondary button (the same family as the kit's buttons).</summary>
    public static readonly ColorBlock CardColors = new(
        new Color(0.13f, 0.15f, 0.19f, 0.96f), new Color(0.20f, 0.23f, 0.29f, 0.98f), UiKit.AccentDeep,
        new Color(0.19f, 0.21f, 0.27f, 0.98f), new Color(0.12f, 0.13f, 0.15f, 0.55f));

    static readonly Lazy<Sprite> Sky = new(() => VerticalGradient("Menu Sky",
        Color.FromHex(0x0B1220), Color.FromHex(0x141C2E), Color.FromHex(0x2A1E1C)));

    /// <summary>A deep night-blue to warm-dark gradient for screens with nothing behind them.</summary>
    public static Sprite SkyGradient => Sky.Value;

    static readonly Lazy<Sprite> StripesSprite = new(BuildStripes);

    /// <summary>Full-screen background: the gradient and, unless turned off, the accent speed stripes across its lower right.</summary>
    public static Image Background(SceneObject parent, string name, float alpha = 1f, bool stripes = true)
    {
        var bg = UiKit.Fill(parent, name).Owner.AddComponent<Image>();
        bg.Sprite = SkyGradient;
        bg.Color = new Color(1, 1, 1, alpha);
        // Clicks stop here: nothing behind a full-screen background can be pressed.
        bg.RaycastTarget = true;
        if (stripes)
        {
            var s = UiKit.Fill(bg.Owner, "Stripes").Owner.AddComponent<Image>();
            s.Sprite = StripesSprite.Value;
            s.RaycastTarget = false;
            s.Color = new Color(1, 1, 1, alpha);
        }
        return bg;
    }

    static readonly Lazy<Sprite> Shade = new(() => VerticalGradient("Top Shade",
        new Color(0.02f, 0.03f, 0.05f, 0.62f), new Color(0.02f, 0.03f, 0.05f, 0.22f), new Color(0.02f, 0.03f, 0.05f, 0f)));

    /// <summary>A dark shade fading down from the top edge, a quarter of the screen deep; it takes no clicks.</summary>
    public static Image TopShade(SceneObject parent)
    {
        var shade = UiKit.Rect(parent, "Top Shade", new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1)).Owner.AddComponent<Image>();
        shade.RectTransform.Stretch(new Vector2(0, 0.72f), Vector2.One);
        shade.Sprite = Shade.Value;
        shade.RaycastTarget = false;
        return shade;
    }

    /// <summary>A heading's second line over the 3D garage: near-white with a firm shadow, since a grey line is lost
    /// against the bright sky behind it.</summary>
    public static void OverScene(Text line)
    {
        line.Color = UiKit.TextColor.WithAlpha(0.9f);
        line.ShadowColor = new Color(0, 0, 0, 0.8f);
        line.ShadowOffset = new Vector2(1, -2);
    }

    /// <summary>A full-screen dim that blocks clicks to whatever is under a window.</summary>
    public static Image Dim(SceneObject parent, string name = "Dim", float alpha = 0.62f)
    {
        var dim = UiKit.Fill(parent, name).Owner.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.03f, 0.05f, alpha);
        return dim;
    }

    /// <summary>The coin total, top right: a coin and the number.</summary>
    public static Text Wallet(SceneObject parent)
    {
        var wallet = UiKit.Panel(parent, "Wallet", new Vector2(1, 1), new Vector2(-Margin, -Margin), new Vector2(220, 64));
        wallet.RectTransform.Pivot = new Vector2(1, 1);
        UiKit.Icon(wallet.Owner, "Coin", Icons.Coin, new Vector2(0, 0.5f), new Vector2(36, 0), 40);
        var coins = UiKit.Label(wallet.Owner, "Total Coins", "0", UiKit.BodySize, TextAnchor.MiddleRight, bold: true);
        coins.RectTransform.Stretch(Vector2.Zero, Vector2.One, 64, 0, 22, 0);
        return coins;
    }

    /// <summary>A screen's heading, top left: a small accent kicker over the title.</summary>
    public static (Text Kicker, Text Title) Heading(SceneObject parent, string kicker, string title)
    {
        var block = UiKit.Rect(parent, "Heading", new Vector2(0, 1), new Vector2(Margin + 4, -Margin + 4), new Vector2(760, 92), new Vector2(0, 1)).Owner;
        var k = UiKit.Label(block, "Kicker", kicker, UiKit.SmallSize, TextAnchor.UpperLeft, UiKit.Accent, bold: true);
        k.RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 0, 6);
        var t = UiKit.Label(block, "Title", title, 44f, TextAnchor.UpperLeft, bold: true);
        t.RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 0, 32);
        return (k, t);
    }

    /// <summary>The parts of a modal window.</summary>
    public sealed record WindowParts(SceneObject Root, Image Panel, Text Title, Text Body, SceneObject Buttons);

    /// <summary>
    /// A centred modal window over a dim: title, an accent rule, the body text and a row for its buttons. Starts
    /// hidden.
    /// </summary>
    public static WindowParts Window(SceneObject parent, string name, string title, string body, float width = 560, float height = 290)
    {
        var root = UiKit.Fill(parent, name).Owner;
        Dim(root);
        var panel = UiKit.Panel(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        panel.Color = UiKit.PanelColor.WithAlpha(0.97f);
        var t = UiKit.Label(panel.Owner, "Title", title, 34f, TextAnchor.UpperCenter, bold: true);
        t.RectTransform.Stretch(Vector2.Zero, Vector2.One, 28, 0, 28, 28);
        var rule = UiKit.Rect(panel.Owner, "Rule", new Vector2(0.5f, 1), new Vector2(0, -78), new Vector2(80, 4)).Owner.AddComponent<Image>();
        rule.Color = UiKit.Accent; rule.CornerRadius = 2; rule.RaycastTarget = false;
        var b = UiKit.Label(panel.Owner, "Body", body, 23f, TextAnchor.UpperCenter, UiKit.MutedText);
        b.RectTransform.Stretch(Vector2.Zero, Vector2.One, 36, 100, 36, 98);
        b.LineSpacing = 1.3f;
        var buttons = UiKit.Rect(panel.Owner, "Buttons", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(width - 56, 64), new Vector2(0.5f, 0)).Owner;
        root.Hide();
        return new WindowParts(root, panel, t, b, buttons);
    }

    /// <summary>Puts two buttons side by side in a window's button row: the first on the left.</summary>
    public static void Pair(WindowParts w, Button left, Button right)
    {
        left.Owner.Transform.SetParent(w.Buttons.Transform, keepWorld: false);
        right.Owner.Transform.SetParent(w.Buttons.Transform, keepWorld: false);
        left.At(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(236, 64), new Vector2(0, 0.5f));
        right.At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(236, 64), new Vector2(1, 0.5f));
    }

    /// <summary>A round button showing only an icon (arrows and the like).</summary>
    public static Button RoundButton(SceneObject parent, string name, Sprite icon, Action onClick, float size = 84f)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
        var bg = o.AddComponent<Image>();
        bg.CornerRadius = size / 2f;
        bg.BorderWidth = 1.5f; bg.BorderColor = UiKit.PanelEdge;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = CardColors;
        b.OnClick.AddListener(onClick);
        var i = UiKit.Fill(o, "Icon", size * 0.26f).Owner.AddComponent<Image>();
        i.Sprite = icon; i.PreserveAspect = true; i.RaycastTarget = false;
        return b;
    }

    /// <summary>A pressable card: a rounded plate with its own children, tinted by state like the buttons.</summary>
    public static Button Card(SceneObject parent, string name, Action onClick)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>();
        var bg = o.AddComponent<Image>();
        bg.CornerRadius = UiKit.Radius + 2;
        bg.BorderWidth = 1.5f; bg.BorderColor = UiKit.PanelEdge;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = CardColors;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A bar of 0 to 1 on a dim track, accent filled.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = UiKit.Rect(parent, name, anchor, position, size, new Vector2(0, 0.5f)).Owner.AddComponent<Image>();
        track.Color = new Color(1, 1, 1, 0.12f); track.CornerRadius = size.Y / 2f; track.RaycastTarget = false;
        var fill = UiKit.Fill(track.Owner, "Fill").Owner.AddComponent<Image>();
        fill.Color = UiKit.Accent; fill.CornerRadius = size.Y / 2f; fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>Sets a bar made by <see cref="Bar"/> to a fraction of its track.</summary>
    public static void SetBar(Image fill, float fraction)
    {
        float f = Math.Clamp(fraction, 0f, 1f);
        fill.RectTransform.Stretch(Vector2.Zero, new Vector2(f, 1f));
    }

    /// <summary>The parts of a loading screen.</summary>
    public sealed record LoadingParts(SceneObject Root, Text Title, Text Detail, Image Map);

    /// <summary>
    /// An opaque full-screen loading screen on its own canvas over everything: the place being opened, a line about
    /// it, a picture (a track map, when there is one) and "Loading...". Starts hidden.
    /// </summary>
    public static LoadingParts Loading(Scene scene, string name)
    {
        var canvas = UiKit.Canvas(scene, name, sortOrder: 90);
        var root = canvas.Owner;
        Background(root, "Background");
        var map = UiKit.Rect(root, "Map", new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(420, 250)).Owner.AddComponent<Image>();
        map.PreserveAspect = true; map.RaycastTarget = false;
        var title = UiKit.Label(root, "Title", "", 50f, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -104), new Vector2(1000, 64));
        var detail = UiKit.Label(root, "Detail", "", UiKit.BodySize, TextAnchor.MiddleCenter, UiKit.MutedText);
        detail.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(1000, 40));
        var rule = UiKit.Rect(root, "Rule", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(120, 4)).Owner.AddComponent<Image>();
        rule.Color = UiKit.Accent; rule.CornerRadius = 2; rule.RaycastTarget = false;
        var loading = UiKit.Label(root, "Loading Text", "Loading...", UiKit.SmallSize, TextAnchor.MiddleCenter, UiKit.TextColor, bold: true);
        loading.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(400, 36));
        root.Hide();
        return new LoadingParts(root, title, detail, map);
    }

    static Sprite VerticalGradient(string name, Color top, Color middle, Color bottom)
    {
        const int h = 128;
        var t = new Texture(name, 2, h) { Repeat = false, Mipmaps = false };
        for (int y = 0; y < h; y++)
        {
            float v = y / (h - 1f);
            var c = v < 0.55f ? Color.Lerp(top, middle, v / 0.55f) : Color.Lerp(middle, bottom, (v - 0.55f) / 0.45f);
            for (int x = 0; x < 2; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        // Clear of the first and last rows, so filtering never wraps round to the other end.
        return Sprite.FromTexture(t, new Rect(0, 1, 2, h - 2), name);
    }

    // Three slanted bands in the accent colour fading off, drawn over the screen's lower right: speed, not noise.
    static Sprite BuildStripes()
    {
        var s = new VectorShape("Stripes", new Vector2(1280, 720));
        float[] alpha = { 0.16f, 0.10f, 0.06f };
        for (int i = 0; i < 3; i++)
        {
            float x = 760f + i * 150f;
            var c = UiKit.Accent.WithAlpha(alpha[i]);
            s.Polygon(c, new(x, 0), new(x + 90f, 0), new(x + 90f + 420f, 720), new(x + 420f, 720));
        }
        return Sprite.FromShape(s);
    }
}

/// <summary>Fills a screen's or window's texts each time it is shown: what it tells of is known only then.</summary>
public sealed class FillOnShow : Component
{
    public Action? Fill;

    protected override void OnEnable() => Fill?.Invoke();

    // Shown from the start, it was enabled before it was given what to fill.
    protected override void Start() => Fill?.Invoke();
}
