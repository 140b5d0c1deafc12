using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

// Nearest-hit rays: static shapes through the per-layer index, then the shapes of the moving bodies one by one
// (a handful of cars and loose pieces, each behind its box test).
public sealed partial class PhysicsWorld
{
    bool TreeRay(in JVector origin, in JVector dir, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal,
        out float lambda)
    {
        if (_staticIndex.NeedsBuild) _staticIndex.Build(_statics);
        float best = maxDistance;
        bool found = _staticIndex.Raycast(in origin, in dir, _queryMask, _acceptStatic, ref best, out var hitShape, out normal);

        StaticRayIndex.RayLanes(origin, dir, out var o, out var inv);
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (rb.J == null || rb.J == _queryIgnore) continue;
            var colliders = rb.Colliders;
            for (int ci = 0; ci < colliders.Count; ci++)
            {
                var c = colliders[ci];
                if ((_queryMask & (1 << c.Owner.Layer)) == 0 || (c.IsTrigger && !_queryTriggers)) continue;
                var shapes = c.Shapes;
                for (int si = 0; si < shapes.Count; si++)
                {
                    var s = shapes[si];
                    if (!StaticRayIndex.RayMeets(s.WorldBoundingBox, o, inv, best)) continue;
                    if (!s.RayCast(in origin, in dir, out var n, out float l) || !(l <= best)) continue;
                    if (found && !(l < best)) continue;
                    found = true; hitShape = s; normal = n; best = l;
                }
            }
        }
        proxy = hitShape;
        lambda = best;
        return found;
    }
}
