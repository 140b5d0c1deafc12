using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Engine;

namespace Korvane;

/// <summary>One driver's line in the championship table.</summary>
public sealed record Championship_Standing(int Driver, string Name, bool IsPlayer, int Points, IReadOnlyList<int> Places);

/// <summary>
/// A series of four races on tracks the player owns, against the same field, with points per place. The series
/// lives in the store under one key, so quitting between (or during) races resumes at the next race; the prize at
/// the end is paid once, in the same write that marks it paid.
/// </summary>
public sealed class Championship
{
    public const string StoreKey = "Championship";
    /// <summary>How many championships the player has won (the trophy cabinet).</summary>
    public const string TrophyKey = "Championship_Trophies";
    /// <summary>Best final place in any championship, 0 first; absent until one is finished.</summary>
    public const string BestKey = "Championship_Best";
    public const int Races = 4;

    /// <summary>Points for first to sixth place; seventh and later score nothing.</summary>
    public static readonly int[] PointsPerPlace = { 10, 8, 6, 5, 4, 3 };
    /// <summary>Coins for finishing the series first, second and third.</summary>
    public static readonly int[] Prizes = { 10000, 6000, 3000 };

    internal sealed class Stored
    {
        public int Version { get; set; } = 1;
        public int[] Tracks { get; set; } = Array.Empty<int>();
        /// <summary>Driver 0 is the player.</summary>
        public string[] Drivers { get; set; } = Array.Empty<string>();
        /// <summary>Per race run, each driver's place (0 first; −1 did not finish or was not in that race).</summary>
        public int[][] Results { get; set; } = Array.Empty<int[]>();
        public bool PrizePaid { get; set; }
        public int PrizeCoins { get; set; }
    }

    readonly Stored _s;

    Championship(Stored s) => _s = s;

    public IReadOnlyList<int> Tracks => _s.Tracks;
    public IReadOnlyList<string> Drivers => _s.Drivers;
    /// <summary>Races run so far; the next race is this index.</summary>
    public int Races_Run => _s.Results.Length;
    public bool Finished => Races_Run >= Races;
    /// <summary>The track of the next race, or −1 once the series is over.</summary>
    public int Next_Track => Finished ? -1 : _s.Tracks[Races_Run];
    public bool Prize_Paid => _s.PrizePaid;
    /// <summary>Coins the final prize paid (0 before the end, or for fourth and worse).</summary>
    public int Prize_Coins => _s.PrizeCoins;
    public IReadOnlyList<int> Places_In(int race) => _s.Results[race];

    /// <summary>The four tracks of a series from the tracks the player owns, in order, going round again when fewer than four are owned.</summary>
    public static int[] Pick_Tracks(IReadOnlyList<int> owned)
    {
        if (owned.Count == 0) throw new ArgumentException("a championship needs at least one owned track", nameof(owned));
        var tracks = new int[Races];
        for (int i = 0; i < Races; i++) tracks[i] = owned[i % owned.Count];
        return tracks;
    }

    /// <summary>Starts a new series (replacing any other) and stores it.</summary>
    public static Championship Begin(IReadOnlyList<int> ownedTracks, string player, IReadOnlyList<string> rivals)
    {
        var s = new Stored
        {
            Tracks = Pick_Tracks(ownedTracks),
            Drivers = new[] { player.Length > 0 ? player : "Player" }.Concat(rivals).ToArray(),
        };
        var c = new Championship(s);
        c.Save();
        return c;
    }

    /// <summary>The stored series, or null when there is none or it cannot be read (then it is dropped, with a warning).</summary>
    public static Championship? Load(Log? log = null)
    {
        string text = SecureStashbook.GetString(StoreKey);
        if (text.Length == 0) return null;
        Stored? s = null;
        try { s = JsonSerializer.Deserialize(text, ChampionshipJson.Default.Stored); }
        catch (JsonException) { }
        if (s == null || !Valid(s))
        {
            log?.Warning("The stored championship could not be read; it is dropped");
            SecureStashbook.DeleteKey(StoreKey);
            return null;
        }
        return new Championship(s);
    }

    static bool Valid(Stored s) =>
        s.Version == 1 && s.Tracks is { Length: Races } && s.Tracks.All(t => t >= 0) &&
        s.Drivers is { Length: > 0 } && s.Drivers.All(d => d != null) &&
        s.Results is { } r && r.Length <= Races && r.All(p => p != null && p.Length == s.Drivers.Length && p.All(x => x >= -1));

    public static void Abandon() => SecureStashbook.DeleteKey(StoreKey);

    void Save()
    {
        SecureStashbook.SetString(StoreKey, JsonSerializer.Serialize(_s, ChampionshipJson.Default.Stored));
        // Progress is what a player comes back for: on disk now, not at the next scene change.
        SecureStashbook.Save();
    }

    /// <summary>
    /// Race <paramref name="race"/> on <paramref name="track"/> ended with <paramref name="order"/> (first place
    /// first; the player by <paramref name="playerIndex"/> into it, the others by name). Counts only the series' next
    /// race on its own track, once; the last race also pays the prize. False when nothing was recorded.
    /// </summary>
    public bool Record(int race, int track, IReadOnlyList<string> order, int playerIndex)
    {
        if (Finished || race != Races_Run || track != Next_Track) return false;
        var places = Enumerable.Repeat(-1, _s.Drivers.Length).ToArray();
        for (int p = 0; p < order.Count; p++)
        {
            int driver = p == playerIndex ? 0 : Array.IndexOf(_s.Drivers, order[p], 1);
            if (driver >= 0 && places[driver] < 0) places[driver] = p;
        }
        _s.Results = _s.Results.Append(places).ToArray();
        if (Finished) Pay_Prize();
        Save();
        return true;
    }

    /// <summary>The final prize into the coins, with a trophy for first place; once per series, whatever calls it.</summary>
    void Pay_Prize()
    {
        if (_s.PrizePaid) return;
        int place = Player_Place();
        int coins = place < Prizes.Length ? Prizes[place] : 0;
        long total = (long)SecureStashbook.GetInt("TotalScores") + coins;
        SecureStashbook.SetInt("TotalScores", (int)Math.Min(total, int.MaxValue));
        if (place == 0) SecureStashbook.SetInt(TrophyKey, SecureStashbook.GetInt(TrophyKey) + 1);
        if (!SecureStashbook.HasKey(BestKey) || place < SecureStashbook.GetInt(BestKey)) SecureStashbook.SetInt(BestKey, place);
        _s.PrizePaid = true;
        _s.PrizeCoins = coins;
    }

    public static int Points_For(int place) => place >= 0 && place < PointsPerPlace.Length ? PointsPerPlace[place] : 0;

    /// <summary>
    /// The table: most points first; level on points, more wins, then more second places and so on; still level,
    /// the better place in the latest race they both ran; then the order the field was named in.
    /// </summary>
    public IReadOnlyList<Championship_Standing> Standings()
    {
        var rows = new List<Championship_Standing>();
        for (int d = 0; d < _s.Drivers.Length; d++)
        {
            var places = _s.Results.Select(r => r[d]).ToArray();
            rows.Add(new Championship_Standing(d, _s.Drivers[d], d == 0, places.Sum(Points_For), places));
        }
        rows.Sort(Compare);
        return rows;
    }

    static int Compare(Championship_Standing a, Championship_Standing b)
    {
        if (a.Points != b.Points) return b.Points.CompareTo(a.Points);
        int most = Math.Max(a.Places.DefaultIfEmpty(-1).Max(), b.Places.DefaultIfEmpty(-1).Max());
        for (int p = 0; p <= most; p++)
        {
            int ca = a.Places.Count(x => x == p), cb = b.Places.Count(x => x == p);
            if (ca != cb) return cb.CompareTo(ca);
        }
        for (int r = a.Places.Count - 1; r >= 0; r--)
        {
            int pa = a.Places[r] < 0 ? int.MaxValue : a.Places[r], pb = b.Places[r] < 0 ? int.MaxValue : b.Places[r];
            if (pa != pb) return pa.CompareTo(pb);
        }
        return a.Driver.CompareTo(b.Driver);
    }

    /// <summary>The player's place in the table, 0 first.</summary>
    public int Player_Place()
    {
        var table = Standings();
        for (int i = 0; i < table.Count; i++) if (table[i].IsPlayer) return i;
        return table.Count;
    }

    public static string Ordinal(int place)
    {
        int n = place + 1;
        string suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}

[JsonSerializable(typeof(Championship.Stored))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal partial class ChampionshipJson : JsonSerializerContext;
