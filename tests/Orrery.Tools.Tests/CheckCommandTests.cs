/*
 * Tests the content check on the shipped content, which must have no errors, and the --check
 * command, whose exit code and listing must match what was found. The command runs inside the test
 * process through GameRun.Run, with a StringWriter catching its output.
 */
using Orrery.Engine.Content;
using Orrery.Hosting;
using Orrery.Tools.Check;

namespace Orrery.Tools.Tests;

public sealed class CheckCommandTests
{
    /// <summary>
    /// ContentCopy and DeadEndFixture start from this folder too; it throws when none is found, so
    /// callers need no null check.
    /// </summary>
    internal static string ShippedContent() =>
        ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");

    [Fact]
    public void The_shipped_content_checks_without_errors()
    {
        var report = ContentCheck.Run(ShippedContent());
        Assert.True(report.Passed, string.Join("\n", report.Errors));
    }

    [Fact]
    public void The_command_exits_0_without_errors_and_1_with_them_errors_listed_before_warnings()
    {
        using var fixture = new ContentFixture();
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Success, GameRun.Run(["--check", "--content", fixture.Root], output, new StringWriter()));
        Assert.EndsWith("Content check: 0 errors, 0 warnings", output.ToString().Trim());

        // The undeclared checkpoint key gives the error and the missing $schema the warning; with
        // the summary that makes the three lines counted below.
        fixture.Replace(ContentFixture.Scene, "\"stateKey\": \"door\"", "\"stateKey\": \"window\"");
        fixture.Replace(ContentFixture.Scene, "\"$schema\": \"../schema/scene.schema.json\",", "");
        output = new StringWriter();
        Assert.Equal(ExitCodes.Failed, GameRun.Run(["--check", "--content", fixture.Root], output, new StringWriter()));
        var lines = output.ToString().Trim().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Contains(" error OC2001 ", lines[0]);
        Assert.Contains(" warning OC8001 ", lines[1]);
        Assert.Equal("Content check: 1 error, 1 warning", lines[2].Trim());
    }
}
