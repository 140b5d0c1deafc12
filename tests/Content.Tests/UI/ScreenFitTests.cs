/*
 * Runs the garage at several screen sizes and checks that the usable controls lie wholly inside
 * the screen. The size is set before the scene loads, then the track panel and the settings menu
 * are opened in turn by invoking their buttons, with two frames after each step before the
 * rectangles are read.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.UI;

/// <summary>The garage's screens and the settings menu stay whole on screens of any shape, not only 16:9.</summary>
public sealed class ScreenFitTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Every_control_of_the_track_panel_and_the_settings_menu_is_on_screen(int width, int height)
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        host.Runtime.MakeCurrent();
        host.Runtime.Application.ScreenWidth = width;
        host.Runtime.Application.ScreenHeight = height;
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(GarageScene.Name);
        host.Frames(2);
        var g = host.Scene.FindFirst<GarageBuilt>()!.Parts!;

        void All_On_Screen(string screen)
        {
            // Hidden and greyed controls are left out; only what the player can use now is
            // measured.
            var shown = host.Scene.FindAll<Selectable>().Where(s => s.Owner.ActiveInHierarchy && s.IsInteractable).ToList();
            // Without this, a screen that failed to open could pass with nothing to check.
            Assert.NotEmpty(shown);
            foreach (var s in shown)
            {
                var r = s.RectTransform.ScreenRect;
                // Half a pixel of slack absorbs rounding: at a width of 1280 a right edge at
                // 1280.5 passes and one at 1281 fails.
                Assert.True(r.X >= -0.5f && r.XMax <= width + 0.5f && r.Y >= -0.5f && r.YMax <= height + 0.5f,
                    $"{screen} at {width}x{height}: {s.Owner.Name} at {r} is cut off");
            }
        }

        g.Main.Race.OnClick.Invoke();
        host.Frames(2);
        Assert.True(g.Tracks.Root.ActiveInHierarchy);
        All_On_Screen("track panel");
        // The track panel is closed first, so that an active settings button of the garage can be
        // found and the second check does not measure the old panel.
        g.Navigator.StepBack();
        host.Frames(2);
        host.Scene.FindAll<Button>().First(b => b.Name == "Settings Button" && b.Owner.ActiveInHierarchy).OnClick.Invoke();
        host.Frames(2);
        Assert.True(host.Scene.FindFirst<SettingsMenu>(includeInactive: true)!.IsOpen);
        All_On_Screen("settings");
    }
}
