/*
 * Checks the car's sounds, smoke, flames and sparks, from the engine's pitch to the length of a
 * start skid. Most tests use AudioRig, whose controller is disabled so that the revs and speed a
 * test writes stay as written; plain calculations run on a bare EasyCarAudio. A test calls a
 * method, moves simulated time on at 60 frames a second and reads the sources, emitters and body
 * mass. Skids and random flames are sequences that advance only while frames run, and drawUnit
 * replaces the random draw to make the flame gaps exact.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Player;

public class CarAudioTests
{
    [Theory]
    // revs, rev multiplier, pitch multiplier, expected pitch target
    [InlineData(0f, 1f, 1f, 0.43f)]
    [InlineData(1f, 1f, 1f, 1.2f)]
    [InlineData(0.5f, 1f, 1f, 0.815f)]
    [InlineData(1.5f, 1f, 1f, 1.2f)]     // capped at the top
    [InlineData(0.75f, 2f, 1f, 1.2f)]
    [InlineData(1.5f, 1f, 2f, 2.4f)]     // the cap comes before the multiplier
    [InlineData(-0.5f, 1f, 1f, 0.045f)]  // no cap below
    public void Pitch_target_maps_the_revs_between_the_two_pitches_capped_at_the_top(float revs, float revMultiplier, float pitchMultiplier, float expected)
    {
        // The pitch runs from 0.43 without revs to 1.2 at full revs, so half revs give 0.43 + 0.5
        // x 0.77 = 0.815. The rev multiplier works before the cap (0.75 x 2 = 1.5, capped to 1.2)
        // and the pitch multiplier after it (1.2 x 2 = 2.4). Revs of -0.5 go below the lower
        // pitch: 0.43 - 0.385 = 0.045.
        var audio = new EasyCarAudio { revMultiplier = revMultiplier, pitchMultiplier = pitchMultiplier };
        Assert.Equal(expected, audio.PitchTarget(revs), 4);
    }

    [Fact]
    public void Engine_pitch_glides_toward_the_target_each_frame()
    {
        using var rig = new AudioRig();
        rig.Car.Revs = 1f;
        // AudioRig has already run one frame, so the glide is measured from wherever that frame
        // left the pitch.
        float before = rig.Audio.engineSource!.Pitch;

        rig.Frames();
        // A frame closes 5 times its duration of the remaining gap, which is one twelfth at 60
        // frames a second. After the 180 frames below, less than a millionth of the gap is left.
        Assert.Equal(before + (1.2f - before) * 5f / 60f, rig.Audio.engineSource.Pitch, 4);

        rig.Seconds(3f);
        Assert.Equal(1.2f, rig.Audio.engineSource.Pitch, 3);
    }

    [Fact]
    public void Start_sets_up_every_source_and_stops_smoke_and_sparks()
    {
        // configure runs after the audio is fitted but before the first frame, so the start takes
        // 0.8 over as engineStartVolume.
        using var rig = new AudioRig(configure: a => a.engineVolume = 0.8f);
        var audio = rig.Audio;

        Assert.True(audio.engineSource!.IsPlaying);
        Assert.True(audio.engineSource.Loop);
        Assert.Same(audio.engineSound, audio.engineSource.Clip);
        Assert.Equal(0.8f, audio.engineSource.Volume);
        Assert.Equal(0.8f, audio.engineStartVolume);
        // Of these six only the grass and asphalt skids loop. All must have a clip after the
        // start, yet stay silent until something sets them off.
        foreach (var (source, loop) in new[] { (audio.gearSource, false), (audio.collisionSource, false),
                     (audio.startSkidSource, false), (audio.grassSkidSource, true), (audio.asphaltSkidSource, true), (audio.flameSource, false) })
        {
            Assert.Equal(loop, source!.Loop);
            Assert.False(source.PlayOnAwake);
            Assert.NotNull(source.Clip);
            Assert.False(source.IsPlaying);
        }
        // AudioRig turned the emission on, so finding it off shows that the start did it.
        Assert.All(rig.Smokes, s => Assert.False(s.EmissionEnabled));
        Assert.False(rig.Sparks.EmissionEnabled);
        Assert.Same(rig.Shake, audio.shakeUtility);
    }

    [Fact]
    public void A_car_without_sources_starts_and_runs_silently()
    {
        // PlayerScene alone gives a car with no sources, clips or emitters fitted, so the calls
        // below have to pass over what is missing without throwing.
        using var rig = new PlayerScene();
        var audio = rig.Car.AddComponent<EasyCarAudio>();
        rig.Frames(3);
        audio.Play_ChangeGear_Sound();
        audio.Play_Flame_Sound();
        audio.Impact(20f, Vector3.Zero);
        rig.Frames(1);
        Assert.True(audio.Enabled);
    }

    [Theory]
    [InlineData("Garage", "Garage", false)]
    [InlineData("Garage Night", "Garage", false)]
    [InlineData("Showroom", "Showroom", false)]
    [InlineData("Track", "Garage", true)]
    public void In_the_garage_the_engine_is_silent_and_the_pitch_never_moves(string scene, string garageName, bool sounds)
    {
        using var rig = new AudioRig(sceneName: scene, configure: a => a.garageSceneName = garageName);
        rig.Car.Revs = 1f;
        float pitch = rig.Audio.engineSource!.Pitch;
        rig.Frames(30);

        // The garage name is looked for inside the scene name, so "Garage Night" counts as a
        // garage too. There the component ends up disabled, which is why the pitch no longer
        // glides even with full revs.
        Assert.Equal(sounds, rig.Audio.engineSource.IsPlaying);
        Assert.Equal(sounds, rig.Audio.Enabled);
        Assert.Equal(sounds, rig.Audio.engineSource.Pitch != pitch);
    }

    [Theory]
    // impact speed m/s, sound, shake, sparks
    [InlineData(5f, false, false, false)]
    [InlineData(5.01f, true, true, false)]
    [InlineData(8f, true, true, false)]
    [InlineData(8.01f, true, true, true)]
    public void Impact_speed_gates_the_sound_the_shake_and_the_sparks(float speed, bool sound, bool shake, bool sparks)
    {
        using var rig = new AudioRig();
        rig.Car.currentSpeed = 50f;
        rig.Car.collisionShakeIntensity = 1f;
        var point = new Vector3(1, 0.5f, 2);

        // Both limits are exclusive: 5 is quiet and 5.01 is heard, 8 gives no sparks and 8.01
        // does. The sound source and the spark emitter move to the contact point only when they
        // are set off.
        rig.Audio.Impact(speed, point);

        Assert.Equal(sound, rig.Audio.collisionSource!.IsPlaying);
        Assert.Equal(sound, rig.Audio.collisionSource.Transform.Position == point);
        Assert.Equal(shake, rig.Shake!.collisionShaking);
        if (shake) Assert.Equal(10f, rig.Shake.shakeIntensity);
        Assert.Equal(sparks, rig.Sparks.EmissionEnabled);
        Assert.Equal(sparks, rig.Sparks.Transform.Position == point);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(12f, true)]
    public void Driving_into_a_wall_sounds_only_above_the_impact_speed(float speed, bool heard)
    {
        using var rig = new AudioRig();
        var box = rig.Rig.Car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.2f, 4f);
        var wall = rig.Rig.Scene.Create("Barrier", new Vector3(0, 0.5f, 6f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 1);
        rig.Rig.PlaceCar(new Vector3(0, 0.5f, 0), yaw: 0f, speed: speed);

        // The nose (2 m ahead of the centre) reaches the barrier face after 3.5 m.
        Assert.Equal(heard, rig.Rig.Host.RunUntil(() => rig.Audio.collisionSource!.IsPlaying, 3.5f / speed + 0.5f));
        // In the quiet row RunUntil uses up its limit, 3.5 / 3 + 0.5 = 1.67 s, and returns false.
        // This check shows that the silence came from a slow hit and not from a miss: at contact
        // the car's centre is near 3.5.
        Assert.True(rig.Rig.Car.Transform.Position.Z > 3.3f, "the car reached the barrier");
        // The barrier's near face is at 6 - 0.5 = 5.5, so the source has to sit at the contact and
        // not at the centre of the car.
        if (heard) Assert.InRange(rig.Audio.collisionSource!.Transform.Position.Z, 5f, 5.7f);
    }

    [Fact]
    public void A_computer_cars_impact_never_touches_the_camera_shake()
    {
        using var rig = new AudioRig(player: false);
        rig.Car.currentSpeed = 50f;
        rig.Audio.Impact(30f, Vector3.Zero);
        Assert.False(rig.Shake!.collisionShaking);
        // 5 is the strength before any hit. The player's car at the same speed gets 10, as the
        // impact speed test shows.
        Assert.Equal(5f, rig.Shake.shakeIntensity);
        Assert.True(rig.Audio.collisionSource!.IsPlaying);
    }

    [Fact]
    public void A_second_impact_while_the_first_still_sounds_is_silent_but_moves_the_source_and_lights_sparks()
    {
        using var rig = new AudioRig();
        // 6 m/s is enough for the sound but not for sparks, so the sparks seen below come from the
        // second impact.
        rig.Audio.Impact(6f, Vector3.Zero);
        rig.Seconds(0.3f);
        var second = new Vector3(4, 0, 4);
        rig.Audio.Impact(12f, second);

        Assert.Equal(second, rig.Audio.collisionSource!.Transform.Position);
        Assert.True(rig.Sparks.EmissionEnabled);
        // The half-second clip ends on the first impact's schedule: the second one never played.
        rig.Seconds(0.3f);
        Assert.False(rig.Audio.collisionSource.IsPlaying);
    }

    [Fact]
    public void Sparks_follow_a_scrape_along_a_wall()
    {
        using var rig = new AudioRig(withSpark: true);
        rig.Audio.Impact(20f, Vector3.Zero);
        var along = new Vector3(0f, 0.4f, 6f);
        // The emitter lit at the first contact is carried along to the new point while the contact
        // stays fast.
        rig.Audio.ImpactContinues(18f, along);
        Assert.True(rig.Sparks.EmissionEnabled);
        Assert.Equal(along, rig.Sparks.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_and_sparks_end_when_the_contact_slows_or_ends_with_or_without_a_spark_emitter(bool withSpark)
    {
        using var rig = new AudioRig(withSpark: withSpark);
        rig.Audio.Impact(20f, Vector3.Zero);
        Assert.True(rig.Shake!.collisionShaking);

        // 9 keeps the shake going and 7.9 ends it, so a contact that slows down stops the effects
        // without having to end.
        rig.Audio.ImpactContinues(9f);
        Assert.True(rig.Shake.collisionShaking);
        rig.Audio.ImpactContinues(7.9f);
        Assert.False(rig.Shake.collisionShaking);
        if (withSpark) Assert.False(rig.Sparks.EmissionEnabled);

        // A fresh impact lights everything again, because ImpactEnds is a second way to stop and
        // has to work by itself. Without an emitter the shake must still end.
        rig.Audio.Impact(20f, Vector3.Zero);
        rig.Audio.ImpactEnds();
        Assert.False(rig.Shake.collisionShaking);
        if (withSpark) Assert.False(rig.Sparks.EmissionEnabled);
    }

    [Fact]
    public void Random_flames_run_one_sequence_at_a_time_and_a_stop_during_a_wait_still_pops_once()
    {
        // A draw of 0 gives the shortest gap, 0.3 s, before every pop.
        using var rig = new AudioRig(configure: a => a.drawUnit = () => 0f);
        int Pops() => rig.Pops();

        // Calls made while isFlamePlaying is set are turned away. Otherwise every frame would
        // start a sequence of its own and the pops would pile up.
        for (int i = 0; i < 15; i++)
        {
            rig.Audio.Play_RandomFlame_Sound();
            rig.Frames();
        }
        // 0.25 s in with gaps of 0.3 s: one sequence, no pop yet.
        Assert.True(rig.Audio.isFlamePlaying);
        Assert.Equal(0, Pops());
        // Four more frames make 19, or 0.317 s, just past the first gap. The pop then comes on
        // both emitters.
        for (int i = 0; i < 4; i++)
        {
            rig.Audio.Play_RandomFlame_Sound();
            rig.Frames();
        }
        Assert.Equal(1, Pops());
        Assert.Equal(1, rig.Pops(1));

        // The flag is looked at only after a wait, so the pop due at about 0.6 s still comes. The
        // sequence then ends, and the further second adds nothing.
        rig.Audio.stopRandom = true;
        rig.Seconds(0.5f);
        Assert.Equal(2, Pops());
        Assert.False(rig.Audio.isFlamePlaying);
        rig.Seconds(1f);
        Assert.Equal(2, Pops());
    }

    [Theory]
    [InlineData(0.0f, 0.3f)]
    [InlineData(0.999f, 0.9993f)]
    public void First_random_pop_comes_between_three_tenths_and_one_second(float draw, float expectedGap)
    {
        using var rig = new AudioRig(configure: a => a.drawUnit = () => draw);
        rig.Audio.Play_RandomFlame_Sound();
        float start = rig.Rig.Runtime.Time.Now;
        Assert.True(rig.Rig.Host.RunUntil(() => rig.Pops() > 0, 2f));
        float gap = rig.Rig.Runtime.Time.Now - start;
        // The gap is 0.3 + 0.7 x draw, so 0.999 gives 0.9993. A pop can only fall on a frame, so
        // one frame of delay is allowed, plus a millisecond for rounding.
        Assert.InRange(gap, expectedGap - 1e-3f, expectedGap + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void Start_skid_halves_the_mass_for_its_duration_and_restores_it_exactly()
    {
        using var rig = new AudioRig();
        rig.Rig.Body.Mass = 1337.7f;
        foreach (var s in rig.Smokes) s.EmissionEnabled = false;

        rig.Audio.StartSequence(rig.Audio.StartSkid());
        // No frame has run yet: the sequence goes as far as its first wait at once, so mass, sound
        // and the first two smoke emitters change within the call.
        Assert.Equal(1337.7f / 2f, rig.Rig.Body.Mass);
        Assert.True(rig.Audio.startSkidSource!.IsPlaying);
        Assert.Equal(new[] { true, true, false, false }, rig.Smokes.Select(s => s.EmissionEnabled));
        // Overlapping skids (a second start, the public trigger) share the one halving.
        rig.Seconds(1f);
        rig.Audio.Play_StartSkid_Sound();
        // A second halving would give 334.4 here, so overlapping skids have to share one halved
        // mass.
        Assert.Equal(1337.7f / 2f, rig.Rig.Body.Mass);

        // The skids began at 0 s and 1 s. At 2.4 s the first is over while the second, 1.4 s old,
        // still runs; at 3.5 s both are done. This holds while a skid lasts between 1.4 and 2.4 s.
        rig.Seconds(1.4f);
        // The first skid is over and has started the race, but the second still holds the mass down.
        Assert.True(rig.Audio.raceIsStarted);
        Assert.Equal(1337.7f / 2f, rig.Rig.Body.Mass);
        rig.Seconds(1.1f);
        Assert.Equal(1337.7f, rig.Rig.Body.Mass);
        Assert.True(rig.Audio.raceIsStarted);
        Assert.False(rig.Audio.startSkidSource.IsPlaying);
        Assert.All(rig.Smokes, s => Assert.False(s.EmissionEnabled));
    }

    [Fact]
    public void Hiding_the_car_mid_skid_and_mid_flames_gives_back_its_mass_and_lets_flames_start_again()
    {
        using var rig = new AudioRig(configure: a => a.drawUnit = () => 0f);
        rig.Rig.Body.Mass = 1000f;
        rig.Audio.Play_StartSkid_Sound();
        rig.Audio.Play_RandomFlame_Sound();
        rig.Seconds(0.1f);

        // Hiding cuts both sequences off midway, so their own endings do not run. The mass and
        // isFlamePlaying have to be put back by the hiding itself, before another frame; a flag
        // left set would turn away the flames asked for after Show.
        rig.Rig.Car.Hide();
        Assert.Equal(1000f, rig.Rig.Body.Mass);
        Assert.False(rig.Audio.isFlamePlaying);

        rig.Rig.Car.Show();
        rig.Audio.Play_RandomFlame_Sound();
        // Long enough for one gap of 0.3 s. The sequence cut off at 0.1 s had not popped yet, so
        // the count is 1.
        rig.Seconds(0.35f);
        Assert.Equal(1, rig.Pops());
    }

    [Theory]
    [InlineData(new[] { true, false, false, false }, true)]  // any wheel counts, not only the last
    [InlineData(new[] { false, false, false, true }, true)]
    [InlineData(new[] { false, false, false, false }, false)]
    [InlineData(new bool[0], true)]                           // nothing to decide from: unchanged
    public void Road_check_asks_whether_any_wheel_marks(bool[] wheels, bool expected)
    {
        // Starting from true makes the row without marking wheels show a real change to false,
        // while the empty array has to leave the value standing.
        var audio = new EasyCarAudio { inRoadCheck = true, checkWheel = wheels };
        audio.Check_InRoad();
        Assert.Equal(expected, audio.inRoadCheck);
    }

    [Fact]
    public void Gear_and_flame_sounds_play_once_each_call()
    {
        using var rig = new AudioRig();
        rig.Audio.Play_ChangeGear_Sound();
        rig.Audio.Play_ChangeGear_Sound();
        rig.Audio.Play_Flame_Sound();

        Assert.True(rig.Audio.gearSource!.IsPlaying);
        Assert.True(rig.Audio.flameSource!.IsPlaying);
        // One flame call bursts both emitters at once, and the two gear calls add no flames.
        Assert.Equal((1, 1), (rig.Pops(0), rig.Pops(1)));
    }
}
