using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Content;

/// <summary>
/// The content folder as the engine sees it: the build list, scene files, templates, data assets
/// and media, with the mistakes found in them. Templates, data assets, sprites and clips are
/// loaded once and shared; scenes are read again on every load so an edited file shows at once.
/// The scene source and the resource provider of a game share one library.
/// </summary>
/// <remarks>
/// Layout: <c>build.json</c> ({"scenes": [names]}); <c>scenes/**/NAME.scene.json</c>;
/// <c>resources/PATH.template.json</c> and <c>resources/PATH.asset.json</c> for the resource path
/// PATH; media (PNG images; WAV, Ogg or MP3 sounds) anywhere under the root, by their path from it.
/// </remarks>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _templatesLoading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject?> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (DateTime Written, long Length, DataNode? Tree)> _sceneTrees = new(StringComparer.Ordinal);
    // What code asked for by name (no content file names it): looked through as well when a scene's images are gathered.
    private readonly HashSet<string> _askedByName = new(StringComparer.Ordinal);
    private List<string>? _buildList;
    private Dictionary<string, string>? _sceneFiles;

    public ContentLibrary(string rootPath, ContentDiagnostics? diagnostics = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootPath);
        RootPath = Path.GetFullPath(rootPath);
        Diagnostics = diagnostics ?? new ContentDiagnostics();
    }

    public string RootPath { get; }

    public ContentDiagnostics Diagnostics { get; }

    /// <summary>When set, every object, component, field and event call read from a file is noted here with its place.</summary>
    public ContentSites? Sites { get; set; }

    // ---- scenes ----

    /// <summary>
    /// Forgets every template, data asset, image and sound read so far, so the next use reads the
    /// files again (a designer reloading a room after editing them). Objects already built keep what they have.
    /// </summary>
    public void ForgetLoadedFiles()
    {
        _templates.Clear();
        _assets.Clear();
        _sprites.Clear();
        _clips.Clear();
        _sceneTrees.Clear();
    }

    /// <summary>Scene names from build.json in order; a name's position is its build index.</summary>
    public IReadOnlyList<string> BuildList => _buildList ??= ReadBuildList();

    /// <summary>The scene file of a scene name, relative to the root, or null.</summary>
    public string? SceneFile(string sceneName) => SceneFiles.TryGetValue(sceneName, out var file) ? file : null;

    /// <summary>Every scene file found, by scene name.</summary>
    public IReadOnlyDictionary<string, string> SceneFiles => _sceneFiles ??= IndexSceneFiles();

    public bool HasScene(string sceneName) => BuildList.Contains(sceneName) && SceneFile(sceneName) is not null;

    /// <summary>
    /// Why a scene cannot be loaded, or null when it can: it is not in the build list, has no file,
    /// or its file cannot be read or does not parse (a scene that does not parse would load as an
    /// empty room, so it is refused like a missing one).
    /// </summary>
    public string? SceneLoadProblem(string sceneName)
    {
        if (!BuildList.Contains(sceneName)) return $"'{sceneName}' is not a scene of the build list";
        var file = SceneFile(sceneName);
        if (file is null) return $"there is no scene file for '{sceneName}' ({ContentRoot.ScenesFolder}/**/{sceneName}{ContentRoot.SceneSuffix})";
        if (ReadSceneTree(file) is { } tree && SceneObjects(tree, file, report: false) is not null) return null;
        var finding = Diagnostics.InFile(file).LastOrDefault(d => d.Code is ContentErrors.BadJson or ContentErrors.MissingFile or ContentErrors.BadFileShape);
        return finding is null ? $"'{file}' cannot be read" : finding.ToString();
    }

    /// <summary>Builds a scene's objects as roots of <paramref name="scene"/> without running any callback.</summary>
    public void BuildScene(string sceneName, Scene scene)
    {
        using var steps = BuildSceneSteps(sceneName, scene);
        while (steps.MoveNext()) { }
    }

    /// <summary>As <see cref="BuildScene"/>, a root object at each step, so the work can be spread over frames.</summary>
    public IEnumerator<bool> BuildSceneSteps(string sceneName, Scene scene)
    {
        var file = SceneFile(sceneName);
        if (file is null)
        {
            Report(new ContentDiagnostic(ContentErrors.MissingFile, $"there is no scene file for '{sceneName}' ({ContentRoot.ScenesFolder}/**/{sceneName}{ContentRoot.SceneSuffix})", ContentRoot.BuildListFile, 0, 0), null);
            yield break;
        }
        var tree = ReadSceneTree(file);
        if (tree is null || SceneObjects(tree, file) is not { } root) yield break;
        using var steps = new FileBuilder(this, file).BuildSceneSteps(root, scene).GetEnumerator();
        while (true)
        {
            bool more;
            try
            {
                more = steps.MoveNext();
            }
            catch (Exception ex)
            {
                Report(new ContentDiagnostic(ContentErrors.BadFileShape, $"the loader stopped: {ex.GetType().Name}: {ex.Message}", file, 0, 0), null);
                yield break;
            }
            if (!more) yield break;
            yield return true;
        }
    }

    // ---- resources ----

    /// <summary>A template by resource path (outside every scene; copy it to use it), or null when there is none.</summary>
    public SceneObject? LoadTemplate(string resourcePath)
    {
        AskedByName(resourcePath, ContentRoot.TemplateSuffix);
        return LoadTemplate(resourcePath, null, null, forCopy: false);
    }

    /// <summary>A data asset (or other asset object described by a file) by resource path, or null.</summary>
    public EngineObject? LoadAsset(string resourcePath)
    {
        AskedByName(resourcePath, ContentRoot.AssetSuffix);
        return LoadAsset(resourcePath, null, null);
    }

    public T? LoadAsset<T>(string resourcePath) where T : EngineObject => LoadAsset(resourcePath) as T;

    /// <summary>A sprite for a PNG file by its path from the root (".png" may be left out).</summary>
    public Sprite? LoadSprite(string path)
    {
        var sprite = LoadSprite(path, null, null, null, null, null);
        if (sprite is not null) _askedByName.Add(sprite.Path);
        return sprite;
    }

    /// <summary>A clip for a sound file (WAV, Ogg or MP3) by its path from the root (the extension may be left out).</summary>
    public AudioClip? LoadClip(string path) => LoadClip(path, null, null);

    /// <summary>What a resource provider is asked for: a template, data asset, sprite or clip of (or carrying) the type.</summary>
    public EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        AskedByName(path, ContentRoot.TemplateSuffix);
        AskedByName(path, ContentRoot.AssetSuffix);
        if (type == typeof(Sprite)) return LoadSprite(path);
        if (type == typeof(AudioClip)) return LoadClip(path);
        if (type == typeof(SceneObject)) return LoadTemplate(path);
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            var template = LoadTemplate(path);
            return template is not null && template.GetComponent(type) is not null ? template : null;
        }
        var found = LoadAny(path, null, null);
        return found is not null && type.IsInstanceOfType(found) ? found : null;
    }

    /// <summary>The resource files and images code has asked for by name so far (paths from the root).</summary>
    internal string[] AskedForByName()
    {
        return [.. _askedByName];
    }

    private void AskedByName(string resourcePath, string suffix)
    {
        if (NormalizeResource(resourcePath, suffix) is not { } key) return;
        var file = $"{ContentRoot.ResourcesFolder}/{key}{suffix}";
        if (System.IO.File.Exists(Full(file))) _askedByName.Add(file);
    }

    internal SceneObject? LoadTemplate(string resourcePath, FieldSite? site, DataNode? node, bool forCopy)
    {
        var key = NormalizeResource(resourcePath, ContentRoot.TemplateSuffix);
        if (key is null)
        {
            if (site is { } s) Report(ContentErrors.BadValue, $"'{resourcePath}' is not a resource path inside the content folder", s, node!.Line, node.Column);
            return null;
        }
        if (_templatesLoading.Contains(key))
        {
            if (forCopy && site is { } s)
            {
                Report(ContentErrors.TemplateCycle, $"template '{key}' is placed inside itself", s, node!.Line, node.Column);
                return null;
            }
            return _templates.GetValueOrDefault(key);
        }
        if (_templates.TryGetValue(key, out var cached)) return cached;

        var file = $"{ContentRoot.ResourcesFolder}/{key}{ContentRoot.TemplateSuffix}";
        if (!System.IO.File.Exists(Full(file)))
        {
            if (site is { } s) Report(ContentErrors.MissingAsset, $"there is no template '{key}' ({file})", s, node!.Line, node.Column);
            return null;
        }
        _templatesLoading.Add(key);
        try
        {
            var root = ReadFile(file);
            SceneObject? built = null;
            if (root is not null)
                built = new FileBuilder(this, file).BuildTemplate(root, LastSegment(key), r => _templates[key] = r);
            _templates[key] = built;
            return built;
        }
        catch (Exception ex)
        {
            Report(new ContentDiagnostic(ContentErrors.BadFileShape, $"the loader stopped: {ex.GetType().Name}: {ex.Message}", file, 0, 0), null);
            _templates[key] = null;
            return null;
        }
        finally
        {
            _templatesLoading.Remove(key);
        }
    }

    internal EngineObject? LoadAsset(string resourcePath, FieldSite? site, DataNode? node)
    {
        var key = NormalizeResource(resourcePath, ContentRoot.AssetSuffix);
        if (key is null)
        {
            if (site is { } s) Report(ContentErrors.BadValue, $"'{resourcePath}' is not a resource path inside the content folder", s, node!.Line, node.Column);
            return null;
        }
        if (_assets.TryGetValue(key, out var cached)) return cached;
        var file = $"{ContentRoot.ResourcesFolder}/{key}{ContentRoot.AssetSuffix}";
        if (!System.IO.File.Exists(Full(file)))
        {
            if (site is { } s) Report(ContentErrors.MissingAsset, $"there is no data asset '{key}' ({file})", s, node!.Line, node.Column);
            return null;
        }
        _assets[key] = null;
        var root = ReadFile(file);
        if (root is null) return null;
        var fileSite = new FieldSite(file, null, null, null);
        if (root.Kind != DataNodeKind.Object || root["type"] is not { Kind: DataNodeKind.String } typeNode)
        {
            Report(ContentErrors.BadFileShape, "a data asset file is an object {\"type\": ..., fields...}", fileSite, root.Line, root.Column);
            return null;
        }
        var type = ContentTypes.Resolve(typeNode.Text!, IsAssetType, "data asset", out var code, out var text);
        if (type is null)
        {
            Report(code!, text!, fileSite, typeNode.Line, typeNode.Column);
            return null;
        }
        EngineObject asset;
        try
        {
            asset = (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex)
        {
            Report(ContentErrors.BadComponentEntry, $"creating a {ContentTypes.DisplayName(type)} failed: {ex.GetBaseException().Message}", fileSite, typeNode.Line, typeNode.Column);
            return null;
        }
        asset.Name = LastSegment(key);
        // Cached before its fields are read, so assets may refer to each other in a circle.
        _assets[key] = asset;
        try
        {
            new FileBuilder(this, file, hasObjects: false).FillAsset(asset, root);
        }
        catch (Exception ex)
        {
            Report(new ContentDiagnostic(ContentErrors.BadFileShape, $"the loader stopped: {ex.GetType().Name}: {ex.Message}", file, 0, 0), null);
        }
        return asset;
    }

    /// <summary>Asset types: engine objects described by their fields (data assets, clips, controllers), not scene parts or media.</summary>
    public static bool IsAssetType(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) && !t.IsAbstract
        && !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject) && t != typeof(Sprite) && t != typeof(AudioClip)
        && t.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>A data asset, else a template, else media by the file's extension.</summary>
    internal EngineObject? LoadAny(string path, FieldSite? site, DataNode? node)
    {
        var key = NormalizeResource(path, ContentRoot.AssetSuffix);
        if (key is not null && System.IO.File.Exists(Full($"{ContentRoot.ResourcesFolder}/{key}{ContentRoot.AssetSuffix}"))) return LoadAsset(path, site, node);
        var templateKey = NormalizeResource(path, ContentRoot.TemplateSuffix);
        if (templateKey is not null && System.IO.File.Exists(Full($"{ContentRoot.ResourcesFolder}/{templateKey}{ContentRoot.TemplateSuffix}"))) return LoadTemplate(path, site, node, forCopy: false);
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext == ".png") return LoadSprite(path, null, null, null, site, node);
        if (ext is ".wav" or ".ogg" or ".mp3") return LoadClip(path, site, node);
        if (site is { } s) Report(ContentErrors.MissingAsset, $"there is no asset, template, image or sound '{path}'", s, node!.Line, node.Column);
        return null;
    }

    internal Sprite? LoadSprite(string path, float? pixelsPerUnit, Vector2? pivot, Rect? region, FieldSite? site, DataNode? node)
    {
        var file = NormalizeMedia(path, ".png");
        if (file is null)
        {
            if (site is { } s) Report(ContentErrors.MissingAsset, $"there is no image '{path}' under the content folder", s, node!.Line, node.Column);
            return null;
        }
        var key = FormattableString.Invariant($"{file}|{pixelsPerUnit:R}|{pivot?.x:R},{pivot?.y:R}|{region?.x:R},{region?.y:R},{region?.width:R},{region?.height:R}");
        if (_sprites.TryGetValue(key, out var cached))
        {
            if (cached is null && site is { } s) ReportUnreadable(file, "a PNG image", s, node!);
            return cached;
        }
        Sprite? sprite = null;
        if (PngHeader.TryRead(Full(file), out var w, out var h))
        {
            if (region is { } r && (r.x < 0 || r.y < 0 || r.width <= 0 || r.height <= 0 || r.x + r.width > w || r.y + r.height > h))
            {
                if (site is { } s) Report(ContentErrors.BadValue, $"the region {r} is not inside the {w}x{h} image '{file}'", s, node!.Line, node.Column);
                return null;
            }
            var name = Path.GetFileNameWithoutExtension(file);
            sprite = region is { } rr
                ? new Sprite(name, file, (int)rr.width, (int)rr.height, pixelsPerUnit ?? 100f, pivot) { Region = rr }
                : new Sprite(name, file, w, h, pixelsPerUnit ?? 100f, pivot);
        }
        else if (site is { } s) ReportUnreadable(file, "a PNG image", s, node!);
        _sprites[key] = sprite;
        return sprite;
    }

    internal AudioClip? LoadClip(string path, FieldSite? site, DataNode? node)
    {
        var file = NormalizeMedia(path, ".wav", ".ogg", ".mp3");
        if (file is null)
        {
            if (site is { } s) Report(ContentErrors.MissingAsset, $"there is no sound '{path}' under the content folder", s, node!.Line, node.Column);
            return null;
        }
        if (_clips.TryGetValue(file, out var cached))
        {
            if (cached is null && site is { } s) ReportUnreadable(file, "a WAV, Ogg or MP3 sound", s, node!);
            return cached;
        }
        AudioClip? clip = null;
        if (WavInfo.TryRead(Full(file), out var length)) clip = new AudioClip(Path.GetFileNameWithoutExtension(file), file, length);
        else if (site is { } s) ReportUnreadable(file, "a WAV, Ogg or MP3 sound", s, node!);
        _clips[file] = clip;
        return clip;
    }

    private void ReportUnreadable(string file, string what, FieldSite site, DataNode node) =>
        Report(ContentErrors.UnreadableAsset, $"'{file}' is not {what}", site, node.Line, node.Column);

    /// <summary>
    /// The list of root objects of a scene file: the file itself when it is a list, or its "objects"
    /// when it is an object (which may also name its schema). Null, reported once, for anything else.
    /// </summary>
    internal DataNode? SceneObjects(DataNode tree, string file, bool report = true)
    {
        if (tree.Kind == DataNodeKind.Array) return tree;
        if (tree.Kind == DataNodeKind.Object && tree["objects"] is { Kind: DataNodeKind.Array } objects)
        {
            foreach (var p in tree.Properties)
                if (p.Name is not ("objects" or SchemaKey))
                    Report(new ContentDiagnostic(ContentErrors.UnknownKey, $"'{p.Name}' is not a key of a scene file ({SchemaKey}, objects)", file, p.Line, p.Column), null);
            return objects;
        }
        // Reported even when only asked, so the refusal names the reason.
        Report(new ContentDiagnostic(ContentErrors.BadFileShape, "a scene file is a list of objects: [ {\"name\": ...}, ... ] (or {\"objects\": [...]})", file, tree.Line, tree.Column), null);
        return null;
    }

    /// <summary>The key by which a content file names its JSON schema; the loader reads nothing from it.</summary>
    public const string SchemaKey = "$schema";

    /// <summary>A scene file's parsed tree, read again only when the file changed on disk (so an edit shows at the next load).</summary>
    private DataNode? ReadSceneTree(string file)
    {
        DateTime written;
        long length;
        try
        {
            var info = new FileInfo(Full(file));
            written = info.LastWriteTimeUtc;
            length = info.Exists ? info.Length : -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            written = default;
            length = -1;
        }
        if (length >= 0 && _sceneTrees.TryGetValue(file, out var cached) && cached.Written == written && cached.Length == length) return cached.Tree;
        var tree = ReadFile(file);
        if (length >= 0) _sceneTrees[file] = (written, length, tree);
        return tree;
    }

    // ---- files and reports ----

    /// <summary>Reads and parses a file; bad JSON yields null and one diagnostic.</summary>
    internal DataNode? ReadFile(string file)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(Full(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report(new ContentDiagnostic(ContentErrors.MissingFile, $"the file cannot be read: {ex.Message}", file, 0, 0), null);
            return null;
        }
        var root = DataParser.Parse(bytes, out var error, out var duplicates);
        if (error is not null)
        {
            Report(new ContentDiagnostic(ContentErrors.BadJson, error.Message, file, error.Line, error.Column), null);
            return null;
        }
        foreach (var d in duplicates)
            Report(new ContentDiagnostic(ContentErrors.DuplicateKey, $"'{d.Name}' is written twice in one object; the first one counts", file, d.Line, d.Column), null);
        return root;
    }

    internal void Report(string code, string text, FieldSite site, int line, int column) =>
        Report(new ContentDiagnostic(code, text, site.File, line, column, site.ObjectPath, site.Field), site.Owner);

    internal void Report(ContentDiagnostic diagnostic, object? context) => Diagnostics.Report(diagnostic, context);

    internal string Full(string relative) => Path.Combine(RootPath, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>A resource path as a key ("ui/Panel"): forward slashes, no suffix, nothing outside the root; null when invalid.</summary>
    private static string? NormalizeResource(string path, string suffix)
    {
        var p = path.Trim().Replace('\\', '/').Trim('/');
        if (p.EndsWith(suffix, StringComparison.Ordinal)) p = p[..^suffix.Length];
        if (p.Length == 0 || p.Split('/').Any(s => s is "" or "." or "..")) return null;
        return p;
    }

    /// <summary>A media file's path from the root with forward slashes, trying the default extension; null when there is no such file.</summary>
    private string? NormalizeMedia(string path, params string[] defaultExtensions)
    {
        var p = path.Trim().Replace('\\', '/').TrimStart('/');
        if (p.Length == 0 || p.Split('/').Any(s => s is "" or "." or "..")) return null;
        if (System.IO.File.Exists(Full(p))) return p;
        if (Path.GetExtension(p).Length > 0) return null;
        foreach (var ext in defaultExtensions)
            if (System.IO.File.Exists(Full(p + ext))) return p + ext;
        return null;
    }

    private static string LastSegment(string key)
    {
        var slash = key.LastIndexOf('/');
        return slash < 0 ? key : key[(slash + 1)..];
    }

    private List<string> ReadBuildList()
    {
        var list = new List<string>();
        var file = ContentRoot.BuildListFile;
        if (!System.IO.File.Exists(Full(file)))
        {
            Report(new ContentDiagnostic(ContentErrors.MissingFile, "there is no build list", file, 0, 0), null);
            return list;
        }
        var root = ReadFile(file);
        if (root is null) return list;
        var site = new FieldSite(file, null, null, null);
        if (root.Kind != DataNodeKind.Object || root["scenes"] is not { Kind: DataNodeKind.Array } scenes)
        {
            Report(ContentErrors.BadFileShape, "the build list is an object {\"scenes\": [\"First\", \"Second\", ...]}", site, root.Line, root.Column);
            return list;
        }
        foreach (var p in root.Properties)
            if (p.Name is not ("scenes" or SchemaKey)) Report(ContentErrors.UnknownKey, $"'{p.Name}' is not a key of the build list (scenes)", site, p.Line, p.Column);
        foreach (var item in scenes.Items)
        {
            if (item.Kind != DataNodeKind.String || item.Text!.Length == 0)
            {
                Report(ContentErrors.BadValue, $"expected a scene name in quotes, found {item.Describe()}", site, item.Line, item.Column);
                continue;
            }
            var name = item.Text!;
            if (list.Contains(name))
            {
                Report(ContentErrors.BadBuildList, $"'{name}' is listed twice", site, item.Line, item.Column);
                continue;
            }
            list.Add(name);
            if (SceneFile(name) is null)
                Report(ContentErrors.BadBuildList, $"there is no scene file for '{name}' ({ContentRoot.ScenesFolder}/**/{name}{ContentRoot.SceneSuffix})", site, item.Line, item.Column);
        }
        return list;
    }

    private Dictionary<string, string> IndexSceneFiles()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = Full(ContentRoot.ScenesFolder);
        if (!Directory.Exists(folder)) return map;
        foreach (var full in Directory.EnumerateFiles(folder, "*" + ContentRoot.SceneSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(RootPath, full).Replace(Path.DirectorySeparatorChar, '/');
            var name = Path.GetFileName(full)[..^ContentRoot.SceneSuffix.Length];
            if (map.TryGetValue(name, out var other))
            {
                Report(new ContentDiagnostic(ContentErrors.BadBuildList, $"scene '{name}' is also in '{other}'; scene names must be unique", relative, 0, 0), null);
                continue;
            }
            map[name] = relative;
        }
        return map;
    }
}
