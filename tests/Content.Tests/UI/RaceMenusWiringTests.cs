/*
 * Checks that the parts built for a track (nitro, health, pause menu, game-over menu, result
 * buttons) are joined to the race that drives them. The first test builds cars directly with the
 * template builder and needs no host. The others load a track into a headless host, step it by
 * frames, and read the built pieces from the Parts of RaceMenusBinding and RaceHudBinding. Where a
 * race must be under way, RacingOnTrack0 brings it there. Settings and adverts have to be in place
 * before that call, because it loads the scene.
 */
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.UI;

public sealed class RaceMenusWiringTests
{
    // Track0 past its fly-by and four seconds into the race.
    static RaceMenuParts RacingOnTrack0(HeadlessHost host)
    {
        // The catalogue has to be registered before LoadNow can find the scene by name. The caller
        // has already called SecureStashbook.Init and stored its settings by this point.
        TrackCatalog.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(1);
        host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
        // Inactive objects are included because the display may still be hidden at this stage.
        var hud = host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!;
        // The start button is pressed only after its panel is up. If the panel does not appear
        // within five seconds, the helper fails here and not later in a confusing place.
        Assert.True(host.RunUntil(() => hud.StartPanel.ActiveInHierarchy, 5f));
        host.Scene.FindFirst<Race_Manager>()!.StartRace_Button();
        host.Seconds(4f);
        return host.Scene.FindFirst<RaceMenusBinding>(includeInactive: true)!.Parts!;
    }

    [Fact]
    public void The_players_car_carries_the_tank_and_the_health_and_a_computer_car_its_random_nitro()
    {
        var builder = new CarTemplateBuilder();
        var player = builder.Build(CarCatalogue.All[0], "Player");
        var tank = player.GetComponent<Nitro_Feature>()!;
        // Compared as sequences, so the particle list must hold the children of "Nitro" in their
        // own order, not merely the same set.
        Assert.Equal(player.Transform.Find("Nitro")!.Children.Select(t => t.Owner), tank.nitroParticles);
        Assert.Same(CarTemplateBuilder.Source(player, "Nitro Sound"), tank.nitroSource);
        var health = player.GetComponent<Car_Health>()!;
        Assert.Same(player.Transform.Find("Damage Smoke")!.Owner.GetComponent<ParticleEffect>(), health.damageSmoke);
        Assert.Null(player.GetComponent<Racer_Nitro>());

        // Same catalogue entry and same builder: only the second argument differs, so that alone
        // decides which components the car gets.
        var racer = builder.Build(CarCatalogue.All[0], "Racer");
        Assert.NotNull(racer.GetComponent<Racer_Nitro>());
        Assert.Null(racer.GetComponent<Nitro_Feature>());
        Assert.Null(racer.GetComponent<Car_Health>());
        Assert.Equal(racer.Transform.Find("Nitro")!.Children.Select(t => t.Owner), racer.GetComponent<Racer_Nitro>()!.nitroParticles);
    }

    [Fact]
    public void A_track_binds_its_race_to_the_nitro_health_pause_game_over_and_result_pieces()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        TrackCatalog.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track1");
        host.Frames(3);
        var menus = host.Scene.FindFirst<RaceMenusBinding>(includeInactive: true)!.Parts!;
        var hud = host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!;
        var race = host.Scene.FindFirst<Race_Manager>()!;

        // Identity is checked, not equality: the race, the static instance and the menu parts must
        // all point at the one game-over component.
        Assert.Same(menus.GameOver, race.gameoverMenu);
        Assert.Same(menus.GameOver, GameOver.instance);
        Assert.Same(menus.Finish, race.startUI!.GetComponent<Start_Finish_UI>());
        Assert.Same(hud.NitroFill, menus.Nitro.nitroSliderPC);
        Assert.Same(hud.RaceUI, menus.Pause.raceUI);
        Assert.Equal(SceneCatalog.FirstScene, menus.Pause.fallbackScene);
        Assert.Equal(SceneCatalog.FirstScene, menus.GameOver.fallbackScene);
        // The three menus start hidden. ActiveSelf looks at the object's own switch, so a hidden
        // parent could not make these pass.
        Assert.False(menus.PauseMenu.ActiveSelf);
        Assert.False(menus.GameOverMenu.ActiveSelf);
        Assert.False(menus.ResultButtons.ActiveSelf);
        // The nitro control runs on a canvas that stays up when the race display is hidden.
        Assert.Same(hud.Hud.Owner, menus.Nitro.Owner);
    }

    [Fact]
    public void The_pause_menus_settings_button_looks_like_its_neighbours()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        TrackCatalog.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(3);
        var menus = host.Scene.FindFirst<RaceMenusBinding>(includeInactive: true)!.Parts!;
        // ToDictionary throws on a repeated key, so two buttons of the same name in the pause menu
        // would fail the test here.
        var buttons = menus.PauseMenu.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true).ToDictionary(b => b.Name);
        var resume = buttons["Resume"];
        var settings = buttons["Settings Button"];
        // Takes the first text found under the button as its label, even while the menu is closed.
        float Size(Engine.UI.Button b) => b.Owner.GetComponentInChildren<Engine.UI.Text>(includeInactive: true)!.FontSize;
        Assert.Equal(Size(resume), Size(settings));
        Assert.NotNull(settings.Owner.Transform.Find("Icon"));
    }

    [Fact]
    public void After_an_advert_closed_before_its_reward_the_wreck_says_why_the_car_is_still_wrecked()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        // The advert takes 0.2 s to load, well inside the five seconds waited below. It is
        // installed before the race starts.
        HouseAdverts.Install(host.Runtime, HouseAdverts.Settings(loadDelay: 0.2f));
        var menus = RacingOnTrack0(host);
        menus.GameOver.Game_Over_Now();
        Assert.True(host.RunUntil(() => menus.GameOver.Can_Watch_Ad, 5f), "no advert came ready");
        // The hint is read a frame after the advert comes ready, so that its text has had a frame
        // to follow.
        host.Frames(1);
        Assert.Equal(RaceHud.WatchAdReady, menus.WatchAdHint.Value);

        menus.WatchAdButton.OnClick.Invoke();
        host.Frames(2);
        // The advert's button lives in the persistent scene, not in the track. Single throws
        // unless exactly one active "Close" exists, so the filter on ActiveInHierarchy matters
        // when hidden ones share the name.
        var close = host.Runtime.Scenes.Persistent.FindAll<Korvane.Engine.UI.Button>().Single(b => b.Name == "Close" && b.Owner.ActiveInHierarchy);
        close.OnClick.Invoke();
        Assert.True(host.RunUntil(() => menus.GameOver.Can_Watch_Ad, 5f), "the advert did not come ready again");
        host.Frames(1);
        // Closing early must not count as a reward: the car stays wrecked, while the button
        // remains usable and the hint changes from WatchAdReady to WatchAdAgain.
        Assert.False(menus.GameOver.IsRevived);
        Assert.Equal(RaceHud.WatchAdAgain, menus.WatchAdHint.Value);
        Assert.True(menus.WatchAdButton.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_pause_menu_names_the_keys_that_resume_as_the_player_bound_them()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        // Three comma-separated slots with the middle one empty. The hint skips the empty slot and
        // joins the rest, giving "Q  /  Start to resume".
        SecureStashbook.SetString(Control_Bindings.StoreKey(Race_Action.Pause), "Q,,Start");
        var menus = RacingOnTrack0(host);
        // One frame down and one frame up makes a single press, so the menu opens and is not
        // toggled again.
        host.Runtime.Input.SetKey(Korvane.Engine.Input.Key.Q, true);
        host.Frames(1);
        host.Runtime.Input.SetKey(Korvane.Engine.Input.Key.Q, false);
        host.Frames(1);
        Assert.True(menus.PauseMenu.ActiveInHierarchy, "Q did not pause");
        Assert.Equal("Q  /  Start to resume", menus.PauseHint.Value);
    }
}

