using System.Diagnostics;
using Korvane.Engine.Audio;

namespace Korvane.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised at start from a fixed salt (the same salt always gives the same
/// samples). Clips are 44.1 kHz; all are mono except the stereo music.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Salt the game's sounds are made from.</summary>
    public const ulong DefaultSeed = 0x4B52_5631_2026UL;

    public const string GearShiftName = "gear_shift", ImpactName = "impact", StartSkidName = "start_skid",
        AsphaltSkidName = "skid_asphalt", GrassSkidName = "skid_grass", ExhaustPopName = "exhaust_pop",
        NitroName = "nitro", CountdownBeepName = "countdown_beep", CountdownFinalBeepName = "countdown_final",
        ButtonClickName = "button_click", MusicName = "music", CrackName = "crack", DirtSkidName = "skid_dirt", GravelSkidName = "skid_gravel";

    readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> _engines = new(StringComparer.OrdinalIgnoreCase);

    SoundBank(ulong salt, IEnumerable<EngineVoice> voices)
    {
        var clock = Stopwatch.StartNew();
        Salt = salt;
        var voiceList = voices.ToList();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var v in voiceList)
            if (!names.Add(v.Name)) throw new ArgumentException($"two engine voices are named '{v.Name}'");

        // Each clip draws from its own salt, so building them side by side changes no sample.
        var makers = new List<Func<AudioClip>>
        {
            () => CarEffectSynth.GearShift(salt),
            () => CarEffectSynth.Impact(salt),
            () => CarEffectSynth.StartSkid(salt),
            () => SurfaceSynth.AsphaltSkid(salt),
            () => SurfaceSynth.GrassSkid(salt),
            () => CarEffectSynth.ExhaustPop(salt),
            () => CarEffectSynth.Nitro(salt),
            () => UiSynth.Beep(CountdownBeepName, 660f, 0.3f),
            () => UiSynth.Beep(CountdownFinalBeepName, 1320f, 0.8f),
            () => UiSynth.Click(salt),
            () => MusicSynth.Build(salt),
            () => CarEffectSynth.Crack(salt),
            () => SurfaceSynth.DirtSkid(salt),
            () => SurfaceSynth.GravelSkid(salt),
        };
        int fixedCount = makers.Count;
        foreach (var v in voiceList) makers.Add(() => EngineSound(v, salt));
        var clips = new AudioClip[makers.Count];
        Parallel.For(0, makers.Count, i => clips[i] = makers[i]());

        int k = 0;
        GearShift = Add(clips[k++]);
        Impact = Add(clips[k++]);
        StartSkid = Add(clips[k++]);
        AsphaltSkid = Add(clips[k++]);
        GrassSkid = Add(clips[k++]);
        ExhaustPop = Add(clips[k++]);
        Nitro = Add(clips[k++]);
        CountdownBeep = Add(clips[k++]);
        CountdownFinalBeep = Add(clips[k++]);
        ButtonClick = Add(clips[k++]);
        Music = Add(clips[k++]);
        Crack = Add(clips[k++]);
        DirtSkid = Add(clips[k++]);
        GravelSkid = Add(clips[k++]);
        for (int i = 0; i < voiceList.Count; i++) _engines[voiceList[i].Name] = Add(clips[fixedCount + i]);
        SynthesisTime = clock.Elapsed;
    }

    // Clips never change once made, so one bank serves every runtime of the process, races side by side included.
    static readonly Lazy<SoundBank> SharedBank = new(() => Create(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The game's sounds: made on first use, once per process, shared by every scene and runtime.</summary>
    public static SoundBank Game => SharedBank.Value;

    /// <summary>
    /// Starts making <see cref="Game"/> on a worker thread, so that a scene built meanwhile does not wait for the
    /// synthesis; whoever reads <see cref="Game"/> first waits only for what is left of it.
    /// </summary>
    public static void Prepare()
    {
        if (SharedBank.IsValueCreated) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            // A failure is kept by the lazy value and thrown again where the bank is read, on the game's thread.
            try { _ = SharedBank.Value; }
            catch (Exception) { }
        });
    }

    /// <summary>Synthesises every clip, with an engine loop per voice (the stock voices unless given).</summary>
    public static SoundBank Create(ulong salt = DefaultSeed, IEnumerable<EngineVoice>? voices = null) =>
        new(salt, voices ?? EngineVoice.All);

    /// <summary>A seamless engine loop for one voice, to be pitched from about 0.43 (idle) to 1.2 (limiter).</summary>
    public static AudioClip EngineSound(EngineVoice voice, ulong salt = DefaultSeed) => EngineSynth.Build(voice, salt);

    /// <summary>The firing frequency an engine loop carries at pitch 1 (the voice's, rounded to whole cycles), Hz.</summary>
    public static float EngineFiringHz(EngineVoice voice) => EngineSynth.LoopFiringHz(voice);

    public ulong Salt { get; }

    /// <summary>How long building the bank took.</summary>
    public TimeSpan SynthesisTime { get; }

    public AudioClip GearShift { get; }
    public AudioClip Impact { get; }
    /// <summary>2.3 s, the length of the start skid.</summary>
    public AudioClip StartSkid { get; }
    /// <summary>Loop.</summary>
    public AudioClip AsphaltSkid { get; }
    /// <summary>Loop.</summary>
    public AudioClip GrassSkid { get; }
    public AudioClip ExhaustPop { get; }
    /// <summary>Rises for 0.6 s, then roars for as long as a full tank lasts.</summary>
    public AudioClip Nitro { get; }
    public AudioClip CountdownBeep { get; }
    /// <summary>The last beep of the countdown, an octave above the others.</summary>
    public AudioClip CountdownFinalBeep { get; }
    public AudioClip ButtonClick { get; }
    /// <summary>Stereo loop of four bars.</summary>
    public AudioClip Music { get; }

    /// <summary>Breakable scenery (fences, boxes) coming apart.</summary>
    public AudioClip Crack { get; }

    /// <summary>Loop: sliding on a dirt road.</summary>
    public AudioClip DirtSkid { get; }
    /// <summary>Loop: sliding on loose gravel.</summary>
    public AudioClip GravelSkid { get; }

    /// <summary>Engine loops by voice name (case-insensitive).</summary>
    public IReadOnlyDictionary<string, AudioClip> Engines => _engines;

    /// <summary>Every clip by its name.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _byName;

    /// <summary>True for clips made to play with loop on: engines, skids and music.</summary>
    public bool IsLoop(AudioClip clip) =>
        clip == AsphaltSkid || clip == GrassSkid || clip == DirtSkid || clip == GravelSkid || clip == Music || _engines.ContainsValue(clip);

    /// <summary>The engine loop of a voice; unknown names fall back to the first voice, so a new car is never mute.</summary>
    public AudioClip Engine(string voiceName)
    {
        if (_engines.TryGetValue(voiceName, out var clip)) return clip;
        if (_engines.Count == 0) throw new InvalidOperationException("the sound bank was made without engine voices");
        return _engines.Values.First();
    }

    /// <summary>A clip by name.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists those there are.</exception>
    public AudioClip Get(string name) =>
        _byName.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"no sound named '{name}'; there are: {string.Join(", ", _byName.Keys)}");

    AudioClip Add(AudioClip clip)
    {
        _byName.Add(clip.Name, clip);
        return clip;
    }
}
