/*
 * Pins down the order in which the frame loop calls components back, and which components it calls
 * at all. Recorder and SequenceProbe write an entry to a journal list as each callback runs; a
 * test loads a scene through HeadlessHost, often clears the journal to drop the wake-up entries,
 * runs some frames and compares what was written. The journal has to be set before Awake runs, so
 * objects get their recorder while they are still outside the scene or switched off.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

/// <summary>Records every callback into a shared journal.</summary>
sealed class Recorder : Component
{
    /// <summary>
    /// Null until the creator sets it; a callback that came before that would throw.
    /// </summary>
    public List<string> Journal = null!;
    /// <summary>
    /// Prefixes the entries so that several recorders can share one list. When it is changed after
    /// Spawn, Awake and OnEnable have already been written under "r".
    /// </summary>
    public string Id = "r";

    /// <summary>Builds the object dormant so the journal is set before Awake.</summary>
    public static Recorder Spawn(Scene s, string name, List<string> journal)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        // Joining the scene is what wakes the object, so this comes after the journal is set.
        s.Add(o);
        return r;
    }

    protected internal override void Awake() => Journal.Add($"{Id}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Id}.Start");
    protected internal override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");
    protected internal override void Update() => Journal.Add($"{Id}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

/// <summary>
/// Overrides a single callback, which lets a test expect exactly one flag in the callback table;
/// the count shows how many frames reached it.
/// </summary>
sealed class UpdateOnly : Component
{
    public int Updates;
    protected internal override void Update() => Updates++;
}

sealed class SequenceProbe : Component
{
    public List<string> Journal = null!;
    /// <summary>
    /// Starting the sequence runs it up to its first yield at once, which is why "seq.begin" comes
    /// before the first "probe.Update".
    /// </summary>
    protected internal override void Start() => StartSequence(Run());

    /// <summary>
    /// Each yield names the point in the loop where the next entry should be written, so the
    /// journal shows when the sequence was resumed.
    /// </summary>
    IEnumerator Run()
    {
        Journal.Add("seq.begin");
        yield return Wait.NextFrame;
        Journal.Add("seq.nextframe");
        yield return Wait.EndOfFrame;
        Journal.Add("seq.endofframe");
    }

    protected internal override void Update() => Journal.Add("probe.Update");
    protected internal override void LateUpdate() => Journal.Add("probe.LateUpdate");
}

public class LoopOrderTests
{
    [Fact]
    public void First_frame_wakes_starts_steps_physics_then_updates()
    {
        var journal = new List<string>();
        // A frame of 0.02 s is as long as one physics step, so exactly one FixedUpdate is due in
        // the first frame.
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Load("t", s =>
        {
            var o = new SceneObject("a");
            o.AddComponent<Recorder>().Journal = journal;
            s.Add(o);
        });
        // Loading alone wakes and enables the component; Start is held back until a frame runs.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        journal.Clear();
        host.Frames(1);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Sequences_resume_between_update_and_late_update_and_at_end_of_frame()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        host.Load("t", s => { var p = new SceneObject("p"); p.AddComponent<SequenceProbe>().Journal = journal; s.Add(p); });
        host.Frames(2);
        // The first row is frame 1 and the second is frame 2. NextFrame resumes after that frame's
        // Update, and the EndOfFrame wait reached there is over in the same frame, after
        // LateUpdate.
        Assert.Equal(new[]
        {
            "seq.begin", "probe.Update", "probe.LateUpdate",
            "probe.Update", "seq.nextframe", "probe.LateUpdate", "seq.endofframe",
        }, journal);
    }

    [Theory]
    [InlineData(1f, 0.02f, 1)]    // one step per 0.02 s frame
    [InlineData(1f, 0.05f, 2)]    // 0.05 s: two steps, remainder carried
    [InlineData(0.5f, 0.04f, 1)]  // half speed: 0.02 s of game time
    [InlineData(0f, 0.1f, 0)]     // paused: no steps at all
    public void Physics_steps_follow_scaled_time(float scale, float frame, int expectedFirstFrameSteps)
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(frameTime: frame);
        host.Load("t", s => Recorder.Spawn(s, "a", journal));
        host.Runtime.Time.TimeScale = scale;
        journal.Clear();
        host.Frames(1);
        Assert.Equal(expectedFirstFrameSteps, journal.Count(e => e == "r.FixedUpdate"));
    }

    [Fact]
    public void Fixed_steps_over_many_frames_match_game_time()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        host.Load("t", s => Recorder.Spawn(s, "a", journal));
        host.Seconds(2f);
        // 2 s hold 100 steps of 0.02 s. Adding up 1/60 in floating point can land just short of
        // the last step, so 99 is accepted too.
        Assert.InRange(journal.Count(e => e == "r.FixedUpdate"), 99, 100);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_enable_calls_back()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        Recorder r = null!;
        host.Load("t", s => r = Recorder.Spawn(s, "a", journal));
        host.Frames(1);
        journal.Clear();
        r.Enabled = false;
        host.Frames(2);
        // Two frames add nothing after OnDisable, so the component is left out of the fixed,
        // normal and late updates alike.
        Assert.Equal(new[] { "r.OnDisable" }, journal);
        journal.Clear();
        r.Enabled = true;
        // No frame has run since Enabled was set, so OnEnable must be called from the setter
        // itself.
        Assert.Equal(new[] { "r.OnEnable" }, journal);
    }

    [Fact]
    public void Object_is_active_only_when_its_parents_are()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        SceneObject parent = null!, child = null!;
        host.Load("t", s =>
        {
            parent = new SceneObject("parent");
            child = new SceneObject("child", parent.Transform);
            child.AddComponent<Recorder>().Journal = journal;
            s.Add(parent);
        });
        host.Frames(1);
        journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch, which the parent doesn't touch; only the combined
        // state changes.
        Assert.True(child.ActiveSelf);
        host.Frames(1);
        Assert.Equal(new[] { "r.OnDisable" }, journal);
        // A find by name passes over inactive objects, and finds the child again as soon as the
        // parent is back on.
        Assert.Null(host.Scene.Find("child"));
        parent.SetActive(true);
        Assert.Same(child, host.Scene.Find("child"));
    }

    [Fact]
    public void Components_added_to_inactive_objects_wake_on_activation()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var o = host.Load("t", _ => { }).Create("late");
        // The object has joined the scene already, so switching it off is what keeps Awake from
        // running before the journal is set.
        o.SetActive(false);
        o.AddComponent<Recorder>().Journal = journal;
        Assert.Empty(journal);
        o.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
    }

    [Fact]
    public void Only_overridden_callbacks_are_dispatched()
    {
        using var host = new HeadlessHost();
        UpdateOnly u = null!;
        host.Load("t", s => u = s.Add(new SceneObject("u")).AddComponent<UpdateOnly>());
        host.Frames(3);
        Assert.Equal(3, u.Updates);
        // The table is asked by type: UpdateOnly must show Update and no other flag, so the loop
        // needn't call the empty base methods.
        var flags = CallbackTable.For(typeof(UpdateOnly));
        Assert.Equal(ComponentCallbacks.Update, flags);
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_loop_goes_on_when_not_rethrowing()
    {
        // With rethrowing on, the exception would leave Frames and end the test.
        using var host = new HeadlessHost(throwOnException: false);
        UpdateOnly u = null!;
        host.Load("t", s =>
        {
            // The thrower joins first, so a loop that gave up at its exception would leave the
            // good component short of its 2 updates.
            s.Add(new SceneObject("bad")).AddComponent<Thrower>();
            u = s.Add(new SceneObject("good")).AddComponent<UpdateOnly>();
        });
        host.Frames(2);
        Assert.Equal(2, u.Updates);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Components_start_once_in_the_order_they_woke_and_ones_waiting_or_destroyed_meanwhile_are_kept_apart()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var scene = host.Load("t", _ => { });
        // Id is set once Spawn returns, so the six wake up as "r" and use their own names from
        // then on.
        var all = Enumerable.Range(0, 6).Select(i => { var r = Recorder.Spawn(scene, "o" + i, journal); r.Id = "r" + i; return r; }).ToArray();
        all[1].Enabled = false;
        all[3].Owner.SetActive(false);
        // Waiting to start on a switched-off object when it is destroyed, twice over: it goes once, never started.
        all[4].Owner.SetActive(false);
        host.Runtime.Destroy(all[4]);
        host.Runtime.Destroy(all[4]);
        journal.Clear();
        host.Frames(1);
        // Component 1 is disabled, 3 is switched off and 4 is destroyed, which leaves 0, 2 and 5
        // to start in this frame.
        Assert.Equal(new[] { "r0.Start", "r2.Start", "r5.Start" }, journal.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)));
        // Two Destroy calls must still give a single OnDestroy.
        Assert.Single(journal, "r4.OnDestroy");

        journal.Clear();
        all[3].Owner.SetActive(true);
        // Switching its object on again must not bring the destroyed component back.
        all[4].Owner.SetActive(true);
        all[1].Enabled = true;
        host.Frames(2);
        // Object 3 was switched on before component 1 was enabled, yet r1 starts first: the order
        // is that of waking, not of becoming ready. Those started earlier don't start again in the
        // two frames.
        Assert.Equal(new[] { "r1.Start", "r3.Start" }, journal.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)));
        Assert.DoesNotContain("r4.OnDestroy", journal);
    }
}
