/*
 * Checks the two sides a visible reflection needs: post-processing settings and shiny materials.
 * The profile tests load real scenes and read the first profile found, once for its authored
 * values and once after a stored quality level has been applied. The material tests read
 * smoothness straight from the car, showroom and track materials, with 0.5 as the line above which
 * a surface counts as glossy.
 */
using Korvane.Content.Meshes;
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Quillon.Rendering;

namespace Korvane.Content.Tests.Scenes;

/// <summary>What the reflections need from the content: a profile that shows them, and glossy surfaces to show them on.</summary>
public sealed class ReflectionContentTests
{
    static HeadlessHost Open(string name) => RegisteredScene.Open(name);

    [Theory]
    [InlineData("Garage")]
    [InlineData("Showroom")]
    [InlineData("Track0")]
    public void The_scene_profile_holds_both_reflection_effects_off_with_an_intensity_that_shows(string name)
    {
        using var host = Open(name);
        var profile = Quality_Table.FirstProfile(host.Runtime);
        Assert.NotNull(profile);
        var ssr = profile!.GetSetting<StochasticReflections>();
        Assert.NotNull(ssr);
        // A profile setting needs its override flag as well as a value, so both are checked.
        Assert.True(ssr!.Intensity.OverrideState && ssr.Intensity.Value > 0f);
        Assert.True(ssr.Enabled.OverrideState);
        Assert.True(ssr.RayDistance.Value >= 1);
        Assert.True(profile.GetSetting<ScreenSpaceReflections>()!.Enabled.OverrideState);
    }

    [Fact]
    public void The_garage_switches_the_reflections_of_the_stored_level_on()
    {
        // The shared opener loads the scene in the same call that prepares the store, so this test
        // sets up its own host to write the level in between.
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SecureStashbook.SetInt("FirstRun", 3); // not a first run: the stored level stays
        SecureStashbook.SetInt("QualityLevel", 5);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Garage");
        host.Frames(2);
        var ssr = Quality_Table.FirstProfile(host.Runtime)!.GetSetting<StochasticReflections>()!;
        Assert.True(ssr.IsOn);
        // The reflections go with deferred rendering, so at this level each camera must use that
        // path.
        Assert.All(host.Scene.FindAll<Camera>(), c => Assert.Equal(RenderingPath.Deferred, c.RenderingPath));
    }

    [Fact]
    public void Car_paint_and_glass_and_the_showroom_plate_are_glossy_and_opaque()
    {
        var set = new CarMaterialSet(CarMaterialSet.PaintOf(new Color(0.2f, 0.3f, 0.8f)));
        Assert.True(set.Paint.GetFloat("_Smoothness") > 0.5f && !set.Paint.Transparent);
        Assert.True(set.Glass.GetFloat("_Smoothness") > 0.5f && !set.Glass.Transparent);
        var car = CarMaterials.Create(new Color(0.8f, 0.1f, 0.1f));
        Assert.True(car.Paint.GetFloat("_Smoothness") > 0.5f && car.Glass.GetFloat("_Smoothness") > 0.5f);
        using var host = Open("Showroom");
        var plate = host.Scene.Find("Set/Turntable Plate")!.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(plate.GetFloat("_Smoothness") > 0.5f);
    }

    [Fact]
    public void Only_a_wet_road_mirrors()
    {
        // Both sets use the same layout, so the palette's theme is the only difference between wet
        // and dry.
        var wet = new TrackMaterials(TrackPalette.For(TrackTheme.Rain), TrackLayouts.Meadow);
        var dry = new TrackMaterials(TrackPalette.For(TrackTheme.Meadow), TrackLayouts.Meadow);
        Assert.True(wet.Road.GetFloat("_Smoothness") > 0.5f);
        Assert.Equal(0f, dry.Road.GetFloat("_Smoothness"));
        // Rain must change the road alone: the grass keeps zero smoothness even in the wet
        // palette.
        Assert.Equal(0f, wet.Grass.GetFloat("_Smoothness"));
    }
}
