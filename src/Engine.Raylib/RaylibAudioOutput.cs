using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Engine.Audio;
using Raylib_cs;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Streams an <see cref="AudioMixer"/> to the sound device. Open it after the window exists and call
/// <see cref="Pump"/> once a frame on the main thread. Without a usable device Open returns false and the
/// game runs silent. The output is paced to real time whatever the device does: the mixer never runs more than
/// the stream's two halves ahead of the clock, and a device that takes sound far faster than it could play it (the
/// ALSA null device, whose thread would spin a whole core) is closed, leaving the mixer to keep time by itself.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    // Each of the stream's two halves holds this many frames (36 ms at 44.1 kHz): a half must outlast one
    // frame, so this stays gap-free down to about 28 frames per second while keeping latency low.
    const int FramesPerHalf = 1600;

    /// <summary>Seconds of playing before the device's pace is judged (a start may fill buffers at once).</summary>
    const double JudgeAfterSeconds = 1.0;
    /// <summary>A device that took more than this many times real time is not playing what it takes.</summary>
    const double TooFast = 3.0;
    /// <summary>Slack over the clock for a sound card whose crystal runs a little fast.</summary>
    const double ClockSlack = 1.02;

    AudioMixer? _mixer;
    AudioStream _stream;
    bool _deviceOpen, _streamOpen, _counting;
    readonly float[] _buffer = new float[FramesPerHalf * 2];
    readonly Stopwatch _clock = new();
    long _mixedFrames, _pulledAtOpen;

    // Frames the device has taken, counted on its own thread.
    static long _pulled;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void CountPulled(void* buffer, uint frames) => Interlocked.Add(ref _pulled, frames);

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
            _mixedFrames = 0;
            _clock.Restart();
            Pump(); // prime both halves so playback starts on sound, not on an empty buffer
            _pulledAtOpen = Interlocked.Read(ref _pulled);
            unsafe { Raylib_cs.Raylib.AttachAudioMixedProcessor(&CountPulled); }
            _counting = true;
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
        double now = _clock.Elapsed.TotalSeconds;
        if (_counting && now >= JudgeAfterSeconds && Interlocked.Read(ref _pulled) - _pulledAtOpen > now * _mixer.SampleRate * TooFast)
        {
            Warn("the sound device takes sound faster than it can play it (a null device?); the game mixes on without it");
            Close();
            return;
        }
        // Never more than both halves ahead of the clock, and at most both halves a frame.
        long due = (long)(now * _mixer.SampleRate * ClockSlack) + 2 * FramesPerHalf;
        for (int i = 0; i < 2 && _mixedFrames < due && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_buffer);
            _mixedFrames += FramesPerHalf;
            fixed (float* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, FramesPerHalf);
        }
    }

    /// <summary>Whether sound is going to a device now (false once a device that does not keep time was let go).</summary>
    public bool Playing => _streamOpen;

    public void Dispose() => Close();

    void Close()
    {
        if (_counting)
        {
            unsafe { Raylib_cs.Raylib.DetachAudioMixedProcessor(&CountPulled); }
            _counting = false;
        }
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
