using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Turns the track's snow or rain on by the scene's name: both are hidden first, then snow shows for a scene in
/// <see cref="snowLevels"/>, and rain (hiding the snow again) for one in <see cref="rainLevels"/>.
/// </summary>
public class WeatherSelect : Component
{
    public SceneObject? snowParticle;
    public SceneObject? rainParticle;
    public string[] snowLevels = Array.Empty<string>();
    public string[] rainLevels = Array.Empty<string>();

    protected override void Start()
    {
        snowParticle?.SetActive(false);
        rainParticle?.SetActive(false);
        string scene = Runtime.Scenes.ActiveName;
        foreach (var name in snowLevels)
            if (name == scene)
            {
                snowParticle?.SetActive(true);
                rainParticle?.SetActive(false);
            }
        // Rain is decided last, so a scene named in both lists ends with rain.
        foreach (var name in rainLevels)
            if (name == scene)
            {
                snowParticle?.SetActive(false);
                rainParticle?.SetActive(true);
            }
    }
}
