/*
 * Checks the spectators' hop in two ways: by stepping a scene and tracking the lowest and highest
 * position, and by calling Lift directly with a time.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Effects;

public class CrowdWaveTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void Spectators_hop_from_their_seats_and_come_back_to_them_unless_at_the_lowest_quality(int quality, bool hops)
    {
        using var host = new HeadlessHost(1f / 50f);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        // Stored before the load, so the component finds the quality level when it starts.
        SecureStashbook.SetInt("QualityLevel", quality);
        Crowd_Wave? wave = null;
        host.Load("Track", scene => wave = scene.Create("Spectators", new Vector3(3f, 1f, 2f)).AddComponent<Crowd_Wave>());
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            host.Frames(1);
            float y = wave!.Transform.LocalPosition.Y;
            low = MathF.Min(low, y); high = MathF.Max(high, y);
            Assert.Equal(3f, wave.Transform.LocalPosition.X);
        }
        Assert.Equal(1f, low, 3);
        // The 100 frames cover two seconds, but they may miss the exact top of a hop, so 80% of
        // the height is enough.
        if (hops) Assert.InRange(high - low, wave!.height * 0.8f, wave.height + 1e-4f);
        else Assert.Equal(1f, high, 5);
    }

    [Fact]
    public void Groups_half_a_hop_apart_take_turns()
    {
        var a = new Crowd_Wave(); var b = new Crowd_Wave { phase = 0.5f };
        // At each sampled time at least one group must be exactly on its seat.
        for (float t = 0; t < 2f; t += 0.05f) Assert.True(a.Lift(t) == 0f || b.Lift(t) == 0f, $"both up at {t}");
    }
}
