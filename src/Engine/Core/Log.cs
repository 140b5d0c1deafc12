namespace Korvane.Engine;

public enum LogLevel { Normal, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>The runtime's log. Keeps recent entries so tests and tools can read what was said.</summary>
public sealed class Log
{
    readonly List<LogEntry> _entries = new();
    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Most entries kept; older ones are dropped first.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>When set, every entry is also written here (the app points it at stderr).</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>Lowest level echoed.</summary>
    public LogLevel EchoLevel { get; set; } = LogLevel.Warning;

    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Info(string message) => Write(LogLevel.Normal, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, _clock.Elapsed.TotalSeconds);
        if (_entries.Count >= Capacity) _entries.RemoveRange(0, Math.Max(1, Capacity / 10));
        _entries.Add(e);
        if (Echo != null && level >= EchoLevel)
        {
            // A closed or full console must not take the game down with it.
            try { Echo.WriteLine($"[{level}] {message}"); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
        Written?.Invoke(e);
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in _entries)
            if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() => _entries.Clear();
}
