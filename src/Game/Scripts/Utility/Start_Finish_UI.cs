using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The start panel turned result panel: at the finish it shows the result, keeps the player's best place on the
/// track and pays the prize into the stored coins. Its restart and continue buttons leave the finished race.
/// </summary>
public class Start_Finish_UI : Component
{
    /// <summary>Place value for fourth or worse: no award.</summary>
    public const int NoAward = 3;

    /// <summary>The result part of the panel, shown at the finish.</summary>
    public SceneObject? finishRaceMenu;
    /// <summary>The in-race display, hidden at the finish.</summary>
    public SceneObject? raceUI;
    public SceneObject? startButton;
    /// <summary>The coin total line.</summary>
    public Text? totalScores;
    public SceneObject? goldIcon;
    /// <summary>Second place's picture (the names of the second and third place fields are the game's own).</summary>
    public SceneObject? bronzeIcon;
    /// <summary>Third place's picture.</summary>
    public SceneObject? silverIcon;
    public SceneObject? noAward;
    /// <summary>Coins for first place.</summary>
    public int goldAward = 3000;
    /// <summary>Coins for second place.</summary>
    public int bronzeAward = 2000;
    /// <summary>Coins for third place.</summary>
    public int silverAward = 1000;
    /// <summary>Place labels of the standings list; their count is the number of rows.</summary>
    public Text?[] positions = Array.Empty<Text?>();
    public Text?[] driversName = Array.Empty<Text?>();
    /// <summary>Receives the loading text while the next scene loads.</summary>
    public Text? Loading;
    /// <summary>Scene continue loads once the game has it.</summary>
    public string GarageScene = "Garage";

    int awardedPlace = -1;
    int prize;

    /// <summary>Place the last award was given for (0 first … 3 none), or −1 before the finish.</summary>
    public int Awarded_Place => awardedPlace;
    /// <summary>Coins the last award paid.</summary>
    public int Prize => prize;

    /// <summary>The preference key of a track's best place.</summary>
    public static string Award_Key(int levelID) => "Award_Level_" + levelID.ToString(CultureInfo.InvariantCulture);

    /// <summary>Turns the panel into the result: the result shown, the start button and the race display hidden.</summary>
    public void Show_Result()
    {
        finishRaceMenu?.Show();
        startButton?.Hide();
        raceUI?.Hide();
    }

    /// <summary>
    /// The player finished in <paramref name="position"/> (0 first … 3 fourth or worse) on track
    /// <paramref name="level_ID"/>: keeps the best place (a missing key counts as no award), shows the award and
    /// adds its prize to the stored coins. A place outside 0 … 3 changes nothing.
    /// </summary>
    public void Update_Award(int position, int level_ID)
    {
        if (position < 0 || position > NoAward) return;
        string key = Award_Key(level_ID);
        int best = SecureStashbook.HasKey(key) ? SecureStashbook.GetInt(key, NoAward) : NoAward;
        if (best < 0 || best > NoAward) best = NoAward;
        // Written even when it stays "none", so the track's key exists once it has been raced.
        if (position < best || !SecureStashbook.HasKey(key)) SecureStashbook.SetInt(key, position);

        awardedPlace = position;
        goldIcon?.SetActive(position == 0);
        bronzeIcon?.SetActive(position == 1);
        silverIcon?.SetActive(position == 2);
        noAward?.SetActive(position == NoAward);
        prize = position switch { 0 => goldAward, 1 => bronzeAward, 2 => silverAward, _ => 0 };

        long total = (long)SecureStashbook.GetInt("TotalScores") + Math.Max(0, prize);
        SecureStashbook.SetInt("TotalScores", (int)Math.Min(total, int.MaxValue));
        // Coins and awards are what a player races for: on disk now, not at the next scene change.
        SecureStashbook.Save();
    }

    /// <summary>Races this track again; after a championship round that counted, as practice.</summary>
    public void Restart()
    {
        Runtime.Scenes.Persistent.FindFirst<Championship_Run>()?.Begin_Practice();
        Race_Exit.Load(Runtime, Runtime.Scenes.ActiveName, Loading);
    }

    /// <summary>On to the garage; while the game has none, this track again.</summary>
    public void Continue() => Race_Exit.Load(Runtime, Race_Exit.Garage_Or_Fallback(Runtime, GarageScene, ""), Loading);
}
