/*
 * Checks how the race manager orders the cars and shows the order. A report carries lap,
 * checkpoint and distance, either as three numbers or packed into one progress text; the manager
 * sorts on them, more laps first, then more checkpoints, then the shorter distance. Places are
 * zero-based in the trackers and in the finish place, and one-based in the texts. Tests that call
 * Update_Position see the new order at once, but must run a frame before the position text
 * follows. The fixture puts the player at id 0 and the computer cars after it.
 */
using System.Globalization;

namespace Korvane.Game.Tests.Race;

public class StandingsTests
{
    /// <summary>
    /// The lap is padded to at least two digits, the checkpoint to three, and closeness is 100000
    /// minus the distance. Lap 2, checkpoint 7 at 12.5 gives 02, 007 and 99987.5. The padding is a
    /// minimum: lap 123 and checkpoint 1234 are written whole and make the text longer.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, "00000100000")]
    [InlineData(2, 7, 12.5f, "0200799987.5")]
    [InlineData(3, 12, 100f, "0301299900")]
    [InlineData(123, 7, 1f, "12300799999")]
    [InlineData(1, 1234, 0.25f, "01123499999.75")]
    public void Progress_text_runs_lap_checkpoint_and_closeness_together(int lap, int checkpoint, float distance, string text)
    {
        // The expected texts have a decimal point, which a culture with a decimal comma would
        // break. The old culture goes back in the finally block, so a failed assertion can't leak
        // this one into later tests.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(text, Car_Position.Progress_Text(lap, checkpoint, distance)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Before_any_report_the_standings_are_in_grid_order_with_the_player_first()
    {
        using var f = new RaceFixture();
        Assert.Equal(new[] { "Ann", "Bo", "Cy" }, f.Manager.Standings.Select(p => p.Name));
        Assert.Equal("Ann", f.Manager.PlayerName);
        Assert.Equal("Pos : 1 / 3", f.PlayerInfo.Value);
        Assert.Equal("Lap : 1 / 3", f.LapInfo.Value);
        Assert.Equal(new[] { "   1   |   Ann", "   2   |   Bo", "   3   |   Cy", "", "" }, f.RacerInfo.Select(t => t.Value));
    }

    [Fact]
    public void Missing_position_and_lap_texts_are_reported_once_not_every_frame()
    {
        // Thirty frames with both text objects missing must leave one log entry for each, so the
        // manager has to remember that it has already complained.
        using var f = new RaceFixture(configure: m => { m.playerInfo = null; m.lapInfo = null; });
        f.Host.Frames(30);
        Assert.Equal(1, f.Host.Log.Entries.Count(e => e.Message == "Please add -Position Info- text object in the -Race Manager- component"));
        Assert.Equal(1, f.Host.Log.Entries.Count(e => e.Message == "Please add -Lap Info- text object in the -Race Manager- component"));
    }

    [Fact]
    public void Reports_sort_the_standings_by_progress_and_ties_go_to_the_higher_id()
    {
        // Ann and Cy both send lap 1, checkpoint 2, closeness 99950, which is 50 from the next
        // checkpoint. Cy has id 2 against Ann's 0, so Cy goes ahead. Bo leads with checkpoint 3
        // although its closeness is lower, because the checkpoint outranks the distance.
        using var f = new RaceFixture(racers: new[] { "Bo", "Cy", "Di" });
        f.Manager.Update_Position(0, "0100299950");
        f.Manager.Update_Position(1, "0100399000");
        f.Manager.Update_Position(2, "0100299950");
        f.Manager.Update_Position(3, "0000099999");
        Assert.Equal(new[] { "Bo", "Cy", "Ann", "Di" }, f.Manager.Standings.Select(p => p.Name));
        // Ann's index 2 is the third place shown as 3 / 4 below.
        Assert.Equal(2, f.Tracker(0).currentPosition);
        f.Host.Frames(1);
        Assert.Equal("Pos : 3 / 4", f.PlayerInfo.Value);
    }

    // Laps where a 32-bit float of the progress text steps by 8, 16, 32 and 128 units.
    [Theory]
    [InlineData(1, 41f, 43f)]
    [InlineData(2, 41f, 52f)]
    [InlineData(5, 100f, 140f)]
    [InlineData(11, 20f, 80f)]
    public void Cars_metres_apart_on_one_lap_and_checkpoint_are_told_apart_the_nearer_one_ahead(int lap, float nearer, float farther)
    {
        // Reported as numbers, as the trackers do.
        using (var f = new RaceFixture())
        {
            // On lap 1 the two texts would end in 99959 and 99957, only 2 units apart where a
            // float steps by 8, so both could round to one value. The tie would then go to Bo, the
            // higher id.
            f.Manager.Update_Position(0, lap, 7, nearer);
            f.Manager.Update_Position(1, lap, 7, farther);
            Assert.Equal(new[] { "Ann", "Bo", "Cy" }, f.Manager.Standings.Select(p => p.Name));
            Assert.Equal(0, f.Tracker(0).currentPosition);
        }
        // Reported as progress texts: read in full, not as a float.
        using (var f = new RaceFixture())
        {
            f.Manager.Update_Position(0, Car_Position.Progress_Text(lap, 7, nearer));
            f.Manager.Update_Position(1, Car_Position.Progress_Text(lap, 7, farther));
            Assert.Equal(new[] { "Ann", "Bo", "Cy" }, f.Manager.Standings.Select(p => p.Name));
            Assert.Equal((lap, 7), (f.Manager.Entries[0].Lap, f.Manager.Entries[0].Checkpoint));
            // The distance is recovered from the closeness, so it is compared to two decimals
            // only.
            Assert.Equal(nearer, f.Manager.Entries[0].Distance, 2);
        }
    }

    [Fact]
    public void Laps_and_checkpoints_past_the_texts_digits_still_count_in_full()
    {
        // Read as one number, Cy's text 01150099999 would beat Bo's 0299999999, though Cy is a lap
        // behind. Comparing lap, checkpoint and distance separately keeps the order right.
        using var f = new RaceFixture();
        f.Manager.Update_Position(0, 2, 1200, 5f);
        f.Manager.Update_Position(1, 2, 999, 1f);
        f.Manager.Update_Position(2, 1, 1500, 1f);
        Assert.Equal(new[] { "Ann", "Bo", "Cy" }, f.Manager.Standings.Select(p => p.Name));
    }

    [Fact]
    public void A_report_that_is_not_a_number_is_ignored_and_logged()
    {
        using var f = new RaceFixture();
        // Bo's good report puts it in front, and it must still count after the unreadable one that
        // follows. Id 7 belongs to no car in this grid of three, and that report must not disturb
        // the order either.
        f.Manager.Update_Position(1, Car_Position.Progress_Text(1, 0, 10f));
        f.Manager.Update_Position(1, "00000-5");
        f.Manager.Update_Position(7, "1");
        Assert.Equal("Bo", f.Manager.Standings[0].Name);
        Assert.True(f.Host.Log.Contains("unreadable"));
    }

    [Fact]
    public void The_trackers_report_every_tenth_of_a_second_and_markers_follow_the_places()
    {
        using var f = new RaceFixture(configure: m => m.showLocalPosition = true);
        f.Tracker(2).currentLap = 1;
        // Long enough for one round of reports at 0.1 s intervals. Cy's lap 1 then beats the
        // others' lap 0.
        f.Host.Seconds(0.15f);
        Assert.Equal("Cy", f.Manager.Standings[0].Name);
        Assert.NotNull(f.Tracker(2).totalPoints);
        // Markers stay hidden until the countdown switches them on.
        Assert.All(f.Tracker(2).localPositions, m => Assert.False(m!.ActiveSelf));
        foreach (var t in f.Manager.Cars) t.displayPosition = true;
        f.Host.Seconds(0.1f);
        Assert.True(f.Tracker(2).localPositions[0]!.ActiveSelf);
        Assert.True(f.Tracker(0).localPositions[1]!.ActiveSelf);
        Assert.Single(f.Tracker(0).localPositions, m => m!.ActiveSelf);
    }

    [Fact]
    public void A_computer_car_with_the_player_name_is_a_car_of_its_own_and_the_player_keeps_its_place()
    {
        // Ids 0 and 2 now share a name, so anything that looks a car up by name could pick the
        // wrong one.
        using var f = new RaceFixture(playerName: "Ann", racers: new[] { "Bo", "Ann" });
        foreach (var t in f.Manager.Cars) t.displayPosition = true;
        f.Manager.Update_Position(0, "0100199000");
        f.Manager.Update_Position(1, "0100099000");
        f.Manager.Update_Position(2, "0000099000");
        Assert.Equal(0, f.Tracker(0).currentPosition);
        f.Host.Frames(1);
        Assert.Equal("Pos : 1 / 3", f.PlayerInfo.Value);
        // Each car shows its own place, the namesake third.
        Assert.True(f.Tracker(0).localPositions[0]!.ActiveSelf);
        Assert.True(f.Tracker(2).localPositions[2]!.ActiveSelf);
        Assert.Single(f.Tracker(2).localPositions, m => m!.ActiveSelf);
        f.Manager.Finish_Race();
        Assert.Equal(0, f.Manager.FinishPlace);
    }

    [Fact]
    public void A_namesake_ahead_of_the_player_does_not_take_the_players_place_at_the_finish()
    {
        using var f = new RaceFixture(playerName: "Ann", racers: new[] { "Bo", "Ann" });
        f.Manager.Update_Position(0, "0100199000");
        f.Manager.Update_Position(1, "0100099000");
        // The namesake is a lap ahead and sorts first. A search by name would return place 0 for
        // the player instead of 1.
        f.Manager.Update_Position(2, "0200099000");
        Assert.Equal(1, f.Tracker(0).currentPosition);
        f.Manager.Finish_Race();
        Assert.Equal(1, f.Manager.FinishPlace);
    }
}
