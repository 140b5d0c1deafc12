/*
 * Checks that stored settings reach a race and that the settings menu works from the start panel.
 * Values are written to SecureStashbook first, then Track0 is loaded, then a frame or two is run
 * before anything is read. Track does this for the tests that need only stored values; the touch
 * test repeats the steps itself because it must also add an object to the persistent scene before
 * loading.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.UI;

public sealed class RaceSettingsTests
{
    /// <summary>
    /// The store callback runs after Init and before LoadNow, so its values are there when the
    /// scene starts. A null callback leaves the store as Init made it. The caller owns the returned
    /// host and disposes it.
    /// </summary>
    static HeadlessHost Track(Action? store = null)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        store?.Invoke();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        return host;
    }

    [Fact]
    public void A_track_applies_the_stored_settings_to_every_view_when_it_starts()
    {
        using var host = Track(() =>
        {
            SecureStashbook.SetInt("QualityLevel", 2);
            SecureStashbook.SetInt("MotionBlur", 1);
            SecureStashbook.SetFloat("Music", 0.35f);
        });
        host.Frames(2);
        var scene = host.Scene;
        var loader = scene.FindFirst<Load_Settings>();
        Assert.NotNull(loader);
        Assert.Equal(0.35f, loader!.music!.Volume);
        Assert.True(Quality_Table.FirstProfile(host.Runtime)!.GetSetting<MotionBlur>()!.IsOn);
        Assert.Equal(0.5f, host.Runtime.Application.RenderScale);
        // Cameras that are switched off count too, since the player may change to them later in
        // the race.
        var cameras = scene.FindAll<Camera>(includeInactive: true);
        // Keeps the loop below from passing on a scene with too few cameras.
        Assert.True(cameras.Count >= 3);
        foreach (var camera in cameras)
        {
            var layer = camera.Owner.GetComponent<PostProcessLayer>();
            Assert.NotNull(layer);
            Assert.Equal(AntialiasingMode.SubpixelMorphological, layer!.Antialiasing);
            Assert.True(camera.Owner.GetComponent<GlobalFog>()!.Enabled);
        }
    }

    [Fact]
    public void The_start_panels_settings_button_opens_the_menu_over_it_and_closing_brings_it_back()
    {
        using var host = Track(() => SecureStashbook.SetInt("QualityLevel", 1));
        var menu = host.Scene.FindFirst<SettingsMenu>(includeInactive: true)!;
        var race = host.Scene.FindFirst<Race_Manager>()!;
        var panel = race.startUI!;
        // Past the fly-by: skip it so the start panel comes up.
        host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
        Assert.True(host.RunUntil(() => panel.ActiveInHierarchy, 10f));
        // The search is limited to the start panel, and Single fails if the panel holds no such
        // button or more than one.
        var button = panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Owner.Name == "Settings Button");
        button.OnClick.Invoke();
        host.Frames(1);
        Assert.True(menu.IsOpen);
        Assert.False(panel.ActiveSelf);
        // Opening the menu also moves the selection to the quality control, so keys act on the
        // menu and not on the hidden panel.
        Assert.Same(menu.qualityLevel, EventSystem.For(host.Runtime).Selected);
        // The race asks for the panel again while the menu is open: it stays behind the menu.
        panel.Show();
        host.Frames(1);
        // Show was called while the menu was open, yet the panel's own switch must still be off.
        Assert.False(panel.ActiveSelf);

        // The value is changed before Close_Save and the store is read after it, so level 1 from
        // the setup has to be replaced by 3.
        menu.qualityLevel!.Value = 3;
        menu.Close_Save();
        host.Frames(1);
        Assert.Equal(3, SecureStashbook.GetInt("QualityLevel"));
        Assert.True(panel.ActiveSelf);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void With_touch_forced_the_race_shows_the_on_screen_controls_wired_to_the_input_system()
    {
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        SecureStashbook.SetInt("ControlType", 1);
        // The marker goes into the persistent scene before the track loads, so the track can find
        // it as it starts.
        host.Runtime.Scenes.Persistent.Create("Touch").AddComponent<Touch_Controls_Forced>();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(2);
        var input = host.Scene.FindFirst<InputSystem>()!;
        var race = host.Scene.FindFirst<Race_Manager>()!;
        Assert.Equal(InputType.Mobile, input.controlType);
        Assert.NotNull(input.joystick?.GetComponent<Joystick>());
        // Control type 1 selects the joystick, so the arrow keys must be off: exactly one of the
        // two is shown.
        Assert.True(input.joystick!.ActiveSelf);
        Assert.False(input.arrowKeys!.ActiveSelf);
        race.StartRace();
        host.Frames(2);
        // ActiveInHierarchy also needs the parents to be active, so this proves the controls are
        // visible once the race runs, not just switched on.
        Assert.True(race.mobileControls!.ActiveInHierarchy);
    }
}
