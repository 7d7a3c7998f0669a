namespace Orrery.Game.Tests.Rooms;

/// <summary>The game's own content folder, and copies of it with one scene file changed.</summary>
internal static class ShippedContent
{
    public static string Folder { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")) && Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new InvalidOperationException("the shipped content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A content folder in a temporary place that is the shipped one except for a scene file whose
    /// text is changed: the other folders are linked, not copied.
    /// </summary>
    public sealed class WithScene : IDisposable
    {
        public WithScene(string scene, Func<string, string> change)
        {
            Root = Path.Combine(Path.GetTempPath(), "orrery-room-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(Root, "scenes"));
            foreach (var entry in Directory.EnumerateFileSystemEntries(Folder))
            {
                var name = Path.GetFileName(entry);
                if (name == "scenes") continue;
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(Root, name), entry);
                else File.Copy(entry, Path.Combine(Root, name));
            }
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Folder, "scenes")))
            {
                var text = File.ReadAllText(file);
                if (Path.GetFileName(file) == scene + ".scene.json")
                {
                    var changed = change(text);
                    Assert.NotEqual(text, changed);
                    text = changed;
                }
                File.WriteAllText(Path.Combine(Root, "scenes", Path.GetFileName(file)), text);
            }
        }

        public string Root { get; }

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
        }
    }
}
