/*
 * Checks the engine loops by measuring their strongest frequency. Most tests take clips from the
 * shared bank, either reading the samples directly or playing them through a mixer at a given
 * pitch, and compare the result with the voice's firing frequency or with another measurement. The
 * remaining tests build their own sounds, to cover refused voices and custom banks.
 */
using Korvane.Content.Sounds;
using static Korvane.Content.Tests.Sounds.SoundMeasure;

namespace Korvane.Content.Tests.Sounds;

public class EngineSoundTests : IClassFixture<SoundBankFixture>
{
    readonly SoundBank _bank;

    public EngineSoundTests(SoundBankFixture fixture) => _bank = fixture.Bank;

    /// <summary>
    /// Each name must match exactly one entry of EngineVoice.All and a key of the bank's engines,
    /// both by exact case.
    /// </summary>
    public static TheoryData<string> Voices => new() { "Hatch", "Saloon", "Muscle", "Sports", "Pickup", "Racer", "Roadster", "Van", "Rally", "Supercar" };

    [Theory]
    [MemberData(nameof(Voices))]
    public void The_strongest_tone_is_a_low_harmonic_of_the_firing_frequency(string voice)
    {
        var v = EngineVoice.All.Single(x => x.Name == voice);
        float firing = SoundBank.EngineFiringHz(v);
        var x = Channel(_bank.Engines[voice], 0);

        // 16384 samples are about 0.37 s at 44100 Hz; a shorter clip would make the slice throw.
        float hz = DominantHz(x.AsSpan(0, 16384), 44100, 25f, 2000f);

        // With firing at 100 Hz, a tone at 202 Hz rounds to harmonic 2 and is 2 Hz off, inside the
        // 3 Hz allowed. A tone below half the firing frequency rounds to 0 and fails the range.
        float harmonic = MathF.Round(hz / firing);
        Assert.InRange(harmonic, 1f, 4f);
        Assert.True(MathF.Abs(hz - harmonic * firing) < firing * 0.03f, $"{voice}: {hz} Hz against firing {firing} Hz");
    }

    [Theory]
    [MemberData(nameof(Voices))]
    public void The_dominant_frequency_follows_the_pitch_from_idle_to_the_limiter(string voice)
    {
        var clip = _bank.Engines[voice];
        float atOne = DominantHz(RenderThroughMixer(clip, 1f, 0.4f).AsSpan(0, 16384), 44100, 25f, 2000f);

        foreach (float pitch in new[] { 0.43f, 0.8f, 1.2f })
        {
            // The limits are wider than for the reference because pitch moves the tone: 30 Hz at
            // pitch 0.43 falls to about 13 Hz, and 2000 Hz at 1.2 rises to 2400 Hz.
            float hz = DominantHz(RenderThroughMixer(clip, pitch, 0.4f).AsSpan(0, 16384), 44100, 15f, 2500f);
            Assert.True(MathF.Abs(hz - atOne * pitch) < atOne * pitch * 0.03f,
                $"{voice} at pitch {pitch}: {hz} Hz, expected {atOne * pitch} Hz");
        }
    }

    [Fact]
    public void A_muscle_car_sounds_deeper_than_a_sports_car()
    {
        float muscle = DominantHz(Channel(_bank.Engines["Muscle"], 0).AsSpan(0, 16384), 44100, 25f, 2000f);
        float sports = DominantHz(Channel(_bank.Engines["Sports"], 0).AsSpan(0, 16384), 44100, 25f, 2000f);

        Assert.True(sports > muscle * 2f, $"muscle {muscle} Hz, sports {sports} Hz");
    }

    /// <summary>
    /// Each row spoils one argument and keeps the others at usable values, so a refusal can only
    /// come from that one.
    /// </summary>
    public static TheoryData<EngineVoice> BadVoices => new()
    {
        new EngineVoice("", 4, 150f, 0.3f, 400f),
        new EngineVoice("None", 0, 150f, 0.3f, 400f),
        new EngineVoice("Slow", 4, 5f, 0.3f, 400f),
        new EngineVoice("Rough", 4, 150f, 1.5f, 400f),
        new EngineVoice("Pipe", 4, 150f, 0.3f, float.NaN),
    };

    [Theory]
    [MemberData(nameof(BadVoices))]
    public void A_voice_that_cannot_make_a_loop_is_refused(EngineVoice voice)
    {
        // Accepts types derived from ArgumentException too, unlike the exact match used for
        // duplicate names.
        Assert.ThrowsAny<ArgumentException>(() => SoundBank.EngineSound(voice));
    }

    [Fact]
    public void A_custom_voice_makes_its_own_loop_and_duplicate_names_are_refused()
    {
        var bank = SoundBank.Create(voices: new[] { new EngineVoice("Kart", 1, 60f, 0.5f, 300f) });
        Assert.Equal("engine_kart", bank.Engine("Kart").Name);
        Assert.Throws<ArgumentException>(() => SoundBank.Create(voices: new[] { EngineVoice.Hatch, EngineVoice.Hatch }));
    }
}
