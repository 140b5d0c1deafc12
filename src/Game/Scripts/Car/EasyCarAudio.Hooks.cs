using Korvane.Engine;

namespace Korvane;

// What the controller and its gearbox drive: the engine sound's volume and pitch and the grass skid loop.
// A car built without sources keeps the same values here, so the drive code behaves alike either way.
public partial class EasyCarAudio
{
    float _engineVolumeNoSource = 1f;
    float _enginePitchNoSource = 1f;
    bool _grassSkidNoSource;

    // How many requests arrived, for diagnostics and tests of the callers.
    internal int gearSoundPlays;
    internal int flamePlays;
    internal int randomFlameRequests;

    internal float engineSourceVolume => engineSource?.Volume ?? _engineVolumeNoSource;
    internal float engineSourcePitch => EnginePitch;

    internal float EnginePitch
    {
        get => engineSource?.Pitch ?? _enginePitchNoSource;
        set
        {
            _enginePitchNoSource = value;
            if (engineSource != null) engineSource.Pitch = value;
        }
    }

    /// <summary>Engine sound volume moves toward <paramref name="target"/> by the fraction.</summary>
    internal void MoveEngineVolume(float target, float fraction)
    {
        float v = engineSourceVolume;
        v += (target - v) * Mathf.Clamp01(fraction);
        _engineVolumeNoSource = v;
        if (engineSource != null) engineSource.Volume = v;
    }

    /// <summary>Engine sound pitch moves toward <paramref name="target"/> by the fraction.</summary>
    internal void MoveEnginePitch(float target, float fraction) =>
        EnginePitch += (target - EnginePitch) * Mathf.Clamp01(fraction);

    internal bool GrassSkidIsPlaying => grassSkidSource?.IsPlaying ?? _grassSkidNoSource;

    internal void PlayGrassSkid()
    {
        _grassSkidNoSource = true;
        grassSkidSource?.Play();
    }

    internal void StopGrassSkid()
    {
        _grassSkidNoSource = false;
        grassSkidSource?.Stop();
    }
}
