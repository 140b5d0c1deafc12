using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Lets a car template set the chase cameras' distance and height for its own size. Every car that carries
/// it applies it when it starts; the last one wins.
/// </summary>
public class CustomCameraView : Component
{
    public float distance;
    public float height;
    /// <summary>Look-point height for the orbit camera, pitch offset (degrees) for the tight one.</summary>
    public float heightOffset;

    protected override void Start()
    {
        // Hidden views count too: the player may switch to one later in the race.
        var follow = Runtime.FindFirst<SmoothFollow>(includeInactive: true);
        if (follow != null)
        {
            follow.distance = distance;
            follow.height = height;
            follow.offset = new Vector3(0f, heightOffset, 0f);
        }
        var follow2 = Runtime.FindFirst<SmoothFollow2>(includeInactive: true);
        if (follow2 != null)
        {
            follow2.distance = distance;
            follow2.height = height;
            follow2.Angle = heightOffset;
        }
    }
}
