/*
 * Measures sound cost in two parts. It first times building the sound bank, then mixes the bank's
 * clips as looping voices through the headless host's mixer. Add turns each clip into a playing
 * source in the host's scene, and the listener and all sources are in place before the mixer is
 * first called. Mixing runs without pause into one reused buffer, so nothing here waits on real
 * time.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Content.Sounds;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane.Bench;

/// <summary>Sound start-up and mixing cost: building the sound bank, then a race's worth of voices mixed per frame.</summary>
public sealed class AudioBenchmark : IBenchmark
{
    public string Name => "audio";

    public void Run(string[] args, TextWriter output)
    {
        var bank = SoundBank.Create();
        double cold = bank.SynthesisTime.TotalMilliseconds;
        double warm = double.MaxValue;
        // The first build above also pays for first use, such as JIT compilation. The warm figure
        // is the lowest of five later builds, which drops runs slowed by other work on the
        // machine.
        for (int i = 0; i < 5; i++) warm = Math.Min(warm, SoundBank.Create().SynthesisTime.TotalMilliseconds);

        using var host = new HeadlessHost();
        host.Load("bench", _ => { });
        host.Scene.Create("ears").AddComponent<AudioListener>();
        int voices = 0;
        foreach (var clip in bank.Engines.Values)
        {
            // Position and pitch step with the index so the voices differ: voice 0 sits at (-8, 0,
            // 10) with pitch 0.6, voice 1 at (-5, 0, 14) with pitch 0.7.
            Add(host, clip, new Vector3(voices * 3f - 8f, 0f, 10f + voices * 4f), 0.6f + voices * 0.1f, spatial: true);
            voices++;
        }
        Add(host, bank.AsphaltSkid, new Vector3(2f, 0f, 6f), 1f, spatial: true);
        Add(host, bank.GrassSkid, new Vector3(-3f, 0f, 12f), 1f, spatial: true);
        Add(host, bank.Music, Vector3.Zero, 1f, spatial: false);
        voices += 3;

        var mixer = host.Runtime.Audio;
        var buffer = new float[2 * 735]; // one 60 Hz frame at 44.1 kHz
        for (int i = 0; i < 200; i++) mixer.Mix(buffer);
        const int frames = 5000;
        // Read only after the 200 unmeasured mixes. The difference is the total for all 5000
        // frames, not per frame, and covers this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) mixer.Mix(buffer);
        double usPerFrame = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / frames;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        output.WriteLine($"audio.synthesis_cold_ms: {cold:0.0}");
        output.WriteLine($"audio.synthesis_warm_ms: {warm:0.0}");
        output.WriteLine($"audio.clips: {bank.Clips.Count}");
        output.WriteLine($"audio.voices: {voices}");
        output.WriteLine($"audio.mix_bytes_allocated: {allocated}");
        output.WriteLine($"audio.master_rms: {mixer.MasterLevels.Rms:0.000}");
        output.WriteLine($"audio.mix_us_per_frame: {usPerFrame:0.0}");
    }

    static void Add(HeadlessHost host, AudioClip clip, Vector3 at, float pitch, bool spatial)
    {
        var s = host.Scene.Create(clip.Name, at).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Pitch = pitch;
        s.SpatialBlend = spatial ? 1f : 0f;
        s.Play();
    }
}
