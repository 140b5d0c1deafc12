namespace Korvane.Engine.Storage;

/// <summary>
/// Small binary files kept beside the preference file, in the same folder: named only from a safe alphabet, so no
/// name given by content or a player can reach outside the folder, and written as the preferences are (a temporary
/// file, flushed, renamed over the old one), so a crash leaves the old file or the new one, never half of one.
/// </summary>
public static class DataFiles
{
    const string TempSuffix = ".tmp";

    /// <summary>Longest name <see cref="SafeName"/> makes, characters.</summary>
    public const int MaxNameLength = 64;

    /// <summary>
    /// A file name made of <paramref name="stem"/>'s ASCII letters and digits (every other character becomes
    /// '_', at most <see cref="MaxNameLength"/> of them) and <paramref name="extension"/>; null when no letter or
    /// digit is left. The result holds no separator, no dot but the extension's and no "..".
    /// </summary>
    public static string? SafeName(string stem, string extension)
    {
        ArgumentNullException.ThrowIfNull(stem);
        ArgumentNullException.ThrowIfNull(extension);
        if (extension.Length == 0 || extension.Length > 8 || !extension.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException("an extension is 1 to 8 ASCII letters or digits", nameof(extension));
        var chars = new char[Math.Min(stem.Length, MaxNameLength)];
        bool any = false;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = stem[i];
            bool ok = char.IsAsciiLetterOrDigit(c);
            any |= ok;
            chars[i] = ok ? c : '_';
        }
        return any ? new string(chars) + "." + extension : null;
    }

    /// <summary>
    /// The full path of <paramref name="fileName"/> directly inside <paramref name="directory"/>; null when the
    /// name would lead anywhere else (a separator, "..", a rooted name).
    /// </summary>
    public static string? PathIn(string directory, string fileName)
    {
        if (fileName.Length == 0 || fileName is "." or ".." || fileName.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0 || Path.IsPathRooted(fileName))
            return null;
        string dir = Path.GetFullPath(directory);
        string full = Path.GetFullPath(Path.Combine(dir, fileName));
        return string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(dir), StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Writes <paramref name="data"/> as <paramref name="fileName"/> in <paramref name="directory"/> (made when
    /// missing) through a temporary file renamed over the old one. False, with one line in
    /// <paramref name="log"/>, when the name is refused or the write fails; the old file is then untouched.
    /// </summary>
    public static bool TryWrite(string directory, string fileName, ReadOnlySpan<byte> data, Log log)
    {
        string? path = PathIn(directory, fileName);
        if (path == null)
        {
            log.Warning($"Data file '{fileName}' refused: not a plain name inside '{directory}'");
            return false;
        }
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            tmp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}";
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (tmp != null)
            {
                try { File.Delete(tmp); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
            log.Warning($"Could not write '{path}' ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    /// <summary>
    /// The bytes of <paramref name="fileName"/> in <paramref name="directory"/>: null when there is none (quietly),
    /// and null with one line in <paramref name="log"/> when it cannot be read, is not a plain file or is larger
    /// than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[]? TryRead(string directory, string fileName, int maxBytes, Log log)
    {
        string? path = PathIn(directory, fileName);
        if (path == null)
        {
            log.Warning($"Data file '{fileName}' refused: not a plain name inside '{directory}'");
            return null;
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? Refuse(log, path, "is a folder") : null;
            if (info.LinkTarget != null) return Refuse(log, path, "is a link");
            if (info.Length > maxBytes) return Refuse(log, path, $"is larger than {maxBytes} bytes");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[Math.Min(maxBytes + 1L, info.Length + 1)];
            int read = 0, n;
            while (read < buffer.Length && (n = fs.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > maxBytes) return Refuse(log, path, $"is larger than {maxBytes} bytes");
            return buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Refuse(log, path, $"could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    static byte[]? Refuse(Log log, string path, string why)
    {
        log.Warning($"Ignored '{path}': it {why}");
        return null;
    }
}
