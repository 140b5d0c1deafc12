using System.Numerics;
using Jitter2.Dynamics;

namespace Korvane.Engine.Physics;

// Trigger and contact callbacks: gathered after the world step, diffed against the last step, then delivered.
// The broad phase hands pairs over in the order of its own pair table, whose layout follows tree boxes padded by
// an unseeded random factor: it differs from one run to the next. So events are put in an order of their own,
// by the colliders' creation numbers, before anything sees them; a race then replays the same way every time.
public sealed partial class PhysicsWorld
{
    HashSet<TriggerPair> _triggersNow = new(), _triggersBefore = new();
    readonly Dictionary<ColliderPair, ContactState> _contacts = new();
    readonly List<ContactState> _ended = new();
    readonly List<(int Kind, TriggerPair Pair)> _triggerEvents = new();
    readonly List<(int Kind, ContactState State)> _contactEvents = new();
    readonly List<ArbiterEntry> _arbiters = new();
    readonly Stack<ContactState> _statePool = new();

    // Exits sort first: a car moving from one volume into the next leaves the first before it enters the second.
    const int Exit = 0, Enter = 1, Stay = 2;

    /// <summary>An arbiter of this step, keyed so that the points of a pair are gathered in a fixed order.</summary>
    readonly record struct ArbiterEntry(Arbiter Arbiter, Collider A, Collider B, bool AIsBody1, ulong LowShape, ulong HighShape);

    static readonly Comparison<ArbiterEntry> ArbiterOrder = static (x, y) =>
    {
        int c = x.A.Id.CompareTo(y.A.Id);
        if (c == 0) c = x.B.Id.CompareTo(y.B.Id);
        if (c == 0) c = x.LowShape.CompareTo(y.LowShape);
        return c != 0 ? c : x.HighShape.CompareTo(y.HighShape);
    };

    static readonly Comparison<(int Kind, TriggerPair Pair)> TriggerOrder = static (x, y) =>
    {
        int c = x.Kind == Exit ? (y.Kind == Exit ? 0 : -1) : (y.Kind == Exit ? 1 : 0);
        if (c == 0) c = x.Pair.Trigger.Id.CompareTo(y.Pair.Trigger.Id);
        return c != 0 ? c : x.Pair.Other.Id.CompareTo(y.Pair.Other.Id);
    };

    static readonly Comparison<(int Kind, ContactState State)> ContactOrder = static (x, y) =>
    {
        int c = x.State.A.Id.CompareTo(y.State.A.Id);
        return c != 0 ? c : x.State.B.Id.CompareTo(y.State.B.Id);
    };

    sealed class ContactState
    {
        public Collider A = null!, B = null!;
        public readonly Contact ForA = new(), ForB = new();
        public long Seen;
        public bool Active;
    }

    void CollectContacts()
    {
        _arbiters.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var j = _bodies[i].J!;
            foreach (var arb in j.Contacts)
            {
                // A pair of moving bodies is seen from both; take it once, from body 1.
                if (arb.Body1 != j && arb.Body1.Tag is RigidBody) continue;
                ref var cd = ref arb.Handle.Data;
                // A fast body can sink so far in one step that the contact which stopped it is dropped by the end of
                // the step; its arbiter still says a contact was made, and that hit must be reported then.
                if (cd.UsageMask == 0) continue;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.Host != arb.Body1) (c1, c2) = (c2, c1);
                var key = new ColliderPair(c1, c2);
                ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
                _arbiters.Add(new ArbiterEntry(arb, key.A, key.B, key.A == c1, Math.Min(k1, k2), Math.Max(k1, k2)));
            }
        }
        if (_arbiters.Count > 1) _arbiters.Sort(ArbiterOrder);
        for (int i = 0; i < _arbiters.Count; i++)
        {
            var e = _arbiters[i];
            var key = new ColliderPair(e.A, e.B);
            if (!_contacts.TryGetValue(key, out var st))
            {
                st = _statePool.Count > 0 ? _statePool.Pop() : new ContactState();
                st.A = e.A; st.B = e.B; st.Active = false; st.Seen = 0;
                _contacts.Add(key, st);
            }
            if (st.Seen != StepCount)
            {
                st.Seen = StepCount;
                st.ForA.PointList.Clear(); st.ForB.PointList.Clear();
                st.ForA.Impulse = st.ForB.Impulse = 0f;
            }
            else if (st.ForA.PointList.Count >= 16) continue;
            ref var cd = ref e.Arbiter.Handle.Data;
            AddPoints(ref cd, e.Arbiter.Body1, e.Arbiter.Body2, e.AIsBody1, st.ForA, st.ForB);
        }
        _arbiters.Clear();
        _ended.Clear();
        foreach (var st in _contacts.Values)
        {
            if (st.Seen == StepCount)
            {
                bool begin = !st.Active;
                st.Active = true;
                SetVelocities(st, begin);
                _contactEvents.Add((begin ? Enter : Stay, st));
            }
            else _ended.Add(st);
        }
        foreach (var st in _ended)
        {
            _contacts.Remove(new ColliderPair(st.A, st.B));
            _contactEvents.Add((Exit, st));
        }
    }

    /// <summary>
    /// Adds an arbiter's points to the contact as each side sees it. The point is taken on A's surface whichever
    /// body Jitter made body 1, so the same touch reports the same point in every run.
    /// </summary>
    static void AddPoints(ref ContactData cd, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, bool aIsBody1,
        Contact forA, Contact forB)
    {
        var p1 = body1.Position.ToN();
        var p2 = body2.Position.ToN();
        var forBody1 = aIsBody1 ? forA : forB;
        var forBody2 = aIsBody1 ? forB : forA;
        // A dropped contact leaves its last point in the first slot.
        uint used = (cd.UsageMask & ContactData.MaskContactAll) != 0 ? cd.UsageMask : ContactData.MaskContact0;
        for (int k = 0; k < 4; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            ref var c = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
            var on1 = p1 + c.RelativePosition1.ToN();
            var on2 = p2 + c.RelativePosition2.ToN();
            var point = aIsBody1 ? on1 : on2;
            // Jitter's normal points from body 1 toward body 2; ours points toward the receiving side.
            var n = -Vector3.Normalize(c.Normal.ToN());
            float depth = MathF.Max(0f, Vector3.Dot(on1 - on2, -n));
            forBody1.PointList.Add(new ContactPoint { Point = point, Normal = n, Penetration = depth });
            forBody2.PointList.Add(new ContactPoint { Point = point, Normal = -n, Penetration = depth });
            forBody1.Impulse += c.Impulse;
            forBody2.Impulse += c.Impulse;
        }
    }

    void SetVelocities(ContactState st, bool begin)
    {
        var p = st.ForA.PointList.Count > 0 ? st.ForA.PointList[0].Point : st.A.Transform.Position;
        var n = st.ForA.PointList.Count > 0 ? st.ForA.PointList[0].Normal : Vector3.UnitY;
        var rel = PointVelocity(st.B, p, begin) - PointVelocity(st.A, p, begin);
        st.ForA.ThisCollider = st.A; st.ForA.Collider = st.B; st.ForA.RelativeVelocity = rel;
        st.ForB.ThisCollider = st.B; st.ForB.Collider = st.A; st.ForB.RelativeVelocity = -rel;
        // The normal points from B toward A, so B closing in on A moves along it.
        float closing = Vector3.Dot(rel, n);
        st.ForA.ClosingSpeed = st.ForB.ClosingSpeed = closing;
    }

    static Vector3 PointVelocity(Collider c, Vector3 point, bool beforeStep)
    {
        var rb = c.HostBody;
        if (rb?.J == null) return Vector3.Zero;
        var v = beforeStep ? rb.StepStartVelocity : rb.J.Velocity.ToN();
        var w = beforeStep ? rb.StepStartAngularVelocity : rb.J.AngularVelocity.ToN();
        return v + Vector3.Cross(w, point - rb.J.Position.ToN());
    }

    void DeliverEvents()
    {
        foreach (var p in _triggersNow) _triggerEvents.Add((_triggersBefore.Contains(p) ? Stay : Enter, p));
        foreach (var p in _triggersBefore) if (!_triggersNow.Contains(p)) _triggerEvents.Add((Exit, p));
        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        _triggersNow.Clear();
        if (_triggerEvents.Count > 1) _triggerEvents.Sort(TriggerOrder);
        if (_contactEvents.Count > 1) _contactEvents.Sort(ContactOrder);

        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (kind, p) = _triggerEvents[i];
            SendTrigger(p.Trigger, p.Other, kind);
            SendTrigger(p.Other, p.Trigger, kind);
        }
        _triggerEvents.Clear();
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var (kind, st) = _contactEvents[i];
            SendContact(st.A, st.ForA, kind);
            SendContact(st.B, st.ForB, kind);
        }
        for (int i = 0; i < _contactEvents.Count; i++)
            if (_contactEvents[i].Kind == Exit) _statePool.Push(_contactEvents[i].State);
        _contactEvents.Clear();
    }

    void SendTrigger(Collider self, Collider other, int kind)
    {
        SendTriggerTo(self.Owner, other, kind);
        var body = self.HostBody;
        if (body != null && body.Owner != self.Owner) SendTriggerTo(body.Owner, other, kind);
    }

    void SendTriggerTo(SceneObject target, Collider other, int kind)
    {
        if (target.IsDestroyed) return;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Callbacks & ComponentCallbacks.Triggers) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == Enter) c.OnTriggerEnter(other);
                else if (kind == Stay) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { _runtime.ReportException(c, e); }
        }
    }

    void SendContact(Collider self, Contact contact, int kind)
    {
        SendContactTo(self.Owner, contact, kind);
        var body = self.HostBody;
        if (body != null && body.Owner != self.Owner) SendContactTo(body.Owner, contact, kind);
    }

    void SendContactTo(SceneObject target, Contact contact, int kind)
    {
        if (target.IsDestroyed) return;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Callbacks & ComponentCallbacks.Contacts) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == Enter) c.OnContactBegin(contact);
                else if (kind == Stay) c.OnContactStay(contact);
                else c.OnContactEnd(contact);
            }
            catch (Exception e) { _runtime.ReportException(c, e); }
        }
    }
}
