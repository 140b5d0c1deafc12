using Korvane.Ads;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// The advert controllers a scene carries, each on its own object. The garage has the banner and the race-button
/// interstitial; a race has the interstitial shown after the finish. Both carry the rewarded controller: the first
/// one to start is kept for the rest of the game.
/// </summary>
public static class SceneAdverts
{
    public static void AddGarage(Scene scene) => Add(scene, AdUnits.Banner, AdUnits.Interstitial, "");

    public static void AddRace(Scene scene) => Add(scene, "", "", AdUnits.Interstitial);

    static void Add(Scene scene, string banner, string interstitial, string interstitial2)
    {
        scene.Create("Ad Manager").AddComponent<ADManagerMob>()._adUnitId = banner;
        var i = scene.Create("Interstitial Ads").AddComponent<InterstitialAdController>();
        i._adUnitId = interstitial;
        i._adUnitId2 = interstitial2;
        scene.Create("Rewarded Ads").AddComponent<RewardedVids>();
    }
}
