using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

// The timed sequences: the wheel-spin start skid and the rev-limiter flame pops.
public partial class EasyCarAudio
{
    const float FlameGapMin = 0.3f;
    const float FlameGapMax = 1f;

    /// <summary>Uniform draw in [0, 1) for the flame gaps.</summary>
    internal Func<float> drawUnit = static () => Random.Shared.NextSingle();

    int _startSkidsRunning;
    float _massBeforeSkid;

    /// <summary>The start-skid sequence, for the caller to start: screech, smoke from the first two wheels and
    /// half the mass for <see cref="startSkidDuration"/> seconds, then the race counts as started.</summary>
    public IEnumerator StartSkid()
    {
        if (startSkidSource != null)
        {
            // The whole grid screeches at once: each car a little off the others' pitch, or the copies of one
            // clip add up in phase into a single, far too loud screech.
            startSkidSource.Pitch = 0.94f + 0.12f * drawUnit();
            startSkidSource.Play();
        }
        SetSmoke(true);
        var body = GetComponent<RigidBody>();
        // Overlapping skids share one halving, so the mass always comes back to what it was before the first.
        if (body != null && _startSkidsRunning++ == 0)
        {
            _massBeforeSkid = body.Mass;
            body.Mass = _massBeforeSkid / 2f;
        }
        yield return Wait.Seconds(startSkidDuration);
        if (body != null && --_startSkidsRunning == 0) body.Mass = _massBeforeSkid;
        if (startSkidSource != null && startSkidSource.IsPlaying) startSkidSource.Stop();
        SetSmoke(false);
        raceIsStarted = true;
    }

    void SetSmoke(bool on)
    {
        for (int i = 0; i < 2 && i < wheelSmokes.Length; i++) SetEmission(wheelSmokes[i], on);
    }

    IEnumerator RandomFlame()
    {
        isFlamePlaying = true;
        while (!stopRandom)
        {
            yield return Wait.Seconds(FlameGapMin + (FlameGapMax - FlameGapMin) * drawUnit());
            // A stop asked for during the wait still lets this pop fire.
            PopFlames();
        }
        isFlamePlaying = false;
    }

    // Deactivating the car ends its sequences mid-wait: put back what they would have put back, so the car
    // comes back with its own mass and can pop flames again.
    protected override void OnDisable()
    {
        if (Owner.ActiveInHierarchy) return;
        if (_startSkidsRunning > 0)
        {
            var body = GetComponent<RigidBody>();
            if (body != null) body.Mass = _massBeforeSkid;
            _startSkidsRunning = 0;
        }
        isFlamePlaying = false;
    }
}
