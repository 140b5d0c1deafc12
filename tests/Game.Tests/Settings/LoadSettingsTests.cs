/*
 * Checks that stored settings take effect when a scene starts. Each test builds a SettingsScene
 * whose callback writes the store before the scene loads, runs a frame so the components start,
 * then reads the affected objects. Most use the fixture's Load_Settings, while the culling and
 * shadow projector tests add their own component to a scene without one.
 */
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Settings;

public class LoadSettingsTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Motion_blur_is_set_by_the_profile_and_on_only_when_stored_as_1(int? stored, bool on)
    {
        // A null case writes nothing, so it tests a missing entry, as distinct from a stored 0.
        using var s = new SettingsScene(() => { if (stored is { } v) SecureStashbook.SetInt("MotionBlur", v); }, menu: false, loader: true);
        s.Frames(1);
        var blur = s.Profile.GetSetting<MotionBlur>()!;
        // The override flag must be on in the off cases too, since the value of a setting that is
        // not overridden has no say in the blended result.
        Assert.True(blur.Enabled.OverrideState);
        Assert.Equal(on, blur.Enabled.Value);
        Assert.Equal(on, blur.IsOn);
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(3, 3, true, true)]
    [InlineData(3, 1, true, false)]
    public void The_standings_list_and_the_markers_follow_the_store(int positionUI, int markers, bool listShown, bool markersOn)
    {
        // The row 3, 1 shows that the markers need 3 and that another non-zero value leaves them
        // off. It also shows that the two entries are read separately.
        using var s = new SettingsScene(() =>
        {
            SecureStashbook.SetInt("ShowPositionUI", positionUI);
            SecureStashbook.SetInt("ShowLocalPosition", markers);
        }, menu: false, loader: true);
        s.Frames(1);
        Assert.Equal(listShown, s.Standings.ActiveSelf);
        Assert.Equal(markersOn, s.Race.showLocalPosition);
    }

    [Fact]
    public void The_stored_quality_music_and_frame_counter_apply_when_the_scene_starts()
    {
        using var s = new SettingsScene(() =>
        {
            SecureStashbook.SetInt("QualityLevel", 5);
            SecureStashbook.SetFloat("Music", 0.2f);
            SecureStashbook.SetInt("Display FPS", 1);
        }, menu: false, loader: true);
        s.Frames(1);
        // Level 5 gives full scale and temporal anti-aliasing, and its reflections call for the
        // deferred path.
        Assert.Equal(1f, s.Runtime.Application.RenderScale);
        Assert.Equal(AntialiasingMode.Temporal, s.Layer.Antialiasing);
        Assert.Equal(RenderingPath.Deferred, s.Camera.RenderingPath);
        Assert.Equal(0.2f, s.Music.Volume);
        Assert.True(s.Counter.Owner.ActiveSelf);
    }

    [Fact]
    public void Music_never_stored_plays_at_the_first_run_volume()
    {
        using var s = new SettingsScene(menu: false, loader: true);
        s.Frames(1);
        Assert.Equal(Load_Settings.FirstRunMusic, s.Music.Volume);
    }

    [Fact]
    public void A_scene_without_a_volume_or_music_starts_with_warnings_and_no_crash()
    {
        // The loader is added by hand below because the fixture's own would be handed a music
        // source. With no volume either, both lookups come up empty, and each must warn while
        // quality level 2 is still applied.
        using var s = new SettingsScene(() => SecureStashbook.SetInt("QualityLevel", 2), menu: false, volume: false);
        s.Scene.Create("Load Settings").AddComponent<Load_Settings>();
        s.Frames(2);
        var warnings = s.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Contains(warnings, w => w.Contains("motion blur"));
        Assert.Contains(warnings, w => w.Contains("music"));
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level == LogLevel.Error);
        // The rest still applied.
        Assert.Equal(AntialiasingMode.SubpixelMorphological, s.Layer.Antialiasing);
    }

    [Fact]
    public void Camera_culling_gives_listed_layers_their_distance_and_the_rest_the_default()
    {
        using var s = new SettingsScene(menu: false);
        var culling = s.Camera.Owner.AddComponent<CameraCulling>();
        culling.LayerID2 = 8;
        culling.LayerDistance2 = 150f;
        s.Frames(1);
        var d = s.Camera.LayerCullDistances;
        Assert.Equal(1000f, s.Camera.FarClipPlane);
        // Layer 8 has the distance set above and layer 0 gets 300 from the component's own
        // defaults. The others get 1000, the same as the far clip plane.
        for (int layer = 0; layer < 32; layer++)
            Assert.Equal(layer switch { 0 => 300f, 8 => 150f, _ => 1000f }, d[layer]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_culling_layer_outside_0_to_31_is_skipped_with_a_warning(int layer)
    {
        using var s = new SettingsScene(menu: false);
        var culling = s.Camera.Owner.AddComponent<CameraCulling>();
        // -1 and 32 are the nearest numbers outside the 32 layers. The distance 50 is used nowhere
        // else, so finding it in the array would mean the bad entry had been written to some
        // layer.
        culling.LayerID3 = layer;
        culling.LayerDistance3 = 50f;
        s.Frames(1);
        Assert.Contains(s.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(layer.ToString()));
        Assert.DoesNotContain(50f, s.Camera.LayerCullDistances);
    }

    [Fact]
    public void The_shadow_projector_goes_only_when_reflection_is_stored_as_2()
    {
        foreach (var (stored, shown) in new[] { (0, true), (2, false) })
        {
            // Each pass has its own scene, disposed before the next, so the stored value and the
            // hidden projector do not carry over.
            using var s = new SettingsScene(() => SecureStashbook.SetInt("Reflection", stored), menu: false);
            var projector = s.Scene.Create("Shadow Projector");
            projector.AddComponent<ShadowProjector_Settings>();
            s.Frames(1);
            Assert.Equal(shown, projector.ActiveSelf);
        }
    }
}
