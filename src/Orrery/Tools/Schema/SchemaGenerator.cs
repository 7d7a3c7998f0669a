using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;
using Orrery.Hosting;

namespace Orrery.Tools.Schema;

/// <summary>
/// The JSON schema of the content files, made from the component, record and data-asset classes
/// the content may name and their configuration fields, so that an editor completes component
/// types and field names and flags a wrong kind of value as it is typed. One schema covers every
/// kind of file (scene, template, data asset, build list); it tells them apart by their shape.
/// </summary>
public static class SchemaGenerator
{
    public const string FileName = "content.schema.json";

    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "euler", "scale"];

    /// <summary>The schema text, the same for the same classes (types and fields in a fixed order).</summary>
    public static string Generate()
    {
        EngineWiring.RegisterGameTypes();
        var generator = new Builder();
        return generator.Build().ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    private sealed class Builder
    {
        private readonly JsonObject _defs = [];
        private readonly Dictionary<Type, string> _names = [];
        private readonly Queue<Type> _records = new();
        private readonly HashSet<Type> _recordsDone = [];

        public JsonObject Build()
        {
            var types = GameAssemblies.SelectMany(SafeTypes).Where(t => t.IsVisible && !t.IsGenericTypeDefinition && !t.Name.Contains('<')).Distinct().ToList();
            var shortNames = types.GroupBy(ContentTypes.DisplayName).ToDictionary(g => g.Key, g => g.Count());
            foreach (var t in types) _names[t] = shortNames[ContentTypes.DisplayName(t)] > 1 ? t.Namespace + "." + ContentTypes.DisplayName(t) : ContentTypes.DisplayName(t);
            var components = types.Where(IsComponentType).OrderBy(t => _names[t], StringComparer.Ordinal).ToList();
            var assets = types.Where(ContentLibrary.IsAssetType).OrderBy(t => _names[t], StringComparer.Ordinal).ToList();

            AddValueDefinitions();
            var componentCases = new JsonArray();
            foreach (var t in components)
            {
                _defs["fields." + _names[t]] = FieldsObject(t, skipEntryKeys: false);
                _defs["component." + _names[t]] = ComponentEntry(t);
                componentCases.Add(If("type", _names[t], "#/$defs/component." + _names[t]));
            }
            _defs["component"] = new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("type"),
                ["properties"] = new JsonObject { ["type"] = new JsonObject { ["description"] = "the component's class", ["enum"] = Strings(components.Select(t => _names[t])) } },
                ["allOf"] = componentCases,
            };
            var assetCases = new JsonArray();
            foreach (var t in assets)
            {
                var entry = FieldsObject(t, skipEntryKeys: true);
                var props = (JsonObject)entry["properties"]!;
                props["type"] = new JsonObject { ["const"] = _names[t] };
                props["$schema"] = new JsonObject { ["type"] = "string" };
                props["fields"] = Ref("fields.asset." + _names[t]);
                _defs["fields.asset." + _names[t]] = FieldsObject(t, skipEntryKeys: false);
                _defs["asset." + _names[t]] = entry;
                assetCases.Add(If("type", _names[t], "#/$defs/asset." + _names[t]));
            }
            _defs["asset"] = new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("type"),
                ["properties"] = new JsonObject { ["type"] = new JsonObject { ["description"] = "the data asset's class", ["enum"] = Strings(assets.Select(t => _names[t])) } },
                ["allOf"] = assetCases,
            };
            while (_records.Count > 0) AddRecord(_records.Dequeue());
            AddObjectDefinitions();

            // A schema keyword may not be an empty list: a record base without kinds takes none.
            foreach (var (_, def) in _defs)
                if (def is JsonObject o && o["allOf"] is JsonArray { Count: 0 }) o.Remove("allOf");
            var sorted = new JsonObject();
            foreach (var (k, v) in _defs.OrderBy(p => p.Key, StringComparer.Ordinal).ToList())
            {
                _defs.Remove(k);
                sorted[k] = v;
            }
            return new JsonObject
            {
                ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
                ["title"] = "The Orrery House content file",
                ["description"] = "Generated from the game's classes by `dotnet run --project src/Orrery -- --schema`; do not edit by hand.",
                ["if"] = new JsonObject { ["type"] = "array" },
                ["then"] = new JsonObject { ["items"] = Ref("object") },
                ["else"] = new JsonObject
                {
                    ["if"] = new JsonObject { ["required"] = new JsonArray("objects") },
                    ["then"] = Ref("sceneFile"),
                    ["else"] = new JsonObject
                    {
                        ["if"] = new JsonObject { ["required"] = new JsonArray("scenes") },
                        ["then"] = Ref("buildList"),
                        ["else"] = new JsonObject
                        {
                            ["if"] = new JsonObject { ["required"] = new JsonArray("type") },
                            ["then"] = Ref("asset"),
                            ["else"] = Ref("templateFile"),
                        },
                    },
                },
                ["$defs"] = sorted,
            };
        }

        private static IEnumerable<Type> SafeTypes(Assembly a)
        {
            try { return a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
        }

        private static bool IsComponentType(Type t) =>
            typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null;

        /// <summary>
        /// The engine's and the game's own classes: what the shipped content may name. Classes that
        /// tests or benchmarks register for their own fixtures stay out, so the schema is the same
        /// whoever generates it.
        /// </summary>
        private static IReadOnlyList<Assembly> GameAssemblies =>
            [typeof(ContentTypes).Assembly, Assembly.Load(new AssemblyName(EngineWiring.GameAssemblyName))];

        private static JsonArray Strings(IEnumerable<string> values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(v))]);

        private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

        private static JsonObject If(string key, string value, string then) => new()
        {
            ["if"] = new JsonObject { ["properties"] = new JsonObject { [key] = new JsonObject { ["const"] = value } } },
            ["then"] = new JsonObject { ["$ref"] = then },
        };

        private JsonObject ComponentEntry(Type t)
        {
            var entry = FieldsObject(t, skipEntryKeys: true);
            var props = (JsonObject)entry["properties"]!;
            props["type"] = new JsonObject { ["const"] = _names[t] };
            props["enabled"] = new JsonObject { ["type"] = "boolean" };
            props["fields"] = Ref("fields." + _names[t]);
            return entry;
        }

        /// <summary>An object of the class's configuration fields; the entry keys "type", "enabled" and "fields" left out where they name the entry.</summary>
        private JsonObject FieldsObject(Type t, bool skipEntryKeys)
        {
            var props = new JsonObject();
            foreach (var f in SerializedFields.Of(t))
            {
                if (skipEntryKeys && f.Name is "type" or "enabled" or "fields") continue;
                props[f.Name] = ValueSchema(f.FieldType);
            }
            return new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
        }

        private void AddRecord(Type t)
        {
            if (!_recordsDone.Add(t)) return;
            var name = "record." + RecordName(t);
            if (t.IsAbstract || t.IsInterface)
            {
                var kinds = GameAssemblies.SelectMany(SafeTypes).Where(k => t.IsAssignableFrom(k) && IsRecord(k)).OrderBy(k => k.FullName, StringComparer.Ordinal).ToList();
                var cases = new JsonArray();
                foreach (var k in kinds)
                {
                    Enqueue(k);
                    var kindName = ContentTypes.DisplayName(k);
                    cases.Add(If("$type", kindName, "#/$defs/kind." + RecordName(k)));
                    var kind = FieldsObject(k, skipEntryKeys: false);
                    ((JsonObject)kind["properties"]!)["$type"] = new JsonObject { ["const"] = kindName };
                    _defs["kind." + RecordName(k)] = kind;
                }
                _defs[name] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = new JsonArray("$type"),
                    ["properties"] = new JsonObject { ["$type"] = new JsonObject { ["enum"] = Strings(kinds.Select(ContentTypes.DisplayName)) } },
                    ["allOf"] = cases,
                };
                return;
            }
            _defs[name] = FieldsObject(t, skipEntryKeys: false);
        }

        private static string RecordName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

        private void Enqueue(Type t)
        {
            if (!_recordsDone.Contains(t)) _records.Enqueue(t);
        }

        private static bool IsRecord(Type t) =>
            !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t)
            && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)
            && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

        private static bool IsRecordBase(Type t) =>
            (t.IsAbstract || t.IsInterface) && !typeof(Delegate).IsAssignableFrom(t) && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

        private JsonNode ValueSchema(Type type)
        {
            if (Nullable.GetUnderlyingType(type) is { } inner) return new JsonObject { ["anyOf"] = new JsonArray(ValueSchema(inner), new JsonObject { ["type"] = "null" }) };
            if (typeof(EventListBase).IsAssignableFrom(type)) return Ref("eventList");
            if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
            if (type == typeof(string)) return new JsonObject { ["type"] = new JsonArray("string", "null") };
            if (type == typeof(char)) return new JsonObject { ["type"] = "string", ["minLength"] = 1, ["maxLength"] = 1 };
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return new JsonObject { ["type"] = "number" };
            if (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr)) return new JsonObject { ["type"] = "integer" };
            if (type.IsEnum)
            {
                var names = Strings(Enum.GetNames(type));
                return type.IsDefined(typeof(FlagsAttribute))
                    ? new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string" }, new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["enum"] = names } }) }
                    : new JsonObject { ["enum"] = names };
            }
            if (type == typeof(Vector2)) return Ref("vector2");
            if (type == typeof(Vector2Int)) return Ref("vector2Int");
            if (type == typeof(Vector3)) return Ref("vector3");
            if (type == typeof(Color)) return Ref("color");
            if (type == typeof(Rect)) return Ref("rect");
            if (type == typeof(LayerMask)) return Ref("layerMask");
            if (type == typeof(LocalizedString)) return new JsonObject { ["type"] = "string", ["description"] = "a localisation term" };
            if (type.IsArray && type.GetArrayRank() == 1) return new JsonObject { ["type"] = new JsonArray("array", "null"), ["items"] = ValueSchema(type.GetElementType()!) };
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return new JsonObject { ["type"] = new JsonArray("array", "null"), ["items"] = ValueSchema(type.GetGenericArguments()[0]) };
            if (type == typeof(Sprite)) return Ref("sprite");
            if (type == typeof(AudioClip)) return new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = "a sound file path" };
            if (type == typeof(AudioMixerGroup)) return new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = "a mixer asset and group: \"audio/SoundsMixer#snd\"" };
            if (type == typeof(SceneObject)) return Ref("objectOrTemplate");
            if (type == typeof(EngineObject) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !(type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal) && !IsTypedRecordInterface(type)))
                return Ref("reference");
            if (typeof(EngineObject).IsAssignableFrom(type)) return Ref("assetPath");
            if (IsRecord(type) || IsRecordBase(type))
            {
                Enqueue(type);
                var schema = Ref("record." + RecordName(type));
                return type.IsValueType ? schema : new JsonObject { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) };
            }
            return new JsonObject { ["description"] = "not settable from content" };
        }

        /// <summary>An interface that records implement (written with "$type") rather than components.</summary>
        private static bool IsTypedRecordInterface(Type type) =>
            GameAssemblies.SelectMany(SafeTypes).Any(k => type.IsAssignableFrom(k) && IsRecord(k))
            && !GameAssemblies.SelectMany(SafeTypes).Any(k => type.IsAssignableFrom(k) && typeof(Component).IsAssignableFrom(k));

        private void AddValueDefinitions()
        {
            JsonObject Numbers(int min, int max) => new() { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = min, ["maxItems"] = max };
            JsonObject Xyz(params string[] names)
            {
                var p = new JsonObject();
                foreach (var n in names) p[n] = new JsonObject { ["type"] = "number" };
                return new JsonObject { ["type"] = "object", ["properties"] = p, ["additionalProperties"] = false };
            }
            _defs["vector2"] = new JsonObject { ["anyOf"] = new JsonArray(Numbers(2, 2), Xyz("x", "y")) };
            _defs["vector2Int"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "integer" }, ["minItems"] = 2, ["maxItems"] = 2 },
                    new JsonObject { ["type"] = "object", ["properties"] = new JsonObject { ["x"] = new JsonObject { ["type"] = "integer" }, ["y"] = new JsonObject { ["type"] = "integer" } }, ["additionalProperties"] = false }),
            };
            _defs["vector3"] = new JsonObject { ["anyOf"] = new JsonArray(Numbers(2, 3), Xyz("x", "y", "z")) };
            _defs["rect"] = Numbers(4, 4);
            _defs["color"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" }, Numbers(3, 4)) };
            _defs["layerMask"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string" }, new JsonObject { ["type"] = "integer" }, new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "string" } }) };
            _defs["sprite"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = "an image path" },
                    new JsonObject
                    {
                        ["type"] = "object",
                        ["required"] = new JsonArray("path"),
                        ["properties"] = new JsonObject { ["path"] = new JsonObject { ["type"] = "string" }, ["pixelsPerUnit"] = new JsonObject { ["type"] = "number" }, ["pivot"] = Ref("vector2"), ["region"] = Ref("rect") },
                        ["additionalProperties"] = false,
                    }),
            };
            _defs["assetPath"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = "a resource path" }, new JsonObject { ["type"] = "object", ["properties"] = new JsonObject { ["asset"] = new JsonObject { ["type"] = "string" } }, ["additionalProperties"] = false }) };
            _defs["reference"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = "an object of the same file by its path, \"Room/Door\" or \"Room/Door#Lock\"" },
                    new JsonObject { ["type"] = "object", ["required"] = new JsonArray("ref"), ["properties"] = new JsonObject { ["ref"] = new JsonObject { ["type"] = "string" }, ["component"] = new JsonObject { ["type"] = "string" } }, ["additionalProperties"] = false }),
            };
            _defs["objectOrTemplate"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    Ref("reference"),
                    new JsonObject { ["type"] = "object", ["required"] = new JsonArray("template"), ["properties"] = new JsonObject { ["template"] = new JsonObject { ["type"] = "string" }, ["component"] = new JsonObject { ["type"] = "string" } }, ["additionalProperties"] = false }),
            };
            _defs["eventList"] = new JsonObject
            {
                ["type"] = new JsonArray("array", "null"),
                ["items"] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = new JsonArray("target", "method"),
                    ["properties"] = new JsonObject
                    {
                        ["target"] = new JsonObject { ["type"] = "string" },
                        ["component"] = new JsonObject { ["type"] = "string" },
                        ["method"] = new JsonObject { ["type"] = "string" },
                        ["arg"] = new JsonObject(),
                        ["argType"] = new JsonObject { ["enum"] = Strings(["bool", "int", "float", "string", "object"]) },
                        ["pass"] = new JsonObject { ["type"] = "boolean" },
                    },
                    ["additionalProperties"] = false,
                },
            };
        }

        private void AddObjectDefinitions()
        {
            JsonObject Placement(JsonObject props)
            {
                props["name"] = new JsonObject { ["type"] = "string" };
                props["tag"] = new JsonObject { ["type"] = "string" };
                props["layer"] = new JsonObject { ["type"] = new JsonArray("string", "integer") };
                props["active"] = new JsonObject { ["type"] = "boolean" };
                props["position"] = Ref("vector3");
                props["euler"] = Ref("vector3");
                props["scale"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, Ref("vector3")) };
                return props;
            }
            var plain = Placement([]);
            plain["rect"] = Ref("fields." + _names[typeof(RectTransform)]);
            plain["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") };
            plain["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") };
            plain["$schema"] = new JsonObject { ["type"] = "string" };
            _defs["plainObject"] = new JsonObject { ["type"] = "object", ["properties"] = plain, ["additionalProperties"] = false };

            var overrideProps = Placement([]);
            overrideProps["path"] = new JsonObject { ["type"] = "string" };
            overrideProps["component"] = new JsonObject { ["type"] = "string" };
            overrideProps["index"] = new JsonObject { ["type"] = "integer" };
            overrideProps["enabled"] = new JsonObject { ["type"] = "boolean" };
            overrideProps["fields"] = new JsonObject { ["type"] = "object" };
            var instance = Placement([]);
            instance["template"] = new JsonObject { ["type"] = "string", ["description"] = "the template's resource path" };
            instance["$schema"] = new JsonObject { ["type"] = "string" };
            instance["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") };
            instance["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") };
            instance["overrides"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "object", ["properties"] = overrideProps, ["additionalProperties"] = false } };
            _defs["templateInstance"] = new JsonObject { ["type"] = "object", ["required"] = new JsonArray("template"), ["properties"] = instance, ["additionalProperties"] = false };
            _defs["object"] = new JsonObject
            {
                ["if"] = new JsonObject { ["type"] = "object", ["required"] = new JsonArray("template") },
                ["then"] = Ref("templateInstance"),
                ["else"] = Ref("plainObject"),
            };
            _defs["templateFile"] = Ref("object");
            _defs["sceneFile"] = new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("objects"),
                ["properties"] = new JsonObject { ["$schema"] = new JsonObject { ["type"] = "string" }, ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") } },
                ["additionalProperties"] = false,
            };
            _defs["buildList"] = new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("scenes"),
                ["properties"] = new JsonObject { ["$schema"] = new JsonObject { ["type"] = "string" }, ["scenes"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "string" }, ["uniqueItems"] = true } },
                ["additionalProperties"] = false,
            };
        }
    }
}
