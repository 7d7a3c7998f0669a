/*
 * Turns a parsed DataNode tree into scene objects with components, or fills an existing asset.
 * CreateObject recurses through the tree, sets names, tags and placement at once, and queues the
 * setting of component fields in _secondPass; a node with a "template" key goes through
 * CreateInstance, which copies a loaded template first. The queue runs once the roots are in
 * _scope, which the ValueReader shares. FillAsset has no objects to wait for and sets its fields
 * directly. A mistake is reported to the library with its position, and only the part it concerns
 * is left out.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;

namespace Orrery.Engine.Content;

/// <summary>
/// Builds the objects of one scene or template file in two passes: first every object and
/// component (template instances included), then every field, so that references may point
/// forward in the file. Nothing here runs a callback; mistakes are reported and skipped.
/// </summary>
internal sealed class FileBuilder
{
    /// <summary>
    /// These lists only feed CheckKeys; the reading is done elsewhere by literal key. A new key
    /// must be added in both places, or it will work and still be reported as unknown.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "euler", "scale", "rect", "components", "children"];
    private static readonly string[] InstanceKeys = ["template", "name", "tag", "layer", "active", "position", "euler", "scale", "components", "children", "overrides"];
    private static readonly string[] OverrideKeys = ["path", "component", "index", "enabled", "fields", "name", "tag", "layer", "active", "position", "euler", "scale"];

    private readonly ContentLibrary _library;
    private readonly FileScope _scope;
    private readonly ValueReader _values;
    /// <summary>
    /// Each step captures its component, node and site during the first pass. Steps run in the
    /// order queued: an object's own components come before those of its children.
    /// </summary>
    private readonly List<Action> _secondPass = [];
    /// <summary>
    /// Set only by BuildTemplate; CheckKeys compares it by reference to tell the file's root from
    /// nested objects.
    /// </summary>
    private DataNode? _fileRoot;

    /// <summary>
    /// Pass false for hasObjects for a data asset. The scope is shared with the ValueReader, so
    /// roots added to it later are visible when references are read.
    /// </summary>
    public FileBuilder(ContentLibrary library, string file, bool hasObjects = true)
    {
        _library = library;
        _scope = new FileScope(file, hasObjects);
        _values = new ValueReader(library, _scope);
    }

    public string File => _scope.File;

    // ---- files ----

    /// <summary>A scene file is a list of root objects; they become roots of <paramref name="scene"/> in order.</summary>
    public void BuildScene(DataNode root, Scene scene)
    {
        // The work happens while the iterator is advanced, so the loop only has to drain it.
        foreach (var _ in BuildSceneSteps(root, scene)) { }
    }

    /// <summary>As <see cref="BuildScene"/>, one root object (with everything below it) a step, then the links between objects, one a step.</summary>
    public IEnumerable<bool> BuildSceneSteps(DataNode root, Scene scene)
    {
        // Nothing runs, this check included, until the caller enumerates. Each yielded value is
        // true and only marks a step; a caller that stops early leaves the remaining links unset.
        if (root.Kind != DataNodeKind.Array)
        {
            Report(ContentErrors.BadFileShape, "a scene file is a list of objects: [ {\"name\": ...}, ... ]", new FieldSite(File, null, null, null), root);
            yield break;
        }
        foreach (var item in root.Items)
        {
            // A bad item gives null and is skipped, yet still counts as a step. Roots are added in
            // file order, which decides which of several same-named roots a path finds first.
            var obj = CreateObject(item, null, null, null);
            if (obj is not null)
            {
                _scope.Roots.Add(obj);
                scene.AddRoot(obj);
            }
            yield return true;
        }
        // The links do not add links of their own.
        for (var i = 0; i < _secondPass.Count; i++)
        {
            _secondPass[i]();
            yield return true;
        }
        _secondPass.Clear();
    }

    /// <summary>A template file is one object. <paramref name="created"/> sees the root before its fields are set, so the file may refer to its own template.</summary>
    public SceneObject? BuildTemplate(DataNode root, string defaultName, Action<SceneObject> created)
    {
        if (root.Kind != DataNodeKind.Object)
        {
            Report(ContentErrors.BadFileShape, "a template file is one object: {\"name\": ..., \"components\": [...]}", new FieldSite(File, null, null, null), root);
            return null;
        }
        // Must be set before CreateObject, which runs CheckKeys on this node.
        _fileRoot = root;
        var obj = CreateObject(root, null, null, defaultName, created);
        if (obj is null) return null;
        // Has to come before the second pass: paths that start at the top level are looked up in
        // Roots and would find nothing in an empty list.
        _scope.Roots.Add(obj);
        RunSecondPass();
        return obj;
    }

    /// <summary>A data asset file is {"type": ..., fields...}; the asset exists already (it is cached before its fields are read).</summary>
    public void FillAsset(EngineObject asset, DataNode root)
    {
        // With no owner in the site, a relative path such as "./Handle" has no object to start
        // from.
        var site = new FieldSite(File, null, null, null);
        foreach (var p in root.Properties)
        {
            // The asset already has its type, so the key is passed over here. A field that is
            // itself called "type" can still be set inside "fields".
            if (p.Name is "type" or ContentLibrary.SchemaKey) continue;
            if (p.Name == "fields") ApplyFieldsObject(asset, p.Value, site);
            else ApplyField(asset, p, site);
        }
    }

    private void RunSecondPass()
    {
        // A step that queued another would change the list under this loop and make it throw, so
        // steps must only set values.
        foreach (var step in _secondPass) step();
        _secondPass.Clear();
    }

    // ---- objects ----

    private SceneObject? CreateObject(DataNode node, SceneObject? parent, string? parentPath, string? defaultName, Action<SceneObject>? created = null)
    {
        // Used until the object has a name of its own: early errors are reported against the
        // parent.
        var parentSite = new FieldSite(File, parentPath, null, parent);
        if (node.Kind != DataNodeKind.Object)
        {
            Report(ContentErrors.BadValue, $"expected an object {{\"name\": ...}}, found {node.Describe()}", parentSite, node);
            return null;
        }
        // The key's presence decides, not its value: a "template" that is not a string also goes
        // to CreateInstance, which reports it.
        if (node.Property("template") is not null) return CreateInstance(node, parent, parentPath, defaultName, created);

        var name = ReadName(node, parentSite) ?? defaultName ?? "New Object";
        // Created outside any scene; BuildSceneSteps adds roots to the scene once their whole
        // subtree is built.
        var obj = new SceneObject(name, (Scene?)null);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        // Runs before components and children are added, so the receiver gets a bare object that
        // is filled in afterwards.
        created?.Invoke(obj);
        // "Room" and "Door" give "Room/Door". The path serves messages and sites, and same-named
        // siblings share it.
        var path = Join(parentPath, name);
        var site = new FieldSite(File, path, null, obj);
        // Sites is optional; without it no positions are recorded and building goes on the same
        // way.
        _library.Sites?.Note(obj, "", site, node.Line, node.Column);

        CheckKeys(node, ObjectKeys, "an object", site);
        // Components first: a RectTransform replaces the transform, and then sees the placement being set.
        if (node.Property("rect") is { } rect) AddRect(obj, rect, site);
        if (node["components"] is { } components) AddComponents(obj, components, site);
        ApplyObjectProperties(node, obj, site);
        if (node["children"] is { } children) AddChildren(obj, children, path, site);
        return obj;
    }

    private SceneObject CreateInstance(DataNode node, SceneObject? parent, string? parentPath, string? defaultName, Action<SceneObject>? created)
    {
        var templateNode = node["template"]!;
        // A name for messages while the template is still unloaded: "props/Lamp" without a "name"
        // is reported as "Lamp".
        var provisional = node["name"] is { Kind: DataNodeKind.String } nn ? nn.Text! : LastSegment(templateNode.Text ?? "New Object");
        var outerSite = new FieldSite(File, Join(parentPath, provisional), "template", parent);
        SceneObject? template = null;
        if (templateNode.Kind != DataNodeKind.String) Report(ContentErrors.BadValue, $"expected a template path in quotes, found {templateNode.Describe()}", outerSite, templateNode);
        else template = _library.LoadTemplate(templateNode.Text!, outerSite, templateNode, forCopy: true);

        // The file's own name wins, then the template's, then the caller's default, then the last
        // part of the template path.
        var name = ReadName(node, outerSite) ?? template?.Name ?? defaultName ?? LastSegment(templateNode.Text ?? "New Object");
        // A missing template still yields its object, so what the file adds to it and the paths through it stay.
        var obj = template is not null ? Cloner.CopyUnplaced(template) : new SceneObject(name, (Scene?)null);
        if (template is not null) _library.Sites?.NoteCopy(obj, template);
        obj.Name = name;
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        created?.Invoke(obj);
        var path = Join(parentPath, name);
        var site = new FieldSite(File, path, null, obj);
        _library.Sites?.Note(obj, "", site, node.Line, node.Column);

        CheckKeys(node, InstanceKeys, "a template instance", site);
        // The order here decides the result. Added components come first, so an override's "index"
        // counts them too. An override with no path applies after the instance's own tag or
        // position and wins. Children come last, so override paths are looked up among the
        // template's objects before the file's additions exist.
        if (node["components"] is { } components) AddComponents(obj, components, site);
        ApplyObjectProperties(node, obj, site);
        // Without a template every override path would fail, on top of the error already reported,
        // so the overrides are passed over.
        if (node["overrides"] is { } overrides && template is not null) ApplyOverrides(obj, overrides, path, site, templateNode.Text!);
        if (node["children"] is { } children) AddChildren(obj, children, path, site);
        return obj;
    }

    /// <summary>
    /// Null means "use the fallback". An absent name gives it silently, while an empty or
    /// non-string name is reported first.
    /// </summary>
    private string? ReadName(DataNode node, FieldSite site)
    {
        if (node["name"] is not { } n) return null;
        if (n.Kind == DataNodeKind.String && n.Text!.Length > 0) return n.Text;
        Report(ContentErrors.BadValue, $"expected a name in quotes, found {n.Describe()}", site.WithField("name"), n);
        return null;
    }

    private void AddChildren(SceneObject obj, DataNode children, string path, FieldSite site)
    {
        if (children.Kind != DataNodeKind.Array)
        {
            Report(ContentErrors.BadValue, $"expected a list of child objects, found {children.Describe()}", site.WithField("children"), children);
            return;
        }
        // The result can be ignored: CreateObject has already attached the child, or reported it
        // and returned null, and its siblings are still built.
        foreach (var child in children.Items) CreateObject(child, obj, path, null);
    }

    /// <summary>Tag, layer, active flag and placement: plain values, set in the first pass.</summary>
    private void ApplyObjectProperties(DataNode node, SceneObject obj, FieldSite site)
    {
        // An absent key leaves the current value alone. Template instances and overrides rely on
        // this to keep what the template set.
        if (node["tag"] is { } tag)
        {
            // The extra type test leaves the tag as it is if the read succeeds with null.
            if (_values.TryRead(tag, typeof(string), site.WithField("tag"), null, out var t) && t is string s) obj.Tag = s;
        }
        if (node["layer"] is { } layer && _values.ReadLayer(layer, site.WithField("layer"), out var l)) obj.Layer = l;
        if (node["active"] is { } active && _values.TryRead(active, typeof(bool), site.WithField("active"), null, out var a)) obj.SetActiveSilently((bool)a!);
        if (node["position"] is { } position && _values.TryRead(position, typeof(Vector3), site.WithField("position"), null, out var p))
            obj.Transform.LocalPosition = (Vector3)p!;
        if (node["euler"] is { } euler && _values.TryRead(euler, typeof(Vector3), site.WithField("euler"), null, out var e))
            obj.Transform.LocalEulerAngles = (Vector3)e!;
        if (node["scale"] is { } scale && ReadScale(scale, site.WithField("scale"), out var sc)) obj.Transform.LocalScale = sc;
    }

    /// <summary>A number scales evenly; [x, y] leaves z at 1.</summary>
    private bool ReadScale(DataNode node, FieldSite site, out Vector3 scale)
    {
        // Has a value on every path, but callers use it only when true is returned.
        scale = Vector3.one;
        if (node.Kind == DataNodeKind.Number)
        {
            if (!_values.TryRead(node, typeof(float), site, null, out var f)) return false;
            var s = (float)f!;
            scale = new Vector3(s, s, s);
            return true;
        }
        if (!_values.ReadFloats(node, ["x", "y", "z"], 2, site, out var v)) return false;
        // Looks at what was written, not at the numbers read: [2, 3] and {"x": 2, "y": 3} become
        // (2, 3, 1), while [2, 3, 0] keeps its zero. A plain 2 was handled above as (2, 2, 2).
        var twoGiven = node.Kind == DataNodeKind.Array ? node.Items.Count == 2 : node.Property("z") is null;
        scale = new Vector3(v[0], v[1], twoGiven ? 1f : v[2]);
        return true;
    }

    // ---- components ----

    private void AddRect(SceneObject obj, DataProperty rect, FieldSite site)
    {
        var rectSite = site.WithField("RectTransform");
        // Checked before the transform is replaced, so a malformed "rect" leaves the object with
        // its plain Transform.
        if (rect.Value.Kind != DataNodeKind.Object)
        {
            Report(ContentErrors.BadValue, $"expected the rectangle's fields {{\"anchorMin\": ..., \"sizeDelta\": ...}}, found {rect.Value.Describe()}", site.WithField("rect"), rect.Value);
            return;
        }
        // The component must exist in the first pass, because placement is set on it right after;
        // null means the failure has been reported.
        var component = AddComponent(obj, typeof(RectTransform), site, rect.Value);
        if (component is null) return;
        _secondPass.Add(() =>
        {
            // Each key is taken as a field name. "type" and "enabled" have no special meaning
            // here, unlike in a component entry.
            foreach (var p in rect.Value.Properties) ApplyField(component, p, rectSite);
        });
    }

    private void AddComponents(SceneObject obj, DataNode list, FieldSite site)
    {
        if (list.Kind != DataNodeKind.Array)
        {
            Report(ContentErrors.BadValue, $"expected a list of components, found {list.Describe()}", site.WithField("components"), list);
            return;
        }
        // Entries stand alone: a bad one is reported and skipped, and the rest of the list is
        // still added.
        foreach (var entry in list.Items)
        {
            if (entry.Kind != DataNodeKind.Object)
            {
                Report(ContentErrors.BadComponentEntry, $"a component is an object {{\"type\": ..., fields...}}, found {entry.Describe()}", site, entry);
                continue;
            }
            var typeNode = entry["type"];
            if (typeNode is null || typeNode.Kind != DataNodeKind.String)
            {
                // Points at the wrong "type" value if there is one, otherwise at the start of the
                // entry.
                Report(ContentErrors.BadComponentEntry, "the component needs a \"type\": its class name", site, typeNode ?? entry);
                continue;
            }
            var type = ContentTypes.Resolve(typeNode.Text!, IsComponentType, "component", out var code, out var text);
            // A null type comes with the code and text to report.
            if (type is null)
            {
                Report(code!, text!, site.WithField(null), typeNode);
                continue;
            }
            var component = AddComponent(obj, type, site, typeNode);
            if (component is null) continue;
            // From here on messages name the component type as the field, so a bad flag reads as
            // the type followed by ".enabled".
            var componentSite = site.WithField(ContentTypes.DisplayName(type));
            _library.Sites?.Note(component, "", componentSite, entry.Line, entry.Column);
            // The locals belong to this turn of the loop, so each step keeps its own component and
            // entry.
            _secondPass.Add(() => ApplyComponentEntry(component, entry, componentSite));
        }
    }

    /// <summary>
    /// Accepts only types that can be created from their name alone: concrete, derived from
    /// Component, with a public constructor without parameters.
    /// </summary>
    public static bool IsComponentType(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null;

    private Component? AddComponent(SceneObject obj, Type type, FieldSite site, DataNode node)
    {
        // An object has one transform, so asking for one may return or replace what is there. The
        // same type again, as with "rect" plus a RectTransform entry, gives the existing one, and
        // its fields are set on that. A plain Transform can give way to a derived type, but a
        // derived one is not exchanged for another or turned back.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            var current = obj.Transform.GetType();
            if (current == type) return obj.Transform;
            if (current != typeof(Transform))
            {
                Report(ContentErrors.BadComponentEntry, $"the object already has a {ContentTypes.DisplayName(current)}; an object has one transform", site, node);
                return null;
            }
        }
        try
        {
            return obj.AddComponentSilently(type);
        }
        catch (Exception ex)
        {
            // GetBaseException unwraps reflection's wrapper, so the message is the one the
            // constructor threw. The object stays, without this component.
            Report(ContentErrors.BadComponentEntry, $"creating a {ContentTypes.DisplayName(type)} failed: {ex.GetBaseException().Message}", site, node);
            return null;
        }
    }

    /// <summary>Second pass: the enabled flag and the fields, inline or in a "fields" object (which frees the names "type" and "enabled").</summary>
    private void ApplyComponentEntry(Component component, DataNode entry, FieldSite site)
    {
        // Keys take effect in the order written, so an "enabled" after some fields is applied
        // after them. Unlike object keys, these do not pass through CheckKeys: a name outside the
        // three cases goes to ApplyField as a field.
        foreach (var p in entry.Properties)
        {
            switch (p.Name)
            {
                case "type":
                    break;
                case "enabled":
                    SetEnabled(component, p.Value, site);
                    break;
                case "fields":
                    ApplyFieldsObject(component, p.Value, site);
                    break;
                default:
                    ApplyField(component, p, site);
                    break;
            }
        }
    }

    private void SetEnabled(Component component, DataNode value, FieldSite site)
    {
        var enabledSite = site.Member("enabled");
        if (!_values.TryRead(value, typeof(bool), enabledSite, null, out var v)) return;
        // Only a Behaviour has the flag. For other components true is accepted as already so, and
        // only false is reported.
        if (component is Behaviour b) b.Enabled = (bool)v!;
        else if (!(bool)v!) Report(ContentErrors.BadComponentEntry, $"a {ContentTypes.DisplayName(component.GetType())} cannot be switched off", enabledSite, value);
    }

    // ---- template overrides ----

    private void ApplyOverrides(SceneObject instance, DataNode overrides, string instancePath, FieldSite site, string templatePath)
    {
        if (overrides.Kind != DataNodeKind.Array)
        {
            Report(ContentErrors.BadValue, $"expected a list of overrides, found {overrides.Describe()}", site.WithField("overrides"), overrides);
            return;
        }
        // Every path is looked up before any override applies, so a rename cannot hide a later target.
        var targets = new List<(DataNode Entry, SceneObject Target, string Relative)>();
        foreach (var entry in overrides.Items)
        {
            if (entry.Kind != DataNodeKind.Object)
            {
                Report(ContentErrors.BadValue, $"an override is an object {{\"path\": ..., \"component\": ..., \"fields\": {{...}}}}, found {entry.Describe()}", site.WithField("overrides"), entry);
                continue;
            }
            // Without a "path" the override is for the instance itself; outer slashes are dropped,
            // so "/Arm/" means "Arm".
            var relative = "";
            if (entry["path"] is { } pathNode)
            {
                if (pathNode.Kind != DataNodeKind.String)
                {
                    Report(ContentErrors.BadValue, $"expected a path in quotes, found {pathNode.Describe()}", site.WithField("overrides"), pathNode);
                    continue;
                }
                relative = pathNode.Text!.Trim('/');
            }
            var target = FileScope.Below(instance, relative);
            // An empty path gives the instance itself, so a null target means that "path" was
            // written and can be used for the position.
            if (target is null)
            {
                Report(ContentErrors.DanglingReference, $"template '{templatePath}' has no object '{relative}'", site.WithField("overrides"), entry["path"]!);
                continue;
            }
            targets.Add((entry, target, relative));
        }
        foreach (var (entry, target, relative) in targets)
        {
            // Built from the path as written: "Room/Lamp" with "Bulb" gives "Room/Lamp/Bulb" in
            // messages, even if an earlier override renamed one of these objects.
            var targetSite = new FieldSite(File, relative.Length == 0 ? instancePath : instancePath + "/" + relative, null, target);
            CheckKeys(entry, OverrideKeys, "an override", targetSite);
            if (entry["name"] is { } rename && _values.TryRead(rename, typeof(string), targetSite.WithField("name"), null, out var n) && n is string s && s.Length > 0)
                target.Name = s;
            ApplyObjectProperties(entry, target, targetSite);

            var componentNode = entry["component"];
            var fields = entry.Property("fields");
            var enabled = entry["enabled"];
            // An override without a component may still change the name, tag or placement, done
            // above. Only "fields" or "enabled" needs one, and the report points at "fields" if
            // both are there.
            if (componentNode is null)
            {
                if (fields is not null || enabled is not null)
                    Report(ContentErrors.BadComponentEntry, "name the \"component\" whose fields or enabled flag to override", targetSite, (fields?.Value ?? enabled)!);
                continue;
            }
            // Looked up now, while the setting waits for the second pass because fields may refer
            // to objects not yet built.
            var component = FindOverrideComponent(target, entry, componentNode, targetSite);
            if (component is null) continue;
            var componentSite = targetSite.WithField(ContentTypes.DisplayName(component.GetType()));
            _secondPass.Add(() =>
            {
                // The flag goes before the fields whatever their order in the file. Two overrides
                // of the same component run in list order, so the later one wins for a shared
                // field.
                if (enabled is not null) SetEnabled(component, enabled, componentSite);
                if (fields is not null) ApplyFieldsObject(component, fields.Value, componentSite);
            });
        }
    }

    private Component? FindOverrideComponent(SceneObject target, DataNode entry, DataNode componentNode, FieldSite site)
    {
        if (componentNode.Kind != DataNodeKind.String)
        {
            Report(ContentErrors.BadValue, $"expected a component type name in quotes, found {componentNode.Describe()}", site, componentNode);
            return null;
        }
        var type = _values.ResolveComponentType(componentNode.Text!, site, componentNode);
        if (type is null) return null;
        // The index counts from zero among the matching components only and defaults to the first.
        var index = 0;
        if (entry["index"] is { } indexNode)
        {
            if (!_values.TryRead(indexNode, typeof(int), site.WithField("index"), null, out var i)) return null;
            index = (int)i!;
        }
        // Matches derived types too, so a base class name finds its subclasses. With two matches,
        // index 1 is the second; a negative index or 2 is reported as missing.
        var matches = target.Components.Where(type.IsInstanceOfType).ToList();
        if (index >= 0 && index < matches.Count) return matches[index];
        var which = index == 0 ? "" : $" number {index}";
        Report(ContentErrors.MissingComponent, $"'{site.ObjectPath}' has no {ContentTypes.DisplayName(type)}{which}", site, componentNode);
        return null;
    }

    // ---- helpers ----

    private void CheckKeys(DataNode node, string[] allowed, string what, FieldSite site)
    {
        // Only reports. An unknown key stops nothing: the object is built from the keys that are
        // known.
        foreach (var p in node.Properties)
        {
            if (Array.IndexOf(allowed, p.Name) >= 0) continue;
            // A template file's root may name the schema editors check it against.
            if (p.Name == ContentLibrary.SchemaKey && ReferenceEquals(node, _fileRoot)) continue;
            var close = ValueReader.Closest(p.Name, allowed);
            var hint = close is null ? $"the keys are {string.Join(", ", allowed)}" : $"did you mean '{close}'?";
            // Calls the library directly because the position is that of the key; the Report
            // helper below would give that of a value.
            _library.Report(ContentErrors.UnknownKey, $"'{p.Name}' is not a key of {what}; {hint}", site.WithField(null), p.Line, p.Column);
        }
    }

    /// <summary>The properties of a "fields" object, each set on its own; anything but an object is reported.</summary>
    private void ApplyFieldsObject(object target, DataNode fields, FieldSite site)
    {
        if (fields.Kind != DataNodeKind.Object)
        {
            Report(ContentErrors.BadValue, $"expected an object of fields, found {fields.Describe()}", site, fields);
            return;
        }
        // ApplyField guards every field separately, so one that throws does not keep the later
        // ones from being set.
        foreach (var f in fields.Properties) ApplyField(target, f, site);
    }

    /// <summary>
    /// Uses the runtime type, so fields declared by the concrete class are found although the
    /// target is passed as object.
    /// </summary>
    private void ApplyField(object target, DataProperty property, FieldSite site) =>
        Guard(() => _values.ApplyField(target, target.GetType(), property, site), site, property.Value);

    /// <summary>A component whose field setter throws must not stop the rest of the file.</summary>
    private void Guard(Action action, FieldSite site, DataNode node)
    {
        try { action(); }
        catch (Exception ex)
        {
            // The message is the innermost exception's, since setting through reflection wraps
            // what the setter threw.
            Report(ContentErrors.BadValue, $"setting the value failed: {ex.GetBaseException().Message}", site, node);
        }
    }

    private void Report(string code, string text, FieldSite site, DataNode node) => _library.Report(code, text, site, node.Line, node.Column);

    private static string Join(string? parentPath, string name) => parentPath is null ? name : parentPath + "/" + name;

    /// <summary>
    /// "props/Lamp/" gives "Lamp", and a path without a slash comes back whole.
    /// </summary>
    private static string LastSegment(string path)
    {
        var trimmed = path.TrimEnd('/');
        var slash = trimmed.LastIndexOf('/');
        return slash < 0 ? trimmed : trimmed[(slash + 1)..];
    }
}
