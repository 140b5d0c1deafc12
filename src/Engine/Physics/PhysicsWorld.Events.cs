using System.Numerics;
using Jitter2.Dynamics;

namespace Korvane.Engine.Physics;

// Trigger and contact callbacks: gathered after the world step, diffed against the last step, then delivered.
public sealed partial class PhysicsWorld
{
    HashSet<TriggerPair> _triggersNow = new(), _triggersBefore = new();
    readonly Dictionary<ColliderPair, ContactState> _contacts = new();
    readonly List<ContactState> _ended = new();
    readonly List<(int Kind, TriggerPair Pair)> _triggerEvents = new();
    readonly List<(int Kind, ContactState State)> _contactEvents = new();
    readonly Stack<ContactState> _statePool = new();

    const int Enter = 0, Stay = 1, Exit = 2;

    sealed class ContactState
    {
        public Collider A = null!, B = null!;
        public readonly Contact ForA = new(), ForB = new();
        public long Seen;
        public bool Active;
    }

    void CollectContacts()
    {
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
                if (!_contacts.TryGetValue(key, out var st))
                {
                    st = _statePool.Count > 0 ? _statePool.Pop() : new ContactState();
                    st.A = c1; st.B = c2; st.Active = false; st.Seen = 0;
                    _contacts.Add(key, st);
                }
                if (st.Seen != StepCount)
                {
                    st.Seen = StepCount;
                    st.ForA.PointList.Clear(); st.ForB.PointList.Clear();
                    st.ForA.Impulse = st.ForB.Impulse = 0f;
                }
                else if (st.ForA.PointList.Count >= 16) continue;
                bool aIsBody1 = st.A == c1;
                AddPoints(ref cd, arb.Body1, arb.Body2, aIsBody1 ? st.ForA : st.ForB, aIsBody1 ? st.ForB : st.ForA);
            }
        }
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

    static void AddPoints(ref ContactData cd, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, Contact first, Contact second)
    {
        var p1 = body1.Position.ToN();
        // A dropped contact leaves its last point in the first slot.
        uint used = (cd.UsageMask & ContactData.MaskContactAll) != 0 ? cd.UsageMask : ContactData.MaskContact0;
        for (int k = 0; k < 4; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            ref var c = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
            var point = p1 + c.RelativePosition1.ToN();
            // Jitter's normal points from body 1 toward body 2; ours points toward the receiving side.
            var n = -Vector3.Normalize(c.Normal.ToN());
            float depth = MathF.Max(0f, Vector3.Dot(p1 + c.RelativePosition1.ToN() - (body2.Position.ToN() + c.RelativePosition2.ToN()), -n));
            first.PointList.Add(new ContactPoint { Point = point, Normal = n, Penetration = depth });
            second.PointList.Add(new ContactPoint { Point = point, Normal = -n, Penetration = depth });
            first.Impulse += c.Impulse;
            second.Impulse += c.Impulse;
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
        var list = target.Components;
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
        var list = target.Components;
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
