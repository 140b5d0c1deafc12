using System.Collections;

namespace Korvane.Engine;

/// <summary>What a timed sequence waits for. Yield one of these (or null for the next frame).</summary>
public sealed class Wait
{
    internal enum Kind { NextFrame, Seconds, RealSeconds, EndOfFrame, Until }
    internal readonly Kind WaitKind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;

    Wait(Kind kind, float duration = 0f, Func<bool>? condition = null)
    {
        WaitKind = kind; Duration = duration; Condition = condition;
    }

    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait NextFrame = new(Kind.NextFrame);

    /// <summary>Resume after the frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new(Kind.EndOfFrame);

    /// <summary>Resume after this many seconds of scaled game time (never, while the time scale is 0).</summary>
    public static Wait Seconds(float seconds)
    {
        // Loops wait the same few lengths over and over: keep one of each (a wait never changes, so any runtime
        // may share it; two threads racing for a slot at worst build one more).
        int slot = (BitConverter.SingleToInt32Bits(seconds) * -1640531535 >>> 26) & (SecondsCache.Length - 1);
        var cached = SecondsCache[slot];
        if (cached != null && cached.Duration.Equals(seconds)) return cached;
        return SecondsCache[slot] = new(Kind.Seconds, seconds);
    }

    static readonly Wait?[] SecondsCache = new Wait?[64];

    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);

    /// <summary>Resume in the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition);
}

/// <summary>
/// A running timed sequence. Yielding a sequence waits until it ends. A sequence that is stopped (or whose owner
/// is destroyed or deactivated) disposes its routines at once, innermost first, so their <c>finally</c> blocks run.
/// </summary>
public sealed class Sequence
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal Wait.Kind WaitKind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Sequence? Awaited;
    internal long ParkedFrame;
    /// <summary>Inside its own step: a stop asked from within is carried out when the step returns.</summary>
    internal bool Executing;
    readonly Runtime? _runtime;

    internal Sequence(Component owner, IEnumerator routine, Runtime? runtime = null)
    {
        Owner = owner;
        _runtime = runtime;
        Frames.Push(routine);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (!Executing) Unwind();
    }

    /// <summary>Ends it without a stop of its own (refused, failed, finished): whatever routines are left are disposed.</summary>
    internal void End()
    {
        IsRunning = false;
        Unwind();
    }

    void Unwind()
    {
        Exception? failed = null;
        while (Frames.Count > 0)
        {
            // A finally block that throws must not keep the routines below it from being disposed.
            try { (Frames.Pop() as IDisposable)?.Dispose(); }
            catch (Exception e) { failed ??= e; }
        }
        if (failed == null) return;
        if (_runtime != null) _runtime.ReportException(Owner, failed);
        else throw failed;
    }
}

/// <summary>Runs every timed sequence of a runtime at the two resume points of the frame.</summary>
public sealed class SequenceScheduler
{
    readonly Runtime _runtime;
    readonly List<Sequence> _frameWaiters = new();
    readonly List<Sequence> _endWaiters = new();
    readonly List<Sequence> _swap = new();

    internal SequenceScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Sequences still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _frameWaiters) if (s.IsRunning) n++;
            foreach (var s in _endWaiters) if (s.IsRunning) n++;
            return n;
        }
    }

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine, _runtime);
        if (!owner.Owner.ActiveInHierarchy || owner.Owner.Scene == null || owner.Destroyed)
        {
            // An inactive object runs nothing, so a sequence asked of one is refused rather than left pending.
            _runtime.Log.Warning($"Sequence not started: '{owner.Owner.Name}' is inactive");
            s.End();
            return s;
        }
        Advance(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        Stop(_frameWaiters, owner, null);
        Stop(_endWaiters, owner, null);
        // Those taken out to resume in this pass and not reached yet.
        Stop(_swap, owner, null);
    }

    internal void StopAllOf(SceneObject obj)
    {
        Stop(_frameWaiters, null, obj);
        Stop(_endWaiters, null, obj);
        Stop(_swap, null, obj);
    }

    // By index: a finally block run by a stop may start or stop other sequences.
    static void Stop(List<Sequence> list, Component? owner, SceneObject? obj)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if ((owner == null || s.Owner == owner) && (obj == null || s.Owner.Owner == obj)) s.Stop();
        }
    }

    internal void StopEverything()
    {
        Stop(_frameWaiters, null, null);
        Stop(_endWaiters, null, null);
        Stop(_swap, null, null);
        _frameWaiters.Clear();
        _endWaiters.Clear();
    }

    /// <summary>Resumes sequences waiting for the next frame, for seconds, for a condition or for another sequence.</summary>
    internal void ResumeFrame() => Resume(_frameWaiters, endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(_endWaiters, endOfFrame: true);

    void Resume(List<Sequence> waiters, bool endOfFrame)
    {
        if (waiters.Count == 0) return;
        _swap.Clear();
        _swap.AddRange(waiters);
        waiters.Clear();
        var time = _runtime.Time;
        foreach (var s in _swap)
        {
            if (!s.IsRunning) continue;
            bool ready = endOfFrame || s.WaitKind switch
            {
                Wait.Kind.NextFrame => true,
                Wait.Kind.Seconds => time.GameTime >= s.ResumeAt - 1e-9,
                Wait.Kind.RealSeconds => time.RealTime >= s.ResumeAt - 1e-9,
                Wait.Kind.Until => SafeCondition(s),
                _ => true,
            };
            if (s.Awaited != null) ready = !s.Awaited.IsRunning;
            // Whatever parked in this frame resumes in a later one.
            if (!endOfFrame && s.ParkedFrame >= time.FrameCount) ready = false;
            if (ready) Advance(s);
            else waiters.Add(s);
        }
        _swap.Clear();
    }

    bool SafeCondition(Sequence s)
    {
        try { return s.Condition!(); }
        catch (Exception e) { s.End(); _runtime.ReportException(s.Owner, e); return false; }
    }

    void Advance(Sequence s)
    {
        s.Awaited = null;
        bool executing = s.Executing;
        s.Executing = true;
        try { Step(s); }
        finally
        {
            s.Executing = executing;
            // Stopped from inside its own step, or failed: what is left of it is disposed now.
            if (!s.IsRunning && !executing) s.End();
        }
    }

    void Step(Sequence s)
    {
        while (s.IsRunning)
        {
            if (s.Frames.Count == 0) { s.End(); return; }
            var top = s.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // The routines it was nested in are disposed before the failure is reported.
                s.End();
                _runtime.ReportException(s.Owner, e);
                return;
            }
            if (!more) { s.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    Park(s, Wait.Kind.NextFrame, 0);
                    return;
                case Wait w:
                    Park(s, w.WaitKind, w.WaitKind switch
                    {
                        Wait.Kind.Seconds => _runtime.Time.GameTime + w.Duration,
                        Wait.Kind.RealSeconds => _runtime.Time.RealTime + w.Duration,
                        _ => 0,
                    });
                    s.Condition = w.Condition;
                    if (w.WaitKind == Wait.Kind.Until && SafeCondition(s)) { Unpark(s); continue; }
                    return;
                case IEnumerator nested:
                    s.Frames.Push(nested);
                    continue;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    s.Awaited = other;
                    Park(s, Wait.Kind.NextFrame, 0);
                    return;
                default:
                    Park(s, Wait.Kind.NextFrame, 0);
                    return;
            }
        }
    }

    void Park(Sequence s, Wait.Kind kind, double resumeAt)
    {
        s.WaitKind = kind;
        s.ResumeAt = resumeAt;
        s.ParkedFrame = _runtime.Time.FrameCount;
        if (kind == Wait.Kind.EndOfFrame) _endWaiters.Add(s);
        else _frameWaiters.Add(s);
    }

    void Unpark(Sequence s)
    {
        _frameWaiters.Remove(s);
    }
}
