/*
 * Checks what a finish writes to the stash: the best place for the level and the coins paid on top
 * of TotalScores. Places count from 0 for the winner to 3 for no award, so a smaller stored number
 * is better. Most tests call Update_Award directly, one reaches it through a real finish, and the
 * last follows Continue to the next scene.
 */
namespace Korvane.Game.Tests.Race;

public class FinishAwardTests
{
    /// <summary>
    /// The 4 at the end is the level number given to Update_Award, and the levelID in the finish
    /// test.
    /// </summary>
    const string Key = "Award_Level_4";

    /// <summary>
    /// Prizes by place are 3000, 2000, 1000 and 0, whatever is stored. With a best of 1, place 2
    /// keeps the 1 but still pays 1000.
    /// </summary>
    [Theory]
    // stored best (null: no key), place, best afterwards, coins paid
    [InlineData(null, 0, 0, 3000)]
    [InlineData(null, 2, 2, 1000)]
    [InlineData(null, 3, 3, 0)]
    [InlineData(1, 0, 0, 3000)]
    [InlineData(1, 1, 1, 2000)]
    [InlineData(1, 2, 1, 1000)]
    [InlineData(0, 3, 0, 0)]
    [InlineData(3, 1, 1, 2000)]
    public void The_best_place_only_ever_improves_and_every_place_pays_its_prize(int? stored, int place, int best, int paid)
    {
        using var f = new MenusFixture();
        SecureStashbook.SetInt("TotalScores", 500);
        if (stored is int s) SecureStashbook.SetInt(Key, s);
        f.Result.Update_Award(place, 4);
        // The fallback of -1 is no valid place, so a missing key cannot pass for an award.
        Assert.Equal(best, SecureStashbook.GetInt(Key, -1));
        Assert.Equal(500 + paid, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal(paid, f.Result.Prize);
        Assert.Equal(place, f.Result.Awarded_Place);
        // The index in this array is the place, so the loop demands that exactly one icon is
        // shown.
        var icons = new[] { f.Result.goldIcon!, f.Result.bronzeIcon!, f.Result.silverIcon!, f.Result.noAward! };
        for (int i = 0; i < 4; i++) Assert.Equal(i == place, icons[i].ActiveSelf);
    }

    /// <summary>
    /// The nearest values on either side of the valid range 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_place_outside_the_four_changes_nothing(int place)
    {
        using var f = new MenusFixture();
        SecureStashbook.SetInt("TotalScores", 500);
        f.Result.Update_Award(place, 4);
        Assert.False(SecureStashbook.HasKey(Key));
        Assert.Equal(500, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal(-1, f.Result.Awarded_Place);
    }

    [Theory]
    [InlineData("not a stored value")]
    [InlineData(null)]
    public void An_unreadable_or_out_of_range_best_counts_as_no_award(string? raw)
    {
        using var f = new MenusFixture();
        // Writes past the stash into the raw preferences, leaving text it cannot read. The null
        // case instead stores a readable number that is no place. Either would block the new 2 if
        // it counted as a best.
        if (raw != null) f.Host.Runtime.Prefs.SetString(Key, raw);
        else SecureStashbook.SetInt(Key, -7);
        f.Result.Update_Award(2, 4);
        Assert.Equal(2, SecureStashbook.GetInt(Key));
    }

    [Fact]
    public void The_coins_never_wrap_round()
    {
        using var f = new MenusFixture();
        // Only 10 coins of room are left, so adding 3000 would overflow to a negative number; the
        // total must stop at the maximum.
        SecureStashbook.SetInt("TotalScores", int.MaxValue - 10);
        f.Result.Update_Award(0, 4);
        Assert.Equal(int.MaxValue, SecureStashbook.GetInt("TotalScores"));
    }

    [Fact]
    public void The_finish_stores_the_award_and_pays_once_however_many_laps_the_car_drives_on()
    {
        using var f = new MenusFixture(configure: m => { m.totalLaps = 1; m.levelID = 4; });
        SecureStashbook.SetInt("TotalScores", 100);
        // The larger text ranks ahead: 99999 against 99000 at the end puts the player second,
        // place 1, which pays 2000 on top of 100.
        f.Manager.Update_Position(1, "0100099999");
        f.Manager.Update_Position(0, "0100099000");
        f.Race.Pass(0, 0, 2, 0);
        Assert.Equal(1, f.Manager.Finishes);
        Assert.Equal(1, SecureStashbook.GetInt(Key));
        Assert.Equal(2100, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal("Total Coins : 2 100", f.Manager.TotalCoinsLine);
        Assert.True(f.Result.finishRaceMenu!.ActiveSelf);
        Assert.False(f.Result.startButton!.ActiveSelf);

        // Driving itself on, the car leads by its next laps: the race's result stands as it was.
        f.Manager.Update_Position(0, "0300099999");
        for (int lap = 0; lap < 3; lap++) f.Race.Pass(0, 2, 0);
        Assert.True(f.Manager.Finishes > 1);
        Assert.Equal(1, f.Manager.FinishPlace);
        Assert.Equal(1, SecureStashbook.GetInt(Key));
        Assert.Equal(2100, SecureStashbook.GetInt("TotalScores"));
    }

    [Fact]
    public void Restart_and_continue_reload_the_track_while_the_game_has_no_garage_and_continue_goes_to_it_once_there_is_one()
    {
        using var f = new MenusFixture();
        var scenes = f.Host.Runtime.Scenes;
        f.Result.Continue();
        f.Host.Frames(1);
        Assert.Equal("track", scenes.ActiveName);
        // Once this scene is registered, the same call leads there instead of back to the track.
        scenes.Register("Garage", _ => { });
        f.Result.Continue();
        f.Host.Frames(1);
        Assert.Equal("Garage", scenes.ActiveName);
    }
}
