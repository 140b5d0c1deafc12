using System.Globalization;
using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The stored values the race reads, in one place. A missing key reads as 0 or the empty string.
/// Values live per runtime, so races in parallel tests never see each other's.
/// </summary>
internal static class Race_Prefs
{
    static readonly ConditionalWeakTable<Runtime, Dictionary<string, string>> Values = new();

    static Dictionary<string, string> For(Runtime runtime) => Values.GetOrCreateValue(runtime);

    public static int GetInt(string key) =>
        For(Runtime.Current).TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    public static string GetString(string key) => For(Runtime.Current).TryGetValue(key, out var v) ? v : "";

    internal static void SetInt(Runtime runtime, string key, int value) => For(runtime)[key] = value.ToString(CultureInfo.InvariantCulture);

    internal static void SetString(Runtime runtime, string key, string value) => For(runtime)[key] = value;
}
