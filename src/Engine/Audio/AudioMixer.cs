namespace Korvane.Engine.Audio;

/// <summary>Mixes every playing source (placeholder until the mixer lands).</summary>
public sealed class AudioMixer
{
    public AudioMixer(int sampleRate) => SampleRate = sampleRate;
    public int SampleRate { get; }
    internal void Update(Runtime runtime) { _ = runtime; }
}
