/*
 * Pins down the options CommandLineParser.Parse returns for good arguments and the
 * CommandLineException messages it gives for bad ones. Each test calls the static parser on its
 * own argument list, with no shared setup. Bad values are matched by message fragments, but
 * missing values and unknown arguments by the whole message, so rewording one can break a test.
 */
using Orrery.CommandLine;

namespace Orrery.Desktop.Tests;

public class CommandLineParserTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes `--name value` with `--name=value`. The -7 shows that a value may begin with a
        // single dash.
        var o = CommandLineParser.Parse([
            "--headless", "--content", "c", "--start-scene=Hall", "--data-dir", "d", "--script", "s.txt",
            "--frames", "120", "--seconds=2.5", "--dump-state", "out.json", "--screenshot", "x.png",
            "--lang", "de", "--seed", "-7", "--window", "800x600", "--uncapped", "--msaa",
        ]);

        Assert.True(o.Headless);
        Assert.Equal(("c", "Hall", "d", "s.txt"), (o.ContentDirectory, o.StartScene, o.DataDirectory, o.ScriptFile));
        // 2.5 has an exact float form, so plain equality needs no tolerance.
        Assert.Equal((120, 2.5f), (o.Frames, o.Seconds));
        Assert.Equal(("out.json", "x.png", "de", -7), (o.DumpStateFile, o.ScreenshotFile, o.Language, o.Seed));
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Uncapped);
        Assert.True(o.Multisample);
        Assert.False(o.Help);
    }

    [Fact]
    public void Nothing_given_means_a_windowed_run_from_the_shipped_content()
    {
        var o = CommandLineParser.Parse([]);

        Assert.False(o.Headless);
        Assert.Null(o.ContentDirectory);
        Assert.Null(o.DataDirectory);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Uncapped);
        Assert.False(o.Multisample);
    }

    /// <summary>
    /// NaN needs its own row because `value &lt;= 0` is false for it, so such a test alone would
    /// let it through. 10x10 is well formed but under the minimum, while 100 has no height. An
    /// empty string counts as a missing value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "whole number above 0")]
    [InlineData("--frames", "ten", "not 'ten'")]
    [InlineData("--seconds", "-1", "above 0")]
    [InlineData("--seconds", "NaN", "above 0")]
    [InlineData("--seed", "1.5", "whole number")]
    [InlineData("--window", "100", "WIDTHxHEIGHT")]
    [InlineData("--window", "10x10", "at least 64x64")]
    [InlineData("--content", "", "needs a value")]
    public void Bad_values_are_refused_with_the_option_named(string option, string value, string expected)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse([option, value]));

        Assert.Contains(option, e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// In the second row `--headless` must not be swallowed as the script's file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--script" }, "--script needs a value")]
    [InlineData(new[] { "--script", "--headless" }, "--script needs a value")]
    [InlineData(new[] { "--fast" }, "Unknown option --fast")]
    [InlineData(new[] { "play" }, "Unexpected argument 'play'")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    public void Missing_values_and_unknown_arguments_are_refused(string[] args, string expected) =>
        Assert.Equal(expected, Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args)).Message);

    [Fact]
    public void Help_names_every_option_and_exit_code()
    {
        foreach (var option in new[] { "--headless", "--content", "--start-scene", "--data-dir", "--script", "--frames", "--seconds", "--dump-state", "--screenshot", "--lang", "--seed", "--uncapped", "--msaa", "--help" })
            Assert.Contains(option, CommandLineParser.HelpText);
        // The trailing spaces keep most digits inside words and sizes from passing as an exit
        // code.
        foreach (var code in new[] { "0  ", "1  ", "2  ", "3  ", "4  " })
            Assert.Contains(code, CommandLineParser.HelpText);
    }
}
