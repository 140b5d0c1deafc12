using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Korvane.Engine.Storage;

public sealed partial class PreferenceStore
{
    const string TempSuffix = ".tmp";
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    string? _pendingQuarantine;
    string? _loggedFailure;
    int _failedWrites;

    /// <summary>Test seam: runs after the temporary file is complete and flushed, just before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    void Load()
    {
        if (File.Exists(Directory))
        {
            _log.Warning($"Preferences: '{Directory}' is a file, not a folder; preferences start empty and cannot be saved until it is moved");
            return;
        }
        RemoveLeftoverTemps();
        if (System.IO.Directory.Exists(FilePath)) { MoveAside("is a folder, not a file"); return; }
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            MoveAside($"could not be read ({e.Message})");
            return;
        }
        if (!TryParse(bytes, out var values, out var reason)) { MoveAside(reason); return; }
        foreach (var (k, v) in values) _values[k] = v;
    }

    static bool TryParse(byte[] bytes, out List<KeyValuePair<string, string>> values, out string reason)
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
                if (p.Value.ValueKind != JsonValueKind.String) { reason = $"holds a value that is not text under key \"{p.Name}\""; return false; }
                values.Add(new(p.Name, p.Value.GetString()!));
            }
        }
        catch (JsonException e) { reason = $"is not valid JSON ({e.Message})"; return false; }
        reason = "";
        return true;
    }

    /// <summary>Keeps an unreadable file under a new name so nothing is lost, and starts empty.</summary>
    void MoveAside(string reason)
    {
        if (TryMoveAside(out var target, out var error))
        {
            _log.Warning($"Preferences: '{FilePath}' {reason}; moved it to '{target}' and started with empty preferences");
            return;
        }
        _pendingQuarantine = reason;
        _log.Error($"Preferences: '{FilePath}' {reason} and could not be moved aside ({error}); started with empty " +
                   "preferences, which will not be written over it until it can be moved");
    }

    bool TryMoveAside(out string target, out string error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || System.IO.Directory.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (System.IO.Directory.Exists(FilePath)) System.IO.Directory.Move(FilePath, target);
            else File.Move(FilePath, target);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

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
            if (_pendingQuarantine != null)
            {
                if (!TryMoveAside(out var target, out var moveError))
                    throw new IOException($"the unreadable '{FileName}' is still in the way ({moveError})");
                _log.Warning($"Preferences: moved the unreadable '{FilePath}' to '{target}'");
                _pendingQuarantine = null;
            }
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
        if (_failedWrites > 0) _log.Info($"Preferences: saved to '{FilePath}' after {_failedWrites} failed attempt(s)");
        _failedWrites = 0;
        _loggedFailure = null;
        return true;
    }

    void WriteFailed(Exception e)
    {
        LastWriteFailed = true;
        _failedWrites++;
        string message = $"Preferences: could not save to '{FilePath}' ({e.GetType().Name}: {e.Message}); " +
                         "the values are kept in memory and the save will be tried again";
        // One line per distinct failure, so a full disk does not flood the log every few seconds.
        if (message == _loggedFailure) return;
        _loggedFailure = message;
        _log.Error(message);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
