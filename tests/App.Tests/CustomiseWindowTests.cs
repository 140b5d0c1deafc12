using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>
/// The customisation screen as a player meets it: every tab on the stand with a choice made, and car 0 taken to a
/// race in the paint, rims and spoiler chosen in the garage. With KORVANE_SHOT_DIR set the pictures are kept there.
/// </summary>
[Collection("Window")]
public class CustomiseWindowTests
{
    const int W = 1280, H = 720;

    static string Shot(HeadlessHost host, string name)
    {
        string dir = Environment.GetEnvironmentVariable("KORVANE_SHOT_DIR") is { Length: > 0 } kept ? kept : AppProcess.TempDir();
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name + ".png");
        host.Runtime.Application.Title = "Korvane customise shot";
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = path }), "no screenshot written");
        return path;
    }

    /// <summary>The garage on a fresh save, on the car screen with car 0 on the stand and the customisation screen open.</summary>
    static (HeadlessHost Host, GarageParts Parts, GarageCustomPanel.Parts Custom) OpenCustomise()
    {
        var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(GarageScene.Name);
        host.Frames(2);
        var parts = host.Scene.FindFirst<GarageBuilt>()!.Parts!;
        parts.Main.Race.OnClick.Invoke();
        host.Frames(2);
        parts.Tracks.Levels.SelectLevel(0);
        host.Frames(2);
        Assert.True(parts.Cars.Root.ActiveInHierarchy);
        var custom = parts.Custom!;
        custom.Open.OnClick.Invoke();
        host.Frames(2);
        Assert.True(custom.Root.ActiveInHierarchy);
        Assert.Equal("Customise", parts.Navigator.Top?.Name);
        return (host, parts, custom);
    }

    static SceneObject Player(HeadlessHost host) => host.Runtime.FindWithTag("Player")!;

    static int Shown(SceneObject[] pieces) => Array.FindIndex(pieces, p => p.ActiveSelf);

    static bool Accent((float R, float G, float B) c) => c.R > 0.85f && c.G is > 0.42f and < 0.75f && c.B < 0.35f;

    [SkippableFact]
    public void Every_tab_shows_its_choices_beside_the_car_with_the_camera_on_the_part()
    {
        TestWindow.RequireDisplay();
        var (host, _, custom) = OpenCustomise();
        using (host)
        {
            var car = CarCatalogue.All[0];
            // Each tab with a choice made, so the picture shows it on the car.
            var choose = new Dictionary<CustomFamily, Action>
            {
                [CustomFamily.Paint] = () => custom.Paint.Buttons[2].OnClick.Invoke(),
                [CustomFamily.Neon] = () => custom.Neon.Buttons[1].OnClick.Invoke(),
                [CustomFamily.Rims] = () => { custom.Rims.Buttons[2].OnClick.Invoke(); custom.RimColors.Buttons[2].OnClick.Invoke(); },
                [CustomFamily.Roof] = () => custom.Roofs.Buttons[1].OnClick.Invoke(),
                [CustomFamily.Spoiler] = () => custom.Spoilers.Buttons[2].OnClick.Invoke(),
                [CustomFamily.Body] = () => custom.ItemGroups[0].Buttons[1].OnClick.Invoke(),
                [CustomFamily.Height] = () => custom.Height.Value = car.SuspensionMax,
            };
            foreach (var (family, make) in choose)
            {
                custom.Tabs[(int)family].OnClick.Invoke();
                host.Frames(1);
                make();
                host.Seconds(1.2f);
                Assert.Equal(family, custom.State.Focused);
                Assert.True(custom.Pages[(int)family].ActiveInHierarchy);
                using var img = new Picture(Shot(host, "customise-" + family.ToString().ToLowerInvariant()));
                // The panel on the right, dark; its open tab and the fitted choice ringed in the accent.
                Assert.True(img.Count(W - 560, H / 3, W - 40, H - 40, c => c.R + c.G + c.B < 0.5f) > 560 * H / 8, $"{family}: no panel");
                Assert.True(img.Count(W - 600, 180, W, H, Accent) > 300, $"{family}: no accent on the panel");
                // The car fills the left of the picture: something other than sky and concrete.
                int busy = img.Count(40, 120, W - 620, H - 40, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.2f || c.R + c.G + c.B < 0.4f);
                Assert.True(busy > 8000, $"{family}: no car left of the panel ({busy})");
            }
            // The camera eases back to the panel's view, and the stand turns again.
            host.Seconds(CustomView.HoldSeconds + 2f);
            Assert.Null(custom.State.Focused);
            Assert.Equal(CustomView.PanelPose, host.Scene.FindFirst<GarageCamera>()!.Target);
        }
    }

    [SkippableFact]
    public void A_locked_car_opens_on_the_lock_and_its_price_instead_of_the_tabs()
    {
        TestWindow.RequireDisplay();
        var (host, parts, custom) = OpenCustomise();
        using (host)
        {
            custom.Done.OnClick.Invoke();
            host.Frames(2);
            parts.Cars.Next.OnClick.Invoke();
            parts.Cars.Next.OnClick.Invoke();
            host.Frames(2);
            custom.Open.OnClick.Invoke();
            host.Seconds(1f);
            Assert.True(custom.Locked.ActiveInHierarchy);
            Assert.All(custom.Tabs, t => Assert.False(t.Interactable));
            Assert.All(custom.Pages, p => Assert.False(p.ActiveInHierarchy));
            Shot(host, "customise-locked");
        }
    }

    [SkippableFact]
    public void Paint_rims_and_spoiler_chosen_for_car_0_in_the_garage_are_on_the_players_car_on_the_grid()
    {
        TestWindow.RequireDisplay();
        var (host, parts, custom) = OpenCustomise();
        using (host)
        {
            var car = CarCatalogue.All[0];
            custom.Tabs[(int)CustomFamily.Paint].OnClick.Invoke();
            custom.Paint.Buttons[2].OnClick.Invoke();
            custom.Tabs[(int)CustomFamily.Rims].OnClick.Invoke();
            custom.Rims.Buttons[3].OnClick.Invoke();
            custom.Tabs[(int)CustomFamily.Spoiler].OnClick.Invoke();
            custom.Spoilers.Buttons[2].OnClick.Invoke();
            host.Frames(2);
            custom.Done.OnClick.Invoke();
            host.Frames(2);
            parts.Cars.Race.OnClick.Invoke();
            Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveName == "Track0", 20f), "the race never loaded");
            host.Frames(1);
            host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
            host.Seconds(1.5f);
            // Past the start panel: the chase camera sits behind the car held on the grid for the countdown.
            host.Scene.FindFirst<Race_Manager>()!.StartRace_Button();
            host.Seconds(1f);

            var player = Player(host);
            Assert.Equal(car.Name, player.Name);
            var paint = CarTemplateBuilder.PaintRenderer(player).Materials[0].Color;
            Assert.Equal(Color32.From(car.PaintColors[2]), Color32.From(paint));
            Assert.All(CarTemplateBuilder.RimSets(player), wheel => Assert.Equal(3, Shown(wheel)));
            Assert.Equal(2, Shown(CarTemplateBuilder.PartSet(player, "Spoilers")));
            // The computer cars keep their own looks.
            foreach (var racer in host.Scene.FindAllWithTag("Racer").Where(r => r.Name == car.Name))
                Assert.Equal(Color32.From(car.PaintColors[0]), Color32.From(CarTemplateBuilder.PaintRenderer(racer).Materials[0].Color));

            using var img = new Picture(Shot(host, "customise-race-grid"));
            // The blue paint (palette entry 2) behind the chase camera, in the middle of the picture.
            int blue = img.Count(W / 4, H / 3, W * 3 / 4, H - 60, c => c.B > 0.35f && c.B > c.R * 1.6f && c.B > c.G * 1.25f);
            Assert.True(blue > 3000, $"the player's car is not in its new paint: {blue} blue pixels");
        }
    }
}
