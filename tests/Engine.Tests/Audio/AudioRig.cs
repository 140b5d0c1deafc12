/*
 * Sets up a headless engine for the audio tests and builds the clips, sources and listeners they
 * use. The constructor loads an empty scene, and Source and Listener add objects to it; a test
 * then renders through Mixer and examines the stereo result with the static helpers. Clips made
 * here are mono at Rate, so a sample's index divided by Rate is its time in the clip.
 */
using System.Numerics;
using Korvane.Engine.Audio;

namespace Korvane.Engine.Tests.Audio;

/// <summary>A headless runtime with an empty scene and helpers to make clips and sources.</summary>
sealed class AudioRig : IDisposable
{
    public const int Rate = 44100;

    public AudioRig()
    {
        Host = new HeadlessHost();
        Scene = Host.Load("audio", _ => { });
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public AudioMixer Mixer => Host.Runtime.Audio;

    public AudioSource Source(AudioClip? clip, Vector3 position = default, bool play = true, bool loop = false)
    {
        var o = Scene.Create("source", position);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        // A caller that must set more first, such as SpatialBlend or Pitch, passes play: false and
        // calls Play itself.
        if (play) s.Play();
        return s;
    }

    public AudioListener Listener(Vector3 position = default, Quaternion? rotation = null)
    {
        var o = Scene.Create("ears", position);
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        return o.AddComponent<AudioListener>();
    }

    /// <summary>Left channel of an interleaved stereo buffer.</summary>
    public static float[] Left(float[] stereo) => Channel(stereo, 0);
    public static float[] Right(float[] stereo) => Channel(stereo, 1);

    static float[] Channel(float[] stereo, int c)
    {
        var r = new float[stereo.Length / 2];
        // Samples run L0 R0 L1 R1, so the right sample of frame 3 is element 2 * 3 + 1 = 7.
        for (int i = 0; i < r.Length; i++) r[i] = stereo[2 * i + c];
        return r;
    }

    public static AudioClip Constant(float value, float seconds, string name = "dc") =>
        new(name, Enumerable.Repeat(value, (int)Math.Round(seconds * Rate)).ToArray(), 1, Rate);

    public static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f)
    {
        var s = new float[(int)Math.Round(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new AudioClip("sine", s, 1, Rate);
    }

    /// <summary>Index of the first frame after which the channel stays exactly silent, or its length.</summary>
    public static int SoundingFrames(float[] channel)
    {
        // Scans back from the end, so a zero inside the sound doesn't end it: { 0.3, 0, 0.3, 0, 0
        // } gives 3.
        int last = channel.Length;
        while (last > 0 && channel[last - 1] == 0f) last--;
        return last;
    }

    public static int ZeroCrossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        // Zero counts as positive: -1, 0, 1 is one crossing and 1, 0, 1 is none.
        for (int i = 1; i < x.Length; i++) if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
