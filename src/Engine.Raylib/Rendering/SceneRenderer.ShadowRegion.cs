using System.Numerics;

namespace Korvane.Engine.Raylib.Rendering;

internal sealed partial class SceneRenderer
{
    // World boxes of what was drawn into the shadow map this pass, and the way the sunlight travels.
    readonly List<(Vector3 Min, Vector3 Max)> _casterBoxes = new();
    Vector3 _sunTravel;
    long _boxedFrame = -1;

    /// <summary>
    /// A batch's members each throw their own shadow: one box round a row of lamp posts would cover all the
    /// ground between them.
    /// </summary>
    void AddCasterBoxes(in DrawItem it)
    {
        if (it.Batch is not { } batch) { AddCasterBox(WorldBox(it)); return; }
        // Every chunk of a batch lists the same members.
        if (batch.BoxedFrame == _boxedFrame) return;
        batch.BoxedFrame = _boxedFrame;
        foreach (var m in batch.Members)
            if (m.CastShadows && m.Mesh is { } mesh)
                AddCasterBox(BoxThrough(mesh.Bounds.Min, mesh.Bounds.Max, batch.Root == null ? m.World : m.World * batch.RootWorld));
    }

    // Widened by the filter's reach and the normal offset, a few texels of the map.
    void AddCasterBox((Vector3 Min, Vector3 Max) box)
    {
        var pad = new Vector3(_shadow.Radius * 2f / Math.Max(1, _shadow.Size) * 4f);
        _casterBoxes.Add((box.Min - pad, box.Max + pad));
    }

    /// <summary>
    /// Whether some caster's shadow can fall on an item: its box carried along the sunlight into the item's box.
    /// Much of a large floor has nothing between it and the sun, and there the lookups would only ever answer "lit".
    /// </summary>
    bool ShadowReaches(in DrawItem it)
    {
        // A grazing sun throws shadows too long to bound usefully.
        if (_sunTravel.Y > -0.05f) return true;
        var (rmin, rmax) = WorldBox(it);
        foreach (var (cmin, cmax) in _casterBoxes)
            if (CastInto(cmin, cmax, rmin, rmax, _sunTravel, out _, out _)) return true;
        return false;
    }

    /// <summary>
    /// The box round the part of a caster's shadow volume (its box swept along <paramref name="travel"/>) that lies
    /// between a receiver's lowest and highest points; false when the volume never gets there.
    /// </summary>
    internal static bool CastInto(Vector3 cmin, Vector3 cmax, Vector3 rmin, Vector3 rmax, Vector3 travel, out Vector3 lo, out Vector3 hi)
    {
        lo = new Vector3(float.MaxValue); hi = new Vector3(float.MinValue);
        float bottom = rmin.Y, top = rmax.Y, down = -travel.Y;
        if (cmin.Y <= top && cmax.Y >= bottom)
        {
            lo = new Vector3(cmin.X, MathF.Max(cmin.Y, bottom), cmin.Z);
            hi = new Vector3(cmax.X, MathF.Min(cmax.Y, top), cmax.Z);
        }
        // The volume's corners in the slab are where the rays from the box's corners cross its two planes.
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? cmin.X : cmax.X, (i & 2) == 0 ? cmin.Y : cmax.Y, (i & 4) == 0 ? cmin.Z : cmax.Z);
            if (p.Y > top) Cross(p, top, ref lo, ref hi);
            if (p.Y > bottom) Cross(p, bottom, ref lo, ref hi);
        }
        if (lo.X > hi.X) return false;
        lo = Vector3.Max(lo, rmin); hi = Vector3.Min(hi, rmax);
        return lo.X <= hi.X && lo.Y <= hi.Y && lo.Z <= hi.Z;

        void Cross(Vector3 p, float y, ref Vector3 lo, ref Vector3 hi)
        {
            var q = p + travel * ((p.Y - y) / down);
            // Exactly on the plane: a flat floor's box has no room for rounding.
            q.Y = y;
            lo = Vector3.Min(lo, q); hi = Vector3.Max(hi, q);
        }
    }

    const int MaxVolumePoints = 32;

    /// <summary>
    /// Points whose hull is the part of a caster's shadow volume (its box swept along <paramref name="travel"/>, which
    /// points down) between heights <paramref name="bottom"/> and <paramref name="top"/>: the box's own corners and
    /// vertical edges in that slab, and where the rays from its corners cross the slab's two planes.
    /// </summary>
    internal static int VolumeInSlab(Vector3 cmin, Vector3 cmax, float bottom, float top, Vector3 travel, Span<Vector3> points)
    {
        int n = 0;
        float down = -travel.Y;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? cmin.X : cmax.X, (i & 2) == 0 ? cmin.Y : cmax.Y, (i & 4) == 0 ? cmin.Z : cmax.Z);
            if (p.Y >= bottom && p.Y <= top) points[n++] = p;
            foreach (float y in (ReadOnlySpan<float>)[top, bottom])
            {
                if (p.Y > y) points[n++] = (p + travel * ((p.Y - y) / down)) with { Y = y };
                // Where the box itself passes through the plane: the top of the volume inside the slab.
                if ((i & 2) == 0 && cmin.Y < y && cmax.Y > y) points[n++] = p with { Y = y };
            }
        }
        return n;
    }

    /// <summary>Split only where the shadowed part leaves at least this share of the object's screen rectangle.</summary>
    const float MinUnshadowedShare = 0.3f;

    readonly List<(int X, int Y, int W, int H)> _parts = new();

    /// <summary>
    /// A big receiver is drawn in scissored parts: shadow lookups inside the screen rectangle round the shadow
    /// volumes that reach it, none in the rest (the far floor toward the horizon, mostly). Lists the parts, the
    /// shadowed one first; false when the object is better drawn whole.
    /// </summary>
    bool SplitByShadow(in DrawItem it)
    {
        _parts.Clear();
        if (_sunTravel.Y > -0.05f || _lit.Shadow is not { } sh) return false;
        var (rmin, rmax) = WorldBox(it);
        if (!BoxRect(rmin, rmax, out var whole) || (long)whole.W * whole.H * 8 < (long)_width * _height) return false;
        // The shadowed area ends at the map's reach as well.
        var reach = new Vector3(sh.Radius);
        var smin = Vector3.Max(rmin, sh.Center - reach);
        var smax = Vector3.Min(rmax, sh.Center + reach);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        Span<Vector3> volume = stackalloc Vector3[MaxVolumePoints];
        foreach (var (cmin, cmax) in _casterBoxes)
        {
            if (!CastInto(cmin, cmax, smin, smax, _sunTravel, out var lo, out var hi) || !BoxRect(lo, hi, out var r)) continue;
            // A slanting shadow's box is far bigger than the shadow: a post's, running past the eye, would fill the screen.
            int n = VolumeInSlab(cmin, cmax, smin.Y, smax.Y, _sunTravel, volume);
            if (!HullRect(volume[..n], out var hull)) continue;
            r = Intersect(r, hull);
            if (r.W <= 0) continue;
            x0 = Math.Min(x0, r.X); y0 = Math.Min(y0, r.Y); x1 = Math.Max(x1, r.X + r.W); y1 = Math.Max(y1, r.Y + r.H);
        }
        var shaded = x1 > x0 ? Intersect((x0, y0, x1 - x0, y1 - y0), whole) : default;
        if (shaded.W <= 0) return false;
        if ((long)shaded.W * shaded.H > (long)(whole.W * (float)whole.H * (1f - MinUnshadowedShare))) return false;
        _parts.Add(shaded);
        // The rest of the object's rectangle in up to four bands round the shadowed one.
        AddPart(whole.X, shaded.Y + shaded.H, whole.W, whole.Y + whole.H - shaded.Y - shaded.H);
        AddPart(whole.X, whole.Y, whole.W, shaded.Y - whole.Y);
        AddPart(whole.X, shaded.Y, shaded.X - whole.X, shaded.H);
        AddPart(shaded.X + shaded.W, shaded.Y, whole.X + whole.W - shaded.X - shaded.W, shaded.H);
        return true;

        void AddPart(int x, int y, int w, int h) { if (w > 0 && h > 0) _parts.Add((x, y, w, h)); }
    }
}
