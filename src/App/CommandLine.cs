/*
 * Turns the command-line arguments into an `AppOptions`, or into a one-line error for the first
 * problem met. `TryParse` walks the list once, with `Value` fetching an option's argument and
 * moving the index past it, and each case checking its own range. Conflicts between options are
 * tested after the walk, so their order on the command line doesn't matter. `Quote` and
 * `ValidText` keep odd text from breaking the messages or naming the wrong path.
 */
using System.Globalization;
using System.Text;

namespace Korvane.App;

/// <summary>What the command line asked for.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// The nullable options stay null when not given, which tells "not asked for" apart from a real
    /// value such as quality 0.
    /// </summary>
    public string? Scene { get; set; }
    public bool ListScenes { get; set; }
    /// <summary>
    /// Set together with `Height` from one `--windowed` value, so testing either for null tells
    /// whether a size was given.
    /// </summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool FullScreen { get; set; }
    public bool Headless { get; set; }
    public bool Autopilot { get; set; }
    public double? Seconds { get; set; }
    public long? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DataDirectory { get; set; }
    public bool Debug { get; set; }
    public bool NoAds { get; set; }
    public bool Touch { get; set; }
    public int? Quality { get; set; }
    public bool Help { get; set; }

    /// <summary>True when --seconds or --frames says when the run ends.</summary>
    public bool Bounded => Seconds != null || Frames != null;
}

/// <summary>Parses the options; a problem comes back as one line naming the option.</summary>
internal static class CommandLine
{
    /// <summary>Longest run --seconds takes: a bit over eleven days.</summary>
    public const double MaxSeconds = 1_000_000;

    /// <summary>Most frames --frames takes: about nineteen days at 60 frames a second.</summary>
    public const long MaxFrames = 100_000_000;

    /// <summary>
    /// Kept by hand next to the switch in `TryParse`: a new option or a changed limit has to be
    /// entered in both. The indentation of the closing quotes is what gets stripped from each line.
    /// </summary>
    public const string Usage = """
        usage: korvane [options]
          --scene NAME         open this scene (default: DriverName, then the garage); --list-scenes names them
          --list-scenes        print the scene names and exit
          --windowed WxH       window size in pixels, e.g. 1280x720 (at most the screen's size)
          --fullscreen         full screen
          --headless           no window or sound; fixed 1/60 s frames. Needs --seconds or --frames, or
                               --autopilot on a track, or it would never end
          --autopilot          the player's car drives itself and races start on their own (on the first
                               track unless --scene names another); a headless run ends when every car is
                               home and prints the results, a window stays on them
          --seconds N          run N seconds of game time, then quit
          --frames N           run N frames, then quit
          --screenshot PATH    write the last frame to PATH (.png) and quit (after --frames or --seconds, else
                               10 frames); the folder must exist, or at least the one it would be made in
          --data-dir DIR       folder for preferences (default: $KORVANE_DATA_DIR or the user's config folder)
          --no-ads             no adverts this run (headless runs never have any)
          --touch              on-screen touch controls in races (mouse or touch screen), keyboard alongside
          --quality N          store graphics quality level N (0 to 5) before the first scene opens
          --debug              debug keys and tools, and the test scenes
          --help               this text
        """;

    /// <summary>
    /// On false, `options` holds whatever was read before the problem, so use it only when the
    /// result is true. `--help` doesn't end the walk: a bad option after it still fails.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string? error)
    {
        options = new AppOptions();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Folding the short form in here makes `-h --help` count as the same option given
            // twice.
            string name = a == "-h" ? "--help" : a;
            // Only names reach this test, since `Value` has already stepped over the arguments
            // that belong to them.
            if (IsOption(name) && !seen.Add(name)) return Fail($"{name} is given more than once", out error);
            switch (name)
            {
                case "--help": options.Help = true; break;
                case "--list-scenes": options.ListScenes = true; break;
                case "--fullscreen": options.FullScreen = true; break;
                case "--headless": options.Headless = true; break;
                case "--autopilot": options.Autopilot = true; break;
                case "--debug": options.Debug = true; break;
                case "--no-ads": options.NoAds = true; break;
                case "--touch": options.Touch = true; break;
                case "--quality":
                    if (!Value(args, ref i, out var q, out error)) return false;
                    // `NumberStyles.None` takes digits alone, so "-1", "+3" and " 3" fail to parse
                    // and only the upper bound needs a test.
                    if (!int.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level > 5)
                        return Fail($"--quality: {Quote(q)} is not a quality level from 0 to 5", out error);
                    options.Quality = level;
                    break;
                case "--scene":
                    if (!Value(args, ref i, out var scene, out error)) return false;
                    // An empty argument, as from `--scene ""`, counts as present for `Value`, so
                    // it has to be refused here.
                    if (scene.Length == 0) return Fail("--scene: the scene name is empty (try --list-scenes)", out error);
                    options.Scene = scene;
                    break;
                case "--windowed":
                    if (!Value(args, ref i, out var size, out error)) return false;
                    if (!TryParseSize(size, out int w, out int h))
                        return Fail($"--windowed: {Quote(size)} is not a size from 64x64 to 16384x16384, such as 1280x720", out error);
                    options.Width = w; options.Height = h;
                    break;
                case "--seconds":
                    if (!Value(args, ref i, out var sec, out error)) return false;
                    // Written as negated comparisons so that NaN, which parses but fails every
                    // comparison, is refused; infinity fails the upper limit. Exponents are
                    // accepted: "1e3" is 1000 seconds.
                    if (!double.TryParse(sec, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || !(s <= MaxSeconds))
                        return Fail($"--seconds: {Quote(sec)} is not a number of seconds above 0 and at most {MaxSeconds:0}", out error);
                    options.Seconds = s;
                    break;
                case "--frames":
                    if (!Value(args, ref i, out var fr, out error)) return false;
                    // Digits only, as for quality, so zero is the only value the lower test turns
                    // away; a number too big for a long fails in the parse.
                    if (!long.TryParse(fr, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0 || n > MaxFrames)
                        return Fail($"--frames: {Quote(fr)} is not a whole number from 1 to {MaxFrames}", out error);
                    options.Frames = n;
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, out var shot, out error)) return false;
                    // The length test demands a name before the extension: "shots/.png" has a file
                    // name of 4 characters and is refused, while "a.png" has 5 and passes.
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(shot).Length <= ".png".Length)
                        return Fail($"--screenshot: {Quote(shot)} is not a file name ending in .png", out error);
                    if (!ValidText(shot)) return Fail($"--screenshot: {Quote(shot)} is not valid UTF-8 text", out error);
                    options.ScreenshotPath = shot;
                    break;
                case "--data-dir":
                    if (!Value(args, ref i, out var dir, out error)) return false;
                    if (dir.Length == 0) return Fail("--data-dir: the folder name is empty", out error);
                    // Bytes that are not UTF-8 arrive as U+FFFD: used as they stand, they would name another folder.
                    if (!ValidText(dir)) return Fail($"--data-dir: {Quote(dir)} is not valid UTF-8 text", out error);
                    options.DataDirectory = dir;
                    break;
                // Also catches bare words and wrong case, as the switch matches exactly: `--Help`
                // is unknown.
                default:
                    return Fail($"unknown option {Quote(a)} (try --help)", out error);
            }
        }
        if (options.FullScreen && options.Width != null) return Fail("--fullscreen and --windowed cannot be used together", out error);
        if (options.Headless && options.ScreenshotPath != null) return Fail("--screenshot needs a window; it cannot be used with --headless", out error);
        return true;
    }

    /// <summary>
    /// "1280x720" splits into two digit strings and passes; "1280x" leaves an empty half and
    /// "1x2x3" gives three parts, so both fail. The outputs may hold parsed numbers even on false:
    /// "32x32" is refused but leaves 32 in both. Both limits are inclusive.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
               width >= 64 && height >= 64 && width <= 16384 && height <= 16384;
    }

    /// <summary>False for text that held bytes that are not UTF-8 (they arrive as U+FFFD) or broken UTF-16.</summary>
    public static bool ValidText(string text)
    {
        // A replacement character the user really typed is refused too, as it can't be told apart
        // from a damaged byte.
        if (text.Contains('\uFFFD')) return false;
        for (int i = 0; i < text.Length; i++)
        {
            // A high surrogate followed by a low one is a single character, so both halves are
            // stepped over. Without the extra step the low half would be judged alone on the next
            // turn and valid text refused.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            // Reached only by an unpaired half: a high one with no low one after it, or a low one
            // with no high one before it.
            if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>A value in quotes for a message, control characters escaped so the message stays on one line.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('\'');
        foreach (char c in text)
        {
            if (c == '\'' || c == '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('\'').ToString();
    }

    /// <summary>
    /// A single dash doesn't count, so `--seconds -5` hands "-5" over as the value and gets the
    /// range message rather than "needs a value".
    /// </summary>
    static bool IsOption(string a) => a.StartsWith("--", StringComparison.Ordinal);

    /// <summary>
    /// Takes the argument after `args[i]` and leaves `i` on it, so the loop's own increment goes on
    /// to the next option. A following argument that starts with two dashes is read as an option,
    /// never as a value: `--scene --debug` reports that `--scene` needs a value.
    /// </summary>
    static bool Value(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        if (i + 1 >= args.Count || IsOption(args[i + 1]))
        {
            value = "";
            error = $"{args[i]} needs a value";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    /// <summary>
    /// Always returns false, so a caller can set the error and leave in a single return statement.
    /// </summary>
    static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }
}
