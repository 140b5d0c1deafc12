/*
 * Paints the UI in one pass: Draw prepares the fonts and _screenH, which every flip to window
 * coordinates relies on, then DrawNode descends from each active root canvas, painting an object's
 * graphics before its children so that children lie on top. The focus ring follows its own canvas,
 * and an open dropdown list follows them all. The shape helpers take a local rectangle and a
 * matrix, using the library's rounded rectangles when the result is upright and points in the
 * shared Poly otherwise. This state is static, so calls must not overlap.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Korvane.Engine.Rendering.Color;
using UiImage = Korvane.Engine.UI.Image;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Draws every active canvas over the 3D view, bottom sort order first, each in hierarchy order. Call inside
/// BeginDrawing/EndDrawing after the scene. Only drawing happens here; layout, hits and focus live in the model.
/// </summary>
public static partial class UiPainter
{
    static float _screenH;
    /// <summary>
    /// Graphics whose failure has been logged, told apart by identity; they are still tried on each
    /// frame.
    /// </summary>
    static readonly HashSet<Graphic> Failed = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch points, reused to spare allocations. Each shape clears and refills the list, so
    /// nothing in it outlasts the next shape.
    /// </summary>
    static readonly List<Vector2> Poly = new();
    static readonly List<Vector2> Clip = new();
    static readonly List<Vector2> ClipOut = new();

    public static void Draw(Runtime runtime)
    {
        var events = EventSystem.For(runtime);
        var canvases = events.CanvasesInDrawOrder;
        if (canvases.Count == 0) return;
        EnsureFonts();
        _screenH = runtime.Application.ScreenHeight;

        // Queued vertices are drawn with the state in force at the flush, so the scene's must go
        // out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // shapes come in either winding
        Rlgl.DisableDepthTest();
        try
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                // A nested canvas is reached through its root's hierarchy; drawing it here as well
                // would paint it twice.
                if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
                DrawNode(c.Owner, c);
                // Comparing roots draws the ring once, right after the canvas that holds the
                // selection, so canvases later in the order can cover it.
                if (events.Selected is { } sel && sel.IsActiveAndEnabled && sel.GetComponentInParent<Canvas>() is { } sc && RootOf(sc) == c)
                    DrawFocus(sel, c);
            }
            // Outside the loop, so the list lies over every canvas, whichever one its dropdown
            // belongs to.
            if (events.Expanded is { IsExpanded: true } d && d.GetComponentInParent<Canvas>() is { } dc)
                DrawDropdownList(d, RootOf(dc));
        }
        finally
        {
            // The UI's own vertices are flushed while culling is still off, even after an
            // exception; otherwise shapes wound the other way would vanish.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Climbs to the top of the hierarchy and keeps the last canvas met, so objects without one in
    /// between do not end the search. A canvas with none above it is its own root.
    /// </summary>
    static Canvas RootOf(Canvas c)
    {
        var root = c;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is { } k) root = k;
        return root;
    }

    static void DrawNode(SceneObject o, Canvas canvas)
    {
        // An inactive object hides its whole subtree; a disabled graphic below hides only itself.
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            try
            {
                switch (g)
                {
                    case UiImage img: DrawImage(img, canvas); break;
                    case Text t: DrawText(t, canvas); break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A bad graphic must not take the frame down; report it once, not every frame.
                if (Failed.Add(g)) o.Scene?.Runtime.Log.Error($"UI drawing failed for '{o.Name}': {e.Message}");
            }
        }
        if (o.GetComponent<TextField>() is { IsFocused: true } field) DrawCaret(field, canvas);
        var t2 = o.Transform;
        for (int i = 0; i < t2.ChildCount; i++) DrawNode(t2.GetChild(i).Owner, canvas);
    }

    // ---- coordinates ----

    /// <summary>Screen pixels with +Y up to the window's +Y down.</summary>
    static Vector2 ToWindow(Vector2 p) => new(p.X, _screenH - p.Y);

    /// <summary>
    /// Rounds each channel and clamps it, so 1.2 gives 306 and then 255 instead of wrapping round
    /// in the byte.
    /// </summary>
    static Raylib_cs.Color ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>A rectangle's window-space bounds when it is not rotated; false when it is.</summary>
    static bool AxisAligned(Matrix3x2 m, Rect local, out Rectangle window)
    {
        window = default;
        // Mirrored or zero scales are refused too, since the window rectangle needs positive
        // sides.
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 <= 0 || m.M22 <= 0) return false;
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(local.Max, m);
        // The highest Y becomes the top edge: on a 600 px screen, Y 100 to 140 gives top 460 and
        // height 40.
        window = new Rectangle(a.X, _screenH - b.Y, b.X - a.X, b.Y - a.Y);
        return true;
    }

    /// <summary>
    /// The library culls one winding by default; Draw switches that off, so the corners may come in
    /// either order.
    /// </summary>
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color col) => RL.DrawTriangle(a, b, c, col);

    /// <summary>Fills a fan (first point is the hub) given in a rectangle's local space.</summary>
    static void FillFan(List<Vector2> localPoints, Matrix3x2 m, Raylib_cs.Color col)
    {
        // Each point after the second adds one triangle with the hub, which fills convex outlines
        // correctly.
        if (localPoints.Count < 3) return;
        var hub = ToWindow(Vector2.Transform(localPoints[0], m));
        var prev = ToWindow(Vector2.Transform(localPoints[1], m));
        for (int i = 2; i < localPoints.Count; i++)
        {
            var p = ToWindow(Vector2.Transform(localPoints[i], m));
            Triangle(hub, prev, p, col);
            prev = p;
        }
    }

    static void RoundedRect(Rect local, float radius, Matrix3x2 m, EColor color)
    {
        if (color.A <= 0f || local.Width <= 0 || local.Height <= 0) return;
        var col = ToRl(color);
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (AxisAligned(m, local, out var w))
        {
            float rPx = radius * scale;
            float shorter = MathF.Min(w.Width, w.Height);
            // The library wants roundness as a share of half the shorter side: a radius of 8 px on
            // a side of 40 gives 0.4. Up to half a pixel the corner would not show, so a plain
            // rectangle is drawn.
            if (rPx <= 0.5f || shorter <= 0) RL.DrawRectangleRec(w, col);
            else RL.DrawRectangleRounded(w, Math.Clamp(2f * rPx / shorter, 0f, 1f), Segments(rPx), col);
            return;
        }
        Poly.Clear();
        Shapes.RoundedRect(local, radius, Segments(radius * scale), Poly);
        FillFan(Poly, m, col);
    }

    static void RoundedOutline(Rect local, float radius, float width, Matrix3x2 m, EColor color)
    {
        if (color.A <= 0f || width <= 0f) return;
        var col = ToRl(color);
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (AxisAligned(m, local, out var w))
        {
            float rPx = radius * scale, shorter = MathF.Min(w.Width, w.Height);
            // A side of zero would divide by zero, so it gets square corners.
            float roundness = shorter > 0 ? Math.Clamp(2f * rPx / shorter, 0f, 1f) : 0f;
            RL.DrawRectangleRoundedLinesEx(w, roundness, Segments(rPx), width * scale, col);
            return;
        }
        Poly.Clear();
        Shapes.RoundedRect(local, radius, Segments(radius * scale), Poly);
        // The modulo joins the last point to the first and closes the outline.
        for (int i = 0; i < Poly.Count; i++)
            RL.DrawLineEx(ToWindow(Vector2.Transform(Poly[i], m)), ToWindow(Vector2.Transform(Poly[(i + 1) % Poly.Count], m)), width * scale, col);
    }

    /// <summary>
    /// Steps per corner, one for every 2 px of radius within 4 to 16: 3 px gives 4, 20 px gives 10,
    /// 40 px gives 16.
    /// </summary>
    static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx / 2f), 4, 16);

    static void DrawFocus(Selectable s, Canvas canvas)
    {
        var rt = s.RectTransform;
        float radius = (s.TargetGraphic as UiImage)?.CornerRadius ?? 0f;
        // The extra unit sets the ring off from the control. Adding the same pad to the radius
        // keeps the corners concentric: a width of 2 pads by 3, so 100 by 40 becomes 106 by 46.
        float pad = canvas.Theme.FocusWidth + 1f;
        var r = rt.Rect;
        var ring = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        RoundedOutline(ring, radius + pad, canvas.Theme.FocusWidth, rt.LocalToScreen, canvas.Theme.Accent);
    }
}
