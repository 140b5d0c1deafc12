using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

/// <summary>
/// Bounding-volume hierarchy over the shapes of static colliders, one tree per layer, for nearest-hit rays.
/// The broad-phase tree holds the same shapes, but it is built by insertion and mixes every layer, so a driver's
/// sensor that looks past the road still walks the road's thousands of triangles. Here a ray visits only the trees
/// of its mask, and each tree is built top-down by surface-area cost. Colliders added after the build wait in a
/// short list tested one by one; removed or moved ones are dropped by a generation stamp. When either grows large
/// the next ray rebuilds the whole index.
/// </summary>
internal sealed class StaticRayIndex
{
    internal struct Entry
    {
        public Vector3 Min, Max;
        public Vector128<float> BoxMin, BoxMax;
        public RigidBodyShape Shape;
        public Collider Collider;
        public int Generation;
        public int Layer;
        // A triangle's corner, its two edges from that corner and their cross product, all in the world.
        public Vector3 V0, E1, E2, N;
        public bool IsTriangle;
    }

    // A leaf holds entries [First, First + Count); an inner node has Count 0 and its children at First and First + 1.
    struct Node
    {
        public Vector128<float> Min, Max;
        public int First;
        public int Count;
    }

    const int LeafSize = 4;
    const int Bins = 12;
    const int StackDepth = 96;
    const int QueryStackDepth = 128;

    Node[] _nodes = new Node[64];
    int _nodeCount;
    Entry[] _entries = Array.Empty<Entry>();
    int _entryCount;
    readonly int[] _roots = new int[32];
    readonly List<Entry> _late = new();
    int _dead;
    bool _built;

    /// <summary>Entries in the trees, and in the late list.</summary>
    public int TreeEntries => _entryCount;
    public int LateEntries => _late.Count;

    /// <summary>Whether the next ray must rebuild first.</summary>
    public bool NeedsBuild => !_built || _late.Count > Math.Max(64, _entryCount / 8) || _dead > Math.Max(64, _entryCount / 4);

    /// <summary>Forget everything; the next ray builds from scratch.</summary>
    public void Invalidate() => _built = false;

    /// <summary>A static collider's shapes are gone or about to change (the old entries stop counting).</summary>
    public void Remove(Collider c)
    {
        c.IndexGeneration++;
        if (_built) _dead += c.Shapes.Count;
    }

    /// <summary>A static collider got new shapes after the build: they are tested one by one until the next build.</summary>
    public void Add(Collider c)
    {
        c.IndexGeneration++;
        if (!_built) return;
        foreach (var s in c.Shapes) _late.Add(MakeEntry(c, s));
    }

    public void Build(List<Collider> statics)
    {
        _late.Clear();
        _dead = 0;
        int n = 0;
        foreach (var c in statics) n += c.Shapes.Count;
        if (_entries.Length < n) _entries = new Entry[n];
        _entryCount = 0;
        foreach (var c in statics)
            foreach (var s in c.Shapes)
                _entries[_entryCount++] = MakeEntry(c, s);

        // Group by layer, then build one tree over each run.
        Array.Sort(_entries, 0, _entryCount, LayerOrder.Instance);
        _nodeCount = 0;
        Array.Fill(_roots, -1);
        int start = 0;
        var centroids = new Vector3[_entryCount];
        for (int i = 0; i < _entryCount; i++) centroids[i] = (_entries[i].Min + _entries[i].Max) * 0.5f;
        while (start < _entryCount)
        {
            int layer = _entries[start].Layer;
            int end = start;
            while (end < _entryCount && _entries[end].Layer == layer) end++;
            _roots[layer] = BuildRange(start, end, centroids);
            start = end;
        }
        _built = true;
    }

    static Entry MakeEntry(Collider c, RigidBodyShape s)
    {
        Vector3 min, max;
        var e = new Entry();
        if (s is TriangleShape t)
        {
            // Straight from the corners: the body was just placed and its cached box may lag.
            t.GetWorldVertices(out var ja, out var jb, out var jc);
            Vector3 a = ja.ToN(), b = jb.ToN(), cc = jc.ToN();
            min = Vector3.Min(Vector3.Min(a, b), cc);
            max = Vector3.Max(Vector3.Max(a, b), cc);
            e.IsTriangle = true;
            e.V0 = a; e.E1 = a - b; e.E2 = a - cc; e.N = Vector3.Cross(e.E1, e.E2);
        }
        else
        {
            var box = s.WorldBoundingBox;
            min = box.Min.ToN(); max = box.Max.ToN();
        }
        var pad = new Vector3(1e-3f);
        min -= pad; max += pad;
        e.Min = min; e.Max = max; e.BoxMin = BoxMin(min); e.BoxMax = BoxMax(max);
        e.Shape = s; e.Collider = c; e.Generation = c.IndexGeneration; e.Layer = c.Owner.Layer;
        return e;
    }

    // Boxes as four lanes for the slab test: the spare lane holds 0 in the minimum and +∞ in the maximum, so with
    // the ray's spare lane at origin 0 and inverse 1 it clamps the entry distance at 0 and never cuts the exit.
    static Vector128<float> BoxMin(Vector3 v) => Vector128.Create(v.X, v.Y, v.Z, 0f);
    static Vector128<float> BoxMax(Vector3 v) => Vector128.Create(v.X, v.Y, v.Z, float.PositiveInfinity);

    sealed class LayerOrder : IComparer<Entry>
    {
        public static readonly LayerOrder Instance = new();
        public int Compare(Entry a, Entry b) => a.Layer.CompareTo(b.Layer);
    }

    int NewNode()
    {
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        return _nodeCount++;
    }

    // Top-down, binned surface-area split; the centroids array is kept in the same order as the entries.
    int BuildRange(int start, int end, Vector3[] centroids)
    {
        int root = NewNode();
        Span<(int Node, int Start, int End)> work = stackalloc (int, int, int)[StackDepth];
        int sp = 0;
        work[sp++] = (root, start, end);
        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binMin = stackalloc Vector3[Bins];
        Span<Vector3> binMax = stackalloc Vector3[Bins];
        Span<float> rightCost = stackalloc float[Bins];
        while (sp > 0)
        {
            var (node, s, e) = work[--sp];
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            var cmin = min; var cmax = max;
            for (int i = s; i < e; i++)
            {
                min = Vector3.Min(min, _entries[i].Min); max = Vector3.Max(max, _entries[i].Max);
                cmin = Vector3.Min(cmin, centroids[i]); cmax = Vector3.Max(cmax, centroids[i]);
            }
            _nodes[node].Min = BoxMin(min); _nodes[node].Max = BoxMax(max);
            int count = e - s;
            var ext = cmax - cmin;
            int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
            float lo = Axis(cmin, axis), span = Axis(ext, axis);
            if (count <= LeafSize || !(span > 1e-6f) || sp + 2 > StackDepth)
            {
                _nodes[node].First = s; _nodes[node].Count = count;
                continue;
            }

            binCount.Clear();
            for (int b = 0; b < Bins; b++) { binMin[b] = new Vector3(float.MaxValue); binMax[b] = new Vector3(float.MinValue); }
            float scale = Bins / span * 0.9999f;
            for (int i = s; i < e; i++)
            {
                int b = (int)((Axis(centroids[i], axis) - lo) * scale);
                binCount[b]++;
                binMin[b] = Vector3.Min(binMin[b], _entries[i].Min); binMax[b] = Vector3.Max(binMax[b], _entries[i].Max);
            }
            // Cost of every split plane: boxes swept in from the right, then from the left.
            var rmin = new Vector3(float.MaxValue); var rmax = new Vector3(float.MinValue); int rc = 0;
            for (int b = Bins - 1; b > 0; b--)
            {
                rc += binCount[b];
                if (binCount[b] > 0) { rmin = Vector3.Min(rmin, binMin[b]); rmax = Vector3.Max(rmax, binMax[b]); }
                rightCost[b] = rc == 0 ? 0f : Area(rmin, rmax) * rc;
            }
            var lmin = new Vector3(float.MaxValue); var lmax = new Vector3(float.MinValue); int lc = 0;
            float bestCost = float.MaxValue; int bestSplit = -1;
            for (int b = 0; b < Bins - 1; b++)
            {
                lc += binCount[b];
                if (binCount[b] > 0) { lmin = Vector3.Min(lmin, binMin[b]); lmax = Vector3.Max(lmax, binMax[b]); }
                if (lc == 0 || lc == count) continue;
                float cost = Area(lmin, lmax) * lc + rightCost[b + 1];
                if (cost < bestCost) { bestCost = cost; bestSplit = b; }
            }
            int mid;
            if (bestSplit < 0) mid = s + count / 2;
            else
            {
                // Partition in place by bin.
                int i = s, j = e - 1;
                while (i <= j)
                {
                    int b = (int)((Axis(centroids[i], axis) - lo) * scale);
                    if (b <= bestSplit) { i++; continue; }
                    (_entries[i], _entries[j]) = (_entries[j], _entries[i]);
                    (centroids[i], centroids[j]) = (centroids[j], centroids[i]);
                    j--;
                }
                mid = i;
                if (mid == s || mid == e) mid = s + count / 2;
            }
            int left = NewNode();
            int right = NewNode();
            _nodes[node].First = left; _nodes[node].Count = 0;
            work[sp++] = (right, mid, e);
            work[sp++] = (left, s, mid);
        }
        return root;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>
    /// Nearest entry on the layers of <paramref name="mask"/> whose shape the ray meets within <paramref name="best"/>,
    /// which shrinks to the hit. <paramref name="accept"/> decides per collider (triggers, ignored body).
    /// </summary>
    public bool Raycast(in JVector origin, in JVector dir, int mask, Func<Collider, RigidBodyShape, bool> accept,
        ref float best, out RigidBodyShape? shape, out JVector normal)
    {
        shape = null; normal = default;
        bool found = false;
        RayLanes(origin, dir, out var o, out var inv);
        Span<int> stack = stackalloc int[QueryStackDepth];
        var nodes = _nodes;
        for (int layer = 0; layer < 32; layer++)
        {
            int root = _roots[layer];
            if (root < 0 || (mask & (1 << layer)) == 0) continue;
            if (!RayBox(nodes[root].Min, nodes[root].Max, o, inv, best, out _)) continue;
            int sp = 0;
            stack[sp++] = root;
            while (sp > 0)
            {
                ref readonly var node = ref nodes[stack[--sp]];
                if (node.Count > 0)
                {
                    for (int i = node.First, end = node.First + node.Count; i < end; i++)
                        if (TestEntry(in _entries[i], in origin, in dir, o, inv, accept, ref best, ref shape, ref normal)) found = true;
                    continue;
                }
                int l = node.First, r = l + 1;
                bool hitL = RayBox(nodes[l].Min, nodes[l].Max, o, inv, best, out float tl);
                bool hitR = RayBox(nodes[r].Min, nodes[r].Max, o, inv, best, out float tr);
                // Pushed last is walked first: the nearer box.
                if (hitL && hitR)
                {
                    if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; }
                    else { stack[sp++] = l; stack[sp++] = r; }
                }
                else if (hitL) stack[sp++] = l;
                else if (hitR) stack[sp++] = r;
            }
        }
        for (int i = 0; i < _late.Count; i++)
        {
            var e = _late[i];
            if ((mask & (1 << e.Layer)) == 0) continue;
            if (TestEntry(in e, in origin, in dir, o, inv, accept, ref best, ref shape, ref normal)) found = true;
        }
        return found;
    }

    static bool TestEntry(in Entry e, in JVector origin, in JVector dir, Vector128<float> o, Vector128<float> inv,
        Func<Collider, RigidBodyShape, bool> accept, ref float best, ref RigidBodyShape? shape, ref JVector normal)
    {
        var c = e.Collider;
        if (e.Generation != c.IndexGeneration) return false;
        if (!RayBox(e.BoxMin, e.BoxMax, o, inv, best, out _)) return false;
        JVector n; float l;
        if (e.IsTriangle)
        {
            if (!RayTriangle(in e, origin.ToN(), dir.ToN(), out var tn, out l)) return false;
            n = tn.ToJ();
        }
        else if (!e.Shape.RayCast(in origin, in dir, out n, out l)) return false;
        if (!(l <= best) || (shape != null && !(l < best))) return false;
        if (!accept(c, e.Shape)) return false;
        best = l; shape = e.Shape; normal = n;
        return true;
    }

    /// <summary>
    /// The triangle shape's own ray test, on world corners: only from the front (the side its normal faces),
    /// strictly inside the edges, at a distance of 0 or more; the normal faces the ray's origin.
    /// </summary>
    internal static bool RayTriangle(in Entry e, Vector3 origin, Vector3 dir, out Vector3 normal, out float lambda)
    {
        normal = default; lambda = float.MaxValue;
        var n = e.N;
        float facing = Vector3.Dot(dir, n);
        if (MathF.Abs(facing) < 1e-6f) return false;
        float along = Vector3.Dot(e.V0 - origin, n);
        if (along > 0f) return false;
        float l = along / facing;
        if (!(l >= 0f)) return false;
        float invLen2 = 1f / n.LengthSquared();
        var toCorner = e.V0 - (origin + dir * l);
        float u = Vector3.Dot(Vector3.Cross(e.E1, toCorner), n) * invLen2;
        float v = Vector3.Dot(Vector3.Cross(toCorner, e.E2), n) * invLen2;
        if (!(1f - u - v > 0f && v > 0f && u > 0f)) return false;
        normal = n * (MathF.Sqrt(invLen2) * (facing < 0f ? 1f : -1f));
        lambda = l;
        return true;
    }

    /// <summary>Slab test on four lanes (see <see cref="BoxMin"/>): whether the ray meets the box before
    /// <paramref name="maxT"/>, and where it enters (0 when it starts inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool RayBox(Vector128<float> min, Vector128<float> max, Vector128<float> o, Vector128<float> inv, float maxT,
        out float tEnter)
    {
        var a = (min - o) * inv;
        var b = (max - o) * inv;
        var near = Vector128.MaxNative(Vector128.MinNative(a, b), Vector128<float>.Zero);
        var far = Vector128.MaxNative(a, b);
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        float t0 = near.ToScalar();
        float t1 = MathF.Min(far.ToScalar(), maxT + 1e-4f);
        tEnter = t0;
        return t0 <= t1 + 1e-4f;
    }

    /// <summary>
    /// A ray as slab-test lanes: origin with a spare 0, and the per-axis inverse of the direction with a spare 1
    /// (a zero component becomes a huge finite one, so the test never meets 0·∞).
    /// </summary>
    internal static void RayLanes(in JVector origin, in JVector dir, out Vector128<float> o, out Vector128<float> inv)
    {
        static float Inv(float v) => 1f / (MathF.Abs(v) < 1e-12f ? (v < 0f ? -1e-12f : 1e-12f) : v);
        o = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        inv = Vector128.Create(Inv(dir.X), Inv(dir.Y), Inv(dir.Z), 1f);
    }

    /// <summary>Whether the ray of <see cref="RayLanes"/> meets a world box before <paramref name="maxT"/>.</summary>
    internal static bool RayMeets(in JBoundingBox box, Vector128<float> o, Vector128<float> inv, float maxT) =>
        RayBox(BoxMin(box.Min.ToN()), BoxMax(box.Max.ToN()), o, inv, maxT, out _);
}
