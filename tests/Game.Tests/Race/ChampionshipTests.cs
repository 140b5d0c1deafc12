/*
 * Tests a championship of four races from the choice of tracks to the prize, including saving,
 * reloading and the link to the race session. A test first creates a headless host, since the
 * series is kept in the preference store, then begins a series and records finishing orders by
 * driver name. Places count from zero throughout, so 0 is the winner. Several tests repeat a call
 * that has already succeeded, because a race must score once and the prize must be paid once.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Race;

public class ChampionshipTests
{
    /// <summary>
    /// Five rivals and the player make the field of six, and their order here is the order they
    /// finish in when the prize test inserts the player among them.
    /// </summary>
    static readonly string[] Rivals = { "Bea", "Cal", "Dee", "Eli", "Fay" };

    /// <summary>
    /// Keeps a runtime and its initialised store alive for one test. Passing the same folder to a
    /// second instance lets it read what the first one saved.
    /// </summary>
    sealed class Run : IDisposable
    {
        public HeadlessHost Host { get; }

        public Run(string? folder = null)
        {
            Host = new HeadlessHost(dataDirectory: folder);
            Host.Runtime.MakeCurrent();
            SecureStashbook.Init();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A finishing order of the six by name, the player ("You") at <paramref name="player"/>.</summary>
    static (string[] Order, int Player) Order(params string[] names) => (names, Array.IndexOf(names, "You"));

    /// <summary>
    /// Records the next race that the series expects, so index and track are right by construction;
    /// tests of refused races call Record themselves.
    /// </summary>
    static void Race(Championship c, params string[] names)
    {
        var (order, player) = Order(names);
        Assert.True(c.Record(c.Races_Run, c.Next_Track, order, player));
    }

    [Fact]
    public void Tracks_come_from_those_owned_and_go_round_again_when_fewer_than_four()
    {
        // With more than four owned the first four are taken, and track 9 is left out. Two tracks
        // alternate to fill four races, and none at all is an error.
        Assert.Equal(new[] { 0, 2, 5, 6 }, Championship.Pick_Tracks(new[] { 0, 2, 5, 6, 9 }));
        Assert.Equal(new[] { 0, 3, 0, 3 }, Championship.Pick_Tracks(new[] { 0, 3 }));
        Assert.Throws<ArgumentException>(() => Championship.Pick_Tracks(Array.Empty<int>()));
    }

    [Fact]
    public void Each_place_scores_its_points_and_the_table_sorts_by_them()
    {
        using var _ = new Run();
        var c = Championship.Begin(new[] { 0, 1, 2, 3 }, "You", Rivals);
        Race(c, "Cal", "You", "Bea", "Fay", "Eli", "Dee");
        var table = c.Standings();
        Assert.Equal(new[] { "Cal", "You", "Bea", "Fay", "Eli", "Dee" }, table.Select(r => r.Name));
        Assert.Equal(new[] { 10, 8, 6, 5, 4, 3 }, table.Select(r => r.Points));
        Assert.True(table[1].IsPlayer);
        // Zero-based, so 1 means second, matching the player's index in the table above.
        Assert.Equal(1, c.Player_Place());
        Assert.Equal(1, c.Races_Run);
        Assert.Equal(1, c.Next_Track);
    }

    [Fact]
    public void Level_on_points_more_wins_go_first_then_the_latest_race_decides()
    {
        using var _ = new Run();
        var c = Championship.Begin(new[] { 0, 1, 2, 3 }, "You", Rivals);
        // You: 10 + 3 = 13; Bea: 5 + 8 = 13 — level, but You have a win.
        Race(c, "You", "Cal", "Dee", "Bea", "Eli", "Fay");
        Race(c, "Cal", "Bea", "Dee", "Eli", "Fay", "You");
        var table = c.Standings();
        Assert.Equal(13, table.Single(r => r.Name == "You").Points);
        Assert.Equal(13, table.Single(r => r.Name == "Bea").Points);
        Assert.True(table.ToList().FindIndex(r => r.Name == "You") < table.ToList().FindIndex(r => r.Name == "Bea"));
        // Eli 4 + 5 = 9, Fay 3 + 4 = 7; race 3 gives Eli 3 (12) and Fay 5 (12): same points, no wins, no seconds,
        // no thirds; Eli has one fourth (race 2), Fay one fourth (race 3); Eli one fifth (race 1), Fay one fifth (race 2);
        // Eli one sixth (race 3), Fay one sixth (race 1) — every count level, so the latest race decides: Fay was fourth.
        Race(c, "You", "Cal", "Bea", "Fay", "Dee", "Eli");
        table = c.Standings();
        Assert.Equal(12, table.Single(r => r.Name == "Eli").Points);
        Assert.Equal(12, table.Single(r => r.Name == "Fay").Points);
        var names = table.Select(r => r.Name).ToList();
        Assert.True(names.IndexOf("Fay") < names.IndexOf("Eli"));
    }

    [Fact]
    public void A_race_counts_once_and_only_as_the_next_race_on_its_own_track()
    {
        using var _ = new Run();
        // Two tracks fill the series as 4, 7, 4, 7, so race 0 belongs to track 4 and race 1 to
        // track 7.
        var c = Championship.Begin(new[] { 4, 7 }, "You", Rivals);
        var (order, player) = Order("You", "Bea", "Cal", "Dee", "Eli", "Fay");
        Assert.False(c.Record(0, 7, order, player));   // wrong track
        // Index and track agree with each other here, but race 0 has not been run yet, so the
        // order of races is enforced as well.
        Assert.False(c.Record(1, 7, order, player));   // not the next race
        Assert.True(c.Record(0, 4, order, player));
        Assert.False(c.Record(0, 4, order, player));   // the same race again
        Assert.Equal(1, c.Races_Run);
        // Ten points, not twenty, so the refused repeat left the table alone.
        Assert.Equal(10, c.Standings()[0].Points);
    }

    [Fact]
    public void Drivers_missing_from_a_race_score_nothing_and_strangers_are_passed_over()
    {
        using var _ = new Run();
        var c = Championship.Begin(new[] { 0 }, "You", Rivals);
        // Zed is not in the series but still takes first place: the player scores 8 for second and
        // Bea 6 for third, and nobody moves up.
        Race(c, "Zed", "You", "Bea");
        var table = c.Standings();
        Assert.Equal(8, table.Single(r => r.IsPlayer).Points);
        Assert.Equal(6, table.Single(r => r.Name == "Bea").Points);
        // A place of −1 marks a driver who was absent, which keeps it apart from 0, the winner's
        // place.
        Assert.Equal(-1, table.Single(r => r.Name == "Fay").Places[0]);
        Assert.Equal(0, table.Single(r => r.Name == "Fay").Points);
    }

    [Fact]
    public void A_series_resumes_at_the_next_race_after_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-champ-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed at the end of this block, before the second one opens the
            // same folder, and the explicit save puts the series on disk.
            using (var first = new Run(folder))
            {
                var c = Championship.Begin(new[] { 0, 1, 2 }, "You", Rivals);
                Race(c, "Bea", "You", "Cal", "Dee", "Eli", "Fay");
                Race(c, "You", "Bea", "Cal", "Dee", "Eli", "Fay");
                first.Host.Runtime.Prefs.Save();
            }
            using var second = new Run(folder);
            var again = Championship.Load();
            Assert.NotNull(again);
            Assert.Equal(2, again.Races_Run);
            Assert.Equal(2, again.Next_Track);
            // Three tracks were filled up to four by starting again from the first, and the filled
            // list is what comes back.
            Assert.Equal(new[] { 0, 1, 2, 0 }, again.Tracks);
            // Second and then first: 8 + 10 = 18.
            Assert.Equal(18, again.Standings().Single(r => r.IsPlayer).Points);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    // player's places in the four races, final place, coins, trophies
    [InlineData(new[] { 0, 0, 0, 0 }, 0, 10000, 1)]
    [InlineData(new[] { 1, 1, 1, 1 }, 1, 6000, 0)]
    [InlineData(new[] { 5, 5, 5, 5 }, 5, 0, 0)]
    public void The_last_race_pays_the_prize_once(int[] places, int finalPlace, int coins, int trophies)
    {
        using var run = new Run();
        // A balance to start from shows that the prize is added to the player's coins and does not
        // replace them.
        SecureStashbook.SetInt("TotalScores", 700);
        var c = Championship.Begin(new[] { 0, 1, 2, 3 }, "You", Rivals);
        foreach (int p in places)
        {
            var names = Rivals.ToList();
            // The rivals keep their order around the player. With p = 1 Bea wins all four races
            // for 40 points against the player's 32; with p = 5 the player has 4 × 3 = 12 and
            // comes last.
            names.Insert(p, "You");
            Race(c, names.ToArray());
        }
        Assert.True(c.Finished);
        Assert.Equal(finalPlace, c.Player_Place());
        Assert.Equal(700 + coins, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal(coins, c.Prize_Coins);
        Assert.Equal(trophies, SecureStashbook.GetInt(Championship.TrophyKey));
        Assert.Equal(finalPlace, SecureStashbook.GetInt(Championship.BestKey));

        // Neither the same race again nor the series read back pays a second time.
        var (order, player) = Order("You", "Bea", "Cal", "Dee", "Eli", "Fay");
        // Race 3 on track 3 was the last one recorded, so this is an exact repeat and must be
        // refused.
        Assert.False(c.Record(3, 3, order, player));
        var reread = Championship.Load()!;
        // The paid mark is stored with the series, so loading it again cannot lead to a second
        // payment.
        Assert.True(reread.Prize_Paid);
        Assert.False(reread.Record(3, 3, order, player));
        Assert.Equal(700 + coins, SecureStashbook.GetInt("TotalScores"));
    }

    /// <summary>
    /// In turn: text that does not parse, two tracks where a series has four, a result with one
    /// place for two drivers, and a different version number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"version\":1,\"tracks\":[0,1],\"drivers\":[\"You\"],\"results\":[]}")]
    [InlineData("{\"version\":1,\"tracks\":[0,1,2,3],\"drivers\":[\"You\",\"Bea\"],\"results\":[[0]]}")]
    [InlineData("{\"version\":2,\"tracks\":[0,1,2,3],\"drivers\":[\"You\"],\"results\":[]}")]
    public void A_damaged_series_is_dropped_with_a_warning(string text)
    {
        using var run = new Run();
        SecureStashbook.SetString(Championship.StoreKey, text);
        Assert.Null(Championship.Load(run.Host.Runtime.Log));
        // The bad entry is removed as well, so it is not met again at the next load.
        Assert.False(SecureStashbook.HasKey(Championship.StoreKey));
    }

    [Fact]
    public void Only_the_race_started_from_the_championship_counts_and_a_restart_of_it_does_not_count_again()
    {
        using var run = new Run();
        var c = Championship.Begin(new[] { 0 }, "You", Rivals);
        var session = Championship_Run.For(run.Host.Runtime);
        var (order, player) = Order("You", "Bea", "Cal", "Dee", "Eli", "Fay");
        // Nothing is pending, so the result is refused although track 0 is the one the series
        // expects next.
        Assert.False(session.Record(0, order, player));   // a plain race on the same track
        session.Pending = (0, 0);
        Assert.True(session.Record(0, order, player));
        Assert.Null(session.Pending);
        // With a single track the next race is on track 0 too, so the track cannot be what stops
        // this one. The first result cleared the pending race, and only a new start from the
        // championship sets it again.
        Assert.False(session.Record(0, order, player));   // raced again from the result panel
        Assert.Equal(1, Championship.Load()!.Races_Run);
        // The session belongs to the runtime: asking again returns the same object, so a pending
        // race set in one place is seen in another.
        Assert.Same(session, Championship_Run.For(run.Host.Runtime));
    }
}
