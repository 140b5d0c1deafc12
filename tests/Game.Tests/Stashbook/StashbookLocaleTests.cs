/*
 * Checks that numbers written under one culture are stored as ASCII and read back under others.
 * Each test writes inside InCulture, decrypts the raw text with the known key for part 404, and
 * then reads the value through the store again.
 */
using System.Globalization;
using System.Text;

namespace Korvane.Game.Tests.Stashbook;

public class StashbookLocaleTests : StashbookTestBase
{
    static T InCulture<T>(string name, Func<T> body)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        // The culture is restored even when the body throws, so it cannot leak into later tests on
        // the same thread.
        try { return body(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    // fa-IR has a non-ASCII decimal separator and sv-SE a non-ASCII minus: neither would survive the ASCII read.
    [Theory]
    [InlineData("en-US", -1.5f, "-1.5")]
    [InlineData("de-DE", -1.5f, "-1,5")]
    [InlineData("sv-SE", -1.5f, "-1,5")]
    [InlineData("fa-IR", -1.5f, "-1.5")]
    [InlineData("de-DE", 0.7f, "0,7")]
    [InlineData("de-DE", 250f, "250")]
    public void Floats_use_the_locale_separator_in_ascii_and_read_back_in_any_locale(string culture, float value, string stored)
    {
        var run = Run(404);
        SecureStashbook.Init();
        InCulture(culture, () => { SecureStashbook.SetFloat("Music", value); return 0; });

        Assert.Equal(stored, Encoding.ASCII.GetString(DecryptRaw(KeyFor(404), run.Raw("Music"))));
        // "-1,5" must be read as -1.5 under en-US too, where a comma normally groups digits and
        // the same text could be taken for -15.
        foreach (var reader in new[] { culture, "en-US", "de-DE", "sv-SE", "fa-IR", "" })
            Assert.Equal(value, InCulture(reader, () => SecureStashbook.GetFloat("Music")));
    }

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    public void Negative_integers_are_written_with_an_ascii_minus_and_read_back(string culture)
    {
        var run = Run(404);
        SecureStashbook.Init();
        InCulture(culture, () => { SecureStashbook.SetInt("TotalScores", -5); return 0; });
        // A culture's own minus sign outside ASCII would come back as question marks and no longer
        // parse.
        Assert.Equal("-5", Encoding.ASCII.GetString(DecryptRaw(KeyFor(404), run.Raw("TotalScores"))));
        Assert.Equal(-5, InCulture(culture, () => SecureStashbook.GetInt("TotalScores")));
    }
}
