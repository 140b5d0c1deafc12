using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>The checkpoint ring of a track, in driving order; index 0 is the start/finish line.</summary>
public class Checkpoint_Manager : Component
{
    public List<Transform> checkpoints = new();

    // Layout settings for whoever places the trigger boxes; the race never reads them.
    public bool autoAlign = true;
    public Vector3 triggerSize = new(50f, 20f, 2f);
    public int index;
    public int totalCheckpoints;
}
