/*
 * Checks that WeatherSelect shows snow, rain or neither according to the name of the loaded scene.
 * The Scene helper sets the lists and effects while the scene loads, runs one frame for the switch
 * to act, and returns the effects for the tests to inspect.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Utility;

public class WeatherSelectTests
{
    static readonly string[] Snowy = { "Track3", "Alps" }, Rainy = { "Track6", "Alps" };

    /// <summary>A scene of the given name with both effects shown (as content may leave them) and the switch in it.</summary>
    static (HeadlessHost Host, SceneObject Snow, SceneObject Rain) Scene(string name, bool withSwitch = true)
    {
        var host = new HeadlessHost();
        SceneObject snow = null!, rain = null!;
        host.Load(name, scene =>
        {
            // Both effects start shown, so a hidden one in the results was switched off by the
            // component.
            snow = scene.Create("Snowfall");
            rain = scene.Create("Rainfall");
            // Without the switch, the effects stay as they were created.
            if (!withSwitch) return;
            var weather = scene.Create("Weather").AddComponent<WeatherSelect>();
            weather.snowParticle = snow;
            weather.rainParticle = rain;
            weather.snowLevels = Snowy;
            weather.rainLevels = Rainy;
        });
        host.Frames(1);
        return (host, snow, rain);
    }

    [Theory]
    // scene name, snow shown, rain shown
    [InlineData("Track3", true, false)]
    [InlineData("Track6", false, true)]
    [InlineData("Alps", false, true)]      // in both lists: rain is decided last
    [InlineData("Track0", false, false)]
    [InlineData("track3", false, false)]   // names match exactly
    public void The_scene_name_picks_snow_rain_or_neither(string scene, bool snow, bool rain)
    {
        var (host, snowFx, rainFx) = Scene(scene);
        using (host)
        {
            Assert.Equal(snow, snowFx.ActiveSelf);
            Assert.Equal(rain, rainFx.ActiveSelf);
        }
    }

    [Fact]
    public void Missing_effects_are_passed_over()
    {
        using var host = new HeadlessHost();
        host.Load("Track3", scene =>
        {
            // Track3 is in the snow list, so the switch has a reason to show an effect that was
            // never assigned. It must do nothing then, without logging an error.
            var weather = scene.Create("Weather").AddComponent<WeatherSelect>();
            weather.snowLevels = Snowy;
            weather.rainLevels = Rainy;
        });
        host.Frames(2);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
