using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>What both chase cameras share.</summary>
static class ChaseCamera
{
    /// <summary>Puts the camera high above the car looking down at its ground-ray origin, so the first frames
    /// swing from a top-down view to the chase position.</summary>
    public static void OpenFromAbove(Transform camera, SceneObject car, float height)
    {
        var look = car.GetComponent<Car_AI>()?.rayPosition?.Position ?? car.Transform.Position;
        camera.Position = car.Transform.Position + new Vector3(0f, height, 0f);
        // Looking straight down has no unique up: keep the car's forward as the top of the picture.
        var down = look - camera.Position;
        if (down.LengthSquared() > 1e-12f) camera.Rotation = Rotation.LookRotation(down, car.Transform.Forward);
    }
}
