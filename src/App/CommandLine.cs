using System.Globalization;

namespace Korvane.App;

/// <summary>What the command line asked for.</summary>
internal sealed class AppOptions
{
    public string? Scene { get; set; }
    public bool ListScenes { get; set; }
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool FullScreen { get; set; }
    public bool Headless { get; set; }
    public bool Autopilot { get; set; }
    public double? Seconds { get; set; }
    public long? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DataDirectory { get; set; }
    public bool Help { get; set; }
}

/// <summary>Parses the options; a problem comes back as one line naming the option.</summary>
internal static class CommandLine
{
    public const string Usage = """
        usage: korvane [options]
          --scene NAME         open this scene (default: the first one)
          --list-scenes        print the scene names and exit
          --windowed WxH       window size in pixels, e.g. 1280x720
          --fullscreen         full screen
          --headless           no window or sound; fixed 1/60 s frames
          --autopilot          the player's car drives itself and races start on their own
          --seconds N          run N seconds of game time, then quit
          --frames N           run N frames, then quit
          --screenshot PATH    write the last frame to PATH (.png) and quit (after --frames or --seconds, else 10 frames)
          --data-dir DIR       folder for preferences (default: $KORVANE_DATA_DIR or the user's config folder)
          --help               this text
        """;

    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string? error)
    {
        options = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h": options.Help = true; break;
                case "--list-scenes": options.ListScenes = true; break;
                case "--fullscreen": options.FullScreen = true; break;
                case "--headless": options.Headless = true; break;
                case "--autopilot": options.Autopilot = true; break;
                case "--scene":
                    if (!Value(args, ref i, out var scene, out error)) return false;
                    options.Scene = scene;
                    break;
                case "--windowed":
                    if (!Value(args, ref i, out var size, out error)) return false;
                    if (!TryParseSize(size, out int w, out int h)) return Fail($"--windowed: '{size}' is not a size such as 1280x720", out error);
                    options.Width = w; options.Height = h;
                    break;
                case "--seconds":
                    if (!Value(args, ref i, out var sec, out error)) return false;
                    if (!double.TryParse(sec, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s))
                        return Fail($"--seconds: '{sec}' is not a positive number", out error);
                    options.Seconds = s;
                    break;
                case "--frames":
                    if (!Value(args, ref i, out var fr, out error)) return false;
                    if (!long.TryParse(fr, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
                        return Fail($"--frames: '{fr}' is not a positive whole number", out error);
                    options.Frames = n;
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, out var shot, out error)) return false;
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot: '{shot}' must end in .png", out error);
                    options.ScreenshotPath = shot;
                    break;
                case "--data-dir":
                    if (!Value(args, ref i, out var dir, out error)) return false;
                    options.DataDirectory = dir;
                    break;
                default:
                    return Fail($"unknown option '{a}' (try --help)", out error);
            }
        }
        if (options.FullScreen && options.Width != null) return Fail("--fullscreen and --windowed cannot be used together", out error);
        if (options.Headless && options.ScreenshotPath != null) return Fail("--screenshot needs a window; it cannot be used with --headless", out error);
        return true;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
               width >= 64 && height >= 64 && width <= 16384 && height <= 16384;
    }

    static bool Value(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{args[i]} needs a value";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }
}
