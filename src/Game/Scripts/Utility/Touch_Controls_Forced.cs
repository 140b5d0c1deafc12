using Korvane.Engine;

namespace Korvane;

/// <summary>Present (on a persistent object) for a run that forces the on-screen touch controls on in every race.</summary>
public class Touch_Controls_Forced : Component
{
}
