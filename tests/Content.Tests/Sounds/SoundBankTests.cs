/*
 * Checks the whole sound bank by numbers: level, length, loop seams, pitch and repeatability. Two
 * tables drive the per-clip tests, one giving the expected length of each clip and one naming the
 * loops, and a separate test keeps the first table equal to the bank's contents. Clips are read
 * from one shared bank, split into channels and measured by level or dominant frequency. Only the
 * seed test builds further banks, to compare with the shared one.
 */
using Korvane.Content.Sounds;
using Korvane.Engine.Audio;
using static Korvane.Content.Tests.Sounds.SoundMeasure;

namespace Korvane.Content.Tests.Sounds;

public class SoundBankTests : IClassFixture<SoundBankFixture>
{
    readonly SoundBank _bank;

    /// <summary>
    /// xUnit makes a new instance of this class for each case but hands them the same fixture, so
    /// the bank is generated once and tests must not alter its samples.
    /// </summary>
    public SoundBankTests(SoundBankFixture fixture) => _bank = fixture.Bank;

    // name, shortest and longest sensible length in seconds
    public static TheoryData<string, float, float> Lengths => new()
    {
        { SoundBank.GearShiftName, 0.05f, 0.5f },
        { SoundBank.ImpactName, 0.3f, 1.5f },
        { SoundBank.StartSkidName, 2.2f, 2.5f },
        { SoundBank.AsphaltSkidName, 0.5f, 4f },
        { SoundBank.GrassSkidName, 0.5f, 4f },
        { SoundBank.DirtSkidName, 0.5f, 4f },
        { SoundBank.GravelSkidName, 0.5f, 4f },
        { SoundBank.ExhaustPopName, 0.1f, 0.6f },
        { SoundBank.NitroName, 1.5f, 3f },
        { SoundBank.CrackName, 0.3f, 1.5f },
        { SoundBank.CountdownBeepName, 0.1f, 0.6f },
        { SoundBank.CountdownFinalBeepName, 0.3f, 1.2f },
        { SoundBank.ButtonClickName, 0.01f, 0.1f },
        { SoundBank.MusicName, 4f, 20f },
        { "engine_hatch", 0.5f, 2f },
        { "engine_saloon", 0.5f, 2f },
        { "engine_muscle", 0.5f, 2f },
        { "engine_sports", 0.5f, 2f },
        { "engine_pickup", 0.5f, 2f },
        { "engine_racer", 0.5f, 2f },
        { "engine_roadster", 0.5f, 2f },
        { "engine_van", 0.5f, 2f },
        { "engine_rally", 0.5f, 2f },
        { "engine_supercar", 0.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_sounds_is_not_clipped_and_has_a_sane_length(string name, float shortest, float longest)
    {
        var clip = _bank.Get(name);
        var levels = AudioLevels.Measure(clip.Samples);

        Assert.InRange(clip.Length, shortest, longest);
        Assert.Equal(44100, clip.SampleRate);
        Assert.True(levels.Rms > 0.03f, $"{name}: {levels}");
        // The lower bound catches a clip that is too quiet even at its loudest; the upper one is
        // full scale.
        Assert.InRange(levels.Peak, 0.3f, 1f);
    }

    [Fact]
    public void The_table_above_names_every_clip_of_the_bank()
    {
        var named = Lengths.Select(row => (string)row[0]).ToHashSet();
        // Both sides are sorted because neither has a set order. A clip added to the bank fails
        // here until it has a row in the table.
        Assert.Equal(named.OrderBy(n => n), _bank.Clips.Keys.OrderBy(n => n));
    }

    public static TheoryData<string> Loops => new()
    {
        SoundBank.AsphaltSkidName, SoundBank.GrassSkidName, SoundBank.DirtSkidName, SoundBank.GravelSkidName, SoundBank.MusicName,
        "engine_hatch", "engine_saloon", "engine_muscle", "engine_sports", "engine_pickup", "engine_racer",
        "engine_roadster", "engine_van", "engine_rally", "engine_supercar",
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_end_to_start_without_a_click(string name)
    {
        var clip = _bank.Get(name);
        // The bank's own loop flag must agree with the list, since the one-shot test relies on it
        // to choose its clips.
        Assert.True(_bank.IsLoop(clip));
        for (int c = 0; c < clip.Channels; c++)
        {
            var x = Channel(clip, c);
            int n = x.Length;
            // On repeat the last sample is followed by the first, so this difference is the jump
            // heard at the join.
            float seam = MathF.Abs(x[0] - x[n - 1]);
            // The jumps either side of the seam show how much this sound moves there anyway.
            double squares = 0;
            // Takes 127 steps on each side, 254 in all, hence the divisor below. The seam itself
            // is left out, so a click cannot raise its own limit.
            for (int i = 1; i < 128; i++)
            {
                float before = x[n - i] - x[n - i - 1], after = x[i] - x[i - 1];
                squares += before * before + after * after;
            }
            float typical = (float)Math.Sqrt(squares / 254);
            // With a typical jump of 0.01 the limit is 0.0301. The small constant keeps
            // near-silent ends from failing on tiny differences.
            Assert.True(seam <= 3f * typical + 1e-4f, $"{name} ch{c}: seam jump {seam:0.0000}, typical jump nearby {typical:0.0000}");
        }
    }

    [Fact]
    public void One_shots_start_and_end_near_silence()
    {
        foreach (var clip in _bank.Clips.Values.Where(c => !_bank.IsLoop(c)))
        {
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f, clip.Name);
            // The end is held to a tighter limit than the start: 0.01 against 0.05.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, clip.Name);
        }
    }

    [Fact]
    public void The_final_countdown_beep_is_higher_than_the_others()
    {
        var beep = Channel(_bank.CountdownBeep, 0);
        var last = Channel(_bank.CountdownFinalBeep, 0);

        // Scans in 8 Hz steps, then in 0.5 Hz steps round the best, over the first 8192 samples,
        // about 0.19 s.
        float beepHz = DominantHz(beep.AsSpan(0, 8192), 44100, 200f, 4000f, 8f);
        float lastHz = DominantHz(last.AsSpan(0, 8192), 44100, 200f, 4000f, 8f);

        Assert.True(lastHz > beepHz * 1.5f, $"beep {beepHz} Hz, final beep {lastHz} Hz");
        // A second measure that uses the whole clip and no frequency scan, so the result does not
        // rest on one method.
        Assert.True(ZeroCrossingHz(last, 44100) > ZeroCrossingHz(beep, 44100) * 1.5f);
    }

    [Fact]
    public void The_nitro_whoosh_rises_in_pitch_and_swells()
    {
        var x = Channel(_bank.Nitro, 0);
        // Compares 0.05 to 0.25 s with 0.8 to 1.2 s. The clip must last at least 1.2 s or the
        // second slice throws.
        var start = x.AsSpan(Synth(0.05f), Synth(0.2f));
        var risen = x.AsSpan(Synth(0.8f), Synth(0.4f));

        float low = DominantHz(start, 44100, 100f, 6000f, 25f), high = DominantHz(risen, 44100, 100f, 6000f, 25f);
        Assert.True(high > 3f * low, $"the whoosh centres on {low} Hz at first and {high} Hz once risen");
        Assert.True(AudioLevels.Measure(risen).Rms > 1.3f * AudioLevels.Measure(start).Rms);
    }

    /// <summary>
    /// Turns seconds into a count of samples at 44100 Hz, dropping any fraction: 0.05 s gives 2205.
    /// </summary>
    static int Synth(float seconds) => (int)(seconds * 44100);

    [Fact]
    public void The_music_has_a_beat_every_half_second()
    {
        var left = Channel(_bank.Music, 0);
        int window = 2205; // 50 ms
        for (int b = 0; b < 16; b++)
        {
            // Half a second is 22050 samples, so beat 3 starts at 66150 and its quiet window at
            // 77175, midway to the next beat. Sixteen beats cover 8 s of music.
            int onBeat = b * 22050, between = onBeat + 11025;
            float on = AudioLevels.Measure(left.AsSpan(onBeat, window)).Rms;
            float off = AudioLevels.Measure(left.AsSpan(between, window)).Rms;
            Assert.True(on > off * 1.3f, $"beat {b}: {on:0.000} on the beat, {off:0.000} between");
        }
    }

    [Fact]
    public void The_same_seed_makes_the_same_sounds_and_another_seed_other_noise()
    {
        // Built with the same defaults as the shared bank, so each clip must match it sample for
        // sample.
        var again = SoundBank.Create();
        var other = SoundBank.Create(salt: 7);

        foreach (var (name, clip) in _bank.Clips)
            Assert.True(clip.Samples.SequenceEqual(again.Get(name).Samples), name);
        // A skid is compared because it is made from noise, which the salt changes.
        Assert.False(_bank.AsphaltSkid.Samples.SequenceEqual(other.AsphaltSkid.Samples));
    }

    [Fact]
    public void Unknown_names_are_reported_and_an_unknown_engine_falls_back_to_a_stock_one()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => _bank.Get("horn"));
        // The message must list the names that do exist, so a mistyped one is easy to put right.
        Assert.Contains("skid_asphalt", e.Message);
        Assert.Same(_bank.Engines["Hatch"], _bank.Engine("no such car"));
        // Engine lookup ignores case, while the Engines table is read here with the exact key.
        // Both must give the same clip object, not an equal copy.
        Assert.Same(_bank.Engines["Muscle"], _bank.Engine("muscle"));
    }
}
