/*
 * Plays the opening of a race on each track in the catalogue, with the real scenes instead of a
 * small fixture. The test goes through it in order: the fly-by running, the skip button, the start
 * by key or button, and then a stretch of racing. At each stage it checks which cameras are on and
 * how loud the player's engine is, since the cutscene takes both over and the start must hand them
 * back.
 */
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Race;

/// <summary>The opening of a race on every track, as the game builds it: the fly-by, the start panel, the start.</summary>
public sealed class TrackStartTests
{
    // track, started with the key (else the button), stored driver name
    public static TheoryData<int, bool, string?> Starts()
    {
        // Two rows a track, one for each way to start. Only the first track's button row has no
        // driver name, so the list begins (0, key, Ann), (0, button, none), (1, key, Ann), (1,
        // button, Ann).
        var data = new TheoryData<int, bool, string?>();
        for (int t = 0; t < TrackCatalog.Definitions.Count; t++)
        {
            data.Add(t, true, "Ann");
            data.Add(t, false, t == 0 ? null : "Ann");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_fly_by_plays_with_the_engine_muted_until_the_start_ends_it_and_gives_back_the_race_camera(
        int track, bool withKey, string? driver)
    {
        var def = TrackCatalog.Definitions[track];
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        // Stored before the scene loads, so that the name is there when the banner is filled in.
        if (driver != null) SecureStashbook.SetString("Player_Name", driver);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(def.SceneName);
        host.Seconds(0.5f);
        var scene = host.Scene;

        var race = scene.FindFirst<Race_Manager>()!;
        var cutscene = scene.FindFirst<Start_Cutscene>()!;
        Assert.NotNull(cutscene);
        Assert.True(race.startCutscene);
        Assert.NotEmpty(cutscene.cutsceneCamera);
        // Kept in an array so that the shots can still be checked once the cutscene object is
        // destroyed.
        var shots = cutscene.cutsceneCamera.Select(c => c.camera!).ToArray();
        Assert.All(shots, s => Assert.NotNull(s.GetComponent<Camera>()));
        var raceCamera = scene.FindFirst<SmoothFollow2>()!.GetComponentInChildren<Camera>()!;
        var engine = scene.FindWithTag("Player")!.GetComponent<EasyCarAudio>()!;

        // Flying: one shot on screen, the race camera off, the banner up, the player's engine silent.
        Assert.Single(shots, s => s.ActiveSelf);
        Assert.False(raceCamera.Enabled);
        Assert.True(cutscene.banner!.ActiveInHierarchy);
        Assert.Equal(def.Title, cutscene.trackName!.Value);
        Assert.Equal(driver != null, cutscene.detailInfo!.Owner.ActiveSelf);
        if (driver != null) Assert.Equal("Driver Name: " + driver, cutscene.detailInfo.Value);
        Assert.Equal(0f, engine.engineSource!.Volume);

        var skip = cutscene.skipButton!.GetComponent<Button>()!;
        // The skip button appears only after its delay; the extra second is slack.
        Assert.True(host.RunUntil(() => skip.Owner.ActiveInHierarchy, maxSeconds: cutscene.skipDelay + 1f));
        skip.OnClick.Invoke();
        Assert.True(host.RunUntil(() => race.CanStart, maxSeconds: 1f));
        // Skipping brings up the start panel but is not yet the start, so the engine stays muted.
        Assert.Equal(0f, engine.engineSource.Volume);

        // The key is held for a single frame. The button is looked up by name among inactive
        // objects too, and Single fails if there is more than one.
        if (withKey)
        {
            host.Runtime.Input.SetKey(race.startKey, true);
            host.Frames(1);
            host.Runtime.Input.SetKey(race.startKey, false);
        }
        else scene.FindAll<Button>(includeInactive: true).Single(b => b.Owner.Name == "Start Button").OnClick.Invoke();
        host.Frames(2);

        Assert.True(race.StartRequested);
        Assert.True(cutscene.Owner.IsDestroyed);
        Assert.True(raceCamera.Enabled);
        Assert.All(shots, s => Assert.False(s.ActiveSelf));
        Assert.Equal(CarTemplateBuilder.PlayerEngineVolume, engine.engineStartVolume);
        Assert.Equal(engine.engineStartVolume, engine.engineSource.Volume, 3);

        // A whole loop later nothing of the fly-by has come back over the race.
        host.Seconds(cutscene.cutsceneCamera.Sum(c => c.duration) + 1f);
        Assert.True(raceCamera.Enabled);
        Assert.All(shots, s => Assert.False(s.ActiveSelf));
        Assert.False(race.startUI!.ActiveSelf);
        Assert.True(engine.engineSource.Volume > 0.1f);
    }
}
