using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Unicode;
using Korvane.Engine;
using Korvane.Engine.Storage;

/// <summary>
/// The only way the game reaches its stored preferences. Keys are stored as given; every value is stored as
/// text, encrypted with DES-ECB (PKCS#7) under this install's key and written as Base64. <see cref="Init"/>
/// must run before anything is read or written.
/// </summary>
public static class SecureStashbook
{
    // State lives per preference store, i.e. per runtime: the game has one, tests make many side by side.
    sealed class State
    {
        public string? PrivateKey;
        public bool IsInit;
        public bool LogErrorsEnabled;
        public Func<int>? DrawRandomPart;
        // Stored texts already read, by their cipher text under the key in use: scripts read the quality and
        // the like every second or so, and each read built a cipher afresh. A new key forgets them all.
        public readonly Dictionary<string, string> Read = new(StringComparer.Ordinal);
        public string? ReadKey;
    }

    /// <summary>Most stored texts remembered as read; past it the memory starts over.</summary>
    const int MaxRemembered = 256;

    static readonly ConditionalWeakTable<PreferenceStore, State> States = new();
    static KeyTexts? _texts;

    static PreferenceStore Store => Runtime.Current.Prefs;
    static State Current => States.GetValue(Store, static _ => new State());
    static KeyTexts Texts => _texts ??= KeyTexts.FromAssembly();

    static string PRIVATE_KEY_PREFIX => Texts.Prefix;
    static string PRIVATE_KEY_RAND => Texts.Rand;
    static string PRIVATE_KEY_SUFFIX => Texts.Suffix;

    /// <summary>Preference key holding this install's random part of the cipher key.</summary>
    internal static string RAND_KEY => Texts.RandKey;

    internal static string? privateKey => Current.PrivateKey;
    internal static bool isInit => Current.IsInit;
    internal static bool logErrorsEnabled => Current.LogErrorsEnabled;

    /// <summary>Makes the cipher key: the fixed parts around this install's three random digits, drawn and stored on first use.</summary>
    public static void Init()
    {
        var state = Current;
        var store = Store;
        string fixedKey = PRIVATE_KEY_PREFIX + PRIVATE_KEY_RAND + PRIVATE_KEY_SUFFIX;
        state.PrivateKey = fixedKey;
        string part;
        if (!store.HasKey(RAND_KEY))
        {
            part = StoreNewRandomPart(state);
        }
        else
        {
            part = GetString(RAND_KEY);
            if (!IsRandomPart(part)) part = RepairRandomPart(state, store);
        }
        state.PrivateKey = PRIVATE_KEY_PREFIX + part + PRIVATE_KEY_SUFFIX;
        state.IsInit = true;
    }

    public static bool isInitialized() => Current.IsInit;

    public static void setLogErrorsEnabled(bool state) => Current.LogErrorsEnabled = state;

    public static void SetString(string key, string val) => Store.SetString(key, Encrypt(val));

    public static void SetInt(string key, int val) => SetString(key, val.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float val) => SetString(key, val.ToString(FloatFormat()));

    public static void SetBool(string key, bool val) => SetInt(key, val ? 1 : 0);

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        string raw = Store.GetString(key, defaultValue);
        if (raw == defaultValue || raw.Length == 0) return defaultValue;
        try { return Decrypt(raw); }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidOperationException)
        {
            ReadFailed(key, e);
            return defaultValue;
        }
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        string raw = Store.GetString(key, "");
        if (raw.Length == 0) return defaultValue;
        try
        {
            string text = Decrypt(raw);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ||
                int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out v)) return v;
            throw new FormatException($"the stored value of '{key}' is not a whole number");
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidOperationException)
        {
            ReadFailed(key, e);
            return defaultValue;
        }
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        string raw = Store.GetString(key, "");
        if (raw.Length == 0) return defaultValue;
        try
        {
            string text = Decrypt(raw);
            if (TryParseFloat(text, out float v)) return v;
            throw new FormatException($"the stored value of '{key}' is not a number");
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidOperationException)
        {
            ReadFailed(key, e);
            return defaultValue;
        }
    }

    /// <summary>True when the stored integer is 1, and always when <paramref name="defaultValue"/> is true.</summary>
    public static bool GetBool(string key, bool defaultValue) => GetInt(key) == 1 || defaultValue;

    public static bool GetBool(string key) => GetBool(key, false);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Empties the whole store, this install's key part too; the key in use stays until the next <see cref="Init"/>.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();

    /// <summary>Forgets the key and flags of the current runtime's store, as a fresh process would.</summary>
    internal static void ResetForTests() => States.Remove(Store);

    /// <summary>Replaces the random draw of the current runtime's store (tests).</summary>
    internal static void SetRandomSourceForTests(Func<int> draw) => Current.DrawRandomPart = draw;

    static string Encrypt(string plainText)
    {
        using var des = DES.Create();
        des.Key = KeyBytes();
        return Convert.ToBase64String(des.EncryptEcb(Encoding.UTF8.GetBytes(plainText), PaddingMode.PKCS7));
    }

    static string Decrypt(string encryptedString)
    {
        var state = Current;
        if (!ReferenceEquals(state.ReadKey, state.PrivateKey)) { state.Read.Clear(); state.ReadKey = state.PrivateKey; }
        if (state.Read.TryGetValue(encryptedString, out var known)) return known;
        var plain = DecryptNow(encryptedString);
        if (state.Read.Count >= MaxRemembered) state.Read.Clear();
        state.Read[encryptedString] = plain;
        return plain;
    }

    static string DecryptNow(string encryptedString)
    {
        byte[] cipher = Convert.FromBase64String(encryptedString);
        using var des = DES.Create();
        des.Key = KeyBytes();
        return Encoding.ASCII.GetString(des.DecryptEcb(cipher, PaddingMode.PKCS7));
    }

    static byte[] KeyBytes()
    {
        // Messages here never carry the key itself.
        string key = Current.PrivateKey ?? throw new InvalidOperationException("SecureStashbook.Init has not run, so there is no cipher key yet");
        if (key.Length != 8 || !Ascii.IsValid(key)) throw new InvalidOperationException("SecureStashbook's cipher key is not 8 ASCII characters");
        return Encoding.ASCII.GetBytes(key);
    }

    static void ReadFailed(string key, Exception e)
    {
        if (Current.LogErrorsEnabled) Runtime.Current.Log.Error($"SecureStashbook: could not read '{key}': {e}");
    }

    /// <summary>Float text with the locale's decimal separator when it survives the ASCII round trip, else a point; always ASCII '-'.</summary>
    static NumberFormatInfo FloatFormat()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        string sep = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        if (sep.Length == 1 && sep[0] is > ' ' and < (char)127 && !char.IsAsciiDigit(sep[0]) && sep[0] != '-')
        {
            format.NumberDecimalSeparator = sep;
            format.NumberGroupSeparator = sep == "," ? "." : ",";
        }
        return format;
    }

    static bool TryParseFloat(string text, out float value)
    {
        const NumberStyles style = NumberStyles.Float;
        // A value written under another locale still reads: we never write group separators,
        // so a single ',' or '.' can only be the decimal separator.
        return float.TryParse(text, style, FloatFormat(), out value) ||
               float.TryParse(text, style, CultureInfo.InvariantCulture, out value) ||
               float.TryParse(text.Replace(',', '.'), style, CultureInfo.InvariantCulture, out value);
    }

    static bool IsRandomPart(string text) =>
        text.Length == 3 && text.All(char.IsAsciiDigit) && text[0] != '0';

    /// <summary>Draws 100..999 and stores it under the fixed key, which must be the key in use.</summary>
    static string StoreNewRandomPart(State state)
    {
        int r = state.DrawRandomPart?.Invoke() ?? RandomNumberGenerator.GetInt32(100, 1000);
        if (r is < 100 or > 999) throw new InvalidOperationException("The random key part must have three digits");
        SetInt(RAND_KEY, r);
        return r.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The stored key part is unreadable. Every other value was written with one of only 900 keys, so find the
    /// one they decrypt under and store it again; with nothing to go on, start over with a new part.
    /// </summary>
    static string RepairRandomPart(State state, PreferenceStore store)
    {
        var log = Runtime.Current.Log;
        int? found = RecoverRandomPart(store);
        if (found is int r)
        {
            SetInt(RAND_KEY, r);
            log.Warning("SecureStashbook: this install's stored key part was damaged; recovered it from the stored values and stored it again");
            return r.ToString(CultureInfo.InvariantCulture);
        }
        string part = StoreNewRandomPart(state);
        log.Warning("SecureStashbook: this install's stored key part was damaged and could not be recovered; made a new one, " +
                    "so values stored before it read as their defaults");
        return part;
    }

    static int? RecoverRandomPart(PreferenceStore store)
    {
        var samples = new List<byte[]>();
        foreach (var key in store.Keys)
        {
            if (key == RAND_KEY) continue;
            byte[] bytes;
            try { bytes = Convert.FromBase64String(store.GetString(key)); }
            catch (FormatException) { continue; }
            if (bytes.Length == 0 || bytes.Length % 8 != 0) continue;
            samples.Add(bytes);
            if (samples.Count == 16) break;
        }
        if (samples.Count == 0) return null;

        int best = 0, bestScore = 0, runnerUp = 0;
        using var des = DES.Create();
        for (int r = 100; r <= 999; r++)
        {
            // DES ignores each key byte's lowest bit, so digits 2k and 2k+1 make the same key: try one of each.
            // The part found may differ from the lost one in those bits and still decrypt the same.
            int d0 = r / 100, d1 = r / 10 % 10, d2 = r % 10;
            if ((d0 > 1 && d0 % 2 == 1) || d1 % 2 == 1 || d2 % 2 == 1) continue;
            des.Key = Encoding.ASCII.GetBytes(PRIVATE_KEY_PREFIX + r.ToString(CultureInfo.InvariantCulture) + PRIVATE_KEY_SUFFIX);
            int score = 0;
            foreach (var s in samples) if (LooksLikeOurText(des.DecryptEcb(s, PaddingMode.None))) score++;
            if (score > bestScore) { runnerUp = bestScore; bestScore = score; best = r; }
            else if (score > runnerUp) runnerUp = score;
        }
        // A wrong key gives valid padding and clean text only by rare chance; demand a clear winner.
        return bestScore > runnerUp && bestScore * 2 >= samples.Count ? best : null;
    }

    /// <summary>Valid PKCS#7 padding around UTF-8 text without control characters.</summary>
    static bool LooksLikeOurText(byte[] plain)
    {
        int pad = plain[^1];
        if (pad is < 1 or > 8) return false;
        for (int i = plain.Length - pad; i < plain.Length; i++) if (plain[i] != pad) return false;
        var text = plain.AsSpan(0, plain.Length - pad);
        foreach (byte b in text) if (b < 0x20 || b == 0x7F) return false;
        return Utf8.IsValid(text);
    }

    /// <summary>The build-time key texts from Korvane.Game's assembly metadata, checked once.</summary>
    internal sealed record KeyTexts(string Prefix, string Rand, string Suffix, string RandKey)
    {
        const string MetadataPrefix = "Korvane.Stashbook.";

        internal static KeyTexts FromAssembly()
        {
            var found = typeof(SecureStashbook).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Where(a => a.Key.StartsWith(MetadataPrefix, StringComparison.Ordinal))
                .ToDictionary(a => a.Key[MetadataPrefix.Length..], a => a.Value, StringComparer.Ordinal);
            return Validate(found.GetValueOrDefault("KeyPrefix"), found.GetValueOrDefault("KeyRand"),
                found.GetValueOrDefault("KeySuffix"), found.GetValueOrDefault("RandKey"));
        }

        // Lowercase letters only also keeps RandKey clear of every key the game uses: each has a capital letter.
        internal static KeyTexts Validate(string? prefix, string? rand, string? suffix, string? randKey) => new(
            Check("StashbookKeyPrefix", prefix, 4), Check("StashbookKeyRand", rand, 3),
            Check("StashbookKeySuffix", suffix, 1), Check("StashbookRandKey", randKey, 8));

        static string Check(string property, string? value, int length)
        {
            if (string.IsNullOrEmpty(value))
                throw new InvalidOperationException($"Build property {property} is not set in Korvane.Game's assembly metadata");
            // The text is part of the cipher key: say what is wrong, not what it is.
            if (value.Length != length || !value.All(char.IsAsciiLetterLower))
                throw new InvalidOperationException(
                    $"Build property {property} must be {length} lowercase ASCII letter(s); it has {value.Length} character(s) or other characters");
            return value;
        }
    }
}
