namespace Korvane.Engine.Storage;

/// <summary>
/// Durable key-value store of text: every key holds one text value. Lives in memory and is written to
/// <see cref="FileName"/> in <see cref="Directory"/> at <see cref="Save"/>, at scene loads, at quit and
/// within about a second of a change. Never throws out of the game loop: a file that cannot be read is
/// moved aside and reported, a write that fails is logged once and retried while the data stays in memory.
/// </summary>
public sealed partial class PreferenceStore
{
    /// <summary>Name of the store's file inside its folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Shortest gap between two timed writes, real seconds; so any change is on disk within about this long.</summary>
    public const double WriteInterval = 1.0;

    /// <summary>Wait before a timed write tries again after a first failure, real seconds; it doubles with every further failure.</summary>
    public const double RetryDelay = 5.0;

    /// <summary>Longest wait between two timed retries of a failing write, real seconds.</summary>
    public const double MaxRetryDelay = 60.0;

    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _dirty;
    double _lastTick;
    double _nextWriteAt;
    double _retryDelay = RetryDelay;

    /// <summary>Opens the store kept in <paramref name="directory"/> and reads what it holds; the folder is made at the first write.</summary>
    public PreferenceStore(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        _log = log;
        Load();
    }

    /// <summary>The folder holding the store's file.</summary>
    public string Directory { get; }

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>The keys held, in ordinal order (a snapshot).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = _values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>True while a change has not reached the file yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>True when the latest write failed (the data is still held in memory and will be written later).</summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>False when a damaged file could not be moved out of the way: nothing is written this run, so it is kept.</summary>
    public bool CanSave => !_keepOffDamagedFile;

    /// <summary>
    /// The data folder of an app: the folder named by the environment variable <paramref name="variable"/> when it is
    /// set, else the per-user config folder (<c>$XDG_CONFIG_HOME</c> or <c>~/.config</c> on Linux) plus
    /// <paramref name="folderName"/>.
    /// </summary>
    public static string DefaultDirectory(string folderName, string? variable = null) =>
        DefaultDirectory(folderName, variable, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    internal static string DefaultDirectory(string folderName, string? variable, Func<string, string?> env, bool windows, bool mac)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderName);
        if (variable != null && env(variable) is { Length: > 0 } own) return Path.GetFullPath(own);
        string baseDir;
        if (windows)
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else
        {
            string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (mac) baseDir = Path.Combine(home, "Library", "Application Support");
            // A relative XDG_CONFIG_HOME is invalid and must be ignored.
            else if (env("XDG_CONFIG_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) baseDir = xdg;
            else baseDir = Path.Combine(home, ".config");
        }
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, folderName);
    }

    /// <summary>True when <paramref name="key"/> is held.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>; false when the key is missing.</summary>
    public bool TryGetString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var v)) { value = v; return true; }
        value = "";
        return false;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>. Text with broken UTF-16 (a lone surrogate) is refused.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(key, nameof(key));
        RequireWellFormed(value, nameof(value));
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Removes <paramref name="key"/>; false when it was not held.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key)) return false;
        _dirty = true;
        return true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store to its file now if anything changed. Failures are logged, never thrown.</summary>
    public void Save()
    {
        if (!_dirty) return;
        Write(_lastTick);
    }

    /// <summary>Called every frame with the runtime's real clock, seconds: writes pending changes at most once per <see cref="WriteInterval"/>.</summary>
    internal void Tick(double realTime)
    {
        // A clock that went backwards (a new runtime, a test) must not hold writes back.
        if (realTime < _lastTick) _nextWriteAt = realTime;
        _lastTick = realTime;
        if (!_dirty || realTime < _nextWriteAt) return;
        Write(realTime);
    }

    void Write(double now)
    {
        if (_keepOffDamagedFile) return;
        if (TryWriteFile())
        {
            _nextWriteAt = now + WriteInterval;
            _retryDelay = RetryDelay;
            return;
        }
        _nextWriteAt = now + _retryDelay;
        _retryDelay = Math.Min(MaxRetryDelay, _retryDelay * 2);
    }

    static void RequireWellFormed(string text, string name)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c))
                throw new ArgumentException($"Preference text has a lone UTF-16 surrogate at index {i} and cannot be stored", name);
        }
    }
}
