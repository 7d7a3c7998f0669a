namespace Orrery.Engine.Content;

/// <summary>
/// The images a scene may show, found without building it: every text in the scene file, and in
/// the templates and data assets it names (and they name, and so on), that names a PNG under the
/// content folder. Sprites switched on later, animation frames and hover pictures are among them;
/// an image only code asks for by a name it puts together is not. Touches nothing but the files,
/// so it may run on any thread.
/// </summary>
public static class SceneImages
{
    private const int LongestPath = 300;

    /// <summary>Image paths from the content root (forward slashes, with ".png"), as sprites carry them, in the order first met.</summary>
    public static IReadOnlyList<string> Scan(string contentRoot, string sceneFile) => Scan(contentRoot, [sceneFile]);

    /// <summary>
    /// As <see cref="Scan(string, string)"/> from several starting points: content files (scenes,
    /// templates, assets) are looked through, image paths among them are taken as they are.
    /// </summary>
    public static IReadOnlyList<string> Scan(string contentRoot, IReadOnlyList<string> start)
    {
        var images = new List<string>();
        var seenImages = new HashSet<string>(StringComparer.Ordinal);
        var seenTexts = new HashSet<string>(StringComparer.Ordinal);
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var files = new Queue<string>();
        foreach (var path in start)
        {
            if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                if (seenImages.Add(path)) images.Add(path);
            }
            else if (visited.Add(path)) files.Enqueue(path);
        }
        while (files.Count > 0)
        {
            var file = files.Dequeue();
            DataNode? tree;
            try
            {
                tree = DataParser.Parse(File.ReadAllBytes(Full(contentRoot, file)), out _, out _);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (tree is null) continue;
            Walk(tree, text =>
            {
                if (!seenTexts.Add(text)) return;
                if (Image(contentRoot, text) is { } image)
                {
                    if (seenImages.Add(image)) images.Add(image);
                    return;
                }
                foreach (var suffix in new[] { ContentRoot.TemplateSuffix, ContentRoot.AssetSuffix })
                {
                    if (Resource(text, suffix) is not { } key) continue;
                    var resource = $"{ContentRoot.ResourcesFolder}/{key}{suffix}";
                    if (!visited.Contains(resource) && File.Exists(Full(contentRoot, resource)))
                    {
                        visited.Add(resource);
                        files.Enqueue(resource);
                    }
                }
            });
        }
        return images;
    }

    private static void Walk(DataNode node, Action<string> text)
    {
        var stack = new Stack<DataNode>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            switch (n.Kind)
            {
                case DataNodeKind.String when n.Text is { Length: > 0 and <= LongestPath } t && t.IndexOf('\n') < 0:
                    text(t);
                    break;
                case DataNodeKind.Array:
                    for (var i = n.Items.Count - 1; i >= 0; i--) stack.Push(n.Items[i]);
                    break;
                case DataNodeKind.Object:
                    for (var i = n.Properties.Count - 1; i >= 0; i--) stack.Push(n.Properties[i].Value);
                    break;
            }
        }
    }

    /// <summary>The text as an image path the loader would accept (".png" may be left out), or null.</summary>
    private static string? Image(string root, string text)
    {
        var p = text.Trim().Replace('\\', '/').TrimStart('/');
        if (!ValidPath(p)) return null;
        if (p.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return File.Exists(Full(root, p)) ? p : null;
        if (Path.GetExtension(p).Length > 0) return null;
        return File.Exists(Full(root, p + ".png")) ? p + ".png" : null;
    }

    /// <summary>The text as a resource key ("ui/Panel"), as the loader reads resource paths, or null.</summary>
    private static string? Resource(string text, string suffix)
    {
        var p = text.Trim().Replace('\\', '/').Trim('/');
        if (p.EndsWith(suffix, StringComparison.Ordinal)) p = p[..^suffix.Length];
        return ValidPath(p) ? p : null;
    }

    private static bool ValidPath(string p)
    {
        if (p.Length == 0 || p.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return false;
        foreach (var segment in p.Split('/'))
            if (segment is "" or "." or "..") return false;
        return true;
    }

    private static string Full(string root, string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
}
