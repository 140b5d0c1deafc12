/*
 * Checks the quality table against a copy of its rows and checks how its scale factor becomes a
 * resolution. Quality_Table.Apply is run on a SettingsScene without menu or loader, so the changes
 * seen come from that call. Further tests cover levels off the table, missing screen sizes, and
 * CameraSwitch, which takes the level from the store.
 */
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Settings;

public class QualityTableTests
{
    /// <summary>
    /// Columns are level, render scale, anti-aliasing, sun shadows, shadow resolution, fog,
    /// built-in reflections and stochastic reflections. A null resolution means the level does not
    /// touch it. No row turns on both kinds of reflections.
    /// </summary>
    public static TheoryData<int, float, AntialiasingMode, ShadowType, ShadowResolution?, bool, bool, bool> Rows => new()
    {
        { 0, 0.5f, AntialiasingMode.None, ShadowType.None, null, false, false, false },
        { 1, 0.5f, AntialiasingMode.None, ShadowType.Soft, ShadowResolution.Low, false, false, false },
        { 2, 0.5f, AntialiasingMode.SubpixelMorphological, ShadowType.Soft, ShadowResolution.Medium, true, false, false },
        { 3, 0.7f, AntialiasingMode.Temporal, ShadowType.Soft, ShadowResolution.High, true, true, false },
        { 4, 0.77f, AntialiasingMode.Temporal, ShadowType.Soft, ShadowResolution.High, true, false, true },
        { 5, 1.0f, AntialiasingMode.Temporal, ShadowType.Soft, ShadowResolution.High, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_level_applies_its_row_to_the_scene(int level, float factor, AntialiasingMode aa, ShadowType shadows,
        ShadowResolution? resolution, bool fog, bool ssr1, bool ssr2)
    {
        using var s = new SettingsScene(menu: false);
        // Start from the opposite of the row, so every value the row sets is seen to change.
        s.Layer.Antialiasing = aa == AntialiasingMode.None ? AntialiasingMode.Temporal : AntialiasingMode.None;
        s.Layer.Enabled = false;
        s.Fog.Enabled = !fog;
        var builtIn = s.Profile.GetSetting<ScreenSpaceReflections>()!;
        builtIn.Enabled.Value = !ssr1;
        var stochastic = s.Profile.GetSetting<Quillon.Rendering.StochasticReflections>()!;
        stochastic.Enabled.Value = !ssr2;
        // Both start as true so that the levels with stochastic reflections can be seen to clear
        // them, while the other levels must leave them alone.
        stochastic.RaycastDownsample.Value = stochastic.ResolveDownsample.Value = true;

        Assert.True(Quality_Table.Apply(s.Runtime, level));

        Assert.Equal(factor, s.Runtime.Application.RenderScale);
        // The layer is switched on at each level, even where anti-aliasing is None.
        Assert.True(s.Layer.Enabled);
        Assert.Equal(aa, s.Layer.Antialiasing);
        if (aa == AntialiasingMode.SubpixelMorphological) Assert.Equal(SmaaQuality.Low, s.Layer.SmaaQuality);
        Assert.Equal(shadows, s.Sun.Shadows);
        // Level 0 leaves the resolution as the light had it.
        Assert.Equal(resolution ?? ShadowResolution.Medium, s.Sun.ShadowResolution);
        Assert.Equal(fog, s.Fog.Enabled);
        // Either kind of reflections moves the camera to the deferred path; without them it is
        // forward.
        Assert.Equal(ssr1 || ssr2 ? RenderingPath.Deferred : RenderingPath.Forward, s.Camera.RenderingPath);
        Assert.Equal(ssr1, builtIn.Enabled.Value);
        Assert.Equal(ssr2, stochastic.Enabled.Value);
        // The stochastic effect runs at full resolution where a level switches it on.
        Assert.Equal(!ssr2, stochastic.RaycastDownsample.Value);
        Assert.Equal(!ssr2, stochastic.ResolveDownsample.Value);
        // The flags stay as the profile had them: only the values are written.
        Assert.True(builtIn.Enabled.OverrideState);
        Assert.True(stochastic.Enabled.OverrideState);
        Assert.False(stochastic.RaycastDownsample.OverrideState);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_level_off_the_table_changes_nothing(int level)
    {
        using var s = new SettingsScene(menu: false);
        s.Layer.Antialiasing = AntialiasingMode.Temporal;
        s.Runtime.Application.RenderScale = 0.8f;
        // -1 and 6 lie just outside levels 0 to 5. Apply answers false, and the values set above
        // and the fixture's own shadows and fog must survive.
        Assert.False(Quality_Table.Apply(s.Runtime, level));
        Assert.Equal(AntialiasingMode.Temporal, s.Layer.Antialiasing);
        Assert.Equal(0.8f, s.Runtime.Application.RenderScale);
        Assert.Equal(ShadowType.Soft, s.Sun.Shadows);
        Assert.True(s.Fog.Enabled);
    }

    [Theory]
    [InlineData(0, 1920, 1080, 960, 540)]
    [InlineData(3, 1920, 1080, 1344, 756)]
    [InlineData(4, 1920, 1080, 1478, 831)]
    [InlineData(5, 1920, 1080, 1920, 1080)]
    [InlineData(4, 1366, 768, 1051, 591)]
    public void The_resolution_is_the_first_run_size_times_the_factor_truncated(int level, int x, int y, int width, int height)
    {
        var row = Quality_Table.Row(level)!.Value;
        // At 0.77, 1080 gives 831.6 and becomes 831, where rounding would give 832. At 0.7 the
        // product must stay in float: 0.7f is slightly under 0.7, so 1920 times it in double would
        // truncate to 1343 instead of 1344. The last two arguments are the current screen, not
        // used while a first-run size is stored.
        Assert.Equal((width, height), Quality_Table.Resolution(row.Factor, x, y, 800, 600));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1920, 0)]
    [InlineData(-5, 1080)]
    public void Without_a_stored_first_run_size_the_current_screen_counts_never_zero(int x, int y)
    {
        // One bad side discards the pair: 1920 by 0 gives 640 by 360, half of the current 1280 by
        // 720, and not a width of 960.
        Assert.Equal((640, 360), Quality_Table.Resolution(0.5f, x, y, 1280, 720));
    }

    [Fact]
    public void The_camera_switch_gives_the_shown_view_the_rows_anti_aliasing_and_fog()
    {
        using var s = new SettingsScene(menu: false);
        var switcher = s.Scene.Create("Camera Switch").AddComponent<CameraSwitch>();
        switcher.cameras = new[] { s.Camera.Owner };
        // The order makes fog go on, off and on again, so each step has to change something.
        // Nothing here calls Quality_Table.Apply: SelectCamera must read the stored level each
        // time.
        foreach (var (level, aa, fog) in new[] { (2, AntialiasingMode.SubpixelMorphological, true), (1, AntialiasingMode.None, false),
                     (5, AntialiasingMode.Temporal, true) })
        {
            SecureStashbook.SetInt("QualityLevel", level);
            switcher.SelectCamera(0);
            Assert.Equal(aa, s.Layer.Antialiasing);
            Assert.Equal(fog, s.Fog.Enabled);
        }
    }
}
