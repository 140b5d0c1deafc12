/*
 * Pins down the normal behaviour of the preference store: round trips, deletes, timed writes,
 * refused input and the choice of default folder. Tests get their own temp folder and log, change
 * a store, then open another store on that folder to see what was written. Time is passed to Tick
 * as plain seconds and the environment as a function, so no test waits or depends on the machine's
 * settings. The temp folder helper also serves the failure tests.
 */
using System.Text;
using System.Text.Json;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

/// <summary>A private folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // System.IO.Path is spelled out because this class has a Path property that hides the
        // short name.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Prefs => System.IO.Path.Combine(Path, PreferenceStore.FileName);

    /// <summary>
    /// Lists bare names of files and folders alike, so comparing with the one expected name also
    /// catches a forgotten temp file.
    /// </summary>
    public string[] Leftovers() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).ToArray()!;

    public void Dispose()
    {
        // A failed delete with an IOException must not fail a test that has already passed; other
        // exceptions still surface.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    PreferenceStore Open() => new(_dir.Path, _log);

    [Fact]
    public void Values_survive_a_reopen_and_the_file_is_a_flat_json_object_of_texts()
    {
        var store = Open();
        store.SetString("Player_Name", "Zoë \"Z\" \\ \n tab\t");
        store.SetString("", "empty key");
        store.SetString("Car1", "");
        store.SetString("🚗", "emoji 🏁");
        store.Save();

        var again = Open();
        // Keys come back sorted, not in the order they were set.
        Assert.Equal(new[] { "", "Car1", "Player_Name", "🚗" }, again.Keys);
        Assert.Equal("Zoë \"Z\" \\ \n tab\t", again.GetString("Player_Name"));
        // A stored empty text counts as a value, so the fallback is not used.
        Assert.Equal("", again.GetString("Car1", "fallback"));
        Assert.Equal("emoji 🏁", again.GetString("🚗"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        Assert.False(again.HasUnsavedChanges);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(_dir.Prefs));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal(new[] { PreferenceStore.FileName }, _dir.Leftovers());
    }

    [Fact]
    public void Deletes_are_saved_and_nothing_is_written_when_nothing_changed()
    {
        var store = Open();
        // Nothing has changed yet, so no file may appear.
        store.Save();
        Assert.False(File.Exists(_dir.Prefs));

        store.SetString("a", "1");
        store.SetString("b", "2");
        store.Save();
        Assert.True(store.DeleteKey("a"));
        Assert.False(store.DeleteKey("a"));
        store.Save();
        Assert.Equal(new[] { "b" }, Open().Keys);

        store.DeleteAll();
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void A_missing_folder_is_made_at_the_first_write()
    {
        string nested = Path.Combine(_dir.Path, "a", "b");
        var store = new PreferenceStore(nested, _log);
        store.SetString("k", "v");
        store.Save();
        Assert.Equal("v", new PreferenceStore(nested, _log).GetString("k"));
    }

    [Fact]
    public void Tick_writes_a_change_within_a_second_and_at_most_once_a_second()
    {
        var store = Open();
        // An idle tick writes nothing and does not use up the second: the change is still written
        // at 10.02. The next one waits at 10.5, 0.48 seconds later, and goes out at 11.02.
        store.Tick(10.0);
        store.SetString("a", "1");
        store.Tick(10.02);
        Assert.Equal("1", Open().GetString("a"));

        store.SetString("a", "2");
        store.Tick(10.5);
        Assert.Equal("1", Open().GetString("a"));
        store.Tick(11.02);
        Assert.Equal("2", Open().GetString("a"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Setting_the_same_text_again_is_not_a_change()
    {
        var store = Open();
        store.SetString("a", "1");
        store.Save();
        store.SetString("a", "1");
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Broken_text_and_null_are_refused_at_the_call()
    {
        var store = Open();
        // Half of a surrogate pair has no UTF-8 form, so it is refused here, before it could spoil
        // a save.
        Assert.Throws<ArgumentException>(() => store.SetString("k", "bad \uD800 surrogate"));
        Assert.Throws<ArgumentException>(() => store.SetString("\uDC00", "v"));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "v"));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Empty(store.Keys);
    }

    public static TheoryData<string, string?, string> DefaultFolders => new()
    {
        // the app's own variable, XDG_CONFIG_HOME, folder used
        { "/srv/racer-data", "/x/cfg", "/srv/racer-data" },
        { "", "/x/cfg", "/x/cfg/racer" },
        { "", "relative/cfg", "/home/driver/.config/racer" },
        { "", null, "/home/driver/.config/racer" },
    };

    [Theory]
    [MemberData(nameof(DefaultFolders))]
    public void Default_folder_follows_the_environment(string own, string? xdg, string expected)
    {
        // Stands in for the process environment; names not listed give null. The rows show that an
        // empty own variable counts as unset and that a relative XDG_CONFIG_HOME is passed over
        // for the one under HOME.
        var env = new Dictionary<string, string?> { ["RACER_DATA_DIR"] = own, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = "/home/driver" };
        Assert.Equal(expected, PreferenceStore.DefaultDirectory("racer", "RACER_DATA_DIR", k => env.GetValueOrDefault(k), windows: false, mac: false));
    }
}
