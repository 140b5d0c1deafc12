using Korvane.Engine.Audio;
using Raylib_cs;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Streams an <see cref="AudioMixer"/> to the sound device. Open it after the window exists and call
/// <see cref="Pump"/> once a frame on the main thread. Without a usable device Open returns false and the
/// game runs silent.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    // Each of the stream's two halves holds this many frames (36 ms at 44.1 kHz): a half must outlast one
    // frame, so this stays gap-free down to about 28 frames per second while keeping latency low.
    const int FramesPerHalf = 1600;

    AudioMixer? _mixer;
    AudioStream _stream;
    bool _deviceOpen, _streamOpen;
    readonly float[] _buffer = new float[FramesPerHalf * 2];

    /// <summary>Opens the default device and starts streaming the mixer; false when there is no device.</summary>
    public bool Open(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (_streamOpen) return ReferenceEquals(mixer, _mixer);
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Warn("no sound device; the game runs silent");
                return false;
            }
            _deviceOpen = true;
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(FramesPerHalf);
            _stream = Raylib_cs.Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
            {
                Warn("the sound device refused a float stereo stream; the game runs silent");
                Close();
                return false;
            }
            _streamOpen = true;
            _mixer = mixer;
            mixer.AttachOutput();
            Pump(); // prime both halves so playback starts on sound, not on an empty buffer
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
                                      or TypeInitializationException or InvalidOperationException)
        {
            Warn($"sound is off: {e.Message}");
            Close();
            return false;
        }
    }

    /// <summary>Refills every half of the stream the device has finished with. Call once per frame.</summary>
    public unsafe void Pump()
    {
        if (!_streamOpen || _mixer == null) return;
        // At most both halves; the loop bound keeps a confused device from spinning here.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_buffer);
            fixed (float* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, FramesPerHalf);
        }
    }

    public void Dispose() => Close();

    void Close()
    {
        if (_streamOpen)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _streamOpen = false;
            _mixer?.DetachOutput();
            _mixer = null;
        }
        if (_deviceOpen)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    static void Warn(string message)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Warning("audio: " + message);
    }
}
