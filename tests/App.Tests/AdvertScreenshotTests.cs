/*
 * Steps the game by hand on a headless host, then hands the same runtime to a real window for
 * three frames to get a picture. Each test works in that order: bring the adverts to a known
 * state, assert what the game reports, shoot, then compare pictures by changed area or by counting
 * pixels of a colour. The regions are pixel boxes, so they hold only for the window size and
 * advert layout used here. The garage test freezes game time before its first shot, so that
 * whatever differs between its pictures comes from the adverts and menus.
 */
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.App.Tests;

/// <summary>
/// The house adverts in a real window: the garage banner, a rewarded advert from the reward window with the coin
/// total before and after, and the interstitial after a race. KORVANE_TEST_SHOTS names a folder to keep the shots in.
/// </summary>
[Collection("Window")]
public class AdvertScreenshotTests
{
    /// <summary>
    /// Several boxes below are literal pixels measured at this size, so changing it means measuring
    /// them again.
    /// </summary>
    const int W = 1280, H = 720;

    /// <summary>
    /// Draws the runtime as it stands and returns the path in the test's own folder, even when a
    /// copy is kept elsewhere. The window run carries the runtime on by three frames.
    /// </summary>
    static string Shoot(Runtime runtime, string dir, string name)
    {
        string path = Path.Combine(dir, name);
        Assert.True(TestWindow.Run(runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = path }));
        // The pattern fails for an unset and for an empty variable alike, so nothing is copied in
        // either case.
        if (Environment.GetEnvironmentVariable("KORVANE_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        }
        return path;
    }

    [SkippableFact]
    public void Banner_and_a_rewarded_advert_from_the_reward_window_with_the_coins_before_and_after()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        // The starting total for the reward check: 1400 plus the advert's 1000 must give 2400.
        SecureStashbook.SetInt("TotalScores", 1400);
        HouseAdverts.Install(host.Runtime, HouseAdverts.Settings(loadDelay: 0.3f));
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(AdvertTestScene.Name);
        // Instance may still be null on the first steps; null == true is false, so the wait simply
        // goes on.
        Assert.True(host.RunUntil(() => RewardedVids.Instance?.Cshow2() == true, 3f));
        host.Runtime.Time.TimeScale = 0f; // the turntable holds still between shots; the adverts run on real time

        var dir = AppProcess.TempDir();
        string before = Shoot(host.Runtime, dir, "garage-before.png");
        // Hidden for one shot only, so that this picture and the one before differ by the banner.
        // It has to come back before the later shots, which are compared with the first.
        ADManagerMob.Instance!.HideAd();
        string bare = Shoot(host.Runtime, dir, "garage-no-banner.png");
        ADManagerMob.Instance.ShowAd();

        host.Runtime.Scene.FindFirst<Bridges>()!.Freecoins();
        // Two seconds in, the advert must still be counting down; the 3.5 s further on must take
        // it past the point where the reward is paid, since the total is checked before Close is
        // pressed.
        host.Seconds(2f);
        string playing = Shoot(host.Runtime, dir, "rewarded-playing.png");
        host.Seconds(3.5f);
        string earned = Shoot(host.Runtime, dir, "rewarded-earned.png");
        Assert.Equal(2400, SecureStashbook.GetInt("TotalScores"));
        // Advert buttons live in the persistent scene, not in the garage. Single also fails the
        // test if there is no Close button or more than one.
        host.Runtime.Scenes.Persistent.FindAll<Korvane.Engine.UI.Button>().Single(b => b.Name == "Close").OnClick.Invoke();
        host.Frames(2);
        string after = Shoot(host.Runtime, dir, "garage-after.png");

        using var a = new Picture(before);
        using var b = new Picture(bare);
        using var p = new Picture(playing);
        using var e = new Picture(earned);
        using var f = new Picture(after);
        // Picture rows run top down: the banner is a strip across the top middle.
        Assert.True(a.Changed(b, W * 3 / 10, 8, W * 7 / 10, 62) > 0.5f, "no banner at the top");
        // From y 144 down the two pictures must be nearly equal, which also shows that the garage
        // held still between shots.
        Assert.True(a.Changed(b, 0, H / 5, W, H) < 0.01f, "the banner reaches below the top of the screen");
        Assert.True(a.Changed(p, W / 4, H / 4, W * 3 / 4, H * 3 / 4) > 0.8f, "no advert over the garage");
        // The countdown bar fills as the advert plays.
        int barPlaying = p.Count(130, 594, 1150, 616, c => c.R > 0.8f && c.G > 0.6f && c.B < 0.4f);
        int barEarned = e.Count(130, 594, 1150, 616, c => c.R > 0.8f && c.G > 0.6f && c.B < 0.4f);
        // Without the floor of 200, a bar missing from the first shot would count 0 and almost any
        // later count would pass as more than double.
        Assert.True(barEarned > barPlaying * 2 && barPlaying > 200, $"countdown bar {barPlaying} then {barEarned} pixels");
        // After the advert: the wallet shows the new total and the reward window is up.
        Assert.True(a.Changed(f, W - 260, 90, W - 30, 150) > 0.02f, "the wallet did not change");
        Assert.True(a.Changed(f, W / 2 - 200, H / 2 - 60, W / 2 + 200, H / 2 + 60) > 0.5f, "no reward window");
    }

    [SkippableFact]
    public void The_interstitial_comes_up_over_the_result_panel_3_s_after_the_finish()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        HouseAdverts.Install(host.Runtime, HouseAdverts.Settings(loadDelay: 0.3f));
        TrackCatalog.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Frames(1);
        // The start panel comes after the cutscene, and the race can only be started from that
        // panel.
        host.Scene.FindFirst<Start_Cutscene>()!.Skip_Cutscene();
        var race = host.Scene.FindFirst<Race_Manager>()!;
        var parts = host.Scene.FindFirst<RaceHudBinding>(includeInactive: true)!.Parts!;
        Assert.True(host.RunUntil(() => parts.StartPanel.ActiveInHierarchy, 3f));
        race.StartRace_Button();
        host.Seconds(6f);
        // The advert has to be loaded before the finish, or there would be nothing to show 3 s
        // later.
        Assert.True(InterstitialAdController.Instance!.Cshow2());

        race.Finish_Race();
        // Brackets the delay: 2.5 s and the shot's three frames must stay short of 3 s, and the
        // 0.7 s after them brings the total to at least 3.2 s.
        host.Seconds(2.5f);
        var dir = AppProcess.TempDir();
        string finished = Shoot(host.Runtime, dir, "race-finished.png");
        Assert.Null(host.Runtime.Scenes.Persistent.Find("Interstitial Advert"));
        host.Seconds(0.7f);
        Assert.NotNull(host.Runtime.Scenes.Persistent.Find("Interstitial Advert"));
        host.Runtime.Time.TimeScale = 0f;
        string advert = Shoot(host.Runtime, dir, "race-interstitial.png");

        using var a = new Picture(finished);
        using var b = new Picture(advert);
        // The advert's picture covers the left of the result panel and the track beside it.
        Assert.True(a.Changed(b, 170, 190, 700, 510) > 0.7f, "no interstitial over the race");
        // The box holds about 50 by 40 pixels, 2000 in all, so the badge's yellow must fill over a
        // fifth of it.
        int badge = b.Count(150, 100, 200, 140, c => c.R > 0.9f && c.G > 0.65f && c.B < 0.35f);
        Assert.True(badge > 400, $"no advert badge ({badge} pixels)");
        Assert.DoesNotContain(host.Log.Entries, x => x.Level == LogLevel.Error);
    }

    [SkippableFact]
    public void Every_advert_card_keeps_its_words_and_picture_on_the_card()
    {
        TestWindow.RequireDisplay();
        var creatives = HouseAdverts.Creatives();
        var dir = AppProcess.TempDir();
        // A new host for each card, with firstCreative set to its index, so that card i is the one
        // served first and no advert is left over from the round before.
        for (int i = 0; i < creatives.Count; i++)
        {
            using var host = new HeadlessHost(frameTime: 1f / 30f);
            var settings = HouseAdverts.Settings(loadDelay: 0.1f, firstCreative: i);
            var ads = HouseAdverts.Install(host.Runtime, settings);
            // An empty scene, so that any bright pixel in the shot belongs to the advert.
            host.Load("Blank", _ => { });
            Korvane.Ads.IInterstitialAdvert? ad = null;
            // A failed load would leave ad null, and the wait below would then fail after 2 s.
            ads.LoadInterstitial(Korvane.Ads.AdUnits.Interstitial, new Korvane.Ads.AdRequest(), (a, _) => ad = a);
            Assert.True(host.RunUntil(() => ad != null, 2f));
            ad!.Show();
            host.Frames(2);
            string shot = Shoot(host.Runtime, dir, $"card-{i}.png");
            using var p = new Picture(shot);
            // The card spans 120..1160 across and 80..640 down; outside it there is only the dark shade.
            int spill = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    // Skips the card plus 4 pixels on each side (120 - 4 = 116, 1160 + 4 = 1164),
                    // so a soft edge is not counted as spill.
                    if (x >= 116 && x < 1164 && y >= 76 && y < 644) continue;
                    var c = p.At(x, y);
                    // The sum runs from 0 to 3, so 0.6 is an average of 0.2 per channel, brighter
                    // than the shade.
                    if (c.R + c.G + c.B > 0.6f) spill++;
                }
            Assert.True(spill == 0, $"'{creatives[i].Headline}' draws {spill} bright pixels off its card");
            // The words column ends inside the card, clear of its right edge.
            int edge = p.Count(1140, 150, 1160, 560, c => c.R + c.G + c.B > 1.8f);
            Assert.True(edge == 0, $"'{creatives[i].Headline}' runs into the card's edge ({edge} pixels)");
        }
    }

}
