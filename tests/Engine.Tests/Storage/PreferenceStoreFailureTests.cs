/*
 * Puts a preference store through damaged files, dead writes and blocked folders, and checks that
 * values are neither lost nor silently replaced. Most cases plant something at the preferences
 * path, open a store on it, then compare the store's state, the shared log and what is left in the
 * folder. A second store opened on the same folder shows what really reached the disk. The last
 * two cases go through the runtime, which owns a store of its own and decides when it is written.
 */
using System.Text;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public class PreferenceStoreFailureTests : IDisposable
{
    /// <summary>
    /// A valid file compared character for character later, so even a rewrite that kept the value
    /// but changed the layout would be noticed.
    /// </summary>
    const string Previous = "{\n  \"TotalScores\": \"old coins\"\n}\n";

    readonly TempFolder _dir = new();
    readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    PreferenceStore Open() => new(_dir.Path, _log);

    /// <summary>
    /// Shows that a store is usable after trouble: it writes a new key, then reads it through a
    /// fresh store, so the answer comes from disk and not from memory.
    /// </summary>
    static void AssertWorks(PreferenceStore store, Log log)
    {
        store.SetString("after", "yes");
        store.Save();
        Assert.False(store.LastWriteFailed);
        Assert.Equal("yes", new PreferenceStore(store.Directory, log).GetString("after"));
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_leaves_the_old_file_and_keeps_the_new_values()
    {
        File.WriteAllText(_dir.Prefs, Previous);
        var store = Open();
        store.SetString("TotalScores", "new coins");
        // The hook gets the temp file's path once that file is written and before it takes the
        // real name. Cutting it in half and throwing there stands for a write that dies midway.
        store.BeforeReplace = tmp =>
        {
            // Half of the new file reached the disk, then the write died.
            byte[] all = File.ReadAllBytes(tmp);
            File.WriteAllBytes(tmp, all[..(all.Length / 2)]);
            throw new IOException("disk went away");
        };
        store.Save();

        Assert.True(store.LastWriteFailed);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("new coins", store.GetString("TotalScores"));
        Assert.True(_log.Contains("disk went away", LogLevel.Error));
        Assert.Equal(Previous, File.ReadAllText(_dir.Prefs));
        // The half-written temp file must be gone too, not just kept away from the real name.
        Assert.Equal(new[] { PreferenceStore.FileName }, _dir.Leftovers());
        Assert.Equal("old coins", Open().GetString("TotalScores"));

        // No second SetString is needed: the failed save left the value in memory and still marked
        // as unsaved.
        store.BeforeReplace = null;
        store.Save();
        Assert.False(store.LastWriteFailed);
        Assert.Equal("new coins", Open().GetString("TotalScores"));
    }

    [Fact]
    public void Temp_files_left_by_a_killed_write_are_ignored_and_cleaned_up()
    {
        File.WriteAllText(_dir.Prefs, Previous);
        // Leftovers share the preferences file's name as a prefix and end in .tmp; one holds cut
        // JSON, the other nothing. Opening the store must read neither and delete both.
        File.WriteAllText(_dir.Prefs + ".4242-aaaa.tmp", "{\n  \"TotalScores\": \"ne");
        File.WriteAllBytes(_dir.Prefs + ".4243-bbbb.tmp", Array.Empty<byte>());

        var store = Open();

        Assert.Equal("old coins", store.GetString("TotalScores"));
        Assert.Equal(new[] { PreferenceStore.FileName }, _dir.Leftovers());
        Assert.True(_log.Contains("interrupted save"));
        // An interrupted save lost nothing that had been saved, so the cleanup is logged without a
        // warning about the preferences.
        Assert.False(_log.Contains("Preferences", LogLevel.Warning));
    }

    /// <summary>
    /// Rows hold a label, the file's bytes and a part of the expected reason. The reason tells
    /// which check stopped the file: 4096 zero bytes are valid UTF-8 and fail later as JSON, while
    /// the Latin-1 ë is a lone byte 0xEB before a quote and fails at the decoding.
    /// </summary>
    public static TheoryData<string, byte[], string> Garbage => new()
    {
        { "empty", Array.Empty<byte>(), "is empty" },
        { "only a byte order mark", new byte[] { 0xEF, 0xBB, 0xBF }, "is empty" },
        { "binary", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x00, 0x9C }, "is not UTF-8 text" },
        { "latin-1 text", Encoding.Latin1.GetBytes("{\"Player_Name\": \"Zoë\"}"), "is not UTF-8 text" },
        { "truncated json", Encoding.UTF8.GetBytes("{\n  \"TotalScores\": \"12"), "is not valid JSON" },
        { "zeros of a torn block", new byte[4096], "is not valid JSON" },
        { "a json array", Encoding.UTF8.GetBytes("[\"a\", \"b\"]"), "does not hold a JSON object" },
        { "a number value", Encoding.UTF8.GetBytes("{\"Coins\": 5}"), "is not text under key \"Coins\"" },
        { "a null value", Encoding.UTF8.GetBytes("{\"Coins\": null}"), "is not text under key \"Coins\"" },
        // Valid JSON, but escapes of half a UTF-16 pair make no string.
        { "a lone surrogate in a value", Encoding.UTF8.GetBytes("{\"k\":\"\\uD800\"}"), "is not valid Unicode" },
        { "a lone surrogate in a key", Encoding.UTF8.GetBytes("{\"a\":\"1\", \"\\uDC00x\":\"v\"}"), "is not valid Unicode" },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string what, byte[] contents, string reason)
    {
        // The label just makes the row readable in the test results; the discard marks it as used.
        _ = what;
        File.WriteAllBytes(_dir.Prefs, contents);

        var store = Open();

        Assert.Empty(store.Keys);
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(reason, warning.Message);
        Assert.Contains("moved it to", warning.Message);
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, PreferenceStore.FileName + ".corrupt-*"));
        // The bytes are moved unchanged, so a player's data can still be recovered by hand.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.False(File.Exists(_dir.Prefs));
        Assert.Equal(aside, store.Damage?.KeptAs);
        Assert.Contains(reason, store.Damage!.Reason);
        AssertWorks(store, _log);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_comments_and_trailing_commas_still_reads()
    {
        // This encoding makes WriteAllText put the byte order mark first, so one file covers the
        // mark, a comment and a trailing comma.
        File.WriteAllText(_dir.Prefs, "{ // edited by hand\n \"a\": \"1\",\n}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal("1", Open().GetString("a"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside()
    {
        Directory.CreateDirectory(_dir.Prefs);
        File.WriteAllText(Path.Combine(_dir.Prefs, "inside.txt"), "keep me");

        var store = Open();

        Assert.True(_log.Contains("is a folder, not a file", LogLevel.Warning));
        string aside = Assert.Single(Directory.GetDirectories(_dir.Path, PreferenceStore.FileName + ".corrupt-*"));
        // The folder is moved with its contents, which shows it was renamed and not emptied or
        // recreated.
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        AssertWorks(store, _log);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllText(_dir.Prefs, "{ first");
        _ = Open();
        File.WriteAllText(_dir.Prefs, "{ second");
        _ = Open();
        // Sorting the contents makes the comparison independent of the order in which the folder
        // lists the two files.
        var aside = Directory.GetFiles(_dir.Path, PreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{ first", "{ second" }, aside);
    }

    [Fact]
    public void A_save_that_keeps_failing_is_reported_once_retried_less_and_less_often_and_reported_when_it_works_again()
    {
        // Running as root makes permission bits useless here, so the folder's path is taken by a plain file.
        string blocked = Path.Combine(_dir.Path, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var store = new PreferenceStore(blocked, _log);
        Assert.True(_log.Contains("is a file, not a folder", LogLevel.Warning));

        store.SetString("TotalScores", "1400");
        // Tries at 1, then 5, 10, 20, 40 and 60 (the cap) seconds apart: 6, 16, 36, 76, 136, 196.
        foreach (double t in new[] { 1.0, 2.0, 6.0, 7.0, 16.0, 36.0, 76.0, 136.0 }) store.Tick(t);
        // An explicit Save does not wait for the next try. Ticks at 1, 6, 16, 36, 76 and 136
        // failed, those at 2 and 7 came too early, so this is the seventh failure; the next timed
        // try stays at 196.
        store.Save();
        Assert.True(store.LastWriteFailed);
        Assert.Equal("1400", store.GetString("TotalScores"));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);

        File.Delete(blocked);
        // Half a second before the try is due, so nothing is written although the path is free by
        // now.
        store.Tick(195.5);
        Assert.True(store.HasUnsavedChanges);
        store.Tick(196.0);
        Assert.False(store.LastWriteFailed);
        Assert.False(store.HasUnsavedChanges);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        var back = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("again"));
        Assert.Contains("after 7 failed attempt(s)", back.Message);
        Assert.Equal("1400", new PreferenceStore(blocked, _log).GetString("TotalScores"));

        // Once it works the delay starts small again.
        File.Delete(Path.Combine(blocked, PreferenceStore.FileName));
        // Not recursive, so this throws if the save left anything beside the preferences file just
        // deleted.
        Directory.Delete(blocked);
        File.WriteAllText(blocked, "not a folder");
        store.SetString("TotalScores", "1500");
        // The first failure after a success is logged as a new error and sets the next try 5
        // seconds on, at 202.5. Had the old 60 second delay survived, the tick at 202.5 would
        // write nothing.
        store.Tick(197.5);
        Assert.Equal(2, _log.Entries.Count(e => e.Level == LogLevel.Error));
        File.Delete(blocked);
        store.Tick(202.4);
        Assert.True(store.HasUnsavedChanges);
        store.Tick(202.5);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void The_runtime_says_what_it_found_through_a_log_the_app_has_already_pointed_at_the_console()
    {
        File.WriteAllText(_dir.Prefs, "{ torn");
        var console = new StringWriter();
        var log = new Log { Echo = console };
        // The store is opened while the runtime is built, so the log must have its Echo set
        // beforehand for the message to reach the console.
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = _dir.Path, Log = log });

        Assert.Same(log, runtime.Log);
        Assert.Contains("moved it to", console.ToString());
        Assert.NotNull(runtime.Prefs.Damage);
    }

    [Fact]
    public void The_runtime_writes_changes_within_a_second_and_at_scene_load_and_dispose()
    {
        using (var host = new HeadlessHost(dataDirectory: _dir.Path))
        {
            host.Runtime.Prefs.SetString("a", "1");
            // Slightly over one second of simulated time, enough for the store's once-a-second
            // limit to allow a write.
            host.Seconds(1.05f);
            Assert.Equal("1", Open().GetString("a"));

            host.Runtime.Prefs.SetString("a", "2");
            host.Load("Next", _ => { });
            Assert.Equal("2", Open().GetString("a"));

            // Left unsaved on purpose: the end of the using block disposes the host, and the read
            // after it finds what that wrote.
            host.Runtime.Prefs.SetString("a", "3");
        }
        Assert.Equal("3", Open().GetString("a"));
    }
}
