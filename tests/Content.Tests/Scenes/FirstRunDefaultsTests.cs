/*
 * Runs a headless host on an empty temporary data folder and opens a race or the garage without
 * going through the first scene, to check that the stored defaults are there all the same. Two
 * tests run two hosts in turn on one folder: the first writes and saves, the second shows what was
 * kept. SecureStashbook is static, so each host is made current before anything is read or written
 * through it.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Content.Tests.Scenes;

/// <summary>A fresh data folder opened straight on a race or the garage: each sees the store a first run leaves.</summary>
public class FirstRunDefaultsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own empty folder and no
    /// stored value leaks between cases.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-first-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("Track0")]
    [InlineData("Track5")]
    [InlineData(GarageScene.Name)]
    public void A_scene_opened_first_reads_the_first_run_defaults(string scene)
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f, dataDirectory: _folder);
        host.Runtime.MakeCurrent();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(scene);
        host.Frames(2);
        var app = host.Runtime.Application;
        foreach (var (key, value) in MainUtility.FirstRun_Defaults(app.ScreenWidth, app.ScreenHeight, MainUtility.StartingScore))
        {
            // Values come boxed as float or int, and each type has its own getter. The cast
            // unboxes, so a default of another type would throw here.
            if (value is float f) Assert.Equal(f, SecureStashbook.GetFloat(key));
            else Assert.True((int)value == SecureStashbook.GetInt(key), $"{key}: {SecureStashbook.GetInt(key)}, a first run stores {value}");
        }
        // On a race the standings list is up, as after the garage.
        if (host.Scene.FindFirst<Race_Manager>() is { } race) Assert.True(race.positionUI!.ActiveSelf, "no standings list");
    }

    [Fact]
    public void A_race_opened_first_keeps_what_a_earlier_run_stored()
    {
        // The braces end this host before the second one opens the same folder.
        using (var first = new HeadlessHost(frameTime: 1f / 30f, dataDirectory: _folder))
        {
            first.Runtime.MakeCurrent();
            SceneCatalog.RegisterAll(first.Runtime.Scenes);
            first.Runtime.Scenes.LoadNow("Track0");
            // Written after the scene has loaded, so these values replace the defaults instead of
            // being there before them.
            SecureStashbook.SetInt("TotalScores", 5000);
            SecureStashbook.SetInt("ShowPositionUI", 0);
            first.Runtime.Prefs.Save();
        }
        using var host = new HeadlessHost(frameTime: 1f / 30f, dataDirectory: _folder);
        host.Runtime.MakeCurrent();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(2);
        Assert.Equal(5000, SecureStashbook.GetInt("TotalScores"));
        Assert.False(host.Scene.FindFirst<Race_Manager>()!.positionUI!.ActiveSelf);
    }

    [Fact]
    public void A_race_opened_first_still_leaves_the_name_to_be_asked_for()
    {
        using (var first = new HeadlessHost(frameTime: 1f / 30f, dataDirectory: _folder))
        {
            first.Runtime.MakeCurrent();
            SceneCatalog.RegisterAll(first.Runtime.Scenes);
            first.Runtime.Scenes.LoadNow("Track0");
            first.Frames(2);
            first.Runtime.Prefs.Save();
        }
        using var host = new HeadlessHost(frameTime: 1f / 30f, dataDirectory: _folder);
        host.Runtime.MakeCurrent();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(SceneCatalog.FirstScene);
        // Four seconds is longer than the 3.5 within which a start with a stored name must reach
        // the garage.
        host.Seconds(4f);
        // Still on the name screen, waiting for a name, rather than gone on to the garage unnamed.
        Assert.Equal(SceneCatalog.FirstScene, host.Runtime.Scenes.ActiveName);
        Assert.False(SecureStashbook.HasKey("Player_Name"));
    }
}
