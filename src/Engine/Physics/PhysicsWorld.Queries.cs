/*
 * Answers ray casts and sphere or box overlap tests against the physics world. A query that passes
 * its checks flushes, then stores its mask, trigger choice and ignored body through SetQuery, for
 * RayPreFilter and TreeRay to read back. Nearest-hit rays go to TreeRay; all-hit rays and overlaps
 * gather proxies from Jitter's tree, filter them and run the exact test on each. The filter fields
 * and scratch lists belong to the world, so its queries must not run concurrently.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

// Ray casts and overlap tests. The filter state lives in fields so the cached delegates allocate nothing.
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Holds the last all-hits result until the next CollectRayHits clears it, so callers copy out
    /// of it and never hand it on.
    /// </summary>
    readonly List<RayHit> _hitBuffer = new();
    /// <summary>
    /// One bit per layer: a collider on layer 3 is met only when bit 8 is set, and a mask of 0
    /// meets nothing.
    /// </summary>
    int _queryMask;
    bool _queryTriggers;
    Jitter2.Dynamics.RigidBody? _queryIgnore;

    /// <summary>Whether queries meet triggers when they pass <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Nearest hit along a ray within <paramref name="maxDistance"/> m, on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
        => Raycast(origin, direction, maxDistance, out hit, layerMask, queryTriggers, null);

    /// <summary>Whether anything is hit along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
        => Raycast(origin, direction, maxDistance, out _, layerMask, queryTriggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask,
        QueryTriggers queryTriggers, Jitter2.Dynamics.RigidBody? ignore)
    {
        hit = default;
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them too; one NaN component makes the
        // origin's sum NaN. An infinite distance passes.
        if (_disposed || !(len > 1e-9f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        Flush();
        // A unit direction makes lambda a distance in metres: (0, 0, 5) becomes (0, 0, 1), so a
        // lambda of 12 puts the hit 12 m along Z.
        var dir = direction / len;
        SetQuery(layerMask, queryTriggers, ignore);
        bool found = TreeRay(origin.ToJ(), dir.ToJ(), maxDistance, out var shape, out var c, out var normal, out float lambda);
        // Dropped at once, so the field doesn't keep the ignored body alive after the ray.
        _queryIgnore = null;
        if (!found || shape == null || c == null) return false;
        hit = new RayHit
        {
            Collider = c,
            Point = origin + dir * lambda,
            Normal = SafeNormal(normal.ToN(), dir),
            Distance = lambda,
            TriangleIndex = shape is TriangleShape ts ? ts.Index : -1,
        };
        return true;
    }

    /// <summary>Every hit along a ray, nearest first (allocates the array).</summary>
    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggers);
        return _hitBuffer.ToArray();
    }

    /// <summary>Hits along a ray into <paramref name="results"/>, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggers);
        // The buffer is already sorted, so a short array gets the nearest hits: 5 hits into 3
        // slots keeps the first 3. Slots past the returned count keep their old contents.
        int n = Math.Min(results.Length, _hitBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = _hitBuffer[i];
        return n;
    }

    void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        // Cleared ahead of the early return, so a rejected ray gives no hits instead of the
        // previous ray's.
        _hitBuffer.Clear();
        float len = direction.Length();
        if (_disposed || !(len > 1e-9f) || !(maxDistance > 0f)) return;
        Flush();
        var dir = direction / len;
        SetQuery(layerMask, triggers, null);
        var o = origin.ToJ(); var d = dir.ToJ();
        _candidates.Clear();
        // The tree is given no length here, so shapes beyond maxDistance may come back; the lambda
        // test below drops them, and a hit at exactly maxDistance stays.
        _world.DynamicTree.Query(_candidates, in o, in d);
        foreach (var p in _candidates)
        {
            if (!RayPreFilter(p) || p is not RigidBodyShape s) continue;
            if (!s.RayCast(in o, in d, out var n, out float lambda) || lambda > maxDistance) continue;
            _hitBuffer.Add(new RayHit
            {
                Collider = _shapeOwners[s.ShapeId], Point = origin + dir * lambda, Normal = SafeNormal(n.ToN(), dir),
                Distance = lambda, TriangleIndex = s is TriangleShape ts ? ts.Index : -1,
            });
        }
        _candidates.Clear();
        // The tree hands candidates over in no fixed order: equal distances are told apart by creation, then triangle.
        _hitBuffer.Sort(static (a, b) =>
        {
            int c = a.Distance.CompareTo(b.Distance);
            if (c == 0) c = a.Collider.Id.CompareTo(b.Collider.Id);
            return c != 0 ? c : a.TriangleIndex.CompareTo(b.TriangleIndex);
        });
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var support = SupportPrimitives.CreateSphere(MathF.Max(radius, 0f));
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return Overlap(ref support, Quaternion.Identity, center, box, results, layerMask, queryTriggers);
    }

    /// <summary>Colliders overlapping a sphere (allocates).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, queryTriggers);
        return list.ToArray();
    }

    /// <summary>Colliders overlapping a box of half extents (m) and rotation, into <paramref name="results"/>; returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var support = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents).ToJ());
        var jr = rotation.ToJ();
        var jc = center.ToJ();
        // The tree needs an axis-aligned box around the turned one: half extents of 1 turned 45°
        // about Y reach about 1.41 along X and Z.
        ShapeHelper.CalculateBoundingBox(in support, in jr, in jc, out var box);
        return Overlap(ref support, rotation, center, box, results, layerMask, queryTriggers);
    }

    /// <summary>Colliders overlapping a box (allocates).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, rotation, list, layerMask, queryTriggers);
        return list.ToArray();
    }

    /// <summary>
    /// Shared by the sphere and box tests. The tree narrows the world to shapes near the given box,
    /// then the narrow phase decides for each; the box must therefore enclose the whole support
    /// shape, or overlaps are missed.
    /// </summary>
    int Overlap<T>(ref T support, Quaternion rotation, Vector3 center, JBoundingBox box, List<Collider> results, int layerMask,
        QueryTriggers triggers) where T : struct, ISupportMappable
    {
        ArgumentNullException.ThrowIfNull(results);
        // Emptied before the disposed check, so a disposed world leaves no stale colliders in the
        // caller's list.
        results.Clear();
        if (_disposed) return 0;
        Flush();
        SetQuery(layerMask, triggers, null);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        var qr = rotation.ToJ(); var qc = center.ToJ();
        foreach (var p in _candidates)
        {
            if (!RayPreFilter(p) || p is not RigidBodyShape s) continue;
            var c = _shapeOwners[s.ShapeId];
            // A collider may own several shapes; once one of them overlaps, the rest are skipped,
            // which lists it once and spares their exact tests.
            if (results.Contains(c)) continue;
            var body = s.RigidBody;
            var bo = body.Orientation; var bp = body.Position;
            if (NarrowPhase.Overlap(in support, in s, in qr, in bo, in qc, in bp)) results.Add(c);
        }
        _candidates.Clear();
        // Sorting by creation id gives the same order whatever order the tree returned.
        if (results.Count > 1) results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    void SetQuery(int layerMask, QueryTriggers triggers, Jitter2.Dynamics.RigidBody? ignore)
    {
        _queryMask = layerMask;
        // Collide always lets triggers in, UseGlobal follows QueriesHitTriggers, and any other
        // value leaves them out.
        _queryTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
        _queryIgnore = ignore;
    }

    /// <summary>
    /// Used by the all-hits rays and the overlaps. Shapes without an owning collider are refused
    /// here, ahead of the _shapeOwners lookups that follow.
    /// </summary>
    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || OwnerOf(s) is not { } c) return false;
        if ((_queryMask & (1 << c.Owner.Layer)) == 0) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        return _queryIgnore == null || s.RigidBody != _queryIgnore;
    }

    /// <summary>
    /// A normal too short to scale, or NaN, is replaced by one facing back along the ray; rayDir
    /// must be unit length for that to be a unit normal.
    /// </summary>
    static Vector3 SafeNormal(Vector3 n, Vector3 rayDir)
    {
        float l = n.Length();
        return l > 1e-9f ? n / l : -rayDir;
    }
}
