/*
 * Checks the rules behind post-processing settings without drawing anything: when an effect counts
 * as on, how a profile stores its settings objects, and which render scales the application
 * accepts.
 */
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Tests.Graphics;

public class PostProcessingModelTests
{
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void An_effect_runs_only_when_the_profile_sets_its_switch_and_sets_it_on(bool overridden, bool value, bool on)
    {
        var blur = new MotionBlur();
        blur.Enabled.Value = value;
        blur.Enabled.OverrideState = overridden;
        Assert.Equal(on, blur.IsOn);
    }

    [Fact]
    public void A_profile_holds_one_settings_object_per_effect()
    {
        var profile = new PostProcessProfile();
        Assert.False(profile.TryGetSettings<MotionBlur>(out _));
        var blur = profile.AddSettings<MotionBlur>();
        // Adding by type returns the object already held, while passing an instance replaces it.
        // References taken before a replacement then point to settings that the profile no longer
        // holds.
        Assert.Same(blur, profile.AddSettings<MotionBlur>());
        var replacement = profile.AddSettings(new MotionBlur());
        Assert.Same(replacement, profile.GetSetting<MotionBlur>());
        Assert.Single(profile.Settings);
        Assert.True(profile.TryGetSettings<MotionBlur>(out var found) && ReferenceEquals(found, replacement));
        Assert.Null(profile.GetSetting<ScreenSpaceReflections>());
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.01f, Application.MinRenderScale)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_stays_between_a_quarter_and_the_whole_window(float asked, float kept)
    {
        using var host = new HeadlessHost();
        host.Runtime.Application.RenderScale = asked;
        Assert.Equal(kept, host.Runtime.Application.RenderScale);
    }
}
