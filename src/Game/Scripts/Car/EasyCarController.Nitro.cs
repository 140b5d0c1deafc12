namespace Korvane;

public partial class EasyCarController
{
    /// <summary>
    /// Factor on every wheel's forward grip while a boost has lightened the car: the inverse of the boost's mass
    /// factor, 1 without a boost. Set by the nitro components together with the mass.
    /// </summary>
    public float nitroTraction = 1f;

    /// <summary>
    /// A boost shortens the way to <see cref="maxSpeed"/> but does not carry the car past it. Computer cars set it:
    /// their top speed and the speed zones are all their drivers have for taking corners.
    /// </summary>
    public bool nitroKeepsTopSpeed;

    // A wheel's load follows the body's mass, so a car lightened to a third has a third of its grip and the
    // boost would only spin the driven wheels (and their slip would eat the sideways grip). The forward grip is
    // raised back to what the tyres had at the car's own weight: the engine's torque reaches the road and the
    // car accelerates harder, while its sideways grip per kilogram, and so its line, stays what it was.
    // The drive step sets the grip afresh every frame unless the clutch is held, so this scales that once.
    void Keep_Nitro_Traction()
    {
        if (Clutch || nitroTraction == 1f || !(nitroTraction > 0f)) return;
        // Above the limit the drag holds the speed against the engine's push; the boost multiplies that push.
        if (nitroKeepsTopSpeed && currentSpeed >= maxSpeed) rigid.Drag *= nitroTraction;
        for (int i = 0; i < Wheel_Colliders.Length; i++)
        {
            var curve = Wheel_Colliders[i].ForwardFriction;
            curve.Stiffness *= nitroTraction;
            Wheel_Colliders[i].ForwardFriction = curve;
        }
    }
}
