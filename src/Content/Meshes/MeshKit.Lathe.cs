using System.Numerics;

namespace Korvane.Content.Meshes;

public sealed partial class MeshKit
{
    /// <summary>
    /// Turns a closed profile (x along the axis, y the radius) round the X axis through <paramref name="centre"/>:
    /// tyres, rim lips, hubs. Faces point away from the profile's centre.
    /// </summary>
    public void Lathe(Vector3 centre, Vector2[] profile, int segments, bool smooth = true)
    {
        var rings = new List<Vector3[]>(segments);
        for (int k = 0; k < segments; k++)
        {
            float a = k / (float)segments * MathF.Tau;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            var ring = new Vector3[profile.Length];
            for (int i = 0; i < profile.Length; i++) ring[i] = centre + new Vector3(profile[i].X, profile[i].Y * c, profile[i].Y * s);
            rings.Add(ring);
        }
        Loft(rings, smooth, false, false, null, closedPath: true);
    }
}
