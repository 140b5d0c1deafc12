using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Korvane.Engine.Storage;

public sealed partial class PreferenceStore
{
    const string TempSuffix = ".tmp";
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Largest file read, bytes; anything bigger is not ours (a few hundred keys take a few kB).</summary>
    public const int MaxFileBytes = 4 << 20;

    // The damaged file could not be moved aside: nothing is written this run, so it is not replaced.
    bool _keepOffDamagedFile;
    int _failedWrites;

    /// <summary>Test seam: runs after the temporary file is complete and flushed, just before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Set when the file found at start could not be read; the store then started empty.</summary>
    public PreferenceDamage? Damage { get; private set; }

    void Load()
    {
        if (File.Exists(Directory))
        {
            _log.Warning($"Preferences: '{Directory}' is a file, not a folder; preferences start empty and cannot be saved until it is moved");
            return;
        }
        RemoveLeftoverTemps();
        // Every way the file can fail to read counts as damage: the game starts, and the file is kept.
        string? reason;
        List<KeyValuePair<string, string>>? values = null;
        try
        {
            reason = TryRead(out var bytes);
            if (reason == null && bytes == null) return;
            if (reason == null) TryParse(bytes!, out values, out reason);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reason = $"could not be read ({e.GetType().Name}: {e.Message})";
        }
        if (reason != null) { MoveAside(reason); return; }
        foreach (var (k, v) in values!) _values[k] = v;
    }

    /// <summary>Reads the file if it is a plain file of a sane size; null with no bytes when there is none.</summary>
    string? TryRead(out byte[]? bytes)
    {
        bytes = null;
        if (System.IO.Directory.Exists(FilePath)) return "is a folder, not a file";
        var entry = new FileInfo(FilePath);
        if (!entry.Exists) return null;
        // A link is followed only to a plain file; devices, pipes and sockets report no size, so they never pass.
        var target = entry.LinkTarget == null ? entry : File.ResolveLinkTarget(FilePath, returnFinalTarget: true) as FileInfo;
        if (target == null || !target.Exists) return "is a link to nothing";
        if (target.Length == 0) return "is empty or not a regular file";
        if (target.Length > MaxFileBytes) return $"is larger than {MaxFileBytes >> 20} MB";
        using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[Math.Min(MaxFileBytes + 1, target.Length + 1)];
        int read = 0, n;
        while (read < buffer.Length && (n = fs.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        // It may have grown since it was measured.
        if (read > MaxFileBytes) return $"is larger than {MaxFileBytes >> 20} MB";
        bytes = buffer[..read];
        return null;
    }

    static bool TryParse(byte[] bytes, out List<KeyValuePair<string, string>> values, out string? reason)
    {
        values = new();
        ReadOnlySpan<byte> data = bytes;
        if (data.StartsWith("\uFEFF"u8)) data = data[3..];
        if (data.IsEmpty) { reason = "is empty"; return false; }
        try { _ = StrictUtf8.GetCharCount(data); }
        catch (DecoderFallbackException) { reason = "is not UTF-8 text"; return false; }
        try
        {
            var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
            using var doc = JsonDocument.Parse(data.ToArray(), options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { reason = "does not hold a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // An escaped lone surrogate is valid JSON but no string .NET can hold.
                string name = p.Name;
                if (p.Value.ValueKind != JsonValueKind.String) { reason = $"holds a value that is not text under key \"{name}\""; return false; }
                values.Add(new(name, p.Value.GetString()!));
            }
        }
        catch (JsonException e) { reason = $"is not valid JSON ({e.Message})"; return false; }
        catch (InvalidOperationException e) { reason = $"holds text that is not valid Unicode ({e.Message})"; return false; }
        reason = null;
        return true;
    }

    /// <summary>Keeps an unreadable file under a new name so nothing is lost, and starts empty. Tried once per run.</summary>
    void MoveAside(string reason)
    {
        if (TryMoveAside(out var target, out var error))
        {
            Damage = new PreferenceDamage(reason, target);
            _log.Warning($"Preferences: '{FilePath}' {reason}; moved it to '{target}' and started with empty preferences");
            return;
        }
        Damage = new PreferenceDamage(reason, null);
        _keepOffDamagedFile = true;
        _log.Error($"Preferences: '{FilePath}' {reason} and could not be moved aside ({error}); started with empty " +
                   "preferences, which will not be saved this run so that the file is not written over");
    }

    bool TryMoveAside(out string target, out string error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; Path.Exists(target) || new FileInfo(target).LinkTarget != null; n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        return TryRename(FilePath, target, out error);
    }

    /// <summary>
    /// Renames within one folder and nothing else: where the rename is refused (a shared sticky folder), the library's
    /// move would fall back to copying and leave a copy behind every time.
    /// </summary>
    static bool TryRename(string from, string to, out string error)
    {
        error = "";
        if (OperatingSystem.IsWindows())
        {
            try
            {
                if (System.IO.Directory.Exists(from)) System.IO.Directory.Move(from, to);
                else File.Move(from, to);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                error = e.Message;
                return false;
            }
        }
        if (rename(from, to) == 0) return true;
        error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        return false;
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int rename(string oldPath, string newPath);

    void RemoveLeftoverTemps()
    {
        try
        {
            if (!System.IO.Directory.Exists(Directory)) return;
            foreach (var tmp in System.IO.Directory.EnumerateFiles(Directory, FileName + ".*" + TempSuffix))
            {
                // An interrupted write; the real file still holds the previous contents.
                File.Delete(tmp);
                _log.Info($"Preferences: removed '{Path.GetFileName(tmp)}' left by an interrupted save");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences: could not clean up after an interrupted save ({e.Message})");
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The file is never embedded in a web page, so only JSON's own escapes are needed; Base64 '+' stays readable.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            foreach (var key in Keys) w.WriteString(key, _values[key]);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Writes a temporary file next to the real one, flushes it to disk and renames it over the real one.</summary>
    bool TryWriteFile()
    {
        string? tmp = null;
        try
        {
            byte[] data = Serialize();
            System.IO.Directory.CreateDirectory(Directory);
            tmp = Path.Combine(Directory, $"{FileName}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}");
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, FilePath, overwrite: true);
            tmp = null;
        }
        catch (Exception e)
        {
            if (tmp != null) TryDelete(tmp);
            WriteFailed(e);
            return false;
        }
        _dirty = false;
        LastWriteFailed = false;
        if (_failedWrites > 0) _log.Warning($"Preferences: saved to '{FilePath}' again after {_failedWrites} failed attempt(s)");
        _failedWrites = 0;
        return true;
    }

    void WriteFailed(Exception e)
    {
        LastWriteFailed = true;
        // Only the first failure of a run of them is logged: a full disk must not add a line every few seconds.
        if (_failedWrites++ > 0) return;
        _log.Error($"Preferences: could not save to '{FilePath}' ({e.GetType().Name}: {e.Message}); " +
                   "the values are kept in memory and saving will be retried");
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A preference file that could not be read at start: why, and where it was kept (null when it could not be moved).</summary>
public sealed record PreferenceDamage(string Reason, string? KeptAs);
