/*
 * Draws UI text, the blinking caret of a focused field and the list of an open dropdown.
 * EnsureFonts must run before these, because they take their font from the static _regular and
 * _bold; ReleaseGpuResources clears that state so that a later call loads again. Boxes come in
 * screen pixels with +Y up, so TopOf works that way round and the result is flipped with _screenH
 * just before drawing. Line splitting and measuring go through LayoutOf, which keeps its last
 * result for each Text.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Korvane.Engine.Rendering.Color;
using UiImage = Korvane.Engine.UI.Image;
using UiRect = Korvane.Engine.UI.Rect;

namespace Korvane.Engine.Raylib;

public static partial class UiPainter
{
    const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    const int FontBaseSize = 72;

    static Font _regular, _bold;
    static bool _fontsReady, _ttf;

    /// <summary>DejaVu Sans when the system has it (loaded once, large, with mipmaps), else the library's own font.</summary>
    static void EnsureFonts()
    {
        if (_fontsReady) return;
        // Set before loading, so a missing font file is not looked for again on every frame.
        _fontsReady = true;
        var codepoints = Codepoints();
        _regular = Load(Path.Combine(FontFolder, "DejaVuSans.ttf"), codepoints);
        _bold = Load(Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"), codepoints);
        _ttf = _regular.Texture.Id != 0;
        if (!_ttf) _regular = RL.GetFontDefault();
        if (_bold.Texture.Id == 0) _bold = _regular;
    }

    /// <summary>Frees the fonts and uploaded textures; call before the window (and its GL context) closes, so
    /// that a later window loads its own instead of drawing with ids from the old context.</summary>
    public static void ReleaseGpuResources()
    {
        if (_fontsReady && _ttf)
        {
            // When bold fell back to regular both fields hold one texture, which must be unloaded
            // only once.
            if (_bold.Texture.Id != _regular.Texture.Id && _bold.Texture.Id != 0) RL.UnloadFont(_bold);
            RL.UnloadFont(_regular);
        }
        _regular = _bold = default;
        _fontsReady = _ttf = false;
        foreach (var (gpu, _) in Textures.Values) if (gpu.Id != 0) RL.UnloadTexture(gpu);
        Textures.Clear();
    }

    /// <summary>
    /// Gives a default Font, whose texture id is 0, when the file is absent or yields no glyphs;
    /// EnsureFonts tests that id to pick the fallback.
    /// </summary>
    static Font Load(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return default;
        var f = RL.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0) return default;
        // Trilinear filtering blends between mipmap levels, so they have to exist before text
        // drawn well below the base size can look smooth.
        RL.GenTextureMipmaps(ref f.Texture);
        RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>
    /// The glyphs to rasterise: 95 ASCII, 224 Latin and 22 symbols, 341 in all. A character not
    /// listed here has no glyph of its own in the loaded fonts.
    /// </summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A: accented names
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192,
            0x2193, 0x2212, 0x221E, 0x2605, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0 });
        return list.ToArray();
    }

    static Font FontFor(bool bold) => bold ? _bold : _regular;

    /// <summary>
    /// Extra pixels between glyphs. TrueType advances already include their gaps, while the
    /// library's font needs a tenth of the size, 2 px at 20 px. Measuring and drawing must both use
    /// this or alignment drifts.
    /// </summary>
    static float Spacing(float sizePx) => _ttf ? 0f : sizePx / 10f;

    /// <summary>
    /// Square root of the area scale, so rotation does not affect it: a uniform 3x gives 3, and 2x
    /// by 0.5x gives 1.
    /// </summary>
    static float PixelScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    static void DrawText(Text t, Canvas canvas)
    {
        if (string.IsNullOrEmpty(t.Value)) return;
        var color = t.DisplayColor;
        if (color.A <= 0f) return;
        var rt = t.RectTransform;
        float scale = PixelScale(rt.LocalToScreen);
        float size = t.FontSize * scale;
        // Also stops a transform scaled to zero from reaching the measuring and the division
        // below.
        if (size < 1f) return;
        var font = FontFor(t.Bold);
        var box = rt.ScreenRect;
        var layout = LayoutOf(t, font, size);
        if (t.ShrinkToFit && box.Width > 0f)
        {
            float widest = layout.Widths.Length == 0 ? 0f : layout.Widths.Max();
            if (widest > box.Width)
            {
                // Width grows in proportion to size, so one step is enough: 300 px of text in a
                // 200 px box takes 30 px type down to 20. The lines are then measured again for
                // alignment.
                size *= box.Width / widest;
                if (size < 1f) return;
                layout = LayoutOf(t, font, size);
            }
        }
        var lines = layout.Lines;
        float lineH = size * t.LineSpacing;
        // The last line counts only its type size, not the line spacing: three lines at 20 px with
        // spacing 1.2 make 20 + 2 * 24 = 68 px.
        float top = TopOf(box, t.Alignment, size + (lines.Length - 1) * lineH);
        var shadow = t.ShadowOffset * scale;
        float outline = t.OutlineWidth * scale;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // An empty line draws nothing but still uses up its index, so the lines after it keep
            // their place.
            if (line.Length == 0) continue;
            var pos = new Vector2(LeftOf(box, t.Alignment, layout.Widths[i]), _screenH - top + i * lineH);
            // Shadow, outline and fill are drawn in that order so each covers the one before. The
            // offset is +Y up, hence the negated Y, and its alpha is multiplied by the text's so
            // both fade together.
            if (shadow != Vector2.Zero && t.ShadowColor.A > 0f)
                RL.DrawTextEx(font, line, pos + new Vector2(shadow.X, -shadow.Y), size, Spacing(size), ToRl(t.ShadowColor.WithAlpha(t.ShadowColor.A * color.A)));
            if (outline > 0f && t.OutlineColor.A > 0f)
            {
                var oc = ToRl(t.OutlineColor.WithAlpha(t.OutlineColor.A * color.A));
                // Eight copies, 45 degrees apart on a circle of the outline's width, stand in for
                // a stroke.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    RL.DrawTextEx(font, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, Spacing(size), oc);
                }
            }
            RL.DrawTextEx(font, line, pos, size, Spacing(size), ToRl(color));
        }
    }

    static float Measure(Font font, string s, float size) => RL.MeasureTextEx(font, s, size, Spacing(size)).X;

    /// <summary>A text's lines and their widths, kept until its string, size or weight changes: most labels never do.</summary>
    sealed class TextLayout
    {
        public string Value = "";
        public float Size;
        public bool Bold;
        public uint Font;
        public string[] Lines = Array.Empty<string>();
        public float[] Widths = Array.Empty<float>();
    }

    /// <summary>
    /// Keys are held weakly, so a layout does not keep its Text alive.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLayout> Layouts = new();

    static TextLayout LayoutOf(Text t, Font font, float size)
    {
        var l = Layouts.GetOrCreateValue(t);
        // Comparing references avoids reading the string; an equal string in another object merely
        // costs a new measurement. The texture id catches a change of font.
        if (ReferenceEquals(l.Value, t.Value) && l.Size == size && l.Bold == t.Bold && l.Font == font.Texture.Id) return l;
        l.Value = t.Value; l.Size = size; l.Bold = t.Bold; l.Font = font.Texture.Id;
        l.Lines = t.Value.Contains('\n') ? t.Value.Split('\n') : new[] { t.Value };
        l.Widths = new float[l.Lines.Length];
        for (int i = 0; i < l.Lines.Length; i++) l.Widths[i] = l.Lines[i].Length == 0 ? 0f : Measure(font, l.Lines[i], size);
        return l;
    }

    /// <summary>Top of the text block in screen pixels (+Y up).</summary>
    static float TopOf(UiRect box, TextAnchor a, float blockH) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.YMax,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.Y + blockH,
        _ => box.Center.Y + blockH * 0.5f,
    };

    /// <summary>
    /// Left edge of one line. Centred text wider than its box sticks out equally on both sides: 120
    /// px in a 100 px box starts 10 px before it.
    /// </summary>
    static float LeftOf(UiRect box, TextAnchor a, float width) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.XMax - width,
        _ => box.Center.X - width * 0.5f,
    };

    static void DrawCaret(TextField field, Canvas canvas)
    {
        var t = field.TextComponent;
        if (t == null || !t.IsActiveAndEnabled) return;
        double now = field.Runtime.Time.RealTime;
        // Visible for the first 0.55 s of each second.
        if (now % 1.0 >= 0.55) return; // blink
        var rt = t.RectTransform;
        float scale = PixelScale(rt.LocalToScreen);
        float size = t.FontSize * scale;
        var font = FontFor(t.Bold);
        var box = rt.ScreenRect;
        // The caret stands after the end of the text, so only the last line's width matters.
        string last = field.Text.Split('\n')[^1];
        float width = last.Length == 0 ? 0f : Measure(font, last, size);
        float x = LeftOf(box, t.Alignment, width) + width + 2f;
        float top = TopOf(box, t.Alignment, size);
        var colour = ToRl(RootOf(canvas).Theme.Caret);
        // At 20 px type this is a bar 2 px wide and 18 px high, starting 1.6 px below the top of
        // the line.
        RL.DrawRectangleRec(new Rectangle(x, _screenH - top + size * 0.08f, MathF.Max(2f, size * 0.07f), size * 0.9f), colour);
    }

    static void DrawDropdownList(Dropdown d, Canvas canvas)
    {
        var theme = canvas.Theme;
        var rt = d.RectTransform;
        var m = rt.LocalToScreen;
        float radius = (d.TargetGraphic as UiImage)?.CornerRadius ?? 8f;
        var list = d.ListRect;
        RoundedRect(list, radius, m, theme.ListBackground);
        RoundedOutline(list, radius, 1.5f, m, theme.Accent.WithAlpha(0.6f));
        float scale = PixelScale(m);
        // Without a caption the type is 45% of the row height: a row of 40 units gives 18, before
        // scaling to pixels.
        float fontSize = (d.CaptionText?.FontSize ?? d.ItemRect(0).Height * 0.45f) * scale;
        var font = FontFor(false);
        for (int i = 0; i < d.Options.Count; i++)
        {
            var item = d.ItemRect(i);
            if (i == d.HighlightedIndex) RoundedRect(item.Inset(4f), MathF.Max(0f, radius - 4f), m, theme.Accent.WithAlpha(0.85f));
            // The bar marking the current value switches to the text colour on a highlighted row,
            // where accent on accent would hardly show.
            if (i == d.Value)
                RoundedRect(new UiRect(item.X + 8f, item.Y + item.Height * 0.3f, 4f, item.Height * 0.4f), 2f, m, i == d.HighlightedIndex ? theme.ListText : theme.Accent);
            var a = Vector2.Transform(item.Min, m);
            var b = Vector2.Transform(item.Max, m);
            // The transform may swap the corners, so minimum and maximum are taken again.
            var box = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var pos = new Vector2(box.X + 22f * scale, _screenH - TopOf(box, TextAnchor.MiddleLeft, fontSize));
            RL.DrawTextEx(font, d.Options[i], pos, fontSize, Spacing(fontSize), ToRl(theme.ListText));
        }
    }
}
