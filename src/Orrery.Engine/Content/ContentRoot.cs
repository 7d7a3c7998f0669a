namespace Orrery.Engine.Content;

/// <summary>
/// Finds the content folder: the one given on the command line, else the first folder named
/// "content" holding a build list, walking up from the executable (the build copies content next
/// to it; from the source tree it is found above the output folder).
/// </summary>
public static class ContentRoot
{
    public const string FolderName = "content";
    public const string BuildListFile = "build.json";
    public const string ScenesFolder = "scenes";
    public const string ResourcesFolder = "resources";

    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";
    public const string AssetSuffix = ".asset.json";

    /// <summary>
    /// The full path of the content folder, or null. An explicit path may be the content folder
    /// itself or a folder containing "content"; it must hold a build list.
    /// </summary>
    public static string? Find(string? explicitPath = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            var full = Path.GetFullPath(explicitPath);
            if (IsContentFolder(full)) return full;
            var inner = Path.Combine(full, FolderName);
            return IsContentFolder(inner) ? inner : null;
        }
        return FindFrom(AppContext.BaseDirectory);
    }

    /// <summary>The first "content" folder with a build list at or above <paramref name="startFolder"/>.</summary>
    public static string? FindFrom(string startFolder)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startFolder)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (IsContentFolder(candidate)) return candidate;
        }
        return null;
    }

    public static bool IsContentFolder(string folder) => File.Exists(Path.Combine(folder, BuildListFile));
}
