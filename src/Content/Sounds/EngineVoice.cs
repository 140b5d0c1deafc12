namespace Korvane.Content.Sounds;

/// <summary>
/// What makes one car's engine loop its own. The loop is made at pitch 1; the car audio bends it from about
/// 0.43 (idle) to 1.2 (limiter), so <see cref="FiringHz"/> is the firing frequency at three quarters revs or so.
/// </summary>
/// <param name="Name">Catalogue name, e.g. "Muscle".</param>
/// <param name="Cylinders">Cylinders firing once each per cycle, 1 to 16; sets how often the pattern repeats.</param>
/// <param name="FiringHz">Firing pulses per second at pitch 1, Hz.</param>
/// <param name="Roughness">0 to 1: uneven cylinders, timing jitter and combustion noise (a lumpy V8 is high).</param>
/// <param name="ExhaustHz">Resonance of the exhaust that colours each pulse, Hz: low for deep, high for a rasp.</param>
public sealed record EngineVoice(string Name, int Cylinders, float FiringHz, float Roughness, float ExhaustHz)
{
    public static readonly EngineVoice Hatch = new("Hatch", 4, 150f, 0.35f, 420f);
    public static readonly EngineVoice Saloon = new("Saloon", 6, 165f, 0.2f, 250f);
    public static readonly EngineVoice Muscle = new("Muscle", 8, 100f, 0.7f, 170f);
    public static readonly EngineVoice Sports = new("Sports", 6, 230f, 0.3f, 650f);
    public static readonly EngineVoice Pickup = new("Pickup", 8, 85f, 0.55f, 140f);
    public static readonly EngineVoice Racer = new("Racer", 4, 280f, 0.25f, 900f);
    /// <summary>A small, free-revving four with an open, rasping exhaust.</summary>
    public static readonly EngineVoice Roadster = new("Roadster", 4, 205f, 0.4f, 760f);
    /// <summary>A slow, clattering five-cylinder diesel.</summary>
    public static readonly EngineVoice Van = new("Van", 5, 72f, 0.65f, 115f);
    /// <summary>A hard-worked turbo four, lumpy and loud.</summary>
    public static readonly EngineVoice Rally = new("Rally", 4, 175f, 0.55f, 520f);
    /// <summary>A smooth V12 that wails near the limiter.</summary>
    public static readonly EngineVoice Supercar = new("Supercar", 12, 310f, 0.12f, 1150f);

    /// <summary>Every stock voice, in catalogue order.</summary>
    public static IReadOnlyList<EngineVoice> All { get; } = new[] { Hatch, Saloon, Muscle, Sports, Pickup, Racer, Roadster, Van, Rally, Supercar };

    /// <summary>Throws when a value would make no sound or an unusable loop.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(Name)) throw new ArgumentException("an engine voice needs a name");
        if (Cylinders is < 1 or > 16) throw new ArgumentOutOfRangeException(nameof(Cylinders), Cylinders, "1 to 16 cylinders");
        if (!(FiringHz is >= 20f and <= 1000f)) throw new ArgumentOutOfRangeException(nameof(FiringHz), FiringHz, "20 to 1000 Hz");
        if (!(Roughness is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(Roughness), Roughness, "0 to 1");
        if (!(ExhaustHz is >= 40f and <= 5000f)) throw new ArgumentOutOfRangeException(nameof(ExhaustHz), ExhaustHz, "40 to 5000 Hz");
    }
}
