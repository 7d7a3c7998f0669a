using Orrery.Engine.Scenes;

namespace Orrery.Engine.Content;

/// <summary>Loads every file of a content folder — build list, scenes, templates, data assets — and collects what is wrong.</summary>
public static class ContentValidator
{
    /// <summary>
    /// All diagnostics of the folder, in the order found. Scene files are checked whether or not the
    /// build list names them; objects are built outside the running game and never receive callbacks.
    /// </summary>
    public static IReadOnlyList<ContentDiagnostic> ValidateAll(string contentRoot, bool logErrors = false)
    {
        var diagnostics = new ContentDiagnostics { LogErrors = logErrors };
        var library = new ContentLibrary(contentRoot, diagnostics);
        _ = library.BuildList;
        foreach (var (name, _) in library.SceneFiles.OrderBy(p => p.Value, StringComparer.Ordinal))
            library.BuildScene(name, new Scene(name, -1));

        var resources = library.Full(ContentRoot.ResourcesFolder);
        if (Directory.Exists(resources))
        {
            foreach (var full in Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(library.RootPath, full).Replace(Path.DirectorySeparatorChar, '/');
                var inResources = relative[(ContentRoot.ResourcesFolder.Length + 1)..];
                if (relative.EndsWith(ContentRoot.TemplateSuffix, StringComparison.Ordinal))
                    library.LoadTemplate(inResources[..^ContentRoot.TemplateSuffix.Length]);
                else if (relative.EndsWith(ContentRoot.AssetSuffix, StringComparison.Ordinal))
                    library.LoadAsset(inResources[..^ContentRoot.AssetSuffix.Length]);
                else if (relative.EndsWith(".json", StringComparison.Ordinal))
                    diagnostics.Report(new ContentDiagnostic(ContentErrors.BadFileShape,
                        $"a resource file ends in {ContentRoot.TemplateSuffix} or {ContentRoot.AssetSuffix}; this one is never loaded", relative, 0, 0));
            }
        }
        return diagnostics.ToArray();
    }
}
