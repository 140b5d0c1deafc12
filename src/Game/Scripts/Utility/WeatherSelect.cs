using Korvane.Engine;

namespace Korvane;

/// <summary>A track scene's weather by the scene's name: snow for the snow tracks, rain for the rain tracks.</summary>
public class WeatherSelect : Component
{
    public SceneObject? snowParticle;
    public SceneObject? rainParticle;
    public string[] snowLevels = Array.Empty<string>();
    public string[] rainLevels = Array.Empty<string>();

    protected override void Start()
    {
        snowParticle?.Hide();
        rainParticle?.Hide();
        string scene = Runtime.Scenes.ActiveName;
        foreach (var name in snowLevels)
        {
            if (name != scene) continue;
            snowParticle?.Show();
            rainParticle?.Hide();
        }
        // A scene on both lists ends with rain.
        foreach (var name in rainLevels)
        {
            if (name != scene) continue;
            snowParticle?.Hide();
            rainParticle?.Show();
        }
    }
}
