/*
 * Checks what is heard when a source is stopped, paused, disabled, destroyed or changed in
 * mid-play, and how listeners affect it. A typical test renders a stretch with RenderOffline to
 * get the voices going, makes one change, then renders again and inspects the samples, so the
 * order of renders and changes matters. Most clips hold one constant value: the expected sample is
 * then that value times the gain, and a jump between neighbouring samples comes from the mixing,
 * not from the clip.
 */
using System.Numerics;
using Korvane.Engine.Audio;
using static Korvane.Engine.Tests.Audio.AudioRig;

namespace Korvane.Engine.Tests.Audio;

public class AudioSourceLifecycleTests
{
    /// <summary>
    /// These are the case labels of the switch below. A name without a case would leave the source
    /// playing and fail the IsPlaying check.
    /// </summary>
    public static TheoryData<string> Silencers => new() { "stop", "disable", "deactivate", "deactivate parent", "destroy" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_stopped_disabled_or_destroyed_source_is_silent(string how)
    {
        using var rig = new AudioRig();
        var parent = rig.Scene.Create("car");
        var s = rig.Source(Constant(0.3f, 5f), loop: true);
        // Hung under the car so that "deactivate parent" reaches the source through the hierarchy
        // alone.
        s.Transform.SetParent(parent.Transform, keepWorld: false);
        // A one-shot sounds beside the looping main voice, so the silence below must cover both.
        // Both clips last 5 s, far past the 0.25 s rendered, so neither can fall silent by running
        // out.
        s.PlayOneShot(Constant(0.2f, 5f));
        rig.Mixer.RenderOffline(0.05f);

        switch (how)
        {
            case "stop": s.Stop(); break;
            case "disable": s.Enabled = false; break;
            case "deactivate": s.Owner.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Destroy waits for the end of the frame, so one frame is run to carry it out before
            // the render.
            case "destroy": rig.Host.Runtime.Destroy(s.Owner); rig.Host.Frames(1); break;
        }
        var mix = rig.Mixer.RenderOffline(0.2f);

        Assert.False(s.IsPlaying);
        // A stop fades over a few milliseconds; a disabled or destroyed source is cut at once.
        int fade = how == "stop" ? 2 * 256 : 0;
        // The buffer is interleaved, so skipping 2 * 256 elements skips 256 frames, about 5.8 ms
        // at 44100 Hz.
        Assert.All(mix.AsSpan(fade).ToArray(), v => Assert.Equal(0f, v));
        // A stop leaves the component enabled, so the mixer's count is checked only for the other
        // cases.
        if (how != "stop") Assert.Equal(0, rig.Mixer.SourceCount);
    }

    [Fact]
    public void Stopping_or_restarting_a_voice_fades_the_old_one_instead_of_clicking()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Constant(0.5f, 5f), loop: true);
        rig.Mixer.RenderOffline(0.05f);

        s.Stop();
        var stopped = Left(rig.Mixer.RenderOffline(0.05f));
        s.Play();
        rig.Mixer.RenderOffline(0.05f);
        s.Play(); // a restart while playing: the old voice fades under the new one
        var restarted = Left(rig.Mixer.RenderOffline(0.05f));

        Assert.InRange(stopped[0], 0.45f, 0.5f);
        // A plain cut would be one step of 0.5; spread evenly over 256 frames it is about 0.002 a
        // step, well under the limit.
        for (int i = 1; i < stopped.Length; i++) Assert.True(MathF.Abs(stopped[i] - stopped[i - 1]) < 0.01f);
        Assert.Equal(0f, stopped[300]);
        // At first the fading voice and the new one add up to nearly 0.5 + 0.5; by frame 300 the
        // old one is gone and 0.5 is left.
        Assert.InRange(restarted[0], 0.9f, 1f);
        Assert.Equal(0.5f, restarted[300], 5);
    }

    [Fact]
    public void A_reenabled_play_on_awake_source_plays_again_from_the_start()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Constant(0.3f, 1f));
        rig.Mixer.RenderOffline(0.5f);
        // Switched off half way through the clip, so a Time of 0 afterwards proves a fresh start
        // and not a resume.
        s.Enabled = false;
        s.Enabled = true;

        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Pause_holds_the_playhead_and_unpause_carries_on()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Constant(0.3f, 1f));
        rig.Mixer.RenderOffline(0.3f);
        s.Pause();

        var held = rig.Mixer.RenderOffline(1f);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.All(held, v => Assert.Equal(0f, v));
        // The second rendered while paused must not count: the playhead stays at 0.3 s and doesn't
        // run off the end of the 1 s clip.
        Assert.Equal(0.3f, s.Time, 3);

        s.UnPause();
        var rest = Left(rig.Mixer.RenderOffline(1f));
        // Of the 1 s clip 0.7 s is left, or 30870 frames; two frames either way allow for
        // rounding.
        Assert.InRange(SoundingFrames(rest), (int)(Rate * 0.7f) - 2, (int)(Rate * 0.7f) + 2);
    }

    [Fact]
    public void Listener_pause_holds_every_source_but_those_that_ignore_it()
    {
        using var rig = new AudioRig();
        var game = rig.Source(Constant(0.3f, 1f));
        var menu = rig.Source(Constant(0.1f, 1f));
        menu.IgnoreListenerPause = true;
        AudioListener.Pause = true;

        var mix = rig.Mixer.RenderOffline(0.2f);

        // Only the menu's 0.1 may come through; with the game source the sum would be 0.4.
        Assert.All(mix, v => Assert.Equal(0.1f, v, 5));
        Assert.Equal(0f, game.Time);
        Assert.Equal(0.2f, menu.Time, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_an_output_the_runtime_advances_sources_in_real_time(bool mix)
    {
        using var rig = new AudioRig();
        rig.Mixer.MixWithoutOutput = mix;
        var s = rig.Source(Constant(0.3f, 0.5f), loop: false);
        var loop = rig.Source(Constant(0.1f, 0.2f), loop: true);
        s.Pitch = 0.5f;
        rig.Host.Runtime.Time.TimeScale = 0f; // sound runs on real time, as a paused game's menu needs

        // At half pitch 0.9 s of real time moves s on by 0.45 s, just short of its 0.5 s end. The
        // 0.2 s loop has wrapped four times and stands at 0.9 - 0.8 = 0.1 s.
        rig.Host.Frames(54); // 0.9 s
        Assert.True(s.IsPlaying);
        // A constant 0.3 has an RMS of 0.3, but levels are measured only when the mix is really
        // made; without it just the playhead moves.
        Assert.Equal(mix ? 0.3f : 0f, s.Levels.Rms, 4);
        Assert.Equal(0.45f, s.Time, 2);
        Assert.Equal(0.1f, loop.Time, 2);
        // Now 62 frames, about 1.03 s, have passed: s would be at 0.52 s, beyond its clip, so it
        // has ended.
        rig.Host.Frames(8);
        Assert.False(s.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void The_most_recently_enabled_listener_is_heard_through()
    {
        using var rig = new AudioRig();
        var near = rig.Listener(new Vector3(0, 0, 9));
        var far = rig.Listener(new Vector3(0, 0, -100));
        var s = rig.Source(Constant(0.5f, 5f), new Vector3(0, 0, 10), play: false);
        s.SpatialBlend = 1f;
        s.Play();

        Assert.Same(far, rig.Mixer.Listener);
        // The far listener is 110 units from the source and the near one 1 unit, so the gain goes
        // from 1/110 to 1 when the far one is disabled.
        Assert.Equal(0.5f / 110f, rig.Mixer.RenderOffline(0.05f)[^1], 4);
        far.Enabled = false;
        // This render is thrown away so that the gain can settle at its new level before the last
        // sample of the next one is read.
        rig.Mixer.RenderOffline(0.05f);
        Assert.Same(near, rig.Mixer.Listener);
        Assert.Equal(0.5f, rig.Mixer.RenderOffline(0.05f)[^1], 4);
    }

    [Fact]
    public void A_volume_step_is_ramped_not_clicked()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Constant(0.5f, 5f));
        rig.Mixer.RenderOffline(0.05f);
        s.Volume = 0f;

        var left = Left(rig.Mixer.RenderOffline(0.05f));

        for (int i = 1; i < left.Length; i++) Assert.True(MathF.Abs(left[i] - left[i - 1]) < 0.01f);
        Assert.Equal(0f, left[^1]);
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_voice()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Constant(0.5f, 5f));
        s.Clip = Constant(0.1f, 5f);

        Assert.False(s.IsPlaying);
        s.Play();
        Assert.Equal(0.1f, rig.Mixer.RenderOffline(0.05f)[^1], 5);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        using var rig = new AudioRig();
        var listener = rig.Listener();
        for (int i = 0; i < 6; i++)
        {
            var s = rig.Source(Sine(200 + i * 50, 0.3f), new Vector3(i, 0, 4), play: false, loop: true);
            s.SpatialBlend = 1f;
            s.Pitch = 0.7f + 0.1f * i;
            s.Play();
            s.PlayOneShot(Sine(900, 0.05f));
        }
        // 735 stereo frames are 1/60 s at 44100 Hz. One mix is made before measuring, to keep
        // first-use allocations out of the count.
        var buffer = new float[2 * 735];
        rig.Mixer.Mix(buffer);

        // The runtime's tiered JIT may allocate once while it recompiles the hot loop; a steady round must not.
        long allocated = long.MaxValue;
        for (int round = 0; round < 5 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // A round covers about 3.3 s of sound, so the 0.3 s loops wrap many times, and in the
            // first round the one-shots run out too.
            for (int i = 0; i < 200; i++) rig.Mixer.Mix(buffer);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // Shows that sound was being mixed, since an idle mixer would pass the allocation check as
        // well.
        Assert.True(rig.Mixer.MasterLevels.Rms > 0f);
    }
}
