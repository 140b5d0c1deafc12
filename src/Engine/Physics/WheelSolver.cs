using System.Numerics;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

/// <summary>
/// Suspension and tyre forces of one body's wheels for one step, solved together as impulses on a private copy of the
/// body's velocity (sequential impulses). Each tyre force is capped both by its friction curve and by what would bring
/// its slip to zero, so nothing overshoots at 50 Hz; at walking pace the cap becomes the curve's peak, which is how a
/// braked car holds on a slope. Gravity for the coming step is included, so a parked car's velocity stays at zero.
/// </summary>
internal static class WheelSolver
{
    /// <summary>Smallest ground speed the slips divide by, m/s.</summary>
    public const float SlipFloor = 0.5f;
    /// <summary>Below this contact speed the tyre grips up to its peak (static friction), m/s.</summary>
    const float StaticSpeed = 1f;
    const int Iterations = 8;
    /// <summary>Share of a tyre's grip below which a change of impulse counts as settled.</summary>
    const float SettleFraction = 1e-4f;

    internal struct Work
    {
        public PhysicsWheel Wheel;
        public Jitter2.Dynamics.RigidBody? Ground;
        public Vector3 R, F, S, Rf, Rs, GroundVel, Point, Normal;
        public float Load, EffX, EffY, MaxX, MaxY, EllX, EllY, AccX, AccY, AccN, Omega, BrakeLimit, InvIw;
        public bool Locked;
        public Collider Collider;
    }

    public static void Solve(PhysicsWorld world, RigidBody rb, float dt)
    {
        var j = rb.J!;
        var wheels = rb.Wheels;
        int n = wheels.Count;
        var work = world.WheelWork(n);
        float invM = 1f / rb.Mass;
        var invI = j.Data.InverseInertiaWorld;
        var com = j.Position.ToN();
        var rot = j.Orientation.ToN();
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwdBody = Vector3.Transform(Vector3.UnitZ, rot);
        var v0 = j.Velocity.ToN();
        var w0 = j.AngularVelocity.ToN();
        var g = rb.UseGravity ? world.Gravity : Vector3.Zero;
        var v = v0 + g * dt;
        var w = w0;
        float share = rb.Mass * g.Length() / n;
        int grounded = 0;

        for (int i = 0; i < n; i++)
        {
            var wh = wheels[i];
            float travel = wh.SuspensionDistance, radius = wh.Radius, invIw = 1f / wh.Inertia;
            var top = wh.Transform.Position;
            if (!world.WheelRay(top, -up, travel + radius, wh, j, fwdBody, out var hit))
            {
                wh.Grounded = false;
                wh.Extension = travel;
                wh.Omega = FreeSpin(wh, wh.Omega, invIw, dt);
                continue;
            }
            float ext = Math.Clamp(hit.Distance - radius, 0f, travel);
            var ground = hit.Collider.HostBody is { J: { } gj } gb && gb != rb && !gb.IsKinematic ? gj : null;
            var groundVel = hit.Collider.HostBody is { J: not null } gv && gv != rb ? gv.GetPointVelocity(hit.Point) : Vector3.Zero;
            var r = hit.Point + up * wh.ForceAppPointDistance - com;
            float compRate = -Vector3.Dot(v0 + Vector3.Cross(w0, top - com) - groundVel, up);
            float load = share + wh.Spring * (travel - ext - wh.TargetPosition * travel) + wh.Damper * compRate;
            load = MathF.Max(0f, load);
            float pn = load * dt;
            v += up * (pn * invM);
            w += JitterConvert.Mul(invI, Vector3.Cross(r, up * pn));

            var nrm = hit.Normal;
            // An unsteered wheel points the body's way (the turn by 0 would give exactly that, after a sine and a cosine).
            float steerAngle = wh.SteerAngle;
            var fw = steerAngle == 0f ? fwdBody : Vector3.Transform(fwdBody, Quaternion.CreateFromAxisAngle(up, steerAngle * (MathF.PI / 180f)));
            var f = fw - nrm * Vector3.Dot(fw, nrm);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, nrm));
            var s = Vector3.Cross(nrm, f);

            ref var k = ref work[grounded++];
            k.Wheel = wh; k.Ground = ground; k.Collider = hit.Collider;
            k.R = r; k.F = f; k.S = s; k.Point = hit.Point; k.Normal = nrm; k.GroundVel = groundVel;
            k.Rf = Vector3.Cross(r, f); k.Rs = Vector3.Cross(r, s);
            k.Load = load; k.AccN = pn; k.AccX = 0f; k.AccY = 0f; k.InvIw = invIw;
            wh.Extension = ext;

            var vc = v0 + Vector3.Cross(w0, r) - groundVel;
            float vLong = Vector3.Dot(vc, f), vLat = Vector3.Dot(vc, s);
            float den = MathF.Max(MathF.Abs(vLong), SlipFloor);

            float omega = wh.Omega + wh.MotorTorque * invIw * dt;
            float brake = MathF.Max(0f, wh.BrakeTorque) + MathF.Max(0f, wh.RollingResistance) * load * radius;
            k.Locked = brake > 0f && MathF.Abs(omega) <= brake * dt * invIw;
            if (k.Locked) omega = 0f;
            else if (brake > 0f) omega -= MathF.Sign(omega) * brake * dt * invIw;
            k.Omega = omega;
            k.BrakeLimit = brake / radius * dt;

            k.EffX = 1f / (invM + Vector3.Dot(k.Rf, JitterConvert.Mul(invI, k.Rf)) + (k.Locked ? 0f : radius * radius * invIw));
            k.EffY = 1f / (invM + Vector3.Dot(k.Rs, JitterConvert.Mul(invI, k.Rs)));

            // Limits from the curve at the slip the step will end with (solved implicitly), not the slip it starts with.
            var fc = wh.ForwardFriction; var sc = wh.SidewaysFriction;
            // A loose surface takes the same share off both curves.
            float grip = hit.Collider.Material?.Grip ?? 1f;
            float stiffX = fc.Stiffness * grip, stiffY = sc.Stiffness * grip;
            float maxX = EndSlipCoefficient(fc, omega * radius - vLong, den, dt * load * stiffX / k.EffX) * stiffX * load;
            float maxY = EndSlipCoefficient(sc, vLat, den, dt * load * stiffY / k.EffY) * stiffY * load;
            float peakX = fc.Peak * stiffX * load, peakY = sc.Peak * stiffY * load;
            float speed = MathF.Sqrt(vLong * vLong + vLat * vLat);
            if (speed < StaticSpeed)
            {
                float blend = 1f - speed / StaticSpeed;
                maxX = MathF.Max(maxX, peakX * blend);
                maxY = MathF.Max(maxY, peakY * blend);
            }
            if (k.Locked) maxX = MathF.Min(maxX, brake / radius);
            k.MaxX = maxX * dt; k.MaxY = maxY * dt;
            k.EllX = MathF.Max(peakX * dt, k.MaxX) + 1e-9f; k.EllY = MathF.Max(peakY * dt, k.MaxY) + 1e-9f;
        }

        for (int it = 0; it < Iterations && grounded > 0; it++)
        {
            // Settled when no tyre's impulse moved by more than a hair of what its grip allows.
            bool settled = true;
            for (int i = 0; i < grounded; i++)
            {
                ref var k = ref work[i];
                float radius = k.Wheel.Radius;
                var vc = v + Vector3.Cross(w, k.R) - k.GroundVel;
                float slipVel = (k.Locked ? 0f : k.Omega * radius) - Vector3.Dot(vc, k.F);
                float oldX = k.AccX;
                k.AccX = Math.Clamp(oldX + slipVel * k.EffX, -k.MaxX, k.MaxX);
                float dx = k.AccX - oldX;

                vc += k.F * (dx * invM) + Vector3.Cross(JitterConvert.Mul(invI, k.Rf * dx), k.R);
                float oldY = k.AccY;
                k.AccY = Math.Clamp(oldY - Vector3.Dot(vc, k.S) * k.EffY, -k.MaxY, k.MaxY);
                float dy = k.AccY - oldY;

                // Both directions share one grip: keep the pair inside the friction ellipse.
                float ex = k.AccX / k.EllX, ey = k.AccY / k.EllY;
                float q = ex * ex + ey * ey;
                if (q > 1f)
                {
                    float scale = 1f / MathF.Sqrt(q);
                    float nx = k.AccX * scale, ny = k.AccY * scale;
                    dx += nx - k.AccX; dy += ny - k.AccY;
                    k.AccX = nx; k.AccY = ny;
                }
                var impulse = k.F * dx + k.S * dy;
                v += impulse * invM;
                w += JitterConvert.Mul(invI, Vector3.Cross(k.R, impulse));
                if (!k.Locked) k.Omega -= dx * radius * k.InvIw;
                if (MathF.Abs(dx) > SettleFraction * k.EllX || MathF.Abs(dy) > SettleFraction * k.EllY) settled = false;
            }
            if (settled) break;
        }

        PhysicsWorld.SetVelocities(j, v - g * dt, w);

        for (int i = 0; i < grounded; i++)
        {
            ref var k = ref work[i];
            var wh = k.Wheel;
            var vc = v + Vector3.Cross(w, k.R) - k.GroundVel;
            float vLong = Vector3.Dot(vc, k.F), vLat = Vector3.Dot(vc, k.S);
            // A brake that could not hold the tyre's force lets the wheel roll with the ground.
            if (k.Locked) k.Omega = MathF.Abs(k.AccX) >= k.BrakeLimit * 0.999f ? vLong / wh.Radius : 0f;
            wh.Omega = Math.Clamp(k.Omega, -MaxSpin, MaxSpin);
            float den = MathF.Max(MathF.Abs(vLong), SlipFloor);
            wh.Grounded = true;
            wh.Hit = new WheelHit
            {
                Collider = k.Collider, Point = k.Point, Normal = k.Normal, ForwardDir = k.F, SidewaysDir = k.S,
                ForwardSlip = (wh.Omega * wh.Radius - vLong) / den, SidewaysSlip = vLat / den,
                Force = k.Load, ForwardForce = k.AccX / dt, SidewaysForce = k.AccY / dt,
            };
            if (k.Ground != null)
            {
                var p = -(up * k.AccN + k.F * k.AccX + k.S * k.AccY);
                var jp = p.ToJ(); var pos = k.Point.ToJ();
                k.Ground.ApplyImpulse(jp, pos);
            }
            k.Wheel = null!; k.Collider = null!; k.Ground = null;
        }
    }

    const float MaxSpin = 600f;

    /// <summary>
    /// Curve coefficient at the slip s where the tyre force of the step balances the slip it removes:
    /// s × den = |slip velocity| − gain × curve(s). The gripping root is preferred when there is one.
    /// </summary>
    static float EndSlipCoefficient(in FrictionCurve c, float slipVelocity, float den, float gain)
    {
        float target = MathF.Abs(slipVelocity);
        if (target < 1e-6f) return 0f;
        float sMax = target / den, peak = c.ExtremumSlip;
        if (peak > 0f && (peak >= sMax || peak * den + gain * c.Evaluate(peak) >= target))
        {
            // On the curve's rise, value × t(2 − t) with t = s / peak, the balance is a quadratic in s with one
            // root in range; this is where a gripping tyre is nearly every step.
            float ge = gain * c.ExtremumValue;
            float a = ge / (peak * peak), b = den + 2f * ge / peak;
            float root = 2f * target / (b + MathF.Sqrt(MathF.Max(0f, b * b - 4f * a * target)));
            return c.Evaluate(MathF.Min(root, MathF.Min(peak, sMax)));
        }
        float lo = MathF.Max(0f, peak), hi = sMax;
        for (int i = 0; i < 16; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (mid * den + gain * c.Evaluate(mid) >= target) hi = mid; else lo = mid;
        }
        return c.Evaluate(hi);
    }

    static float FreeSpin(PhysicsWheel wh, float omega, float invIw, float dt)
    {
        omega += wh.MotorTorque * invIw * dt;
        float brake = MathF.Max(0f, wh.BrakeTorque) * invIw * dt;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        return Math.Clamp(omega, -MaxSpin, MaxSpin);
    }
}
