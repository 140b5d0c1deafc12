/*
 * Checks when the settings menu reads, applies and stores each choice. Tests set widget values
 * directly, which runs the handlers that SettingsScene wired to the menu's methods, then compare
 * the store with the scene. The timing differs by setting: quality applies at once and is stored
 * on closing, the two toggles wait for the end of the frame, and the frame counter and sliders do
 * both at once.
 */
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Settings;

public class SettingsMenuTests
{
    /// <summary>
    /// Gives each entry a value that a fresh widget is unlikely to hold, so a widget left unfilled
    /// shows up. The two toggles are stored as 3 for on.
    /// </summary>
    static void StoreAll()
    {
        SecureStashbook.SetInt("QualityLevel", 5);
        SecureStashbook.SetInt("ControlType", 2);
        SecureStashbook.SetInt("Display FPS", 1);
        SecureStashbook.SetInt("Dynamic Camera", 1);
        SecureStashbook.SetInt("MotionBlur", 1);
        SecureStashbook.SetFloat("accelSensibility", 120f);
        SecureStashbook.SetFloat("Music", 0.3f);
        SecureStashbook.SetFloat("MasterVolume", 0.6f);
        SecureStashbook.SetInt("ShowPositionUI", 3);
        SecureStashbook.SetInt("ShowLocalPosition", 3);
    }

    [Fact]
    public void Opening_fills_every_widget_from_the_store_without_running_a_handler()
    {
        using var s = new SettingsScene(StoreAll);
        s.Frames(1);
        // What the scene shows now differs from the stored level: opening must not apply it.
        s.Layer.Antialiasing = AntialiasingMode.None;
        s.Runtime.Application.RenderScale = 0.5f;
        SecureStashbook.SetInt("QualityLevel", 5);
        s.Menu.Open();
        s.Frames(2);

        // Calls is filled by the listeners on the widgets, so it stays empty only if the menu sets
        // their values without raising the change event. Otherwise opening would run the handlers,
        // applying and storing settings nobody touched.
        Assert.Empty(s.Calls);
        var m = s.Menu;
        Assert.True(m.IsOpen);
        Assert.Equal(5, m.qualityLevel!.Value);
        Assert.Equal(2, m.controlType!.Value);
        Assert.Equal(1, m.displayFPS!.Value);
        Assert.Equal(1, m.dynamicCamera!.Value);
        Assert.Equal(1, m.motionBlur!.Value);
        Assert.Equal(120f, m.AccelSensibility!.Value);
        Assert.Equal(0.3f, m.musicVolume!.Value);
        Assert.Equal(0.6f, m.masterVolume!.Value);
        Assert.True(m.positionUI!.IsOn);
        Assert.True(m.localPosition!.IsOn);
        // Level 5 would have set temporal anti-aliasing and full scale, so the values put in above
        // prove that nothing was applied.
        Assert.Equal(AntialiasingMode.None, s.Layer.Antialiasing);
        Assert.Equal(0.5f, s.Runtime.Application.RenderScale);
    }

    [Fact]
    public void A_quality_change_applies_at_once_but_is_stored_only_when_the_menu_closes()
    {
        using var s = new SettingsScene(() => SecureStashbook.SetInt("QualityLevel", 1));
        s.Menu.Open();
        s.Menu.qualityLevel!.Value = 4;
        Assert.Equal(AntialiasingMode.Temporal, s.Layer.Antialiasing);
        Assert.Equal(0.77f, s.Runtime.Application.RenderScale);
        s.Frames(3);
        // The store still holds 1 after three frames with the menu open, though the scene already
        // shows level 4.
        Assert.Equal(1, SecureStashbook.GetInt("QualityLevel"));
    }

    /// <summary>
    /// These strings pick the branch in the switch below. A name without a case of its own falls to
    /// the default, which leaves the scene, so a new way out needs its own case.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "close button", "Escape", "leaving the scene" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_of_closing_stores_the_chosen_quality(string way)
    {
        using var s = new SettingsScene(() => SecureStashbook.SetInt("QualityLevel", 1));
        s.Menu.Open();
        s.Frames(1);
        s.Menu.qualityLevel!.Value = 3;
        switch (way)
        {
            case "close button":
                s.Menu.Close_Save();
                break;
            case "Escape":
                // The key is held for one frame and released for the next, giving a full press
                // with a clear end.
                s.Runtime.Input.SetKey(Key.Escape, true);
                s.Frames(1);
                s.Runtime.Input.SetKey(Key.Escape, false);
                s.Frames(1);
                break;
            default:
                // Loading another scene takes the menu away without Close_Save or a key, so the
                // choice has to be stored as the menu goes.
                s.Host.Load("Garage", _ => { });
                s.Frames(1);
                break;
        }
        Assert.Equal(3, SecureStashbook.GetInt("QualityLevel"));
        // After a scene change the menu is gone, so its open state is checked just for the other
        // two ways.
        if (way != "leaving the scene") Assert.False(s.Menu.IsOpen);
    }

    [Fact]
    public void Escape_that_shuts_an_open_list_leaves_the_menu_open()
    {
        using var s = new SettingsScene();
        s.Menu.Open();
        s.Frames(1);
        // With the list open, one Escape belongs to the list. If the menu took it as well, the
        // player would lose the whole screen when backing out of a choice.
        s.Menu.qualityLevel!.Show();
        s.Runtime.Input.SetKey(Key.Escape, true);
        s.Frames(1);
        s.Runtime.Input.SetKey(Key.Escape, false);
        s.Frames(1);
        Assert.True(s.Menu.IsOpen);
    }

    [Fact]
    public void The_standings_toggle_is_stored_and_applied_at_the_end_of_the_frame()
    {
        using var s = new SettingsScene(() => SecureStashbook.SetInt("ShowPositionUI", 3));
        s.Menu.Open();
        s.Frames(1);
        s.Menu.positionUI!.IsOn = false;
        // Between frames nothing has happened yet.
        Assert.Equal(3, SecureStashbook.GetInt("ShowPositionUI"));
        Assert.True(s.Standings.ActiveSelf);
        s.Frames(1);
        // Off is stored as 0 and on as 3, not 1, matching what the loader expects.
        Assert.Equal(0, SecureStashbook.GetInt("ShowPositionUI"));
        Assert.False(s.Standings.ActiveSelf);
        s.Menu.positionUI.IsOn = true;
        s.Frames(1);
        Assert.Equal(3, SecureStashbook.GetInt("ShowPositionUI"));
        Assert.True(s.Standings.ActiveSelf);
    }

    [Fact]
    public void The_markers_toggle_reaches_every_progress_tracker_and_the_race_manager_at_the_end_of_the_frame()
    {
        using var s = new SettingsScene();
        // The trackers are made before the toggle is flipped, and two of them show that the change
        // reaches more than the first one found.
        var trackers = Enumerable.Range(0, 2).Select(i => s.Scene.Create("Car " + i).AddComponent<Car_Position>()).ToArray();
        s.Menu.Open();
        s.Frames(1);
        s.Menu.localPosition!.IsOn = true;
        // Setting the toggle outside a frame changes nothing yet; the frame below does the work.
        Assert.All(trackers, t => Assert.False(t.displayPosition));
        s.Frames(1);
        Assert.Equal(3, SecureStashbook.GetInt("ShowLocalPosition"));
        Assert.All(trackers, t => Assert.True(t.displayPosition));
        Assert.True(s.Race.showLocalPosition);
    }

    [Fact]
    public void The_frame_counter_choice_shows_or_hides_the_counter_at_once()
    {
        using var s = new SettingsScene();
        s.Frames(1);
        // The menu was never opened: the handler runs from the change of value alone, even on a
        // hidden panel.
        s.Menu.displayFPS!.Value = 1;
        Assert.Equal(1, SecureStashbook.GetInt("Display FPS"));
        Assert.True(s.Counter.Owner.ActiveSelf);
        s.Menu.displayFPS.Value = 0;
        Assert.False(s.Counter.Owner.ActiveSelf);
    }

    [Fact]
    public void The_music_and_tilt_sliders_store_show_and_apply_their_values_at_once()
    {
        // The loader is asked for so that the scene starts with its stored music settings applied,
        // as a real one would, before the slider moves the volume.
        using var s = new SettingsScene(loader: true);
        s.Frames(1);
        s.Menu.musicVolume!.Value = 0.25f;
        Assert.Equal(0.25f, SecureStashbook.GetFloat("Music"));
        Assert.Equal(0.25f, s.Music.Volume);
        // The label follows the culture of the machine, "0.25" or "0,25", so a fixed string would
        // fail on some of them.
        Assert.Equal(0.25f.ToString(System.Globalization.CultureInfo.CurrentCulture), s.Menu.musicVolumeInfo!.Value);
        // Must lie within the fixture's tilt range of 10 to 200, or the slider would not keep it.
        s.Menu.AccelSensibility!.Value = 150f;
        Assert.Equal(150f, SecureStashbook.GetFloat("accelSensibility"));
        Assert.Equal("150", s.Menu.AccelSensibilityInfo!.Value);
        s.Menu.masterVolume!.Value = 0.4f;
        Assert.Equal(0.4f, s.Runtime.Audio.MasterVolume);
        Assert.Equal(0.4f, SecureStashbook.GetFloat("MasterVolume"));
    }

    [Fact]
    public void The_window_choice_switches_full_screen_and_back()
    {
        using var s = new SettingsScene();
        s.Frames(1);
        // Option 1 is full screen and option 0 is windowed.
        s.Menu.windowMode!.Value = 1;
        Assert.True(s.Runtime.Application.FullScreen);
        s.Menu.windowMode.Value = 0;
        Assert.False(s.Runtime.Application.FullScreen);
    }
}
