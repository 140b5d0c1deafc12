namespace Korvane.Engine.Input;

/// <summary>Keys, axes, sensor and pointer as the game reads them (placeholder until input lands).</summary>
public sealed class InputState
{
    internal void EndPoll(float realDelta) { _ = realDelta; }
}
