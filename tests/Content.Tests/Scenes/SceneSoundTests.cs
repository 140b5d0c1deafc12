using Korvane.Content.Scenes;
using Korvane.Content.Sounds;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.Scenes;

/// <summary>Every scene the game registers, built as the game builds it, must be heard.</summary>
public sealed class SceneSoundTests
{
    public static TheoryData<string> SceneNames()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        var data = new TheoryData<string>();
        foreach (var name in host.Runtime.Scenes.Names) data.Add(name);
        return data;
    }

    static HeadlessHost Open(string name) => RegisteredScene.Open(name);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_has_audible_engines_music_and_a_mix_that_is_not_silent(string name)
    {
        using var host = Open(name);
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        host.Frames(2);
        var scene = host.Scene;

        foreach (var car in scene.FindAll<EasyCarAudio>(includeInactive: true))
        {
            // The car on the garage's stand only idles, and makes no sound doing it.
            if (name == GarageScene.Name)
            {
                Assert.False(car.engineSource!.IsPlaying, $"{car.Owner.Name}: engine heard on the stand");
                continue;
            }
            var clip = car.engineSource?.Clip;
            Assert.True(clip != null && AudioLevels.Measure(clip.Samples).Rms > 0.05f, $"{car.Owner.Name}: engine clip {clip}");
            Assert.True(car.engineSource!.IsPlaying, $"{car.Owner.Name}: engine not playing");
        }
        // The driving test is a bare straight for trying a car: its engine is all there is to hear.
        if (name != DrivingTestScene.Name)
        {
            // The first scene shows before the sounds are made and starts its music once they are: in real time,
            // which a headless frame does not wait for.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (scene.FindFirst<SceneMusic>()?.Source?.IsPlaying != true && clock.Elapsed < TimeSpan.FromSeconds(60)) host.Frames(1);
            var music = scene.FindFirst<SceneMusic>()?.Source;
            Assert.True(music is { IsPlaying: true }, $"{name}: no music playing");
            Assert.True(AudioLevels.Measure(music!.Clip!.Samples).Rms > 0.05f);
            Assert.Equal(SceneMusic.FirstRunVolume, music.Volume);
        }
        else Assert.NotEmpty(scene.FindAll<EasyCarAudio>());

        var race = scene.FindFirst<Race_Manager>();
        if (race != null)
        {
            var beep = scene.FindFirst<Start_Counter>(includeInactive: true)?.GetComponent<AudioSource>();
            Assert.True(beep?.Clip != null && AudioLevels.Measure(beep.Clip.Samples).Rms > 0.05f, "the countdown has no beep");
            // The autopilot skips the fly-by when it may and starts at once; the field goes after the countdown.
            Assert.True(host.RunUntil(() => scene.FindFirst<Car_AI>()?.raceStarted == true, maxSeconds: 20f), "the race did not start");
            Assert.NotEmpty(scene.FindAll<EasyCarAudio>());
        }

        var levels = new List<AudioLevels>();
        for (int i = 0; i < 30; i++)
        {
            host.Frames(1);
            levels.Add(host.Runtime.Audio.MasterLevels);
        }
        float rms = MathF.Sqrt(levels.Average(l => l.Rms * l.Rms));
        Assert.True(rms > 0.03f, $"{name}: the mix is {rms:0.0000} RMS over a second");
        Assert.True(levels.Max(l => l.Peak) < 1f, $"{name}: the mix clips");
    }

    [Fact]
    public void In_a_race_the_start_button_clicks_and_the_countdown_beeps()
    {
        using var host = Open("Track0");
        host.Frames(2);
        var scene = host.Scene;
        var clicks = scene.Find("UI Sounds")!.GetComponent<AudioSource>()!;
        var beep = scene.FindFirst<Start_Counter>(includeInactive: true)!.GetComponent<AudioSource>()!;
        var start = scene.FindAll<Button>(includeInactive: true).Single(b => b.Owner.Name.Contains("Start", StringComparison.Ordinal));
        Assert.False(clicks.IsPlaying);

        start.OnClick.Invoke();
        host.Frames(1);
        Assert.True(clicks.IsPlaying);
        Assert.True(host.RunUntil(() => beep.IsPlaying, maxSeconds: 2f), "no beep after the start");
    }

    [Fact]
    public void The_showroom_button_clicks()
    {
        using var host = Open(ShowroomScene.Name);
        host.Frames(2);
        var clicks = host.Scene.Find("UI Sounds")!.GetComponent<AudioSource>()!;
        host.Scene.FindAll<Button>().Single().OnClick.Invoke();
        host.Frames(1);
        Assert.True(clicks.IsPlaying);
        Assert.True(clicks.Levels.Rms > 0f);
    }

    // stored "Music" (none: the first-run defaults are not written yet), volume heard
    [Theory]
    [InlineData(null, SceneMusic.FirstRunVolume)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]
    public void The_music_plays_at_the_stored_volume(float? stored, float expected)
    {
        using var host = new HeadlessHost();
        SecureStashbook.Init();
        if (stored is { } v) SecureStashbook.SetFloat("Music", v);
        SceneMusic music = null!;
        host.Load("Music", s => music = SceneSounds.AddMusic(s, SoundBank.Game));
        host.Frames(1);
        Assert.True(music.Source!.IsPlaying);
        Assert.Equal(expected, music.Source.Volume, 3);
    }
}
