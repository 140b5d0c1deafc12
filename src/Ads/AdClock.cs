using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Ads;

/// <summary>
/// Delivers a runtime's advert callbacks on its main loop, on real time: adverts open over the pause and game-over
/// menus, where the time scale is 0. Driven by an object kept across scene loads.
/// </summary>
public sealed class AdClock
{
    static readonly ConditionalWeakTable<Runtime, AdClock> Clocks = new();

    readonly Runtime _runtime;
    readonly List<(double At, long Order, Action Work)> _timed = new();
    readonly List<Func<bool>> _repeating = new();
    long _order;
    AdClockDriver? _driver;

    AdClock(Runtime runtime) => _runtime = runtime;

    /// <summary>The clock of a runtime (made on first use).</summary>
    public static AdClock For(Runtime runtime) => Clocks.GetValue(runtime, static r => new AdClock(r));

    /// <summary>Real seconds since the runtime started.</summary>
    public double Now => _runtime.Time.RealTime;

    /// <summary>Runs <paramref name="work"/> in the first frame at least <paramref name="realSeconds"/> from now, and never in this call.</summary>
    public void After(float realSeconds, Action work)
    {
        EnsureDriver();
        _timed.Add((Now + Math.Max(0f, realSeconds), _order++, work));
    }

    /// <summary>Runs <paramref name="step"/> once a frame, from the next frame, until it returns false.</summary>
    public void EveryFrame(Func<bool> step)
    {
        EnsureDriver();
        _repeating.Add(step);
    }

    /// <summary>Work still waiting.</summary>
    public int Pending => _timed.Count + _repeating.Count;

    void EnsureDriver()
    {
        if (_driver is { IsDestroyed: false }) return;
        _driver = _runtime.Scenes.Persistent.Create("Advert Clock").AddComponent<AdClockDriver>();
        _driver.Clock = this;
    }

    internal void Tick()
    {
        double now = Now;
        // Only what was due when the frame began: work queued by this frame's work waits for the next frame.
        long last = _order;
        while (true)
        {
            int next = -1;
            for (int i = 0; i < _timed.Count; i++)
            {
                var t = _timed[i];
                if (t.Order >= last || t.At > now + 1e-9) continue;
                if (next < 0 || t.Order < _timed[next].Order) next = i;
            }
            if (next < 0) break;
            var work = _timed[next].Work;
            _timed.RemoveAt(next);
            work();
        }
        int count = _repeating.Count;
        for (int i = 0; i < count && i < _repeating.Count; i++)
        {
            var step = _repeating[i];
            if (step()) continue;
            _repeating.RemoveAt(i);
            i--; count--;
        }
    }
}

/// <summary>Ticks the clock once a frame, whatever the time scale.</summary>
internal sealed class AdClockDriver : Component
{
    public AdClock Clock = null!;

    protected override void Update() => Clock.Tick();
}
