using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Sounds;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Scenes;

/// <summary>
/// A track scene: the built track, the scene's light and sky, the race with its camera views, the start fly-by,
/// the HUD, the race's sounds (the cars', the countdown's, the music and the buttons' clicks) and its adverts.
/// </summary>
public static class TrackScene
{
    /// <summary>Computer drivers on every grid (fewer where a grid is short).</summary>
    public const int Rivals = 5;

    /// <summary>Builds <paramref name="def"/>'s race, or with <paramref name="timeTrial"/> its time trial: the player alone against the clock.</summary>
    public static BuiltTrack Build(Scene scene, TrackDefinition def, bool timeTrial = false)
    {
        // The sounds are made while the track is built; the cars need them from here on.
        SoundBank.Prepare();
        var track = TrackBuilder.Build(scene, def);
        ApplyAtmosphere(scene.Runtime.Rendering, track);
        var sounds = SoundBank.Game;
        AddWeather(scene, track);
        AddSurfaceSounds(track, sounds);
        var race = EquipRace(scene, track, sounds, timeTrial);
        AddCountdownBeep(scene, sounds);
        AddFlyBy(scene, track, race);
        RaceHud.Build(scene, race);
        var music = SceneSounds.AddMusic(scene, sounds);
        AddPostProcessing(scene, track);
        var loader = scene.Create("Load Settings").AddComponent<Load_Settings>();
        loader.music = music.Source;
        SceneSounds.AddClicks(scene, sounds);
        SceneAdverts.AddRace(scene);
        return track;
    }

    /// <summary>The race on the track's checkpoints, path and grid: the player's car and five computer cars.</summary>
    static Race_Manager EquipRace(Scene scene, BuiltTrack track, SoundBank sounds, bool timeTrial)
    {
        var def = track.Definition;
        // The views wait behind and above the back of the grid until the player's car is made.
        var back = track.Path.At(track.StartDistance - TrackBuilder.PoleGap - def.GridSlots * TrackBuilder.SlotSpacing - 10f);
        var cars = new CarTemplateBuilder { Sounds = sounds };
        int places = Math.Min(Rivals, track.GridSlots.Count - 1);
        var field = (SeriesField(scene.Runtime, cars) ?? CarCatalogue.FieldFor(StoredCar(), places, cars))
            .Take(places).ToArray();
        return Race_Setup.Equip(scene, new Race_Track
        {
            Checkpoints = track.CheckpointRoot,
            Path = track.PathRoot,
            Grid = track.GridSlots.Select(s => s.Transform).ToArray(),
            PlayerCars = CarCatalogue.PlayerTemplates(cars),
            RacerCars = field.Select(c => c.Template).ToArray(),
            RacerNames = field.Select(c => c.DriverName).ToArray(),
            LevelID = track.Definition.Index,
            TrackName = track.Definition.Title,
            TotalLaps = track.Definition.Laps,
            TimeTrial = timeTrial,
            GhostTrack = def.SceneName,
            ViewsAt = back.Position + back.Up * 4.5f + back.Right * 2f,
            SpeedZones = track.SpeedZones.SelectMany(z => z.Volumes.Select(v => new Race_SpeedZone(v, z.PlayerSpeed, z.RacerSpeed, z.Zone))).ToArray(),
            WrongWayGates = track.WrongWayRoot,
            GroundLayers = track.SurfaceLayers,
            Breakables = track.Breakables.Select(b => new Race_Breakable(b.Trigger, b.Pieces)).ToArray(),
        });
    }

    /// <summary>
    /// A championship race's field (or its practice's): the series' own rivals, whatever car the player has taken
    /// since it began, so every race of it scores the same drivers. Null for any other race, or when a rival is no
    /// longer in the garage.
    /// </summary>
    static IReadOnlyList<ComputerCar>? SeriesField(Runtime runtime, CarTemplateBuilder cars)
    {
        // Its practice runs against the same drivers as the round it repeats.
        if (runtime.Scenes.Persistent.FindFirst<Championship_Run>() is not ({ Pending: not null } or { Practice: not null })) return null;
        var series = Championship.Load(runtime.Log);
        if (series == null || series.Drivers.Count < 2) return null;
        var everyone = CarCatalogue.ComputerCars(cars);
        var field = new List<ComputerCar>();
        foreach (var name in series.Drivers.Skip(1))
        {
            if (everyone.FirstOrDefault(c => c.DriverName == name) is not { } car) return null;
            field.Add(car);
        }
        return field;
    }

    /// <summary>The rivals of a race in the stored car: the drivers <see cref="EquipRace"/> puts on the grid beside the player.</summary>
    public static string[] RivalNames() =>
        CarCatalogue.FieldFor(StoredCar(), Rivals).OrderByDescending(c => c.Model.MaxSpeed).Select(c => c.DriverName).ToArray();

    /// <summary>The car the player races with: the stored choice, or the first car when it names none of the garage's.</summary>
    static int StoredCar()
    {
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
        int id = SecureStashbook.GetInt("CarID");
        return id >= 0 && id < CarCatalogue.All.Count ? id : 0;
    }

    /// <summary>"Weather": the switch that shows the track's snow or rain by the scene's name.</summary>
    static void AddWeather(Scene scene, BuiltTrack track)
    {
        var weather = scene.Create("Weather Select").AddComponent<WeatherSelect>();
        weather.snowParticle = track.Snowfall;
        weather.rainParticle = track.Rainfall;
        weather.snowLevels = TrackCatalog.SnowLevels.ToArray();
        weather.rainLevels = TrackCatalog.RainLevels.ToArray();
    }

    /// <summary>Dirt and gravel give the player's car their own slide sounds.</summary>
    static void AddSurfaceSounds(BuiltTrack track, SoundBank sounds)
    {
        foreach (var part in track.LooseSurfaces)
            part.Surface.AddComponent<Surface_Sound>().skidClip = part.Kind == LooseSurface.Gravel ? sounds.GravelSkid : sounds.DirtSkid;
    }

    /// <summary>The countdown's beep: heard flat, the same wherever the camera is.</summary>
    static void AddCountdownBeep(Scene scene, SoundBank sounds)
    {
        var counter = scene.FindFirst<Start_Counter>(includeInactive: true);
        if (counter == null) return;
        var beep = counter.Owner.GetComponent<AudioSource>() ?? counter.Owner.AddComponent<AudioSource>();
        beep.Clip = sounds.CountdownBeep;
        beep.PlayOnAwake = false;
        beep.Loop = false;
        beep.Volume = SceneSounds.BeepVolume;
        beep.SpatialBlend = 0f;
    }

    /// <summary>
    /// "Start Cutscene": the track's fly-by shots, played over the waiting grid until the race is started. The HUD
    /// gives it its banner and skip button.
    /// </summary>
    static void AddFlyBy(Scene scene, BuiltTrack track, Race_Manager race)
    {
        if (track.FlyBy.Count == 0) return;
        var cutscene = scene.Create("Start Cutscene").AddComponent<Start_Cutscene>();
        cutscene.cutsceneCamera = track.FlyBy.Select(shot => new Cutscene_Camera
        {
            camera = shot.Camera,
            direction = shot.Drift switch
            {
                FlyByDrift.Up => Move_Direction.Up,
                FlyByDrift.Side => Move_Direction.Side,
                _ => Move_Direction.Forward,
            },
            duration = shot.Duration,
            fieldOfView = shot.FieldOfView,
            intensity = shot.Intensity,
        }).ToArray();
        race.startCutscene = true;
    }

    /// <summary>
    /// The scene's post-processing volume (motion blur and the stack's reflections, both set by the profile and off
    /// until the settings say otherwise) and the layer and fog effect of every fly-by camera.
    /// </summary>
    static void AddPostProcessing(Scene scene, BuiltTrack track)
    {
        var profile = new PostProcessProfile();
        profile.AddSettings<MotionBlur>().Enabled.Override(false);
        profile.AddSettings<ScreenSpaceReflections>().Enabled.Override(false);
        ScenePostProcessing.AddStochasticReflections(profile);
        scene.Create("Post Processing").AddComponent<PostProcessVolume>().Profile = profile;
        foreach (var shot in track.FlyBy)
        {
            var camera = shot.Camera.GetComponentInChildren<Camera>(includeInactive: true);
            if (camera == null) continue;
            if (camera.Owner.GetComponent<PostProcessLayer>() == null) camera.Owner.AddComponent<PostProcessLayer>();
            if (camera.Owner.GetComponent<GlobalFog>() == null) camera.Owner.AddComponent<GlobalFog>();
        }
    }

    /// <summary>Sky, fog, ambient light and shadows from the track's palette; fog matches the horizon so the world fades into it.</summary>
    static void ApplyAtmosphere(RenderSettings settings, BuiltTrack track)
    {
        var p = track.Palette;
        settings.FogEnabled = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = p.Fog;
        settings.FogStart = p.FogStart;
        settings.FogEnd = p.FogEnd;
        settings.SkyEnabled = true;
        settings.SkyZenithColor = p.SkyZenith;
        settings.SkyHorizonColor = p.SkyHorizon;
        settings.SkyGroundColor = p.Hills * 0.8f;
        settings.SunGlowColor = p.Sun;
        settings.AmbientColor = p.Ambient;
        settings.AmbientGroundColor = p.AmbientGround;
        settings.Sun = track.Sun;
        settings.ShadowDistance = 90f;
        settings.ShadowStrength = 0.8f;
    }
}
