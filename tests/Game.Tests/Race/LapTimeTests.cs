/*
 * Checks the lap and race clocks of the trackers, the stored best times and the text a time is
 * shown as. The timing tests first call Released, because the clocks start when the countdown lets
 * the cars go. Pass and Lap take no game time, so the length of a lap is exactly what Host.Seconds
 * ran between two crossings. The record tests read the encrypted store, in whole milliseconds
 * under a key for each level.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Race;

public class LapTimeTests
{
    /// <summary>Starts the race and runs until the cars are let go.</summary>
    static Car_Position Released(RaceFixture f)
    {
        // The start panel takes a second to come up.
        f.Host.Seconds(1.1f);
        f.PressStartKey();
        var player = f.Tracker(0);
        // Waits on the clock itself instead of a fixed countdown length, so the caller starts with
        // Race_Time close to zero.
        Assert.True(f.Host.RunUntil(() => player.Lap_Clock_Running, 10f), "the cars were never let go");
        return player;
    }

    /// <summary>
    /// Goes through index 2, which arms the lap, and ends on the line. The car must have crossed
    /// the line once before, or the closing 0 counts as its first crossing.
    /// </summary>
    static void Lap(RaceFixture f, int car) => f.Pass(car, 1, 2, 3, 0);

    [Fact]
    public void The_first_lap_runs_from_the_standing_start_and_each_later_one_from_line_to_line()
    {
        using var f = new RaceFixture();
        var t = Released(f);
        f.Host.Seconds(1f);
        // The grid lies behind the line: crossing it the first time starts no new lap clock.
        f.Pass(0, 0);
        Assert.Equal(1, t.currentLap);
        Assert.Equal(0f, t.lastLapTime);
        f.Host.Seconds(11f);
        // Read before the crossing. The first lap has to equal the whole race time so far, 1 + 11
        // = 12 seconds, and not the 11 since the line.
        float atLine = t.Race_Time;
        Lap(f, 0);
        Assert.Equal(atLine, t.lastLapTime, 3);
        Assert.InRange(t.lastLapTime, 11.9f, 12.1f);
        Assert.Equal(t.lastLapTime, t.bestLapTime);

        f.Host.Seconds(9f);
        Lap(f, 0);
        Assert.InRange(t.lastLapTime, 8.98f, 9.02f);
        Assert.Equal(t.lastLapTime, t.bestLapTime);
        // A slower lap is the last, not the best.
        f.Host.Seconds(10f);
        float before = t.bestLapTime;
        Lap(f, 0);
        Assert.InRange(t.lastLapTime, 9.98f, 10.02f);
        Assert.Equal(before, t.bestLapTime);
        Assert.Equal(3, t.Timed_Laps);
        Assert.Equal(12f + 9f + 10f, t.Race_Time, 1);
    }

    [Fact]
    public void A_lap_in_progress_reads_from_its_own_start_and_a_crossing_without_a_lap_times_nothing()
    {
        using var f = new RaceFixture();
        var t = Released(f);
        f.Pass(0, 0);
        f.Host.Seconds(5f);
        Lap(f, 0);
        f.Host.Seconds(2f);
        Assert.InRange(t.Current_Lap_Time, 1.9f, 2.1f);
        // Back over the line without the halfway checkpoint: no lap, no time.
        f.Pass(0, 0);
        Assert.Equal(1, t.Timed_Laps);
        Assert.InRange(t.Current_Lap_Time, 1.9f, 2.1f);
    }

    [Fact]
    public void Nothing_is_timed_before_the_release_and_laps_after_the_last_are_not_timed()
    {
        using var f = new RaceFixture(configure: r => r.totalLaps = 1);
        var t = f.Tracker(1);
        // A full lap before the release raises the lap count but must leave no time behind,
        // neither now nor once the clocks start.
        f.Pass(1, 0, 1, 2, 3, 0);
        Assert.Equal(0, t.Timed_Laps);
        Assert.False(t.Lap_Clock_Running);
        Released(f);
        Assert.Equal(0, t.Timed_Laps);
        t = f.Tracker(2);
        f.Pass(2, 0);
        f.Host.Seconds(3f);
        Lap(f, 2);
        f.Host.Seconds(3f);
        // The first Lap ends lap 1 of 1 and is timed at about 3 s. This one lies past the last
        // lap: Timed_Laps stays at 1 and the clock stands at 3 s, not 6.
        Lap(f, 2);
        Assert.Equal(1, t.Timed_Laps);
        Assert.True(t.Lap_Clock_Stopped);
        Assert.Equal(t.lastLapTime, t.Current_Lap_Time);
    }

    [Theory]
    // kept ms (0 none), offered seconds → kept afterwards
    [InlineData(0, 64.42f, 64420)]
    [InlineData(64420, 70f, 64420)]
    [InlineData(64420, 64.42f, 64420)]
    [InlineData(64420, 60.5f, 60500)]
    [InlineData(64420, 0f, 64420)]
    [InlineData(64420, float.NaN, 64420)]
    [InlineData(0, -3f, 0)]
    public void A_record_is_only_ever_improved(int kept, float offered, int after)
    {
        using var host = new HeadlessHost();
        SecureStashbook.Init();
        string key = Race_Manager.Best_Lap_Key(4);
        // Zero stands for no record, so the key is left unset in those cases.
        if (kept > 0) SecureStashbook.SetInt(key, kept);
        bool improved = Race_Manager.Keep_Record(key, offered);
        Assert.Equal(after, SecureStashbook.GetInt(key));
        // The result is true just when the stored number changed. An equal time, zero, a negative
        // time and NaN are refused.
        Assert.Equal(after != kept, improved);
        // Kept encrypted like every other value.
        if (after > 0) Assert.DoesNotContain(after.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Runtime.Prefs.GetString(key));
    }

    [Fact]
    public void The_players_best_lap_and_race_reach_the_store_at_the_finish()
    {
        using var f = new RaceFixture(configure: r => { r.totalLaps = 2; r.levelID = 3; });
        // An older record of 5.5 s: the 6 s lap does not beat it, the 5 s lap does. The race total
        // is then 11 s.
        SecureStashbook.SetInt(Race_Manager.Best_Lap_Key(3), 5500);
        Released(f);
        f.Pass(0, 0);
        f.Host.Seconds(6f);
        Lap(f, 0);
        f.Host.Seconds(5f);
        Lap(f, 0);
        Assert.Equal(1, f.Manager.Finishes);
        Assert.True(f.Manager.NewBestLap);
        Assert.InRange(SecureStashbook.GetInt(Race_Manager.Best_Lap_Key(3)), 4980, 5020);
        Assert.InRange(SecureStashbook.GetInt(Race_Manager.Best_Race_Key(3)), 10980, 11020);
        Assert.InRange(f.Manager.PlayerRaceTime, 10.98f, 11.02f);
    }

    /// <summary>
    /// Rounding has to carry into the seconds: 9.999 reads 0:10.00, not 0:09.100. Zero means no
    /// time yet and shows dashes.
    /// </summary>
    [Theory]
    [InlineData(0f, "-:--.--")]
    [InlineData(64.42f, "1:04.42")]
    [InlineData(9.999f, "0:10.00")]
    [InlineData(605.5f, "10:05.50")]
    public void Lap_times_read_as_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, Car_Position.Lap_Text(seconds));
}
