using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Tight chase camera that copies the car's pitch and yaw. The fields are in place for the car controller's
/// dynamic pull; the following itself comes with the camera work.
/// </summary>
public class SmoothFollow2 : Component
{
    public Transform? target;
    public float smooth = 0.33f;
    public float distance = 4.56f;
    public float height = 0.5f;
    public float Angle = 6.39f;
    /// <summary>Extra distance behind the car; the player's controller pulls it negative during upshifts.</summary>
    public float daynamicCameraIntensity = 0.5f;
    /// <summary>Layers that block the view (bit per layer); none by default.</summary>
    public int lineOfSightMask;
}
