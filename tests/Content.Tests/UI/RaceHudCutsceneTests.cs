/*
 * Builds a small race scene by hand, with a race manager, a start cutscene and the HUD from
 * RaceHud.Build, and follows the HUD through the cutscene. The banner shows first, the skip button
 * joins it after skipDelay, and pressing skip swaps the banner for the start panel.
 */
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.UI;

public sealed class RaceHudCutsceneTests
{
    [Fact]
    public void A_start_cutscene_gets_the_banner_with_its_texts_and_the_skip_button_brings_the_start_panel()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        // Stored before the scene loads, so the name is there when the banner fills its detail
        // line.
        SecureStashbook.SetString("Player_Name", "Ada");
        RaceHudParts parts = null!;
        Start_Cutscene cutscene = null!;
        host.Load("Cutscene Race", s =>
        {
            var race = s.Create("Race Manager").AddComponent<Race_Manager>();
            race.startCutscene = true;
            race.trackName = "Meadow Ring";
            cutscene = s.Create("Cutscene").AddComponent<Start_Cutscene>();
            cutscene.skipDelay = 1f;
            // The 30 s shot far outlasts the test, so the cutscene ends through the skip and not
            // by running out.
            cutscene.cutsceneCamera = new[] { new Cutscene_Camera { camera = s.Create("Shot"), duration = 30f } };
            parts = RaceHud.Build(s, race);
        });
        host.Seconds(0.5f);
        Assert.True(parts.Banner.ActiveInHierarchy);
        Assert.Equal("Meadow Ring", parts.BannerTitle.Value);
        Assert.Equal("Driver Name: Ada", parts.BannerDetail.Value);
        Assert.False(parts.SkipButton.Owner.ActiveInHierarchy);
        Assert.False(parts.StartPanel.ActiveInHierarchy);

        // Now 1.5 s in, past the 1 s skipDelay.
        host.Seconds(1f);
        Assert.True(parts.SkipButton.Owner.ActiveInHierarchy);
        Assert.Same(parts.SkipButton, EventSystem.For(host.Runtime).Selected);
        parts.SkipButton.OnClick.Invoke();
        host.Frames(2);
        Assert.False(parts.Banner.ActiveInHierarchy);
        Assert.True(parts.StartPanel.ActiveInHierarchy);
        Assert.Same(parts.StartButton, EventSystem.For(host.Runtime).Selected);
        Assert.True(parts.StartButton.Owner.GetComponentInParent<Canvas>()!.IsActiveAndEnabled);
    }
}
