/*
 * Copies the shipped content into a new temp folder, so that a test can change real scenes or
 * language files and leave the shipped ones alone. The constructor does all the copying, and
 * Dispose deletes the folder.
 */
namespace Orrery.Tools.Tests;

/// <summary>A copy of the shipped content (without the art sources) in a temp folder, to edit freely.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var shipped = CheckCommandTests.ShippedContent();
        Root = Path.Combine(Path.GetTempPath(), "orrery-tools-tests", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, file);
            // Looks at the start of the whole relative path, so art/x.png is left out while
            // sprites/art.png is copied.
            if (relative.StartsWith("art", StringComparison.Ordinal)) continue;
            var target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
