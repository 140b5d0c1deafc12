namespace Korvane.Engine.Raylib;

/// <summary>Streams the mixer's output to the sound device.</summary>
public sealed class RaylibAudioOutput : IDisposable
{
    public bool Open(Korvane.Engine.Audio.AudioMixer mixer) => false;
    public void Pump() { }
    public void Dispose() { }
}
