/*
 * Pins the default values of the stochastic reflections settings and the conditions under which
 * the effect may run. The gating tests start from `Runnable`, a setup that passes, and spoil one
 * condition at a time, so a failure points to a single rule. The device abilities are passed in as
 * plain flags, so no graphics device is needed.
 */
using Korvane.Engine.Rendering;
using Quillon.Rendering;

namespace Korvane.Engine.Tests.Graphics;

public class StochasticReflectionsSettingsTests
{
    [Fact]
    public void Defaults_are_the_effects_own_and_no_value_is_set_by_a_profile()
    {
        var s = new StochasticReflections();
        // Zero intensity by default means that switching the effect on is not enough to run it; a
        // profile must also give it an intensity.
        Assert.Equal(0f, s.Intensity.Value);
        Assert.False(s.RaycastDownsample.Value);
        Assert.False(s.ResolveDownsample.Value);
        Assert.Equal(70, s.RayDistance.Value);
        Assert.Equal(0.2f, s.Thickness.Value);
        Assert.Equal(0.25f, s.ScreenFadeSize.Value);
        Assert.True(s.UseFresnel.Value);
        Assert.Equal(0.7f, s.BRDFBias.Value);
        Assert.True(s.UseMipMap.Value && s.Normalization.Value && s.Blurring.Value && s.HighQualityBlur.Value);
        Assert.True(s.UseTemporal.Value && s.MultipleBounces.Value);
        Assert.Equal(0.85f, s.TemporalResponseMin.Value);
        Assert.Equal(1f, s.TemporalResponseMax.Value);
        Assert.Equal(1f, s.SmoothnessRange.Value);
        Assert.Equal(SSRDebugPass.Combine, s.DebugPass.Value);
        // Having a default value and being set by a profile are separate states: these parameters
        // hold values while their `OverrideState` is false.
        Assert.False(s.Enabled.OverrideState || s.Intensity.OverrideState || s.RayDistance.OverrideState || s.DebugPass.OverrideState);
        // The numbers themselves are checked, so inserting or reordering enum members in a way
        // that shifts these two fails here.
        Assert.Equal(9, (int)SSRDebugPass.Resolve);
        Assert.Equal(4, (int)SSRDebugPass.SSRMask);
    }

    [Fact]
    public void A_profile_overrides_a_value_and_marks_it_set()
    {
        var profile = new PostProcessProfile();
        var s = profile.AddSettings<StochasticReflections>();
        // `Override` stores the value and raises `OverrideState` in one call, whereas assigning
        // `Value` alone changes just the value.
        s.Intensity.Override(1.5f);
        s.DebugPass.Override(SSRDebugPass.CostMap);
        Assert.Same(s, profile.GetSetting<StochasticReflections>());
        Assert.True(s.Intensity.OverrideState);
        Assert.Equal(1.5f, s.Intensity.Value);
        Assert.Equal(SSRDebugPass.CostMap, s.DebugPass.Value);
    }

    /// <summary>
    /// Sets just the switch and the intensity; the remaining settings keep their defaults, which
    /// must therefore allow the effect to run.
    /// </summary>
    static StochasticReflections Runnable()
    {
        var s = new StochasticReflections();
        s.Enabled.Override(true);
        s.Intensity.Override(1f);
        return s;
    }

    [Fact]
    public void With_the_switch_on_and_an_intensity_it_runs_on_a_deferred_camera_of_a_capable_device()
    {
        Assert.True(Runnable().IsEnabledAndSupported(RenderingPath.Deferred, true, true, true));
    }

    /// <summary>
    /// Each row pairs a reason, shown when the assertion fails, with one change to a passing setup.
    /// The changes assign `Value` directly, so the override marks from `Runnable` stay up, except
    /// in the last row, which lowers the switch's mark.
    /// </summary>
    public static TheoryData<string, Action<StochasticReflections>> Offs => new()
    {
        { "default intensity 0", s => s.Intensity.Value = 0f },
        { "negative intensity", s => s.Intensity.Value = -1f },
        { "no steps", s => s.RayDistance.Value = 0 },
        { "fade over the whole screen", s => s.ScreenFadeSize.Value = 1f },
        { "switch off", s => s.Enabled.Value = false },
        // A switch the profile never set is the default, off, whatever its value.
        { "switch not overridden", s => s.Enabled.OverrideState = false },
    };

    [Theory]
    [MemberData(nameof(Offs))]
    public void Settings_that_show_nothing_keep_the_effect_off(string why, Action<StochasticReflections> change)
    {
        // A fresh object per row keeps one change from leaking into the next.
        var s = Runnable();
        change(s);
        Assert.False(s.IsEnabledAndSupported(RenderingPath.Deferred, true, true, true), why);
    }

    /// <summary>
    /// Each row breaks exactly one of the four requirements, in the order path, motion vectors,
    /// compute, texture copies.
    /// </summary>
    [Theory]
    [InlineData(RenderingPath.Forward, true, true, true)]
    [InlineData(RenderingPath.Deferred, false, true, true)]
    [InlineData(RenderingPath.Deferred, true, false, true)]
    [InlineData(RenderingPath.Deferred, true, true, false)]
    public void A_forward_camera_or_a_device_without_motion_compute_or_copies_never_runs_it(RenderingPath path, bool motion, bool compute, bool copy)
    {
        Assert.False(Runnable().IsEnabledAndSupported(path, motion, compute, copy));
    }
}
