/*
 * Checks that Lamp_Glow carries the emission colour of one material over to the tint and alpha of
 * a halo material, and that the quality level decides whether the halo's renderer is enabled.
 */
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Effects;

public class LampGlowTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_halo_brightens_with_the_brake_lamps_and_hides_at_the_lowest_quality(int quality, bool shown)
    {
        using var host = new HeadlessHost(1f / 50f);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        SecureStashbook.SetInt("QualityLevel", quality);
        var brake = new Material("Brake", Color.Red);
        brake.SetColor("_EmissionColor", new Color(0.35f, 0.02f, 0.02f));
        var halo = new Material("Halo", Color.Clear) { Transparent = true };
        Lamp_Glow? glow = null;
        host.Load("Track", scene =>
        {
            var o = scene.Create("Car");
            glow = o.AddComponent<Lamp_Glow>();
            glow.source = brake;
            glow.glow = halo;
            glow.halo = o.CreateChild("Tail Glow").AddComponent<MeshRenderer>();
        });
        host.Frames(2);
        // The dim lamp's alpha is the baseline for the ratio checked after the emission is raised.
        float dim = halo.Color.A;
        brake.SetColor("_EmissionColor", new Color(3.2f, 0.2f, 0.12f));
        host.Frames(1);
        // This holds for both rows: at the lowest quality the material still brightens, and only
        // the renderer is off.
        Assert.True(halo.Color.A > dim * 4f && halo.Color.A > 0.5f, $"{dim} to {halo.Color.A}");
        Assert.True(halo.Color.R > 0.9f && halo.Color.G < 0.1f, "the lamps' red");
        Assert.Equal(shown, glow!.halo!.Enabled);
    }
}
