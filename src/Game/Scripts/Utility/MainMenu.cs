using Korvane.Engine;

namespace Korvane;

/// <summary>A minimal menu: load a scene behind the loading screen, or quit.</summary>
public class MainMenu : Component
{
    public SceneObject? Loading;

    /// <summary>Shows the loading screen and loads the named scene at the end of this frame.</summary>
    public void LoadLevel(string name)
    {
        Loading?.Show();
        Runtime.Scenes.Load(name);
    }

    public void Exit() => Runtime.Application.Quit();
}
