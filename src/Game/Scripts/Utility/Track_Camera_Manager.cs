using Korvane.Engine;

namespace Korvane;

/// <summary>The fixed camera positions along a track, in order (an editor view links each to the next).
/// Holds no behaviour in play.</summary>
public class Track_Camera_Manager : Component
{
    public Transform[] cameraList = Array.Empty<Transform>();
}
