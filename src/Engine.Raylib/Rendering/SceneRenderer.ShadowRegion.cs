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
            if (m.CastShadows && m.Mesh is { } mesh) AddCasterBox(BoxThrough(mesh.Bounds.Min, mesh.Bounds.Max, m.World));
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
}
