using Korvane.Content.Sounds;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane.Content.UI;

/// <summary>
/// What the house adverts sound like: a short rising jingle as a card opens, a brighter one when a reward is
/// earned, and the game's click on the close button. Heard flat, from the kept-across-loads scene.
/// </summary>
internal sealed class HouseAdvertSounds
{
    public const float Volume = 0.5f;

    static readonly Lazy<AudioClip> OpenClip = new(() => Arpeggio("advert_open", 523.25f, 659.25f));
    static readonly Lazy<AudioClip> RewardClip = new(() => Arpeggio("advert_reward", 783.99f, 987.77f, 1318.5f));

    readonly Runtime _runtime;
    AudioSource? _source;

    public HouseAdvertSounds(Runtime runtime) => _runtime = runtime;

    public static AudioClip Open => OpenClip.Value;
    public static AudioClip Reward => RewardClip.Value;

    public void PlayOpen() => Play(Open);
    public void PlayReward() => Play(Reward);
    public void PlayClick() => Play(SoundBank.Game.ButtonClick);

    /// <summary>The source the adverts play through (made on first use).</summary>
    public AudioSource Source
    {
        get
        {
            if (_source is { IsDestroyed: false }) return _source;
            _source = _runtime.Scenes.Persistent.Create("Advert Sounds").AddComponent<AudioSource>();
            _source.PlayOnAwake = false;
            _source.SpatialBlend = 0f;
            _source.Volume = Volume;
            return _source;
        }
    }

    void Play(AudioClip clip) => Source.PlayOneShot(clip);

    /// <summary>Beeps a little apart, each ringing on under the next.</summary>
    static AudioClip Arpeggio(string name, params float[] notes)
    {
        const float step = 0.085f, ring = 0.22f;
        var mix = new float[Synth.Frames(step * (notes.Length - 1) + ring)];
        for (int n = 0; n < notes.Length; n++)
        {
            var beep = UiSynth.Beep(name, notes[n], ring).Samples;
            int at = Synth.Frames(step * n);
            for (int i = 0; i < beep.Length && at + i < mix.Length; i++) mix[at + i] += beep[i];
        }
        Synth.Normalize(mix, 0.55f);
        return new AudioClip(name, mix, 1, Synth.Rate);
    }
}
