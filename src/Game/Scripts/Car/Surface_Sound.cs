using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// On a drivable surface of its own (dirt, gravel): the skid loop the player's car plays on it instead of its
/// asphalt squeal or grass rumble. The car's ground check reads it from the object under the car.
/// </summary>
public class Surface_Sound : Component
{
    public AudioClip? skidClip;
}
