using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;

namespace Korvane.App.Tests;

/// <summary>A track scene loaded as the game loads it, taken past its fly-by to the start panel, as the skip button does.</summary>
internal static class TrackStart
{
    public static RaceHudParts ToStartPanel(HeadlessHost host, string track = "Track0")
    {
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
        TrackCatalog.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(track);
        var parts = host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!;
        host.Frames(1);
        host.Scene.FindFirst<Start_Cutscene>()!.Skip_Cutscene();
        Assert.True(host.RunUntil(() => parts.StartPanel.ActiveInHierarchy, 3f), "the start panel never showed");
        return parts;
    }
}
