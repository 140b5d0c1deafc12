namespace Korvane.Engine.Physics;

/// <summary>The physics world of a runtime (placeholder until the Jitter2 adapter lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime _runtime;
    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>One step of <paramref name="dt"/> seconds: bodies, wheels, then trigger and contact callbacks.</summary>
    internal void Step(float dt) { _ = _runtime; _ = dt; }

    public void Dispose() { }
}
