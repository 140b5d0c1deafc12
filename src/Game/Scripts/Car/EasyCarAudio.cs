using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The car's sounds and effects. This holds what the vehicle controller and its gearbox drive: the engine
/// sound's volume and pitch, the grass skid loop, the shake utility and the gear and flame requests. The
/// audio sources themselves and the way each request sounds come with the audio work.
/// </summary>
public class EasyCarAudio : Component
{
    /// <summary>Engine volume; also the volume the gearbox fades back to after an upshift.</summary>
    public float engineVolume = 1f;
    /// <summary>Engine pitch at full revs and the cap of the pitch target.</summary>
    public float PitchMax = 1.2f;
    /// <summary>Asks a running random-flame burst to end (gearbox, race manager).</summary>
    public bool stopRandom;
    /// <summary>The scene's camera shake, if any; the player's controller feeds it speed and off-road state.</summary>
    public Shake_Utility? shakeUtility;

    internal float engineSourceVolume = 1f;
    internal float engineSourcePitch = 1f;
    internal bool grassSkidPlaying;
    internal int gearSoundPlays;
    internal int flamePlays;
    internal int randomFlameRequests;

    protected override void Start()
    {
        shakeUtility = Runtime.FindFirst<Shake_Utility>();
        engineSourceVolume = engineVolume;
    }

    /// <summary>Engine sound volume moves toward <paramref name="target"/> by the fraction.</summary>
    internal void MoveEngineVolume(float target, float fraction) =>
        engineSourceVolume += (target - engineSourceVolume) * Mathf.Clamp01(fraction);

    /// <summary>Engine sound pitch moves toward <paramref name="target"/> by the fraction.</summary>
    internal void MoveEnginePitch(float target, float fraction) =>
        engineSourcePitch += (target - engineSourcePitch) * Mathf.Clamp01(fraction);

    internal bool GrassSkidIsPlaying => grassSkidPlaying;
    internal void PlayGrassSkid() => grassSkidPlaying = true;
    internal void StopGrassSkid() => grassSkidPlaying = false;

    public void Play_ChangeGear_Sound() => gearSoundPlays++;

    public void Play_Flame_Sound() => flamePlays++;

    public void Play_RandomFlame_Sound() => randomFlameRequests++;
}
