/*
 * Parses each argument list, lets Program.ChooseAdverts apply the result to a fresh runtime and
 * reads the outcome back through Advertising.IsOn; a second test checks the help text and a
 * repeated switch.
 */
using Korvane.Ads;
using Korvane.Engine;

namespace Korvane.App.Tests;

/// <summary>Which runs have adverts: a window has the house adverts unless --no-ads; a headless run never has any.</summary>
public class AdvertOptionTests
{
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--no-ads" }, false)]
    [InlineData(new[] { "--headless", "--frames", "5" }, false)]
    [InlineData(new[] { "--headless", "--frames", "5", "--no-ads" }, false)]
    public void Adverts_are_on_only_in_a_window_without_no_ads(string[] args, bool on)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        // The host is headless in every row, so only the parsed options can make the expected
        // value differ.
        using var host = new HeadlessHost();
        Program.ChooseAdverts(host.Runtime, o);
        Assert.Equal(on, Advertising.IsOn(host.Runtime));
    }

    [Fact]
    public void No_ads_is_named_in_the_help_and_refused_twice()
    {
        var w = new StringWriter();
        // Help must exit with 0 and reach the first writer; the second one's text goes unchecked.
        Assert.Equal(0, Program.Run(new[] { "--help" }, w, new StringWriter()));
        Assert.Contains("--no-ads", w.ToString());
        Assert.False(CommandLine.TryParse(new[] { "--no-ads", "--no-ads" }, out _, out var error));
        Assert.Contains("--no-ads", error);
    }
}
