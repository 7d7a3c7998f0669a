/*
 * Builds the content folder into memory for the checks and offers a reflection walk over what each
 * component is configured with. Load registers the game types, points the global asset provider at
 * the library, builds the scenes, and then loads templates and data assets from the resources
 * folder. The checks go through Files, call Values on each component, and pass the holder and
 * member of a FieldValue to Where to learn where it was written. Walk and Inner call each other:
 * Walk yields an object's fields, Inner decides whether a value is entered.
 */
using System.Collections;
using System.Reflection;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Resources;
using Orrery.Engine.Scenes;
using Orrery.Hosting;

namespace Orrery.Tools.Check;

/// <summary>What a content file holds once built: a scene's roots, a template's root, or a data asset.</summary>
internal sealed record LoadedFile(string File, LoadedFileKind Kind, string Name, IReadOnlyList<SceneObject> Roots, EngineObject? Asset)
{
    /// <summary>Every object of the file, switched-off ones included, in file order.</summary>
    public IEnumerable<SceneObject> Objects => Roots.SelectMany(r => r.Transform.SelfAndDescendants(true));

    /// <summary>
    /// A data asset has no roots, so this is empty for it and component walks pass it by.
    /// </summary>
    public IEnumerable<Component> Components => Objects.SelectMany(o => o.Components);
}

internal enum LoadedFileKind
{
    Scene,
    Template,
    Asset,
}

/// <summary>A value met while walking a component's configuration: who holds it, under which member, and the field path.</summary>
internal readonly record struct FieldValue(object Holder, string Member, object? Value, string Path, Component Component);

/// <summary>
/// The whole content folder built without playing: every scene file, template and data asset, the
/// loader's own diagnostics, and where each object, component, field and call was written.
/// </summary>
internal sealed class LoadedContent
{
    private LoadedContent(string root, ContentLibrary library, ContentSites sites)
    {
        Root = root;
        Library = library;
        Sites = sites;
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    public ContentSites Sites { get; }

    /// <summary>
    /// Filled by Load: scenes first, then templates and assets together, each group in ordinal path
    /// order.
    /// </summary>
    public List<LoadedFile> Files { get; } = [];

    public IReadOnlyList<string> BuildList => Library.BuildList;

    public IEnumerable<LoadedFile> Scenes => Files.Where(f => f.Kind == LoadedFileKind.Scene);

    public static LoadedContent Load(string contentRoot)
    {
        EngineWiring.RegisterGameTypes();
        var diagnostics = new ContentDiagnostics { LogErrors = false };
        var sites = new ContentSites();
        var library = new ContentLibrary(contentRoot, diagnostics) { Sites = sites };
        // This is a static setting that Load does not put back: from here on assets resolve
        // against this library, and loading another root redirects them. It is set before the
        // first scene is built.
        Assets.Provider = new ContentResourceProvider(library);
        var content = new LoadedContent(library.RootPath, library, sites);
        // The value is discarded, so the read matters only for what it does inside the library; do
        // not drop it as dead code.
        _ = library.BuildList;
        foreach (var (name, file) in library.SceneFiles.OrderBy(p => p.Value, StringComparer.Ordinal))
        {
            var scene = new Scene(name, -1);
            library.BuildScene(name, scene);
            content.Files.Add(new LoadedFile(file, LoadedFileKind.Scene, name, [.. scene.GetRootObjects()], null));
        }
        var resources = library.Full(ContentRoot.ResourcesFolder);
        if (Directory.Exists(resources))
        {
            foreach (var full in Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(library.RootPath, full).Replace(Path.DirectorySeparatorChar, '/');
                // The + 1 also removes the slash after the folder name, so keys start below the
                // resources folder.
                var inResources = relative[(ContentRoot.ResourcesFolder.Length + 1)..];
                if (relative.EndsWith(ContentRoot.TemplateSuffix, StringComparison.Ordinal))
                {
                    var key = inResources[..^ContentRoot.TemplateSuffix.Length];
                    var template = library.LoadTemplate(key);
                    // A template that gives null stays listed with no roots, so the checks see the
                    // file but find no components in it.
                    content.Files.Add(new LoadedFile(relative, LoadedFileKind.Template, key, template is null ? [] : [template], null));
                }
                else if (relative.EndsWith(ContentRoot.AssetSuffix, StringComparison.Ordinal))
                {
                    var key = inResources[..^ContentRoot.AssetSuffix.Length];
                    content.Files.Add(new LoadedFile(relative, LoadedFileKind.Asset, key, [], library.LoadAsset(key)));
                }
                else if (relative.EndsWith(".json", StringComparison.Ordinal))
                {
                    // Reached only by .json files that match neither suffix above, which is why
                    // those are tested first. Files with other endings are passed over in silence.
                    diagnostics.Report(new ContentDiagnostic(ContentErrors.BadFileShape,
                        $"a resource file ends in {ContentRoot.TemplateSuffix} or {ContentRoot.AssetSuffix}; this one is never loaded", relative, 0, 0));
                }
            }
        }
        return content;
    }

    public IReadOnlyList<ContentDiagnostic> Diagnostics => Library.Diagnostics;

    /// <summary>Where something was written, or null for what a template copy brought along.</summary>
    public ContentLocation? Where(object holder, string member = "") => Sites.Find(holder, member) ?? (member.Length > 0 ? null : Sites.Any(holder));

    /// <summary>The object's path from its file's top level.</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        // Climbs from the object to its root, so the names come out backwards: Start, Canvas, UI
        // becomes "UI/Canvas/Start" after the reversal.
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Every configuration value of a component, records and list elements included, depth first.
    /// References to other objects are values but are not entered; event lists yield their calls.
    /// </summary>
    public static IEnumerable<FieldValue> Values(Component component)
    {
        // Compares by identity, so two separate records with equal contents are both walked, while
        // a shared or circular reference is entered once, under the first path that reaches it.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var name = ContentTypes.DisplayName(component.GetType());
        return Walk(component, component, name, seen, 0);
    }

    private static IEnumerable<FieldValue> Walk(object holder, Component component, string path, HashSet<object> seen, int depth)
    {
        // The component is depth 0 and each nested object or list element adds one, so objects at
        // depth 8 are still read and those at 9 are not.
        if (depth > 8 || !seen.Add(holder)) yield break;
        foreach (var field in SerializedFields.Of(holder.GetType()))
        {
            object? value;
            // A field whose getter throws is left out and the walk goes on. The yield stands
            // outside because C# allows no yield return in a try block with a catch.
            try { value = field.GetValue(holder); }
            catch (Exception e) when (e is TargetInvocationException or FieldAccessException) { continue; }
            var fieldPath = path + "." + field.Name;
            // The field itself comes before its contents, and null values are yielded too, so
            // callers must test the value.
            yield return new FieldValue(holder, field.Name, value, fieldPath, component);
            foreach (var inner in Inner(value, component, fieldPath, seen, depth)) yield return inner;
        }
    }

    private static IEnumerable<FieldValue> Inner(object? value, Component component, string path, HashSet<object> seen, int depth)
    {
        switch (value)
        {
            // Stopping at engine objects keeps the walk inside one component; otherwise a
            // reference would lead into other objects and report their values here.
            case null or string or EngineObject:
                yield break;
            case EventListBase events:
                // The call is its own holder with an empty member, which lets Where fall back to
                // any site known for it.
                for (var i = 0; i < events.PersistentCalls.Count; i++)
                    yield return new FieldValue(events.PersistentCalls[i], "", events.PersistentCalls[i], path + "[" + i + "]", component);
                yield break;
            case IList list:
                for (var i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    if (item is null || item is string || item.GetType().IsPrimitive || item is EngineObject)
                    {
                        // A simple element has the list as holder and its index as member, so the
                        // field's name survives only in the path. Null elements are skipped
                        // without shifting the indexes of later ones.
                        if (item is not null) yield return new FieldValue(list, i.ToString(System.Globalization.CultureInfo.InvariantCulture), item, path + "[" + i + "]", component);
                        continue;
                    }
                    // An object element is entered one level deeper, and its fields appear under a
                    // path such as "items[2].key".
                    foreach (var inner in Walk(item, component, path + "[" + i + "]", seen, depth + 1)) yield return inner;
                }
                yield break;
        }
        var type = value.GetType();
        // Enums, primitives and System types have no configuration of their own to enter, and
        // structs stop at the next test; Walk has already yielded such a value whole.
        if (type.IsPrimitive || type.IsEnum || (type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)) yield break;
        if (!type.IsClass) yield break;
        foreach (var inner in Walk(value, component, path, seen, depth + 1)) yield return inner;
    }
}
