using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

// Nearest-hit ray walk over the broad-phase tree: nearer child first, and every box beyond the best hit so far is
// skipped. The library's general walk tests far more boxes for the short rays wheels and drivers cast each step.
public sealed partial class PhysicsWorld
{
    const int RayStackDepth = 256;

    bool TreeRay(in JVector origin, in JVector dir, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal,
        out float lambda)
    {
        proxy = null; normal = default; lambda = maxDistance;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var o = origin.ToN();
        var d = dir.ToN();
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);

        Span<int> stack = stackalloc int[RayStackDepth];
        int sp = 0;
        stack[sp++] = root;
        bool found = false;
        float best = maxDistance;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (node.IsLeaf)
            {
                var p = node.Proxy;
                if (p is not RigidBodyShape s || !RayPreFilter(s)) continue;
                if (!s.RayCast(in origin, in dir, out var n, out float l) || l > maxDistance) continue;
                if (found && !(l < best)) continue;
                found = true; proxy = p; normal = n; best = l;
                continue;
            }
            bool hitL = BoxEntry(nodes[node.Left].ExpandedBox, o, d, inv, best, out float tl);
            bool hitR = BoxEntry(nodes[node.Right].ExpandedBox, o, d, inv, best, out float tr);
            if (sp + 2 > RayStackDepth)
                return _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
            // Pushed last is walked first: the nearer box.
            if (hitL && hitR)
            {
                if (tl <= tr) { stack[sp++] = node.Right; stack[sp++] = node.Left; }
                else { stack[sp++] = node.Left; stack[sp++] = node.Right; }
            }
            else if (hitL) stack[sp++] = node.Left;
            else if (hitR) stack[sp++] = node.Right;
        }
        lambda = best;
        return found;
    }

    // Slab test: whether the ray meets the box before maxT, and where it enters (0 when it starts inside).
    static bool BoxEntry(in TreeBox box, Vector3 o, Vector3 d, Vector3 inv, float maxT, out float tEnter)
    {
        const float Pad = 1e-4f;
        float t0 = 0f, t1 = maxT + Pad;
        tEnter = 0f;
        if (!Slab(box.Min.X, box.Max.X, o.X, d.X, inv.X, ref t0, ref t1)) return false;
        if (!Slab(box.Min.Y, box.Max.Y, o.Y, d.Y, inv.Y, ref t0, ref t1)) return false;
        if (!Slab(box.Min.Z, box.Max.Z, o.Z, d.Z, inv.Z, ref t0, ref t1)) return false;
        tEnter = t0;
        return true;
    }

    static bool Slab(float min, float max, float o, float d, float inv, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min - 1e-4f && o <= max + 1e-4f;
        float a = (min - o) * inv, b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a - 1e-4f > t0) t0 = a - 1e-4f;
        if (b + 1e-4f < t1) t1 = b + 1e-4f;
        return t0 <= t1;
    }
}
