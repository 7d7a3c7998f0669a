/*
 * Searches a content folder at a fixed path for up to 60 seconds and writes every state found to
 * the test output, for reading by eye.
 */
using Orrery.Tools.Explore;
using Xunit.Abstractions;
namespace Orrery.Tools.Tests;
public sealed class ZProbe(ITestOutputHelper output)
{
    [Fact]
    public void Dump()
    {
        var result = ExploreRun.Explore("/tmp/labonly/content", new ExploreSettings { MaxSeconds = 60 }, TextWriter.Null);
        // The quest entries are filtered by key, and the Laboratory prefix is dropped to shorten
        // the lines.
        foreach (var n in result.Explorer.Nodes)
            output.WriteLine($"#{n.Id} <- {n.Parent} d{n.Depth} [{string.Join("; ", n.Road.Select(r => r.Action.Label))}] :: " + string.Join(", ", n.Quest.Where(q => q.Key.Contains("Laboratory") || q.Key.Contains("ITEMS") || q.Key.Contains("solved") || q.Key.Contains("dynamo")).Select(q => q.Key.Replace("s_CHECKPOINT_Laboratory","") + "=" + q.Value)));
    }
}
