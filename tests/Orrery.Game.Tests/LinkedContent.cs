using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests;

/// <summary>
/// A content folder in a temporary directory: the build list and scenes of a test folder under
/// Scenes/, and the repository's resources, sprites, sounds and texts linked in. Removed on
/// dispose, the links first, so that nothing below them is touched.
/// </summary>
internal sealed class LinkedContent : IDisposable
{
    private static readonly string[] Shared = ["resources", "sprites", "sounds", "lang"];

    public LinkedContent(string scenesFolder, string prefix)
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        var fixture = Path.Combine(AppContext.BaseDirectory, "Scenes", scenesFolder);
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        File.Copy(Path.Combine(fixture, "build.json"), Path.Combine(Root, "build.json"));
        foreach (var file in Directory.GetFiles(Path.Combine(fixture, "scenes")))
            File.Copy(file, Path.Combine(Root, "scenes", Path.GetFileName(file)));
        foreach (var shared in Shared)
            Directory.CreateSymbolicLink(Path.Combine(Root, shared), Path.Combine(PlayRoom.ContentFolder, shared));
    }

    public string Root { get; }

    public void Dispose()
    {
        foreach (var shared in Shared)
        {
            var link = Path.Combine(Root, shared);
            if (Directory.Exists(link)) Directory.Delete(link);
        }
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
