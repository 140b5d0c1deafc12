/*
 * Covers the static helpers that build a file name from a stem, resolve a name inside a folder,
 * and write and read bytes there. Refusals come back as null or false, with a log line where a log
 * is passed in, so the cases check both the result and the log. The folders are GUID-named, so
 * parallel runs don't meet.
 */
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public class DataFilesTests
{
    /// <summary>
    /// One underscore replaces one refused character: "../../x" has six before the x. A stem with
    /// no letter or digit gives null.
    /// </summary>
    [Theory]
    [InlineData("ghost-Track0", "ghost_Track0.bin")]
    [InlineData("../../x", "______x.bin")]
    [InlineData("/etc/passwd", "_etc_passwd.bin")]
    [InlineData("..", null)]
    [InlineData("", null)]
    public void Safe_names_keep_letters_and_digits_only(string stem, string? name) =>
        Assert.Equal(name, DataFiles.SafeName(stem, "bin"));

    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b.bin")]
    [InlineData("..")]
    public void A_name_that_leads_elsewhere_is_refused(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvane-df-" + Guid.NewGuid().ToString("N"));
        var log = new Log();
        Assert.Null(DataFiles.PathIn(dir, name));
        Assert.False(DataFiles.TryWrite(dir, name, new byte[] { 1 }, log));
        // PathIn takes no log, so this entry comes from TryWrite.
        Assert.Single(log.Entries);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_a_read_gives_it_back()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvane-df-" + Guid.NewGuid().ToString("N"));
        var log = new Log();
        try
        {
            Assert.True(DataFiles.TryWrite(dir, "a.bin", new byte[] { 1, 2, 3 }, log));
            // Shorter than the first write, so a leftover third byte would show.
            Assert.True(DataFiles.TryWrite(dir, "a.bin", new byte[] { 4, 5 }, log));
            Assert.Equal(new byte[] { 4, 5 }, DataFiles.TryRead(dir, "a.bin", 16, log));
            Assert.Equal(new[] { "a.bin" }, Directory.GetFiles(dir).Select(Path.GetFileName));
            Assert.Null(DataFiles.TryRead(dir, "missing.bin", 16, log));
            Assert.Empty(log.Entries);
            // Larger than allowed: refused with a line.
            Assert.Null(DataFiles.TryRead(dir, "a.bin", 1, log));
            Assert.Single(log.Entries);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
