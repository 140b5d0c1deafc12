/*
 * Checks the scene side of rendering by its numbers, without opening a window. Particle tests get
 * a host and an effect from Make, advance time through the host and compare particle counts with
 * rate times time. Fog, sky and projector tests call the model directly with values that can be
 * worked out by hand, and one test switches between two runtimes to show that their shader globals
 * stay apart.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>The scene-side rendering model, stepped headless.</summary>
public class ParticleEffectTests
{
    /// <summary>
    /// Sets 60 particles a second that live exactly 1 s, then lets setup override any of it before
    /// the effect starts, which the tests that turn PlayOnAwake off rely on. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    static (HeadlessHost Host, ParticleEffect Fx) Make(Action<ParticleEffect> setup)
    {
        var host = new HeadlessHost();
        ParticleEffect fx = null!;
        host.Load("Fx", s =>
        {
            fx = s.Create("Smoke").AddComponent<ParticleEffect>();
            fx.RateOverTime = 60f;
            fx.LifetimeMin = fx.LifetimeMax = 1f;
            setup(fx);
        });
        return (host, fx);
    }

    [Fact]
    public void Plays_on_awake_and_emits_at_its_rate()
    {
        var (host, fx) = Make(_ => { });
        using (host)
        {
            host.Seconds(0.5f);
            Assert.True(fx.IsPlaying);
            // 60 a second for 0.5 s is 30, and none has reached its 1 s lifetime yet. The range
            // allows for how emission falls on the frame steps.
            Assert.InRange(fx.ParticleCount, 27, 31);
        }
    }

    [Fact]
    public void Emission_switch_off_stops_new_particles_and_old_ones_die_after_their_lifetime()
    {
        var (host, fx) = Make(_ => { });
        using (host)
        {
            host.Seconds(0.5f);
            fx.EmissionEnabled = false;
            int before = fx.ParticleCount;
            host.Frames(1);
            Assert.True(fx.ParticleCount <= before);
            // Longer than the 1 s lifetime, so even the youngest particle has expired.
            host.Seconds(1.05f);
            Assert.Equal(0, fx.ParticleCount);
            Assert.True(fx.IsPlaying, "the switch stops emission, not the effect");
        }
    }

    [Fact]
    public void Stop_lets_particles_fade_and_Play_starts_again_with_a_burst()
    {
        var (host, fx) = Make(f => { f.PlayOnAwake = false; f.BurstCount = 12; });
        using (host)
        {
            host.Seconds(0.3f);
            Assert.Equal(0, fx.ParticleCount);
            fx.Play();
            // No time has passed since Play, so the burst must come from the call itself and not
            // from the next step.
            Assert.Equal(12, fx.ParticleCount);
            host.Seconds(0.2f);
            fx.Stop();
            int alive = fx.ParticleCount;
            // 0.2 s adds about 12 particles to the burst, and nothing has died yet.
            Assert.True(alive > 12);
            host.Frames(1);
            Assert.InRange(fx.ParticleCount, 1, alive);
            Assert.True(fx.IsAlive);
            host.Seconds(1.1f);
            Assert.False(fx.IsAlive);
        }
    }

    [Fact]
    public void Emit_works_while_stopped_and_respects_the_cap()
    {
        // With automatic play off, the rate adds nothing and the counts below can be exact.
        var (host, fx) = Make(f => { f.PlayOnAwake = false; f.MaxParticles = 50; });
        using (host)
        {
            host.Frames(1);
            fx.Emit(30);
            Assert.Equal(30, fx.ParticleCount);
            fx.Emit(100);
            // 30 + 100 would be 130; the cap of 50 lets only 20 more in.
            Assert.Equal(50, fx.ParticleCount);
        }
    }

    [Fact]
    public void A_one_shot_effect_stops_after_its_duration()
    {
        var (host, fx) = Make(f => { f.Looping = false; f.Duration = 0.25f; });
        using (host)
        {
            host.Seconds(0.4f);
            Assert.False(fx.IsPlaying);
            // Emission lasts 0.25 s at 60 a second, which is 15. At 0.4 s all of them are still
            // within their 1 s life, so the live count equals the number emitted.
            Assert.InRange(fx.ParticleCount, 13, 16);
        }
    }

    [Fact]
    public void Particles_leave_along_forward_and_size_and_colour_follow_their_curves()
    {
        var (host, fx) = Make(f =>
        {
            f.PlayOnAwake = false;
            // No spread and a single speed make the path exact.
            f.ConeAngle = 0f;
            f.SpeedMin = f.SpeedMax = 2f;
            f.StartSize = 0.5f;
            f.SizeOverLife = new[] { 1f, 3f };
            f.ColorOverLife = new[] { Color.White, Color.Black.WithAlpha(0f) };
            f.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // forward is +X
        });
        using (host)
        {
            host.Frames(1);
            fx.Emit(1);
            // The particle is emitted after the frame step, so this call accounts for its whole
            // age and brings it to half its life. It travels 2 * 0.5 = 1 along +X, its size is 0.5
            // times the curve's midpoint of 2, and its colour and alpha are halfway from 1 to 0.
            fx.Simulate(0.5f);
            var p = fx.Particles[0];
            Assert.Equal(1f, p.Position.X, 2);
            Assert.Equal(0f, p.Position.Z, 2);
            Assert.Equal(1f, fx.SizeOf(p), 3);
            Assert.Equal(0.5f, fx.ColorOf(p).R, 3);
            Assert.Equal(0.5f, fx.ColorOf(p).A, 3);
        }
    }
}

public class RenderSettingsTests
{
    /// <summary>
    /// Linear fog is (distance - 20) / 30 held between 0 and 1, so 35 gives 0.5, 10 gives 0 and 100
    /// gives 1. For the other two, density times distance is 1, whose square is also 1, so both
    /// give 1 - 1/e = 0.6321.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 35f, 0.5f)]
    [InlineData(FogMode.Linear, 100f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    public void Fog_factor_by_mode(FogMode mode, float distance, float expected)
    {
        var s = new RenderSettings { FogMode = mode, FogStart = 20f, FogEnd = 50f, FogDensity = 0.01f };
        Assert.Equal(expected, s.FogFactor(distance), 3);
        s.FogEnabled = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }

    [Fact]
    public void Sky_meets_the_horizon_colour_at_the_horizon()
    {
        var s = new RenderSettings();
        Close(s.SkyHorizonColor, s.SkyColor(new Vector3(1f, 0f, 0f)));
        Close(s.SkyZenithColor, s.SkyColor(Vector3.UnitY));
        Close(s.SkyGroundColor, s.SkyColor(-Vector3.UnitY));
    }

    /// <summary>
    /// Compares all four channels at once, alpha included, and leaves room for rounding.
    /// </summary>
    static void Close(Color expected, Color actual)
    {
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-4f, $"{expected} vs {actual}");
    }

    [Fact]
    public void Shader_globals_belong_to_each_runtime()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.Runtime.MakeCurrent();
        ShaderGlobals.SetFloat("ImposterExposure", 0.7f);
        Assert.Equal(0.7f, ShaderGlobals.GetFloat("ImposterExposure"));
        // The static ShaderGlobals calls act on whichever runtime is current. After the switch the
        // name is unset and reads as 0, while the first runtime still holds 0.7 when asked
        // directly.
        b.Runtime.MakeCurrent();
        Assert.Equal(0f, ShaderGlobals.GetFloat("ImposterExposure"));
        Assert.Equal(0.7f, a.Runtime.Rendering.Globals.GetFloat("ImposterExposure"));
    }
}

public class ProjectorTests
{
    [Fact]
    public void Maps_the_ground_under_a_downward_projector_into_its_box()
    {
        var o = new SceneObject("Neon");
        var p = o.AddComponent<Projector>();
        p.OrthographicSize = 2f;
        p.AspectRatio = 0.5f;
        p.NearClipPlane = 0f;
        p.FarClipPlane = 1f;
        o.Transform.Position = new Vector3(5f, 0.5f, 0f);
        o.Transform.Rotation = Rotation.Euler(90f, 0f, 0f); // looking down
        // The result maps the projector's box to -1..1 across and along and 0..1 in depth. The
        // ground is 0.5 below a projector that reaches from 0 to 1, hence a depth of 0.5.
        var m = p.WorldToProjector(o.Transform.LocalToWorld);
        var centre = Vector3.Transform(new Vector3(5f, 0f, 0f), m);
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
        Assert.Equal(0.5f, centre.Z, 3);
        // OrthographicSize is the half height and AspectRatio scales it to the half width, 2 * 0.5
        // = 1. Only magnitudes are checked, so the test does not fix which way the axes point.
        var edge = Vector3.Transform(new Vector3(6f, 0f, 2f), m); // half width 1 m across, half height 2 m along
        Assert.Equal(1f, MathF.Abs(edge.X), 3);
        Assert.Equal(1f, MathF.Abs(edge.Y), 3);
    }
}
