/*
 * Checks the settings menu itself: where the mirror and minimap rows sit, what they store, when
 * the mirror row is greyed, and how the music level is written. The first test builds the panel
 * alone on an empty canvas; the others use the one in the garage scene. Controls are changed
 * through their Value or through simulated keys, and the results are read from the menu and from
 * SecureStashbook.
 */
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.UI;

public sealed class SettingsViewsTests
{
    [Fact]
    public void The_minimap_and_mirror_rows_sit_inside_the_menu_and_store_their_choice()
    {
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        // Assigned inside the load callback below, which must have run before the first use.
        SettingsMenu menu = null!;
        host.Load("menu", scene =>
        {
            var canvas = UiKit.Canvas(scene, "Canvas", 10);
            menu = SettingsPanel.Build(canvas.Owner);
        });
        host.Frames(1);
        menu.Open();
        host.Frames(1);
        Assert.Equal(0, menu.minimapRotation!.Value);
        // The mirror is on until the player turns it off.
        Assert.Equal(1, menu.rearMirror!.Value);

        Rect Of(string name) => host.Scene.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var panel = menu.menu!.Transform.Find("Panel")!.Owner.GetComponent<RectTransform>()!.ScreenRect;
        var note = Of("Tilt Note");
        foreach (var row in new[] { Of("Minimap"), Of("Rear mirror") })
        {
            Assert.True(row.X >= panel.X && row.XMax <= panel.XMax && row.Y >= panel.Y && row.YMax <= panel.YMax, $"{row} outside {panel}");
            // Screen y grows upwards, so a row whose lower edge is at or above the note's upper
            // edge does not overlap it.
            Assert.True(row.Y >= note.YMax, $"{row} over the note {note}");
        }

        menu.minimapRotation.Value = 1;
        menu.rearMirror.Value = 0;
        // Read before Close_Save: these two rows store their choice as soon as the value changes.
        Assert.Equal(1, SecureStashbook.GetInt("MinimapRotation"));
        // The default passed is 1, so a result of 0 can only come from a stored value.
        Assert.Equal(0, SecureStashbook.GetInt("RearMirror", 1));
        menu.Close_Save();
        menu.Open();
        Assert.Equal(1, menu.minimapRotation.Value);
        Assert.Equal(0, menu.rearMirror.Value);
    }

    [Fact]
    public void The_mirror_row_is_greyed_with_its_hint_at_the_quality_levels_that_never_draw_it_and_keeps_the_stored_choice()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        Korvane.Content.Scenes.SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(Korvane.Content.Scenes.GarageScene.Name);
        host.Frames(2);
        // The first run's quality is one of the two fastest levels.
        Assert.True(SecureStashbook.GetInt("QualityLevel") < Rear_Mirror.MinQuality);
        var menu = host.Scene.FindFirst<SettingsMenu>(includeInactive: true)!;
        menu.Open();
        host.Frames(1);
        var hint = menu.rearMirrorHint!;
        // Levels 1 and 2 lie on either side of the point where the mirror starts to be drawn; 0
        // and 5 test further out.
        foreach (var (level, drawn) in new[] { (0, false), (1, false), (2, true), (5, true) })
        {
            menu.qualityLevel!.Value = level;
            host.Frames(1);
            Assert.Equal(drawn, menu.rearMirror!.Interactable);
            Assert.Equal(!drawn, hint.Owner.ActiveInHierarchy);
            // The stored choice is shown either way, and nothing was written over it.
            Assert.Equal(1, menu.rearMirror.Value);
            // The default of 1 also covers a key that was never written, so this fails only if a 0
            // or another value was stored.
            Assert.Equal(1, SecureStashbook.GetInt("RearMirror", 1));
        }
        Assert.Equal(SettingsMenu.MirrorUnavailable, hint.Value);

        // Off at a level that draws it, then down to the fastest: greyed, still off, and so again on reopening.
        menu.rearMirror!.Value = 0;
        // The loop ended at level 5, where the row is usable, so the mirror was turned off there
        // before the level drops to 0.
        menu.qualityLevel!.Value = 0;
        menu.Close_Save();
        menu.Open();
        host.Frames(1);
        Assert.False(menu.rearMirror.Interactable);
        Assert.True(hint.Owner.ActiveInHierarchy);
        Assert.Equal(0, menu.rearMirror.Value);
        Assert.Equal(0, SecureStashbook.GetInt("RearMirror", 1));
        // The greyed row is not on the keyboard's path: moving down from the row above reaches it only when usable.
        var events = EventSystem.For(host.Runtime);
        // Selects the markers row afresh, presses Down for one frame and returns what is then
        // selected. Both calls below therefore start from the same place and differ only in the
        // quality level.
        Selectable? Down_From_Markers()
        {
            events.SetSelected(menu.localPosition);
            host.Runtime.Input.SetKey(Korvane.Engine.Input.Key.DownArrow, true);
            host.Frames(1);
            host.Runtime.Input.SetKey(Korvane.Engine.Input.Key.DownArrow, false);
            host.Frames(1);
            return events.Selected;
        }
        Assert.NotSame(menu.rearMirror, Down_From_Markers());
        menu.qualityLevel.Value = 3;
        host.Frames(1);
        Assert.Same(menu.rearMirror, Down_From_Markers());
    }

    /// <summary>
    /// One press of Left takes off 0.1, so three presses lead from 0.7 to 0.4. Repeated float steps
    /// need not land exactly on 0.4, and 0.6825397 is no step at all, so the text has to be
    /// rounded: the last case shows two decimals.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1, "0.6")]
    [InlineData(0.7f, 3, "0.4")]
    [InlineData(0.6825397f, 0, "0.68")]
    public void The_music_level_reads_as_a_short_number_however_the_slider_got_there(float start, int leftPresses, string shown)
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        Korvane.Content.Scenes.SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(Korvane.Content.Scenes.GarageScene.Name);
        host.Frames(2);
        var menu = host.Scene.FindFirst<SettingsMenu>(includeInactive: true)!;
        menu.Open();
        host.Frames(1);
        menu.musicVolume!.Value = start;
        EventSystem.For(host.Runtime).SetSelected(menu.musicVolume);
        for (int i = 0; i < leftPresses; i++)
        {
            // The key is released for a frame between presses, so each pass of the loop counts as
            // a press of its own.
            host.Runtime.Input.SetKey(Korvane.Engine.Input.Key.LeftArrow, true);
            host.Frames(1);
            host.Runtime.Input.SetKey(Korvane.Engine.Input.Key.LeftArrow, false);
            host.Frames(1);
        }
        // Some cultures write a decimal comma, so it is turned into a point before comparing.
        Assert.Equal(shown, menu.musicVolumeInfo!.Value.Replace(',', '.'));
    }
}

