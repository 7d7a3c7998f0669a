/*
 * Checks the two halves of opening a link separately. LinkOpener decides whether a text may be
 * opened, and is given a fake opener that records the links it receives. SystemOpener.StartInfoFor
 * only builds the start information, so its result is inspected for each system without starting a
 * process.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Platform.Links;

namespace Orrery.Platform.Tests;

/// <summary>Which links reach the system's opener, and how the opener is started; no browser is ever opened.</summary>
public sealed class LinkOpenerTests
{
    private sealed class FakeOpener : ISystemOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(Uri link)
        {
            // AbsoluteUri is the escaped, normalised form, so the assertions see what a program
            // would receive and not the text that was typed.
            Opened.Add(link.AbsoluteUri);
            return true;
        }
    }

    /// <summary>
    /// Scheme and host come out in lower case while path and query stay as written. An escape such
    /// as %20 must stay escaped and not turn into a blank.
    /// </summary>
    [Theory]
    [InlineData("https://orrery-house.example/review", "https://orrery-house.example/review")]
    [InlineData("HTTPS://Orrery-House.example/games?from=menu&lang=de", "https://orrery-house.example/games?from=menu&lang=de")]
    [InlineData("https://orrery-house.example/a%20b", "https://orrery-house.example/a%20b")]
    public void An_https_link_goes_to_the_opener_as_one_normalised_link(string link, string opened)
    {
        using var log = new LogCapture();
        var opener = new FakeOpener();

        Assert.True(new LinkOpener(opener).Open(link));

        Assert.Equal([opened], opener.Opened);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The scheme must be exactly https. A text without a scheme, such as --help, fails earlier as
    /// not absolute, so it can't reach a program as an option. Null and empty share one reason.
    /// </summary>
    [Theory]
    [InlineData("http://orrery-house.example/review", "only https links are opened, not 'http'")]
    [InlineData("file:///etc/passwd", "only https links are opened, not 'file'")]
    [InlineData("javascript:alert(1)", "only https links are opened, not 'javascript'")]
    [InlineData("mailto:someone@orrery-house.example", "only https links are opened, not 'mailto'")]
    [InlineData("orrery-house.example/review", "it is not an absolute link")]
    [InlineData("https://orrery-house.example/a b", "it contains blanks or control characters")]
    [InlineData("https://orrery-house.example/\nrm -rf", "it contains blanks or control characters")]
    [InlineData("--help", "it is not an absolute link")]
    [InlineData("", "it is empty")]
    [InlineData(null, "it is empty")]
    public void Any_other_link_is_refused_with_a_warning_and_nothing_is_started(string? link, string reason)
    {
        using var log = new LogCapture();
        var opener = new FakeOpener();

        Assert.False(new LinkOpener(opener).Open(link));

        Assert.Empty(opener.Opened);
        var warning = Assert.Single(log.Warnings);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.EndsWith("refused: " + reason, warning.Text);
        // Matters for the case with a line break in the link: the refused text must not split the
        // warning into two log lines.
        Assert.DoesNotContain('\n', warning.Text);
    }

    [Theory]
    [InlineData(SystemOpener.Os.Linux, "xdg-open", false)]
    [InlineData(SystemOpener.Os.MacOs, "open", false)]
    public void On_Linux_and_macOS_the_opener_gets_the_link_as_its_only_argument_without_a_shell(SystemOpener.Os os, string program, bool shell)
    {
        var start = SystemOpener.StartInfoFor(new Uri("https://orrery-house.example/games?a=1&b=2;x"), os);

        Assert.Equal(program, start.FileName);
        Assert.Equal(shell, start.UseShellExecute);
        // The & and ; would end a command in a shell. As one entry of ArgumentList the link stays
        // whole, and Arguments must stay empty because a process start accepts only one of the
        // two.
        Assert.Equal(["https://orrery-house.example/games?a=1&b=2;x"], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void On_Windows_the_link_itself_is_opened_with_the_shell_open_verb()
    {
        var start = SystemOpener.StartInfoFor(new Uri("https://orrery-house.example/games?a=1&b=2"), SystemOpener.Os.Windows);

        // With shell execution the file name may be a document or link, which Windows hands to its
        // registered program. The link therefore stands in FileName and there are no arguments.
        Assert.True(start.UseShellExecute);
        Assert.Equal("https://orrery-house.example/games?a=1&b=2", start.FileName);
        Assert.Empty(start.ArgumentList);
    }
}
