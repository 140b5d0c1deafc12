using Korvane.Content.Sounds;

namespace Korvane.Content.Tests.Sounds;

/// <summary>One bank for all the sound tests: it is deterministic, so sharing it hides nothing.</summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = SoundBank.Create();
}
