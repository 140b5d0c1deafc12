using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The car's sounds and effects. This holds what the vehicle controller and its gearbox drive: the engine
/// source (volume and pitch), the grass skid loop, the shake utility and the gear and flame requests. Setting
/// up the sources and the way each request sounds come with the audio work.
/// </summary>
public class EasyCarAudio : Component
{
    /// <summary>Looping engine sound; the gearbox fades its volume and nitro bends its pitch.</summary>
    public AudioSource? engineSource;
    /// <summary>Looping skid on grass, played by the player's controller off the road.</summary>
    public AudioSource? grassSkidSource;
    /// <summary>Engine volume; also the volume the gearbox fades back to after an upshift.</summary>
    public float engineVolume = 1f;
    /// <summary>Engine pitch at full revs and the cap of the pitch target.</summary>
    public float PitchMax = 1.2f;
    /// <summary>Asks a running random-flame burst to end (gearbox, race manager).</summary>
    public bool stopRandom;
    /// <summary>The scene's camera shake, if any; the player's controller feeds it speed and off-road state.</summary>
    public Shake_Utility? shakeUtility;

    internal int gearSoundPlays;
    internal int flamePlays;
    internal int randomFlameRequests;

    protected override void Start()
    {
        shakeUtility = Runtime.FindFirst<Shake_Utility>();
    }

    public void Play_ChangeGear_Sound() => gearSoundPlays++;

    public void Play_Flame_Sound() => flamePlays++;

    public void Play_RandomFlame_Sound() => randomFlameRequests++;
}
