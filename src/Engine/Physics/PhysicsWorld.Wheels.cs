using System.Numerics;

namespace Korvane.Engine.Physics;

// Ground rays for wheels.
public sealed partial class PhysicsWorld
{
    WheelSolver.Work[] _wheelWork = new WheelSolver.Work[8];

    internal WheelSolver.Work[] WheelWork(int count)
    {
        if (_wheelWork.Length < count) _wheelWork = new WheelSolver.Work[Math.Max(count, _wheelWork.Length * 2)];
        return _wheelWork;
    }

    /// <summary>
    /// Nearest ground under a wheel. A ray exactly on a shared triangle edge can miss both triangles, so a miss is
    /// retried a couple of centimetres away before the wheel counts as in the air.
    /// </summary>
    internal bool WheelRay(Vector3 top, Vector3 down, float length, PhysicsWheel wheel, Jitter2.Dynamics.RigidBody self,
        Vector3 forward, out RayHit hit)
    {
        if (Raycast(top, down, length, out hit, wheel.GroundMask, QueryTriggers.Ignore, self)) return true;
        var side = Vector3.Cross(down, forward);
        var offset = forward * 0.013f + side * 0.021f;
        if (!Raycast(top + offset, down, length, out hit, wheel.GroundMask, QueryTriggers.Ignore, self)) return false;
        return true;
    }
}
