/*
 * Places the weather component in a scene of the given name, runs frames and checks which of the
 * two particle objects is shown. The scene name is looked up in a snow list and a rain list; a
 * track in both, as Track5 is here, gets rain alone, and a track in neither gets no weather.
 */
namespace Korvane.Game.Tests.Garage;

public sealed class WeatherSelectTests
{
    // scene, snow list, rain list, snow shown, rain shown
    [Theory]
    [InlineData("Track4", "Track4", "Track8", true, false)]
    [InlineData("Track8", "Track4", "Track8", false, true)]
    [InlineData("Track5", "Track5", "Track5", false, true)]
    [InlineData("Track0", "Track4", "Track8", false, false)]
    [InlineData("Track0", "", "", false, false)]
    public void The_weather_follows_the_scene_name(string scene, string snow, string rain, bool snowShown, bool rainShown)
    {
        using var rig = new GarageRig(scene);
        var weather = rig.Scene.Create("Weather Select").AddComponent<WeatherSelect>();
        weather.snowParticle = rig.Part("Snowfall");
        weather.rainParticle = rig.Part("Rainfall");
        // An empty string in a row means an empty list, not a list with a nameless track in it.
        weather.snowLevels = snow.Length == 0 ? Array.Empty<string>() : new[] { snow };
        weather.rainLevels = rain.Length == 0 ? Array.Empty<string>() : new[] { rain };
        rig.Frames();
        Assert.Equal(snowShown, weather.snowParticle.ActiveSelf);
        Assert.Equal(rainShown, weather.rainParticle.ActiveSelf);
    }
}
