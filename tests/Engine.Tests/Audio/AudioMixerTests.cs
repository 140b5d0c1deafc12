/*
 * Checks the audio mixer by rendering without a sound device and examining the samples. The
 * statically imported AudioRig helpers supply the sources, the test clips and the measurements.
 * RenderOffline takes a length in seconds and returns interleaved stereo, left sample first, and
 * each call carries on where the last one ended, so the order of renders and property changes
 * forms the timeline of a test. Constant clips make gains readable straight from the sample
 * values; sines are used for frequency and smoothness.
 */
using System.Numerics;
using Korvane.Engine.Audio;
using static Korvane.Engine.Tests.Audio.AudioRig;

namespace Korvane.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void Flat_sources_sum_with_their_volumes_and_report_their_own_levels()
    {
        using var rig = new AudioRig();
        var a = rig.Source(Constant(0.2f, 1f));
        var b = rig.Source(Constant(0.3f, 1f));
        b.Volume = 0.5f;

        var mix = rig.Mixer.RenderOffline(0.1f);

        // 0.2 plus 0.3 at half volume gives 0.35, in both channels.
        Assert.All(mix, s => Assert.Equal(0.35f, s, 5));
        Assert.Equal(0.2f, a.Levels.Rms, 4);
        // A source's level is measured after its own volume: 0.3 times 0.5 is 0.15.
        Assert.Equal(0.15f, b.Levels.Peak, 4);
        Assert.Equal(0.35f, rig.Mixer.MasterLevels.Rms, 4);
    }

    /// <summary>
    /// Logarithmic gain is min divided by the distance, with the distance kept between min and max:
    /// 2 / 8 = 0.25, and 40 counts as 10, giving 0.1. Linear gain falls from 1 at min to 0 at max:
    /// (11 - 6) / (11 - 1) = 0.5. Blend mixes that gain with 1, so 0.25 at a blend of 0.5 gives
    /// 0.625.
    /// </summary>
    [Theory]
    // rolloff, min, max, distance, blend, expected gain
    [InlineData(AudioRolloff.Logarithmic, 1f, 500f, 0.5f, 1f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 500f, 2f, 1f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 500f, 8f, 1f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 10f, 40f, 1f, 0.1f)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 500f, 4f, 0.5f, 0.625f)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 500f, 100f, 0f, 1f)]
    [InlineData(AudioRolloff.Linear, 1f, 11f, 6f, 1f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 1f, 11f, 20f, 1f, 0f)]
    public void Spatial_sources_fade_with_distance_from_the_listener(
        AudioRolloff rolloff, float min, float max, float distance, float blend, float expected)
    {
        using var rig = new AudioRig();
        rig.Listener(new Vector3(3, 1, -2));
        // The source is moved along z only, so it is at exactly the given distance and favours
        // neither ear. It is not played yet, because the spatial settings must be in place before
        // the first sample.
        var s = rig.Source(Constant(0.5f, 1f), new Vector3(3, 1, -2 + distance), play: false);
        s.SpatialBlend = blend;
        s.Rolloff = rolloff;
        s.MinDistance = min;
        s.MaxDistance = max;
        s.Play();

        var mix = rig.Mixer.RenderOffline(0.05f);

        // The last two samples are the left and right of the final frame.
        Assert.Equal(0.5f * expected, mix[^2], 4);
        Assert.Equal(0.5f * expected, mix[^1], 4);
    }

    [Fact]
    public void A_source_to_the_listeners_right_is_louder_in_the_right_ear_and_turning_swaps_it()
    {
        using var rig = new AudioRig();
        var ears = rig.Listener();
        var s = rig.Source(Constant(0.5f, 1f), new Vector3(1, 0, 0), play: false);
        s.SpatialBlend = 1f;
        s.Play();

        var facingForward = rig.Mixer.RenderOffline(0.05f);
        ears.Transform.Rotation = Rotation.Euler(0, 180, 0);
        // This render is thrown away, so that a gain change spread over some frames is finished
        // before the next one is measured.
        rig.Mixer.RenderOffline(0.05f);
        var facingBack = rig.Mixer.RenderOffline(0.05f);

        // The last sample is the right ear and the one before it the left.
        Assert.True(facingForward[^1] > facingForward[^2] * 1.5f);
        Assert.True(facingBack[^2] > facingBack[^1] * 1.5f);
    }

    [Fact]
    public void Listener_volume_scales_the_master_and_zero_is_silence()
    {
        using var rig = new AudioRig();
        rig.Source(Constant(0.4f, 2f));
        AudioListener.Volume = 0.5f; // the static reaches the thread's runtime
        Assert.Equal(0.5f, rig.Mixer.ListenerVolume);

        var half = rig.Mixer.RenderOffline(0.1f);
        AudioListener.Volume = 0f;
        var muted = rig.Mixer.RenderOffline(0.5f);

        Assert.All(half, s => Assert.Equal(0.2f, s, 5));
        // The mute is ramped over a few frames so it does not click, then exactly silent.
        Assert.All(muted.AsSpan(512).ToArray(), s => Assert.Equal(0f, s));
        // The first sample is still above zero, which shows that the mute fades and does not cut.
        Assert.True(muted[0] > 0f);
        // The render began with sound, yet the peak is 0: the level describes the recent output,
        // not the whole render.
        Assert.Equal(0f, rig.Mixer.MasterLevels.Peak);
    }

    [Fact]
    public void Master_volume_scales_on_top_of_the_listener_volume_and_outlasts_a_pause_mute()
    {
        using var rig = new AudioRig();
        rig.Source(Constant(0.4f, 2f));
        rig.Mixer.MasterVolume = 0.5f;
        AudioListener.Volume = 0.5f;
        var quarter = rig.Mixer.RenderOffline(0.1f);
        // 0.4 times 0.5 times 0.5 is 0.1. The first 512 samples, 256 stereo frames, are skipped to
        // leave out any ramp.
        Assert.All(quarter.AsSpan(512).ToArray(), s => Assert.Equal(0.1f, s, 5));
        // Pause mutes and un-mutes the listener; the player's master volume stays.
        AudioListener.Volume = 0f;
        rig.Mixer.RenderOffline(0.1f);
        AudioListener.Volume = 1f;
        var back = rig.Mixer.RenderOffline(0.1f);
        // With the listener back at 1 only the master's 0.5 remains, so 0.4 becomes 0.2.
        Assert.All(back.AsSpan(512).ToArray(), s => Assert.Equal(0.2f, s, 5));
        // NaN is replaced by full volume and so cannot spread into the samples.
        rig.Mixer.MasterVolume = float.NaN;
        Assert.Equal(1f, rig.Mixer.MasterVolume);
    }

    [Fact]
    public void A_loud_sum_is_limited_below_full_scale_while_quiet_sums_pass_unchanged()
    {
        using var rig = new AudioRig();
        // Four times 0.5 less 0.1 sums to 1.9, nearly twice full scale.
        for (int i = 0; i < 4; i++) rig.Source(Constant(0.5f, 1f));
        rig.Source(Constant(-0.1f, 1f));

        var mix = rig.Mixer.RenderOffline(0.05f);

        Assert.All(mix, s => Assert.InRange(s, 0.95f, 0.999999f));
        // Compared without tolerance: below the limiter's threshold a sample must come through
        // exactly as it was.
        Assert.Equal(0.79f, AudioMixer.Limit(0.79f));
        Assert.InRange(AudioMixer.Limit(-50f), -1f, -0.99f);
        Assert.Equal(0f, AudioMixer.Limit(float.NaN));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void Pitch_sets_how_long_a_clip_plays_and_how_high(float pitch)
    {
        using var rig = new AudioRig();
        var s = rig.Source(Sine(441f, 1f), play: false);
        s.Pitch = pitch;
        s.Play();

        // The slowest case, pitch 0.5, stretches the one-second clip to two seconds, so 2.5 s is
        // enough for each case to finish.
        var mix = rig.Mixer.RenderOffline(2.5f);
        var left = Left(mix);

        int expected = (int)(Rate / pitch);
        Assert.InRange(SoundingFrames(left), expected - 3, expected + 1);
        Assert.False(s.IsPlaying);
        // Zero crossings over the first 0.2 s give twice the frequency.
        float hz = ZeroCrossings(left.AsSpan(0, Rate / 5)) / 2f / 0.2f;
        // At pitch 2 the tone must be 882 Hz, within 2 percent. Even at pitch 3 the clip sounds
        // for a third of a second, longer than the 0.2 s counted.
        Assert.Equal(441f * pitch, hz, 441f * pitch * 0.02f);
    }

    [Fact]
    public void Pitch_zero_holds_the_voice_silent_and_it_resumes_where_it_was()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Constant(0.3f, 1f));
        rig.Mixer.RenderOffline(0.25f);
        s.Pitch = 0f;

        var held = rig.Mixer.RenderOffline(1f);
        // A voice at pitch 0 still counts as playing; only its playhead stands still.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 3);
        Assert.All(held.AsSpan(512).ToArray(), v => Assert.Equal(0f, v));

        s.Pitch = 1f;
        var rest = Left(rig.Mixer.RenderOffline(1f));
        // A quarter of the one-second clip was played before the hold, so three quarters must
        // remain.
        Assert.InRange(SoundingFrames(rest), Rate * 3 / 4 - 2, Rate * 3 / 4 + 2);
        // Negative pitch is raised to 0; clips do not play backwards.
        s.Pitch = -1f;
        Assert.Equal(0f, s.Pitch);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_or_a_jump()
    {
        using var rig = new AudioRig();
        // The constant level would drop at any gap in the loop, while the sine reveals jumps at
        // the seam.
        var dc = rig.Source(Constant(0.25f, 0.1f), loop: true);
        var sine = rig.Source(Sine(100f, 0.1f), loop: true); // ten whole cycles, so the loop is seamless
        sine.Pitch = 1.37f; // a step that never lands on the seam exactly

        var left = Left(rig.Mixer.RenderOffline(1f));

        Assert.True(dc.IsPlaying && sine.IsPlaying);
        // The steepest step of a sine is 2 pi times frequency over rate, times amplitude: here 100
        // Hz at pitch 1.37 is 137 Hz, with amplitude 0.5. The last factor leaves 0.1 percent for
        // rounding.
        float largestStep = 2f * MathF.PI * 137f / Rate * 0.5f * 1.001f;
        float worst = 0f;
        for (int i = 1; i < left.Length; i++) worst = MathF.Max(worst, MathF.Abs(left[i] - left[i - 1]));
        Assert.True(worst <= largestStep, $"largest jump {worst}, a smooth sine steps at most {largestStep}");
        // The constant 0.25 plus or minus 0.5 spans -0.25 to 0.75, with 0.01 to spare.
        Assert.All(left, v => Assert.InRange(v, -0.26f, 0.76f));
    }

    [Fact]
    public void Stereo_clips_keep_their_channels_through_pitch_and_loop()
    {
        using var rig = new AudioRig();
        var frames = new float[2 * 1000];
        for (int i = 0; i < 1000; i++) { frames[2 * i] = 0.2f; frames[2 * i + 1] = -0.1f; }
        var s = rig.Source(new AudioClip("stereo", frames, 2, Rate), loop: true);
        // At 1.5 every second read falls between two frames, so a mixer that blended neighbouring
        // samples instead of neighbouring frames would mix left with right.
        s.Pitch = 1.5f;

        var mix = rig.Mixer.RenderOffline(0.2f);

        Assert.All(Left(mix), v => Assert.Equal(0.2f, v, 5));
        Assert.All(Right(mix), v => Assert.Equal(-0.1f, v, 5));
    }

    [Fact]
    public void A_clip_at_another_sample_rate_plays_for_its_own_length()
    {
        using var rig = new AudioRig();
        // 11025 samples at 22050 per second last half a second, whatever rate the mixer runs at.
        var clip = new AudioClip("low", Enumerable.Repeat(0.3f, 11025).ToArray(), 1, 22050);
        rig.Source(clip);

        var left = Left(rig.Mixer.RenderOffline(1f));

        Assert.InRange(SoundingFrames(left), Rate / 2 - 2, Rate / 2 + 2);
    }

    [Fact]
    public void Time_reports_the_playhead_and_starts_play_where_it_was_set()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Constant(0.3f, 1f));
        rig.Mixer.RenderOffline(0.25f);
        Assert.Equal(0.25f, s.Time, 3);

        s.Stop();
        // Stop rewinds the playhead. A time set while stopped is kept and used by the next Play,
        // leaving 0.4 s of the one-second clip.
        Assert.Equal(0f, s.Time);
        s.Time = 0.6f;
        s.Play();
        var left = Left(rig.Mixer.RenderOffline(1f));

        Assert.InRange(SoundingFrames(left), (int)(Rate * 0.4f) - 2, (int)(Rate * 0.4f) + 2);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        using var rig = new AudioRig();
        var shot = Constant(0.2f, 0.5f);
        // The source has no clip of its own, so IsPlaying below depends on the one-shots alone.
        var s = rig.Source(null);

        s.PlayOneShot(shot);
        Assert.True(s.IsPlaying);
        var first = Left(rig.Mixer.RenderOffline(0.1f));
        // The second shot starts at 0.1 s at half volume. The first ends at 0.5 s and the second
        // at 0.6 s, so the renders end with 0.2 alone, 0.2 + 0.1 together, and then 0.1 alone.
        s.PlayOneShot(shot, 0.5f);
        var both = Left(rig.Mixer.RenderOffline(0.4f));
        var second = Left(rig.Mixer.RenderOffline(0.05f));
        Assert.True(s.IsPlaying);
        var after = Left(rig.Mixer.RenderOffline(0.1f));
        int rest = SoundingFrames(after);

        Assert.Equal(0.2f, first[^1], 5);
        Assert.Equal(0.3f, both[^1], 5);
        Assert.Equal(0.1f, second[^1], 5);
        // The third render stopped at 0.55 s, so 0.05 s of the second shot is left, a twentieth of
        // the rate in frames.
        Assert.InRange(rest, Rate / 20 - 2, Rate / 20 + 2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_when_it_is_enabled()
    {
        using var rig = new AudioRig();
        var quiet = new SceneObject("quiet");
        var auto = new SceneObject("auto");
        var q = quiet.AddComponent<AudioSource>();
        q.Clip = Constant(0.1f, 1f);
        q.PlayOnAwake = false;
        var a = auto.AddComponent<AudioSource>();
        a.Clip = Constant(0.1f, 1f);
        a.Play(); // a dormant source cannot play yet

        Assert.False(a.IsPlaying);
        // Adding an object to the scene enables its components, and that is the moment PlayOnAwake
        // takes effect.
        rig.Scene.Add(quiet);
        rig.Scene.Add(auto);

        Assert.False(q.IsPlaying);
        Assert.True(a.IsPlaying);
    }
}
