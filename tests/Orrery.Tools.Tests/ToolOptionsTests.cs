/*
 * Tests how the command line parser reads the tools' options and which values it refuses.
 */
using Orrery.CommandLine;

namespace Orrery.Tools.Tests;

public sealed class ToolOptionsTests
{
    [Fact]
    public void The_tools_options_are_read_with_their_values()
    {
        // Mixes both spellings, "--name=value" and "--name value".
        var o = CommandLineParser.Parse(["--check", "--explore", "--explore-states=50", "--explore-seconds", "12.5", "--roads", "out", "--designer",
            "--set", "SavedScene=Study", "--set=s_ITEMS_matches=int:0", "--set", "note=a=b"]);
        Assert.True(o.Check && o.Explore && o.Designer && o.RunsTool);
        Assert.Equal((50, 12.5, "out"), (o.ExploreMaxStates, o.ExploreMaxSeconds, o.RoadsDirectory));
        // Only the first equals sign splits a pair, so "note=a=b" gives the value "a=b". The int:
        // prefix is still part of the text at this stage.
        Assert.Equal([new("SavedScene", "Study"), new("s_ITEMS_matches", "int:0"), new("note", "a=b")], o.StartValues);
        Assert.False(CommandLineParser.Parse(["--designer"]).RunsTool);
    }

    /// <summary>
    /// A null value means the option is passed alone; "--check=yes" gives a value to a plain
    /// switch.
    /// </summary>
    [Theory]
    [InlineData("--explore-states", "0")]
    [InlineData("--explore-seconds", "-1")]
    [InlineData("--set", "float:x")]
    [InlineData("--check=yes", null)]
    public void A_bad_value_is_refused(string option, string? value)
    {
        string[] args = value is null ? [option] : [option, value];
        Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
    }
}
