using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane;

public partial class EasyCarController
{
    /// <summary>
    /// Reads a stored integer preference (an absent key reads 0). Until the encrypted store is in the game
    /// every key reads as absent; tests set this to stand in for stored values.
    /// </summary>
    internal Func<string, int> storedInt = static _ => 0;

    /// <summary>Nearest collider on the default ray-cast layers along the ray, or null. Tests can stand in for it.</summary>
    internal Func<Vector3, Vector3, float, Collider?> groundRay = static (_, _, _) => null;

    int ReadStoredInt(string key) => storedInt(key);

    Collider? CastGroundRay(Vector3 origin, Vector3 direction, float length) => groundRay(origin, direction, length);
}
