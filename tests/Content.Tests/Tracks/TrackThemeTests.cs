using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackThemeTests
{
    [Theory]
    [InlineData(TrackTheme.Meadow, "Trees")]
    [InlineData(TrackTheme.DesertCanyon, "Rocks")]
    [InlineData(TrackTheme.Snow, "Trees")]
    [InlineData(TrackTheme.NightCity, "City")]
    [InlineData(TrackTheme.Coast, "Trees")]
    [InlineData(TrackTheme.Rain, "Trees")]
    public void Each_theme_builds_the_same_layout_with_its_own_props(TrackTheme theme, string props)
    {
        var m = TrackLayouts.Meadow;
        var def = new TrackDefinition
        {
            Index = 9, Title = "Theme " + theme, ControlPoints = m.ControlPoints, Banking = m.Banking, RoadWidth = m.RoadWidth,
            StartOffset = m.StartOffset, Theme = theme, Seed = m.Seed,
        };
        using var host = new HeadlessHost();
        BuiltTrack? t = null;
        host.Load(def.SceneName, s => t = TrackBuilder.Build(s, def));
        var group = t!.Root.Transform.Find(props);
        Assert.NotNull(group);
        Assert.NotEmpty(group!.Owner.GetComponentsInChildren<MeshRenderer>());
        var grass = t.GroundSurfaces[0].GetComponent<MeshRenderer>()!.Materials[0].MainTexture!;
        var palette = TrackPalette.For(theme);
        // The verge carries the theme's ground colour.
        var mid = grass.GetPixel(grass.Width / 2, grass.Height / 2);
        Assert.True(MathF.Abs(mid.G - (palette.GroundLight.G + palette.GroundDark.G) / 2) < 0.2f, $"{theme} verge {mid}");
        if (palette.Night) Assert.Contains(t.Root.GetComponentsInChildren<Light>(), l => l.Type == LightType.Point);
    }
}
