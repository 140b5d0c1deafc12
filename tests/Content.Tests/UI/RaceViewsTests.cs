/*
 * Checks the rear mirror and the minimap in a running race. Racing stores the three view settings,
 * loads Track0, skips the fly-by and starts the race, then hands over the host. The mirror test
 * then picks a camera view and checks when the mirror is drawn and where. The minimap test
 * compares the player's dot on screen with the position the layout calculates.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.UI;

public sealed class RaceViewsTests
{
    /// <summary>
    /// The settings are stored before the scene loads. Unlike a lookup with a null check, the skip
    /// here demands that the cutscene exists one frame after loading. The caller disposes the host.
    /// </summary>
    static HeadlessHost Racing(int quality, int mirror, int rotation)
    {
        var host = new HeadlessHost(frameTime: 1f / 30f);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        SecureStashbook.SetInt("QualityLevel", quality);
        SecureStashbook.SetInt("RearMirror", mirror);
        SecureStashbook.SetInt("MinimapRotation", rotation);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(1);
        host.Scene.FindFirst<Start_Cutscene>()!.Skip_Cutscene();
        var race = host.Scene.FindFirst<Race_Manager>()!;
        Assert.True(host.RunUntil(() => race.startUI!.ActiveInHierarchy, 3f));
        race.StartRace_Button();
        host.Seconds(2f);
        return host;
    }

    [Theory]
    // quality, stored switch, camera view → mirror drawn
    [InlineData(3, 1, 0, true)]
    [InlineData(3, 1, 2, true)]
    [InlineData(3, 1, 1, false)]   // the orbit camera has no mirror
    [InlineData(3, 0, 0, false)]
    [InlineData(1, 1, 0, false)]   // the two fastest levels save its cost
    [InlineData(0, 1, 2, false)]
    [InlineData(2, 1, 0, true)]
    public void The_mirror_shows_in_the_chase_and_bonnet_views_when_on_and_the_quality_allows(int quality, int on, int view, bool shown)
    {
        using var host = Racing(quality, on, 0);
        // The view is changed after the race has started, then two frames pass so that the mirror
        // can react to it.
        host.Scene.FindFirst<CameraSwitch>()!.SelectCamera(view);
        host.Frames(2);
        var mirror = host.Scene.FindFirst<Rear_Mirror>()!;
        Assert.Equal(shown, mirror.Shown);
        // The camera object is found in every case and only its Enabled flag changes, whereas the
        // "Rear Mirror" object must not be found at all when the mirror is off.
        var camera = host.Scene.Find("Rear Mirror Camera")!;
        Assert.Equal(shown, camera.GetComponent<Camera>()!.Enabled);
        Assert.Equal(shown, host.Scene.Find("Rear Mirror") != null);
        if (!shown) return;
        // It looks back from behind the car, and fills the frame at the top of the screen.
        var car = host.Runtime.FindWithTag("Player")!.Transform;
        // A dot product of -1 is straight back. Below -0.9 allows about 26 degrees of tilt or turn
        // away from that.
        Assert.True(Vector3.Dot(camera.Transform.Forward, car.Forward) < -0.9f);
        var rect = camera.GetComponent<InsetView>()!.ScreenRect;
        // Screen y grows upwards, so YMax is the top edge. On a screen 720 high it must lie above
        // 648, and the view must be more than three times as wide as it is high.
        Assert.True(rect.Width > rect.Height * 3f && rect.YMax > host.Runtime.Application.ScreenHeight * 0.9f, rect.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_minimap_stays_north_up_or_turns_with_the_car_as_stored(int rotation)
    {
        using var host = Racing(3, 1, rotation);
        host.Seconds(3f);
        var map = host.Scene.FindFirst<RaceMinimap>()!;
        Assert.NotNull(map.Layout);
        var car = host.Runtime.FindWithTag("Player")!.Transform;
        var turn = map.Turn!;
        var panel = map.Panel!;
        // The player's dot lies where the layout puts the car, seen on screen through the turned map.
        var dot = turn.Transform.Children.Select(t => t.Owner).Single(o => o.Name == "Dot Player").GetComponent<RectTransform>()!;
        var centre = panel.ScreenRect;
        // Takes the dot's centre relative to the panel's centre in pixels, then divides by the
        // panel's vertical scale to get panel units. At a scale of 1.5, an offset of 30 pixels
        // becomes 20 units.
        var onScreen = (new Vector2(dot.ScreenRect.X + dot.ScreenRect.Width / 2, dot.ScreenRect.Y + dot.ScreenRect.Height / 2) -
                        new Vector2(centre.X + centre.Width / 2, centre.Y + centre.Height / 2)) / panel.LocalToScreen.M22;
        // A fixed map is laid out with heading 0; a turning one uses the car's own heading.
        float heading = rotation == 1 ? RaceMinimap.Heading(car) : 0f;
        var expected = map.Layout!.ToMap(car.Position, heading);
        // Up to 1.5 panel units of difference is accepted.
        Assert.True(Vector2.Distance(expected, onScreen) < 1.5f, $"dot at {onScreen}, layout says {expected}");
        Assert.Equal(rotation == 1, map.Turns);
    }
}
