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
/// the next ray rebuilds the whole index. Short rays (a wheel feeling for the road) skip the trees: a flat grid of
/// cells over the ground plan lists what stands in each, and such a ray only looks through the cells it crosses.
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
    uint _treeLayers;
    readonly List<Entry> _late = new();
    int _dead;
    bool _built;
    readonly int[] _stack = new int[QueryStackDepth];
    // Each entry's box and layer bit, packed apart from the rest so walks touch little memory.
    Vector128<float>[] _boxMin = Array.Empty<Vector128<float>>(), _boxMax = Array.Empty<Vector128<float>>();
    int[] _layerBit = Array.Empty<int>();
    // The grid: cells of _cell metres from (_gridX, _gridZ), _cellsX by _cellsZ; cell i lists the entries
    // _cellItems[_cellStart[i] .. _cellStart[i + 1]).
    float _gridX, _gridZ, _cell, _invCell;
    int _cellsX, _cellsZ;
    int[] _cellStart = Array.Empty<int>(), _cellItems = Array.Empty<int>();

    /// <summary>A ray whose ground plan spans at most this many cells walks the grid instead of the trees.</summary>
    const int GridCellsPerRay = 4;
    /// <summary>Most cell entries the grid may hold; a coarser cell keeps it below this.</summary>
    const int MaxGridItems = 4_000_000;
    const int MaxGridCells = 4_000_000;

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
        _treeLayers = 0;
        int start = 0;
        var centroids = new Vector3[_entryCount];
        for (int i = 0; i < _entryCount; i++) centroids[i] = (_entries[i].Min + _entries[i].Max) * 0.5f;
        while (start < _entryCount)
        {
            int layer = _entries[start].Layer;
            int end = start;
            while (end < _entryCount && _entries[end].Layer == layer) end++;
            _roots[layer] = BuildRange(start, end, centroids);
            _treeLayers |= 1u << layer;
            start = end;
        }
        PackBoxes();
        BuildGrid();
        _built = true;
    }

    void PackBoxes()
    {
        if (_boxMin.Length < _entryCount)
        {
            _boxMin = new Vector128<float>[_entries.Length];
            _boxMax = new Vector128<float>[_entries.Length];
            _layerBit = new int[_entries.Length];
        }
        for (int i = 0; i < _entryCount; i++)
        {
            _boxMin[i] = _entries[i].BoxMin;
            _boxMax[i] = _entries[i].BoxMax;
            _layerBit[i] = 1 << _entries[i].Layer;
        }
    }

    // Cells about as wide as the typical entry; coarser while the lists would grow too long in all.
    void BuildGrid()
    {
        _cellsX = _cellsZ = 0;
        if (_entryCount == 0) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        var sizes = new float[_entryCount];
        for (int i = 0; i < _entryCount; i++)
        {
            ref readonly var e = ref _entries[i];
            minX = MathF.Min(minX, e.Min.X); minZ = MathF.Min(minZ, e.Min.Z);
            maxX = MathF.Max(maxX, e.Max.X); maxZ = MathF.Max(maxZ, e.Max.Z);
            sizes[i] = MathF.Max(e.Max.X - e.Min.X, e.Max.Z - e.Min.Z);
        }
        if (!float.IsFinite(minX + minZ + maxX + maxZ)) return;
        Array.Sort(sizes);
        float cell = Math.Clamp(sizes[sizes.Length / 2], 1f, 64f);
        long items;
        while (true)
        {
            long nx = (long)((maxX - minX) / cell) + 1, nz = (long)((maxZ - minZ) / cell) + 1;
            items = 0;
            float inv = 1f / cell;
            for (int i = 0; i < _entryCount && items <= MaxGridItems; i++)
            {
                ref readonly var e = ref _entries[i];
                long w = (long)((e.Max.X - minX) * inv) - (long)((e.Min.X - minX) * inv) + 1;
                long d = (long)((e.Max.Z - minZ) * inv) - (long)((e.Min.Z - minZ) * inv) + 1;
                items += w * d;
            }
            if ((items <= MaxGridItems && nx * nz <= MaxGridCells) || cell >= 4096f) break;
            cell *= 2f;
        }
        if (items > MaxGridItems) return;
        _gridX = minX; _gridZ = minZ; _cell = cell; _invCell = 1f / cell;
        _cellsX = (int)((maxX - minX) * _invCell) + 1;
        _cellsZ = (int)((maxZ - minZ) * _invCell) + 1;
        int cells = _cellsX * _cellsZ;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        else Array.Clear(_cellStart, 0, cells + 1);
        if (_cellItems.Length < items) _cellItems = new int[items];
        // Count, then lay the lists out one after another, then fill them in entry order.
        for (int i = 0; i < _entryCount; i++)
        {
            CellSpan(_entries[i].Min, _entries[i].Max, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellStart[z * _cellsX + x + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        var fill = new int[cells];
        for (int i = 0; i < _entryCount; i++)
        {
            CellSpan(_entries[i].Min, _entries[i].Max, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = z * _cellsX + x;
                    _cellItems[_cellStart[c] + fill[c]++] = i;
                }
        }
    }

    /// <summary>The cells a ground-plan box covers, clamped to the grid.</summary>
    void CellSpan(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = CellOf(min.X, _gridX, _cellsX); x1 = CellOf(max.X, _gridX, _cellsX);
        z0 = CellOf(min.Z, _gridZ, _cellsZ); z1 = CellOf(max.Z, _gridZ, _cellsZ);
    }

    int CellOf(float v, float origin, int count) => (int)Math.Clamp((v - origin) * _invCell, 0f, count - 1);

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
        ref float best, out RigidBodyShape? shape, out Collider? owner, out JVector normal)
    {
        shape = null; owner = null; normal = default;
        RayLanes(origin, dir, out var o, out var inv);
        bool found = ShortRay(in origin, in dir, best, out int x0, out int x1, out int z0, out int z1)
            ? GridRay(in origin, in dir, o, inv, mask, accept, x0, x1, z0, z1, ref best, ref shape, ref owner, ref normal)
            : TreeRay(in origin, in dir, o, inv, mask, accept, ref best, ref shape, ref owner, ref normal);
        for (int i = 0; i < _late.Count; i++)
        {
            var e = _late[i];
            if ((mask & (1 << e.Layer)) == 0) continue;
            if (!RayBox(e.BoxMin, e.BoxMax, o, inv, best, out _)) continue;
            if (TestEntry(in e, in origin, in dir, accept, ref best, ref shape, ref owner, ref normal)) found = true;
        }
        return found;
    }

    /// <summary>Whether the ray up to <paramref name="length"/> stays within a few cells of the grid, and which.</summary>
    bool ShortRay(in JVector origin, in JVector dir, float length, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        if (_cellsX == 0 || !(length < _cell * GridCellsPerRay)) return false;
        float ax = origin.X, az = origin.Z, bx = ax + dir.X * length, bz = az + dir.Z * length;
        float loX = MathF.Min(ax, bx) - 1e-3f, hiX = MathF.Max(ax, bx) + 1e-3f;
        float loZ = MathF.Min(az, bz) - 1e-3f, hiZ = MathF.Max(az, bz) + 1e-3f;
        if (!float.IsFinite(loX + hiX + loZ + hiZ)) return false;
        x0 = CellOf(loX, _gridX, _cellsX); x1 = CellOf(hiX, _gridX, _cellsX);
        z0 = CellOf(loZ, _gridZ, _cellsZ); z1 = CellOf(hiZ, _gridZ, _cellsZ);
        return (x1 - x0 + 1) * (z1 - z0 + 1) <= GridCellsPerRay;
    }

    // Outside the grid there is nothing of the trees to meet: the clamped cells' boxes turn the ray away.
    bool GridRay(in JVector origin, in JVector dir, Vector128<float> o, Vector128<float> inv, int mask,
        Func<Collider, RigidBodyShape, bool> accept, int x0, int x1, int z0, int z1, ref float best,
        ref RigidBodyShape? shape, ref Collider? owner, ref JVector normal)
    {
        bool found = false;
        var boxMin = _boxMin; var boxMax = _boxMax; var layers = _layerBit; var items = _cellItems;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * _cellsX + x;
                for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
                {
                    int i = items[k];
                    if ((mask & layers[i]) == 0 || !RayBox(boxMin[i], boxMax[i], o, inv, best, out _)) continue;
                    if (TestEntry(in _entries[i], in origin, in dir, accept, ref best, ref shape, ref owner, ref normal)) found = true;
                }
            }
        return found;
    }

    bool TreeRay(in JVector origin, in JVector dir, Vector128<float> o, Vector128<float> inv, int mask,
        Func<Collider, RigidBodyShape, bool> accept, ref float best, ref RigidBodyShape? shape, ref Collider? owner, ref JVector normal)
    {
        bool found = false;
        var stack = _stack;
        var nodes = _nodes;
        var boxMin = _boxMin; var boxMax = _boxMax;
        // Only the layers that have a tree and that the mask asks for.
        for (uint layers = (uint)mask & _treeLayers; layers != 0; layers &= layers - 1)
        {
            int root = _roots[System.Numerics.BitOperations.TrailingZeroCount(layers)];
            if (!RayBox(nodes[root].Min, nodes[root].Max, o, inv, best, out _)) continue;
            int sp = 0;
            stack[sp++] = root;
            while (sp > 0)
            {
                ref readonly var node = ref nodes[stack[--sp]];
                if (node.Count > 0)
                {
                    for (int i = node.First, end = node.First + node.Count; i < end; i++)
                    {
                        if (!RayBox(boxMin[i], boxMax[i], o, inv, best, out _)) continue;
                        if (TestEntry(in _entries[i], in origin, in dir, accept, ref best, ref shape, ref owner, ref normal)) found = true;
                    }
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
        return found;
    }

    /// <summary>The entry's own ray test, once its box has let the ray through.</summary>
    static bool TestEntry(in Entry e, in JVector origin, in JVector dir, Func<Collider, RigidBodyShape, bool> accept,
        ref float best, ref RigidBodyShape? shape, ref Collider? owner, ref JVector normal)
    {
        var c = e.Collider;
        if (e.Generation != c.IndexGeneration) return false;
        JVector n; float l;
        if (e.IsTriangle)
        {
            if (!RayTriangle(in e, origin.ToN(), dir.ToN(), out var tn, out l)) return false;
            n = tn.ToJ();
        }
        else if (!e.Shape.RayCast(in origin, in dir, out n, out l)) return false;
        if (!(l <= best) || (shape != null && !(l < best))) return false;
        if (!accept(c, e.Shape)) return false;
        best = l; shape = e.Shape; owner = c; normal = n;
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
