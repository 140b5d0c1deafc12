using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The pause menu. Placeholder holding only what the input system calls; the panel, the freeze and the
/// buttons come with the race menus.
/// </summary>
public class Pause_Menu : Component
{
    /// <summary>Set by the race manager when the cars are released.</summary>
    public bool raceIsStarted;
    /// <summary>Cleared while the game-over menu is up.</summary>
    public bool canPause = true;

    public void Pause() { }
}
