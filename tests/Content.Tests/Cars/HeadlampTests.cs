/*
 * Runs two catalogue cars in a headless road scene and checks their headlight projectors, then
 * samples the beam's strength function directly. The scene tests go through Start, which builds
 * the cars, runs the frames and hands back one projector per car; the theories call
 * Headlamps.BeamStrength without a host.
 */
using Korvane.Content.Cars;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Cars;

/// <summary>Headlight beams: on where the scene is lit for night, off by day; the player's own beams come first.</summary>
public sealed class HeadlampTests
{
    /// <summary>
    /// The host is disposed on return, so callers read the state that the two frames left on the
    /// projectors. The sole difference between night and day is the NightLighting component, added
    /// before the cars.
    /// </summary>
    static (Projector Player, Projector Racer) Start(bool night)
    {
        using var host = new HeadlessHost();
        var builder = new CarTemplateBuilder();
        SceneObject? player = null, racer = null;
        host.Load("Road", s =>
        {
            if (night) s.Create("Street lights").AddComponent<NightLighting>();
            player = s.Add(builder.Build(CarCatalogue.All[0], "Player"));
            racer = s.Add(builder.Build(CarCatalogue.All[1], "Racer"));
        });
        // Read without these frames, the projectors would still be as the builder made them.
        host.Frames(2);
        return (Beam(player!), Beam(racer!));
    }

    static Projector Beam(SceneObject car) => car.Transform.Find("Headlight Beam")!.Owner.GetComponent<Projector>()!;

    [Fact]
    public void Beams_are_lit_at_night_with_the_players_first_and_brightest()
    {
        var (player, racer) = Start(night: true);
        Assert.True(player.Enabled && racer.Enabled, "a car drives without its headlights at night");
        Assert.Equal(ProjectorBlend.Light, player.Blend);
        Assert.True(player.Important && !racer.Important, "the player's beams do not come before the others'");
        // Both comparisons are strict: equal brightness or equal reach fails.
        Assert.True(racer.Intensity < player.Intensity && racer.MaxDistance < player.MaxDistance,
            "a computer car's beams are as bright and reach as far as the player's");
    }

    [Fact]
    public void Beams_stay_off_by_day()
    {
        var (player, racer) = Start(night: false);
        Assert.False(player.Enabled || racer.Enabled, "headlight pools are drawn by day");
    }

    // The beam's image fades to nothing at every side of its box, so no straight edge shows on the road.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(Headlamps.BeamLength - 0.6f, 0f)]
    [InlineData(8f, Headlamps.BeamWidth / 2f)]
    [InlineData(25f, Headlamps.BeamWidth / 2f)]
    public void The_beam_is_dark_at_the_edges_of_its_box(float ahead, float across) =>
        Assert.True(Headlamps.BeamStrength(ahead, across) < 0.03f, $"the beam is {Headlamps.BeamStrength(ahead, across)} at ({ahead}, {across})");

    /// <summary>
    /// Distances are ahead of the car, then across from the beam's middle line; 0.45 here against
    /// 0.03 at the edges forces a real falloff between.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(12f, 1.5f)]
    [InlineData(18f, 0f)]
    public void The_beam_lights_the_road_ahead(float ahead, float across) =>
        Assert.True(Headlamps.BeamStrength(ahead, across) > 0.45f, $"the beam is only {Headlamps.BeamStrength(ahead, across)} at ({ahead}, {across})");
}
