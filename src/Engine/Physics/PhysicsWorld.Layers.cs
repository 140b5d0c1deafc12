using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Korvane.Engine.Physics;

// Layers, the layer collision matrix and ignored collider pairs, and the broad-phase filter that applies them.
public sealed partial class PhysicsWorld
{
    /// <summary>Layer of ordinary objects.</summary>
    public const int DefaultLayer = 0;
    /// <summary>Layer that ray casts skip unless a mask asks for it.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Mask used by ray casts by default: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    readonly string[] _layerNames = new string[32];
    readonly uint[] _layerCollides = new uint[32];
    readonly HashSet<ColliderPair> _ignoredPairs = new();

    void InitLayers()
    {
        Array.Fill(_layerNames, "");
        _layerNames[0] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[IgnoreRaycastLayer] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    /// <summary>Name of a layer ("" when unnamed).</summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? _layerNames[layer] : "";

    /// <summary>Layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_layerNames[i] == name && name.Length > 0) return i;
        return -1;
    }

    /// <summary>Names a layer (0 to 31).</summary>
    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        _layerNames[layer] = name;
    }

    /// <summary>Mask of the named layers; unknown names are an error, so a typo cannot silently mask nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"no layer is named '{n}'", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Stops (or restores) collisions between two layers. Triggers between them stop reporting too.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (ignore) { _layerCollides[layerA] &= ~(1u << layerB); _layerCollides[layerB] &= ~(1u << layerA); }
        else { _layerCollides[layerA] |= 1u << layerB; _layerCollides[layerB] |= 1u << layerA; }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (_layerCollides[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Makes two colliders pass through each other (or collide again). Takes effect at once.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var pair = new ColliderPair(a, b);
        if (ignore)
        {
            if (_ignoredPairs.Add(pair) && a.Host != null && b.Host != null && a.Host != b.Host) RemoveArbiters(a.Host, b.Host);
        }
        else _ignoredPairs.Remove(pair);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(new ColliderPair(a, b));

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }

    // A static collider has a body of its own, tagged with it: no lookup on the hot paths (pairs, ray candidates).
    internal Collider? OwnerOf(RigidBodyShape shape)
    {
        var tag = shape.RigidBody?.Tag;
        if (tag is not RigidBody && tag is Collider own) return own;
        return _shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;
    }

    bool PairAllowed(Collider a, Collider b) =>
        (_layerCollides[a.Owner.Layer] & (1u << b.Owner.Layer)) != 0 &&
        (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(new ColliderPair(a, b)));

    /// <summary>
    /// Which shapes may ever pair up in the broad phase: not two on one body, and not two static ones. A track's
    /// static pieces overlap by the ten thousand and would otherwise be paired, stored and walked every step.
    /// </summary>
    static bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba == null || bb == null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    /// <summary>Layers, ignored pairs and triggers: a trigger pair is tested for overlap, recorded and never solved.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _w;
        public PairFilter(PhysicsWorld w) => _w = w;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            if (ba == null || bb == null) return true;
            if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
            var ca = _w.OwnerOf(sa); var cb = _w.OwnerOf(sb);
            if (ca == null || cb == null) return true;
            if (!_w.PairAllowed(ca, cb)) return false;
            if (!ca.IsTrigger && !cb.IsTrigger)
            {
                // Pairs come from padded tree boxes; shapes whose own boxes are apart cannot touch this step,
                // unless continuous detection sweeps one of them forward (then only as far as it can travel).
                float dt = _w.StepLength;
                float room = CullSlack + SweepRoom(ba, sa, dt) + SweepRoom(bb, sb, dt);
                if (!BoxesTouch(sa.WorldBoundingBox, sb.WorldBoundingBox, room)) return false;
                if (sa is TriangleShape ta && bb.MotionType != MotionType.Static && ClearOfTrianglePlane(ta, sb, _w.StepLength)) return false;
                if (sb is TriangleShape tb && ba.MotionType != MotionType.Static && ClearOfTrianglePlane(tb, sa, _w.StepLength)) return false;
                return true;
            }
            if (ca.IsTrigger && cb.IsTrigger) return false;
            var pair = ca.IsTrigger ? new TriggerPair(ca, cb) : new TriggerPair(cb, ca);
            // A mesh is one collider of many triangles: once one of them overlaps, the rest need no test.
            if (_w._triggersNow.Contains(pair)) return false;
            if (!BoxesTouch(sa.WorldBoundingBox, sb.WorldBoundingBox)) return false;
            if (TriggerOverlaps(sa, sb)) _w._triggersNow.Add(pair);
            return false;
        }
    }
}

/// <summary>Two colliders, in a fixed order, as a dictionary key.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider A, B;
    public ColliderPair(Collider a, Collider b) { if (a.Id <= b.Id) { A = a; B = b; } else { A = b; B = a; } }
    public bool Equals(ColliderPair o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
}

/// <summary>A trigger and the collider inside it.</summary>
internal readonly struct TriggerPair : IEquatable<TriggerPair>
{
    public readonly Collider Trigger, Other;
    public TriggerPair(Collider trigger, Collider other) { Trigger = trigger; Other = other; }
    public bool Equals(TriggerPair o) => ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other);
    public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Trigger.Id, Other.Id);
}
