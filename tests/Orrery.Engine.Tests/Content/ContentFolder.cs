namespace Orrery.Engine.Tests.Content;

/// <summary>A throw-away content folder in the temp directory, written file by file by a test.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(string buildList = """{ "scenes": ["Test"] }""")
    {
        Root = Path.Combine(Path.GetTempPath(), "orrery-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("build.json", buildList);
    }

    public string Root { get; }

    /// <summary>The checked-in fixture folders, copied next to the test assembly.</summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", name);

    public ContentFolder Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFolder WriteBytes(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>Copies a file of the Basic fixture (an image or a sound) to the same place here.</summary>
    public ContentFolder CopyFromBasic(string relativePath)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Fixture("Basic"), relativePath));
        return WriteBytes(relativePath, bytes);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
