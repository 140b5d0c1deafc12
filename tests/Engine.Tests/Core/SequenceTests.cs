/*
 * Checks when the engine resumes, stops and cleans up sequences, using small test components
 * inside a `HeadlessHost` that steps 0.01 s per frame. A test adds a component to a scene object,
 * calls its `Begin` to start a routine, advances the host with `Seconds` or `Frames`, and then
 * reads what the routine wrote into the component's fields or the host's log. Setup order matters:
 * fields that a routine reads are set before it gets to them, and the stop or deactivation under
 * test falls while the routine is still waiting. The host is disposed at the end of a test.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

/// <summary>
/// Waits once and then records that it got past the wait. `Done` staying false therefore means the
/// routine never resumed, whether it was stopped, never started or is still waiting.
/// </summary>
sealed class Timed : Component
{
    public float Seconds = 1f;
    public bool Real;
    public double? ResumedAtRealTime;
    public bool Done;
    /// <summary>
    /// Kept so that a test can still ask `IsRunning` after the owner has been destroyed.
    /// </summary>
    public Sequence? Running;

    public void Begin() => Running = StartSequence(Run());

    IEnumerator Run()
    {
        yield return Real ? Wait.RealSeconds(Seconds) : Wait.Seconds(Seconds);
        ResumedAtRealTime = Time.RealTime;
        Done = true;
    }
}

public class SequenceTests
{
    /// <summary>
    /// Builds a host with one `Timed` on an object of its own. The caller owns the host and must
    /// dispose it, which the tests do with `using var _ = host`.
    /// </summary>
    static (HeadlessHost Host, Timed Timed) Make(float seconds, bool real = false)
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        Timed t = null!;
        // The fields are set inside the load callback, before `Begin` is called, because `Run`
        // reads them when it creates its wait.
        host.Load("t", s => { t = s.Add(new SceneObject("t")).AddComponent<Timed>(); t.Seconds = seconds; t.Real = real; });
        return (host, t);
    }

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(0.5f, 2.0)]
    [InlineData(2f, 0.5)]
    public void Scaled_wait_lasts_its_game_seconds(float scale, double expectedReal)
    {
        var (host, t) = Make(1f);
        using var _ = host;
        host.Runtime.Time.TimeScale = scale;
        t.Begin();
        // Three real seconds cover the slowest row: at scale 0.5, one game second takes 1 / 0.5 =
        // 2 real seconds.
        host.Seconds(3f);
        Assert.True(t.Done);
        // The real time is compared as an absolute value, which works because `Begin` is called
        // before the host has run a frame. The margin is one 0.01 s frame plus a little for
        // rounding, since a wait can end only on a frame.
        Assert.InRange(t.ResumedAtRealTime!.Value, expectedReal - 0.011, expectedReal + 0.011);
    }

    [Fact]
    public void Scaled_wait_never_ends_while_time_is_stopped_but_a_real_wait_does()
    {
        var (host, t) = Make(0.5f);
        using var _ = host;
        var real = host.Scene.Create("r").AddComponent<Timed>();
        real.Seconds = 0.5f;
        real.Real = true;
        host.Runtime.Time.TimeScale = 0f;
        t.Begin();
        real.Begin();
        host.Seconds(5f);
        Assert.False(t.Done);
        Assert.True(real.Done);
        host.Runtime.Time.TimeScale = 1f;
        // None of the 0.5 s wait may have elapsed while time stood still, so 0.6 s at normal speed
        // is enough to finish it.
        host.Seconds(0.6f);
        Assert.True(t.Done);
    }

    [Fact]
    public void Destroying_the_object_stops_its_sequences()
    {
        var (host, t) = Make(0.5f);
        using var _ = host;
        t.Begin();
        host.Runtime.Destroy(t.Owner);
        host.Seconds(1f);
        Assert.False(t.Done);
        Assert.False(t.Running!.IsRunning);
    }

    [Fact]
    public void Deactivating_stops_sequences_but_disabling_the_component_does_not()
    {
        var (host, t) = Make(0.5f);
        using var _ = host;
        var other = host.Scene.Create("o").AddComponent<Timed>();
        other.Seconds = 0.5f;
        t.Begin();
        other.Begin();
        t.Owner.SetActive(false);
        // Disabling the component leaves its object active, so this sequence must run to its end,
        // unlike the one whose object was switched off just before.
        other.Enabled = false;
        host.Seconds(1f);
        Assert.False(t.Done);
        Assert.True(other.Done);
        t.Owner.SetActive(true);
        host.Seconds(1f);
        Assert.False(t.Done); // stopped for good, not paused
    }

    /// <summary>
    /// Waits for `Inner` in two ways: by yielding the enumerator itself, and by starting it as a
    /// separate sequence and yielding the handle. The order of the log entries shows whether
    /// `Outer` really waited in both cases.
    /// </summary>
    sealed class Nested : Component
    {
        public List<string> Log = new();
        public void Begin() => StartSequence(Outer());

        IEnumerator Outer()
        {
            Log.Add("outer");
            yield return Inner();
            Log.Add("after inner");
            var s = StartSequence(Inner());
            yield return s;
            Log.Add("after sequence");
        }

        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.1f);
            Log.Add("inner");
        }
    }

    [Fact]
    public void Yielding_a_routine_or_a_sequence_waits_for_it()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var n = host.Load("t", _ => { }).Create("n").AddComponent<Nested>();
        n.Begin();
        // The two inner waits add up to 0.2 s, so half a second leaves room for the frames spent
        // on resuming.
        host.Seconds(0.5f);
        Assert.Equal(new[] { "outer", "inner", "after inner", "inner", "after sequence" }, n.Log);
    }

    [Fact]
    public void Sequences_on_inactive_objects_do_not_run()
    {
        // With a wait of zero the routine would finish almost at once if it ran, so three frames
        // are enough to show that it did not.
        var (host, t) = Make(0f);
        using var _ = host;
        t.Owner.SetActive(false);
        t.Begin();
        host.Frames(3);
        Assert.False(t.Done);
        Assert.True(host.Log.Contains("inactive", LogLevel.Warning));
    }

    /// <summary>A routine nested in another, both with a finally block, the inner one waiting long.</summary>
    sealed class Guarded : Component
    {
        public readonly List<string> Cleaned = new();
        public Sequence? Running;
        public bool StopFromInside;

        /// <summary>
        /// `Running` is assigned once `StartSequence` returns. `Inner` reads it only after its
        /// first wait, so the handle is there by then.
        /// </summary>
        public void Begin() => Running = StartSequence(Outer());

        IEnumerator Outer()
        {
            try { yield return Inner(); }
            finally { Cleaned.Add("outer"); }
        }

        IEnumerator Inner()
        {
            try
            {
                yield return Wait.Seconds(0.05f);
                // `Stop` is called here while this routine is itself executing, so its finally
                // block cannot run yet. The code goes on to the next yield, and the cleanup has to
                // come then, without waiting out the 100 s.
                if (StopFromInside) Running!.Stop();
                yield return Wait.Seconds(100f);
            }
            finally { Cleaned.Add("inner"); }
        }
    }

    public enum Ending { Stopped, StopAll, StoppedFromInside, ObjectDestroyed, ComponentDestroyed, Deactivated }

    [Theory]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.StoppedFromInside)]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    [InlineData(Ending.Deactivated)]
    public void A_sequence_that_ends_before_its_routines_do_runs_their_finally_blocks_innermost_first(Ending ending)
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var g = host.Load("t", _ => { }).Create("g").AddComponent<Guarded>();
        g.StopFromInside = ending == Ending.StoppedFromInside;
        g.Begin();
        host.Seconds(0.02f);
        // At 0.02 s `Inner` is still in its 0.05 s wait, so both routines are suspended inside
        // their try blocks and neither has cleaned up.
        Assert.Empty(g.Cleaned);
        // `StoppedFromInside` has no case because the flag set before `Begin` makes the routine
        // stop itself during the next 0.1 s.
        switch (ending)
        {
            case Ending.Stopped: g.StopSequence(g.Running); break;
            case Ending.StopAll: g.StopAllSequences(); break;
            case Ending.ObjectDestroyed: host.Runtime.Destroy(g.Owner); break;
            case Ending.ComponentDestroyed: host.Runtime.Destroy(g); break;
            case Ending.Deactivated: g.Owner.SetActive(false); break;
        }
        host.Seconds(0.1f);
        Assert.Equal(new[] { "inner", "outer" }, g.Cleaned);
        Assert.False(g.Running!.IsRunning);
        // This host started no other sequence, so a count above zero would mean the ended one is
        // still registered.
        Assert.Equal(0, host.Runtime.Sequences.Count);
    }

    sealed class Failing : Component
    {
        public bool Cleaned;
        public void Begin() => StartSequence(Outer());

        IEnumerator Outer()
        {
            try { yield return Inner(); }
            finally { Cleaned = true; }
        }

        static IEnumerator Inner()
        {
            // Yielding first makes the exception come from a later resume, when `Outer` is
            // suspended at its own yield. The exception then does not pass through `Outer`'s try
            // block by itself; the engine has to end `Outer` for its finally block to run.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_routine_that_throws_still_lets_the_routines_around_it_clean_up()
    {
        // With `throwOnException` off, the test can go on after the failure and look for the
        // message in the log.
        using var host = new HeadlessHost(frameTime: 0.01f, throwOnException: false);
        var f = host.Load("t", _ => { }).Create("f").AddComponent<Failing>();
        f.Begin();
        host.Frames(3);
        Assert.True(f.Cleaned);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }

    sealed class Switcher : Component
    {
        public Guarded Other = null!;
        public void Begin() => StartSequence(Run());

        IEnumerator Run()
        {
            // The wait puts the deactivation into a later resume, when the other object's sequence
            // has already been started.
            yield return null;
            Other.Owner.SetActive(false);
        }
    }

    [Fact]
    public void A_sequence_that_switches_another_object_off_stops_that_objects_sequences_in_the_same_pass()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var scene = host.Load("t", _ => { });
        // The switcher resumes first; the other object's sequence waits in the same pass.
        var switcher = scene.Create("switch").AddComponent<Switcher>();
        var g = scene.Create("g").AddComponent<Guarded>();
        switcher.Other = g;
        switcher.Begin();
        g.Begin();
        // Three frames are 0.03 s, less than `Inner`'s first wait of 0.05 s, so the cleanup can
        // come only from the deactivation.
        host.Frames(3);
        Assert.Equal(new[] { "inner", "outer" }, g.Cleaned);
        Assert.False(g.Running!.IsRunning);
    }
}
