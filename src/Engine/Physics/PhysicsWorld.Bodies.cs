using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Korvane.Engine.Physics;

// Which Jitter body holds which collider, kept up to date as bodies and colliders come and go.
public sealed partial class PhysicsWorld
{
    static readonly TimeSpan NeverSleep = TimeSpan.FromDays(3650);

    internal void Register(RigidBody rb)
    {
        if (rb.J != null || _disposed) return;
        var j = _world.CreateRigidBody();
        j.Damping = (0f, 0f);
        // Sleeping bodies keep stale contacts and drop out of triggers: ours stay awake.
        j.DeactivationTime = NeverSleep;
        j.Tag = rb;
        j.AffectedByGravity = rb.UseGravity;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        rb.ComOffset = rb.CenterOfMass * rb.Transform.LossyScale;
        rb.J = j;
        j.SetMassInertia(rb.Mass);
        PullPose(rb, resetInterpolation: true);
        j.Velocity = v.ToJ();
        j.AngularVelocity = w.ToJ();
        _bodies.Add(rb);
        BodiesMoved();
        rb.MassDirty = true;
        // Colliders below (a static fence post that just got a body) move onto the new body.
        foreach (var c in rb.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c.Registered) MarkDirty(c);
        foreach (var w2 in rb.GetComponentsInChildren<PhysicsWheel>(includeInactive: true))
            if (w2.Registered) AttachWheel(w2);
    }

    internal void Unregister(RigidBody rb)
    {
        var j = rb.J;
        if (j == null) return;
        BodiesMoved();
        if (_disposed) { rb.J = null; _bodies.Remove(rb); return; }
        var v = j.Velocity.ToN();
        var w = j.AngularVelocity.ToN();
        foreach (var c in rb.Colliders.ToArray()) { Detach(c); MarkDirty(c); }
        var wheels = rb.Wheels.ToArray();
        rb.Wheels.Clear();
        _bodies.Remove(rb);
        if (!_disposed) _world.Remove(j);
        rb.J = null;
        rb.Velocity = v;
        rb.AngularVelocity = w;
        foreach (var wheel in wheels) { wheel.Body = null; if (wheel.Registered) AttachWheel(wheel); }
    }

    internal void Register(Collider c)
    {
        if (c.Registered || _disposed) return;
        c.Registered = true;
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Detach(c);
        // Like a fresh collider, one that comes back collides with everything again.
        if (_ignoredPairs.Count > 0) _ignoredPairs.RemoveWhere(p => p.A == c || p.B == c);
        _dirty.Remove(c);
        c.Dirty = false;
    }

    internal void Register(PhysicsWheel w)
    {
        if (w.Registered || _disposed) return;
        w.Registered = true;
        _wheels.Add(w);
        AttachWheel(w);
    }

    internal void Unregister(PhysicsWheel w)
    {
        if (!w.Registered) return;
        w.Registered = false;
        _wheels.Remove(w);
        w.Body?.Wheels.Remove(w);
        w.Body = null;
    }

    void AttachWheel(PhysicsWheel w)
    {
        var rb = FindBody(w.Transform);
        if (rb == w.Body) return;
        w.Body?.Wheels.Remove(w);
        w.Body = rb;
        rb?.Wheels.Add(w);
    }

    // A static collider on another layer belongs in another of the ray index's trees: rebuild its shapes.
    void StaticLayerChanged(SceneObject obj)
    {
        foreach (var c in _statics)
            if (c.Owner == obj) MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Registered || c.Dirty) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    internal void CenterOfMassChanged(RigidBody rb)
    {
        rb.ComOffset = rb.CenterOfMass * rb.Transform.LossyScale;
        PullPose(rb, resetInterpolation: false);
        foreach (var c in rb.Colliders) MarkDirty(c);
        rb.MassDirty = true;
    }

    internal void TriggerChanged(Collider c)
    {
        // Existing contacts would keep pushing (or a new trigger would never start): drop them and let the next step decide.
        if (c.Host != null) RemoveArbiters(c.Host, null);
    }

    /// <summary>Applies pending collider and mass changes (before each step and each query).</summary>
    internal void Flush()
    {
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                c.Dirty = false;
                Detach(c);
                if (c.Registered && c.IsActiveAndEnabled) Attach(c);
            }
            _dirty.Clear();
        }
        if (!MassesDirty) return;
        MassesDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.MassDirty) continue;
            rb.MassDirty = false;
            rb.J!.SetMassInertia(rb.Mass);
        }
    }

    /// <summary>Some body's mass is to be set again (see <see cref="RigidBody.MassDirty"/>).</summary>
    internal bool MassesDirty;

    static RigidBody? FindBody(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var rb = t.Owner.GetComponent<RigidBody>();
            if (rb != null && rb.J != null) return rb;
        }
        return null;
    }

    void Attach(Collider c)
    {
        var rb = FindBody(c.Transform);
        _shapeBuffer.Clear();
        var ct = c.Transform;
        if (rb != null)
        {
            var bt = rb.Transform;
            var inv = Quaternion.Conjugate(bt.Rotation);
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            var relPos = Vector3.Transform(ct.Position - bt.Position, inv) - rb.ComOffset;
            c.CreateShapes(_shapeBuffer, relPos, relRot, ct.LossyScale, dynamic: true);
            if (_shapeBuffer.Count > 0) rb.J!.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
            c.Host = rb.J;
            c.HostBody = rb;
            rb.Colliders.Add(c);
            rb.MassDirty = true;
            rb.RayBoxes = null;
            BodiesMoved();
        }
        else
        {
            c.CreateShapes(_shapeBuffer, Vector3.Zero, Quaternion.Identity, ct.LossyScale, dynamic: false);
            var j = _world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            j.Tag = c;
            j.Position = ct.Position.ToJ();
            j.Orientation = ct.Rotation.ToJ();
            if (_shapeBuffer.Count > 0) j.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
            // A new body starts awake, and an awake body's shapes have their boxes refitted every step until it
            // falls asleep about a second later: for a track's twenty thousand triangles that is most of the first
            // second's steps. A static body never moves on its own, so it sleeps from the start.
            j.SetActivationState(false);
            c.Host = j;
            c.HostBody = null;
            c.StaticVersion = ct.Version;
            ct.StaticWatch = this;
            _statics.Add(c);
            c.Owner.LayerChanged -= _staticLayerChanged;
            c.Owner.LayerChanged += _staticLayerChanged;
        }
        if (c.Material != null && c.Host != null)
        {
            c.Host.Friction = c.Material.Friction;
            c.Host.Restitution = c.Material.Bounciness;
        }
        c.Shapes.AddRange(_shapeBuffer);
        foreach (var s in _shapeBuffer) _shapeOwners[s.ShapeId] = c;
        _shapeBuffer.Clear();
        if (c.HostBody == null) _staticIndex.Add(c);
    }

    void Detach(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        if (c.HostBody == null)
        {
            _staticIndex.Remove(c);
            c.Owner.LayerChanged -= _staticLayerChanged;
            _statics.Remove(c);
            if (!_disposed) _world.Remove(host);
        }
        else
        {
            if (c.HostBody.J == host && !_disposed && c.Shapes.Count > 0) host.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.HostBody.Colliders.Remove(c);
            c.HostBody.MassDirty = true;
            c.HostBody.RayBoxes = null;
            BodiesMoved();
        }
        c.Shapes.Clear();
        c.Host = null;
        c.HostBody = null;
    }

    /// <summary>Removes the contacts of a body (with one other body, or all of them) and wakes both.</summary>
    void RemoveArbiters(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody? b)
    {
        _arbiterBuffer.Clear();
        foreach (var arb in a.Contacts)
            if (b == null || arb.Body1 == b || arb.Body2 == b) _arbiterBuffer.Add(arb);
        foreach (var arb in _arbiterBuffer) _world.Remove(arb);
        _arbiterBuffer.Clear();
        if (a.MotionType != MotionType.Static) a.SetActivationState(true);
        if (b != null && b.MotionType != MotionType.Static) b.SetActivationState(true);
    }
}
