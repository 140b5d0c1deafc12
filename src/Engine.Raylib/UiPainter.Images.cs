/*
 * Draws a UI image in one of three ways: a rounded box when it has no sprite, tinted triangles for
 * a vector sprite, or a textured polygon for a bitmap one. DrawImage settles the target area and,
 * for a filled image, the polygon that limits what shows, then hands both to DrawVector or
 * DrawTextured. Geometry stays in the rectangle's local space until W takes it to window
 * coordinates. The static lists are scratch space shared between calls, so two images cannot be
 * drawn at once.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Korvane.Engine.Rendering.Color;
using UiImage = Korvane.Engine.UI.Image;
using UiRect = Korvane.Engine.UI.Rect;

namespace Korvane.Engine.Raylib;

public static partial class UiPainter
{
    /// <summary>
    /// Version is the texture's version at its last upload; Upload compares it to decide whether
    /// the pixels must be sent again.
    /// </summary>
    static readonly Dictionary<Texture, (Texture2D Gpu, int Version)> Textures = new();
    /// <summary>
    /// Holds the current image's polygon only until the next DrawImage or unclipped DrawTextured
    /// overwrites it.
    /// </summary>
    static readonly List<Vector2> Fill = new();

    static void DrawImage(UiImage img, Canvas canvas)
    {
        var color = img.DisplayColor;
        if (color.A <= 0f) return;
        var rt = img.RectTransform;
        var m = rt.LocalToScreen;
        var r = rt.Rect;
        var sprite = img.Sprite;
        var area = sprite != null && img.PreserveAspect ? Fit(r, sprite.Size) : r;
        bool filled = img.Type == ImageType.Filled;

        if (sprite == null)
        {
            if (!filled || img.FillMethod != FillMethod.Radial360)
            {
                var fb = img.FillBounds(img.FillAmount);
                if (filled && img.FillAmount <= 0f) return;
                // Fill bounds are fractions of the area, so a half fill yields a narrower box that
                // is rounded at its own corners.
                var part = UiRect.FromMinMax(area.PointAt(fb.Min), area.PointAt(fb.Max));
                RoundedRect(part, img.CornerRadius, m, color);
            }
            else
            {
                img.GetFillPolygon(Fill);
                ToLocal(Fill, area);
                FillFan(Fill, m, ToRl(color));
            }
            if (img.BorderWidth > 0f)
            {
                var bc = img.BorderColor;
                bc.A *= color.A;
                // The path moves in by half the border width and the radius shrinks to match:
                // width 4 and radius 10 give an inset of 2 and a radius of 8, never below zero.
                RoundedOutline(area.Inset(img.BorderWidth * 0.5f), MathF.Max(0f, img.CornerRadius - img.BorderWidth * 0.5f),
                    img.BorderWidth, m, bc);
            }
            return;
        }

        List<Vector2>? clip = null;
        if (filled)
        {
            img.GetFillPolygon(Fill);
            if (Fill.Count < 3) return;
            ToLocal(Fill, area);
            // This is the shared list itself, not a copy. DrawVector works in Poly and Clip, and
            // DrawTextured refills Fill only when it gets no polygon, so the points survive the
            // call.
            clip = Fill;
        }
        if (sprite.Shape is { } shape) DrawVector(shape, area, m, color, clip);
        else if (sprite.Texture is { } tex) DrawTextured(tex, sprite.Region, area, m, color, clip);
    }

    /// <summary>
    /// Overwrites the fractions with local points, so it must run just once after each
    /// GetFillPolygon.
    /// </summary>
    static void ToLocal(List<Vector2> normalised, UiRect area)
    {
        for (int i = 0; i < normalised.Count; i++) normalised[i] = area.PointAt(normalised[i]);
    }

    static UiRect Fit(UiRect r, Vector2 natural)
    {
        if (natural.X <= 0 || natural.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        // The smaller ratio keeps the whole sprite inside: a 50x50 sprite in a 200x100 box gets
        // min(4, 2) = 2, so it is drawn 100x100 and centred.
        float s = MathF.Min(r.Width / natural.X, r.Height / natural.Y);
        var size = natural * s;
        var c = r.Center;
        return new UiRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    static void DrawVector(VectorShape shape, UiRect area, Matrix3x2 m, EColor tint, List<Vector2>? clip)
    {
        var scale = area.Size / shape.Size;
        var tris = shape.Triangles;
        for (int i = 0; i < tris.Count; i++)
        {
            var t = tris[i];
            var col = t.Color * tint;
            if (col.A <= 0f) continue;
            var a = area.Min + t.A * scale;
            var b = area.Min + t.B * scale;
            var c = area.Min + t.C * scale;
            var rc = ToRl(col);
            if (clip == null) { Triangle(W(a, m), W(b, m), W(c, m), rc); continue; }
            // Cut the triangle by each convex wedge of the fill fan, so the pieces tile exactly.
            for (int k = 1; k + 1 < clip.Count; k++)
            {
                // ClipConvex edits its subject in place, so the whole triangle is loaded again for
                // each wedge. A five-point polygon gives three wedges.
                Poly.Clear(); Poly.Add(a); Poly.Add(b); Poly.Add(c);
                Clip.Clear(); Clip.Add(clip[0]); Clip.Add(clip[k]); Clip.Add(clip[k + 1]);
                ClipConvex(Poly, Clip);
                for (int j = 1; j + 1 < Poly.Count; j++) Triangle(W(Poly[0], m), W(Poly[j], m), W(Poly[j + 1], m), rc);
            }
        }
    }

    static Vector2 W(Vector2 local, Matrix3x2 m) => ToWindow(Vector2.Transform(local, m));

    /// <summary>Sutherland–Hodgman: cuts <paramref name="subject"/> (in place) to the convex <paramref name="window"/>.</summary>
    static void ClipConvex(List<Vector2> subject, List<Vector2> window)
    {
        float orient = Cross(window[1] - window[0], window[2] - window[0]);
        if (MathF.Abs(orient) < 1e-9f) { subject.Clear(); return; }
        // Multiplying by the winding's sign makes inside positive, so the window may run either
        // way round.
        float sign = MathF.Sign(orient);
        for (int e = 0; e < window.Count && subject.Count > 0; e++)
        {
            var p = window[e];
            var q = window[(e + 1) % window.Count];
            ClipOut.Clear();
            for (int i = 0; i < subject.Count; i++)
            {
                var cur = subject[i];
                var prev = subject[(i + subject.Count - 1) % subject.Count];
                float dc = Cross(q - p, cur - p) * sign, dp = Cross(q - p, prev - p) * sign;
                if (dc >= 0)
                {
                    // The distances have opposite signs here, so the divisor cannot be zero: dp =
                    // -1 and dc = 3 give 0.25, a quarter of the way from prev to cur.
                    if (dp < 0) ClipOut.Add(prev + (cur - prev) * (dp / (dp - dc)));
                    ClipOut.Add(cur);
                }
                else if (dp >= 0) ClipOut.Add(prev + (cur - prev) * (dp / (dp - dc)));
            }
            subject.Clear();
            subject.AddRange(ClipOut);
        }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static void DrawTextured(Texture tex, UiRect region, UiRect area, Matrix3x2 m, EColor tint, List<Vector2>? polygon)
    {
        var gpu = Upload(tex);
        if (gpu.Id == 0) return;
        if (polygon == null)
        {
            Fill.Clear();
            // Corners go round the perimeter, since the fan from the first point would overlap
            // itself in any other order.
            Fill.Add(area.Min); Fill.Add(new Vector2(area.XMax, area.Y)); Fill.Add(area.Max); Fill.Add(new Vector2(area.X, area.YMax));
            polygon = Fill;
        }
        var c = ToRl(tint);
        // Beginning a mode other than the batch's last (text draws quads) puts the new draw back on the blank white
        // texture, so the texture is set again once the mode is begun (a second set of the same texture is free).
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            Vertex(polygon[0]); Vertex(polygon[i]); Vertex(polygon[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 local)
        {
            float u = area.Width > 0 ? (local.X - area.X) / area.Width : 0f;
            float v = area.Height > 0 ? (local.Y - area.Y) / area.Height : 0f;
            // V is flipped because local Y grows upwards while texture rows run down: the area's
            // minimum Y samples the region's last row. The coordinate must precede Vertex2f, which
            // captures the current one.
            Rlgl.TexCoord2f((region.X + u * region.Width) / tex.Width, (region.Y + (1f - v) * region.Height) / tex.Height);
            var w = W(local, m);
            Rlgl.Vertex2f(w.X, w.Y);
        }
    }

    static Texture2D Upload(Texture tex)
    {
        if (Textures.TryGetValue(tex, out var e) && e.Version == tex.Version) return e.Gpu;
        var gpu = e.Gpu;
        // A failed lookup leaves e at its default, with Id 0, so a new texture is made. A stale
        // entry keeps its GPU texture and only has its pixels replaced, which relies on an
        // unchanged size and four bytes per pixel.
        if (gpu.Id == 0)
        {
            var blank = RL.GenImageColor(tex.Width, tex.Height, new Raylib_cs.Color(0, 0, 0, 0));
            gpu = RL.LoadTextureFromImage(blank);
            RL.UnloadImage(blank);
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        }
        RL.UpdateTexture(gpu, tex.Pixels);
        Textures[tex] = (gpu, tex.Version);
        return gpu;
    }
}
