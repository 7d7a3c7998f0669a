/*
 * Feeds broken and unusual content files to ContentLibrary and checks both what is reported and
 * what still loads. Load wraps a snippet into a scene file, adds a known good object after it and
 * opens the scene in a new World; tests then read the library's Diagnostics, the captured log and,
 * through Root, the loaded objects. Tests of files that are broken as a whole write the text
 * themselves, since the wrapping would change it. The log sink and the type registration are
 * shared static state, so the sink is removed again in Dispose.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Tests.Content;

/// <summary>
/// Broken content: every mistake is reported once, with its code, file, line, object and field,
/// and everything else in the file still loads. In the snippets, the comment /*!*/ marks the line
/// the report must point at.
/// </summary>
public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// Content files may contain comments, so the marker can sit inside a snippet without being a
    /// mistake itself.
    /// </summary>
    private const string Marker = "/*!*/";
    private const string SceneFile = "scenes/Test.scene.json";
    /// <summary>
    /// Placed last in a scene built by Load: finding it intact shows that reading went on past the
    /// mistake. It is also a valid target for snippets, for example "Ok#FxLock".
    /// </summary>
    private const string Sentinel = """{ "name": "Ok", "components": [{ "type": "FxLock", "code": "ok" }] }""";

    private readonly ContentFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Empty until Load or the test itself creates it; Root needs it to be set.
    /// </summary>
    private World? _world;

    public ContentErrorTests()
    {
        ContentTypes.Register(typeof(ContentErrorTests).Assembly);
        Log.AddSink(_log);
        _folder.CopyFromBasic("sprites/door.png");
        // A valid asset of a type that no FxFields reference wants, used by the row "data asset of
        // another type".
        _folder.Write("resources/Mat.asset.json", """{ "type": "PhysicsMaterial2D", "friction": 0.1 }""");
        // The template whose only child is "Label"; the override rows aim at that child, once with
        // a misspelt path and once with a component it lacks.
        _folder.Write("resources/ui/Button.template.json", """{ "name": "Button", "children": [{ "name": "Label" }] }""");
    }

    public void Dispose()
    {
        // The sink goes first, so nothing logged while the world shuts down reaches it, and the
        // world closes before its content folder is removed.
        Log.RemoveSink(_log);
        _world?.Dispose();
        _folder.Dispose();
    }

    /// <summary>Writes the objects followed by the sentinel as the scene "Test" and loads it through the scene manager.</summary>
    private (ContentLibrary Library, string Text) Load(string objects)
    {
        var text = "[\n" + objects + ",\n" + Sentinel + "\n]\n";
        _folder.Write(SceneFile, text);
        var library = new ContentLibrary(_folder.Root);
        _world = new World(new ContentSceneSource(library));
        _world.Scenes.LoadScene("Test");
        return (library, text);
    }

    private static int MarkedLine(string text)
    {
        // FindIndex counts from 0 and reports count from 1. A text without a marker gives -1 + 1 =
        // 0, which matches no real line, so a forgotten marker shows up as a failure.
        var lines = text.Split('\n');
        return Array.FindIndex(lines, l => l.Contains(Marker, StringComparison.Ordinal)) + 1;
    }

    /// <summary>
    /// Looks only at the top-level objects of the active scene and returns null when none has the
    /// name; children must be reached through the Transform.
    /// </summary>
    private SceneObject? Root(string name) => _world!.Scenes.ActiveScene.GetRootObjects().FirstOrDefault(o => o.Name == name);

    /// <summary>
    /// The columns are a label for failure messages, the scene snippet, the expected code, the
    /// object path and the field path. Null means the report must leave that part empty, not that
    /// it goes unchecked. Field paths start with the component type and index lists from 0, so
    /// "FxFields.numbers[1]" is the second element. A new row needs exactly one mistake and one
    /// marker on the line of the offending value, and it must leave the "Ok" object valid.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?> Mistakes => new()
    {
        { "unknown component", """{ "name": "Door", "components": [{ "type": "FxLok" /*!*/ }] }""", ContentErrors.UnknownType, "Door", null },
        { "ambiguous component", """{ "name": "Door", "components": [{ "type": "FxTwin" /*!*/ }] }""", ContentErrors.AmbiguousType, "Door", null },
        { "not a component", """{ "name": "Door", "components": [{ "type": "FxRecord" /*!*/ }] }""", ContentErrors.WrongTypeKind, "Door", null },
        { "entry without type", """{ "name": "Door", "components": [{ "code": "1" } /*!*/] }""", ContentErrors.BadComponentEntry, "Door", null },
        { "unknown object key", "{ \"name\": \"Door\",\n  \"positon\": [1, 2, 3] /*!*/ }", ContentErrors.UnknownKey, "Door", null },
        { "unknown field", "{ \"name\": \"Door\", \"components\": [{ \"type\": \"FxLock\",\n  \"cod\": \"1\" /*!*/ }] }", ContentErrors.UnknownField, "Door", "FxLock.cod" },
        { "text for a number", """{ "name": "F", "components": [{ "type": "FxFields", "count": "seven" /*!*/ }] }""", ContentErrors.BadValue, "F", "FxFields.count" },
        { "number out of range", """{ "name": "F", "components": [{ "type": "FxFields", "small": 256 /*!*/ }] }""", ContentErrors.BadValue, "F", "FxFields.small" },
        { "fraction for an int", """{ "name": "F", "components": [{ "type": "FxFields", "count": 1.5 /*!*/ }] }""", ContentErrors.BadValue, "F", "FxFields.count" },
        { "null for an int", """{ "name": "F", "components": [{ "type": "FxFields", "count": null /*!*/ }] }""", ContentErrors.BadValue, "F", "FxFields.count" },
        { "unknown enum name", """{ "name": "F", "components": [{ "type": "FxFields", "mode": "Runing" /*!*/ }] }""", ContentErrors.UnknownName, "F", "FxFields.mode" },
        { "unknown flag name", """{ "name": "F", "components": [{ "type": "FxFields", "flags": ["A", "D"] /*!*/ }] }""", ContentErrors.UnknownName, "F", "FxFields.flags" },
        { "unknown layer", """{ "name": "F", "layer": "Nope" /*!*/ }""", ContentErrors.UnknownName, "F", "layer" },
        { "text for a flag", """{ "name": "F", "active": "yes" /*!*/ }""", ContentErrors.BadValue, "F", "active" },
        { "fraction in a grid cell", """{ "name": "F", "components": [{ "type": "FxFields", "cell": [1, 2.5] /*!*/ }] }""", ContentErrors.BadValue, "F", "FxFields.cell" },
        { "short vector", """{ "name": "F", "components": [{ "type": "FxFields", "offset": [1] /*!*/ }] }""", ContentErrors.BadValue, "F", "FxFields.offset" },
        { "bad colour", """{ "name": "F", "components": [{ "type": "FxFields", "tint": "red" /*!*/ }] }""", ContentErrors.BadValue, "F", "FxFields.tint" },
        { "bad list element", "{ \"name\": \"F\", \"components\": [{ \"type\": \"FxFields\", \"numbers\": [1,\n  \"x\" /*!*/, 3] }] }", ContentErrors.BadValue, "F", "FxFields.numbers[1]" },
        { "unknown record field", "{ \"name\": \"F\", \"components\": [{ \"type\": \"FxFields\", \"records\": [{},\n  { \"kee\": \"x\" } /*!*/] }] }", ContentErrors.UnknownField, "F", "FxFields.records[1].kee" },
        { "unsupported field type", """{ "name": "F", "components": [{ "type": "FxFields", "table": {} /*!*/ }] }""", ContentErrors.UnsupportedFieldType, "F", "FxFields.table" },
        { "dangling object path", """{ "name": "L", "components": [{ "type": "FxLinks", "other": "Room/Nope" /*!*/ }] }""", ContentErrors.DanglingReference, "L", "FxLinks.other" },
        { "dangling relative path", """{ "name": "L", "components": [{ "type": "FxLinks", "other": "../../Ok" /*!*/ }] }""", ContentErrors.DanglingReference, "L", "FxLinks.other" },
        { "component not on object", """{ "name": "L", "components": [{ "type": "FxLinks", "lockRef": "L" /*!*/ }] }""", ContentErrors.MissingComponent, "L", "FxLinks.lockRef" },
        { "interface not on object", """{ "name": "L", "components": [{ "type": "FxLinks", "switches": ["Ok", "L" /*!*/] }] }""", ContentErrors.MissingComponent, "L", "FxLinks.switches[1]" },
        { "missing image", """{ "name": "F", "components": [{ "type": "FxFields", "icon": "sprites/nope.png" /*!*/ }] }""", ContentErrors.MissingAsset, "F", "FxFields.icon" },
        { "not an image", """{ "name": "F", "components": [{ "type": "FxFields", "icon": "build.json" /*!*/ }] }""", ContentErrors.UnreadableAsset, "F", "FxFields.icon" },
        { "missing sound", """{ "name": "F", "components": [{ "type": "FxFields", "sound": "sounds/none.wav" /*!*/ }] }""", ContentErrors.MissingAsset, "F", "FxFields.sound" },
        { "missing data asset", """{ "name": "F", "components": [{ "type": "FxFields", "data": "NoSuch" /*!*/ }] }""", ContentErrors.MissingAsset, "F", "FxFields.data" },
        { "data asset of another type", """{ "name": "F", "components": [{ "type": "FxFields", "data": "Mat" /*!*/ }] }""", ContentErrors.WrongAssetType, "F", "FxFields.data" },
        { "missing template", """{ "template": "ui/Nope" /*!*/ }""", ContentErrors.MissingAsset, "Nope", "template" },
        { "missing template field", """{ "name": "F", "components": [{ "type": "FxFields", "prefab": { "template": "ui/Nope" } /*!*/ }] }""", ContentErrors.MissingAsset, "F", "FxFields.prefab" },
        { "override of a missing object", """{ "template": "ui/Button", "overrides": [{ "path": "Lable" /*!*/, "active": false }] }""", ContentErrors.DanglingReference, "Button", "overrides" },
        { "override of a missing component", """{ "template": "ui/Button", "overrides": [{ "path": "Label", "component": "FxLamp" /*!*/, "fields": { "lit": true } }] }""", ContentErrors.MissingComponent, "Button/Label", null },
        { "unknown event method", "{ \"name\": \"D\", \"components\": [{ \"type\": \"FxLock\", \"onOpen\": [\n  { \"target\": \"Ok\", \"component\": \"FxLock\",\n    \"method\": \"Opne\" /*!*/ }] }] }", ContentErrors.UnknownMethod, "D", "FxLock.onOpen[0]" },
        { "event method with the wrong argument", """{ "name": "D", "components": [{ "type": "FxLock", "onOpen": [{ "target": "Ok#FxLock", "method": "Open", "arg": 3 /*!*/ }] }] }""", ContentErrors.UnknownMethod, "D", "FxLock.onOpen[0]" },
        { "event target missing", """{ "name": "D", "components": [{ "type": "FxLock", "onOpen": [{ "target": "Nope" /*!*/, "method": "Open" }] }] }""", ContentErrors.DanglingReference, "D", "FxLock.onOpen[0]" },
        { "passing a missing argument", """{ "name": "D", "components": [{ "type": "FxLock", "onOpen": [{ "target": "Ok#FxLock", "method": "Open", "pass": true /*!*/ }] }] }""", ContentErrors.BadEventCall, "D", "FxLock.onOpen[0]" },
        { "switching off a transform", """{ "name": "T", "components": [{ "type": "Transform", "enabled": false /*!*/ }] }""", ContentErrors.BadComponentEntry, "T", "Transform.enabled" },
        { "key written twice", "{ \"name\": \"Door\",\n  \"name\": \"Other\" /*!*/ }", ContentErrors.DuplicateKey, null, null },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_reported_once_where_it_is_and_the_rest_loads(string what, string objects, string code, string? objectPath, string? field)
    {
        var (library, text) = Load(objects);

        // Exactly one report is required, so a mistake that also sets off follow-up reports fails
        // here.
        var d = Assert.Single(library.Diagnostics);
        // Written as a condition rather than an equality so that the message can name the row and
        // print the whole diagnostic.
        Assert.True(d.Code == code, $"{what}: expected {code}, got {d}");
        Assert.Equal((SceneFile, MarkedLine(text)), (d.File, d.Line));
        Assert.Equal((objectPath, field), (d.ObjectPath, d.Field));
        Assert.Equal("ok", Root("Ok")!.GetComponent<FxLock>()!.code);

        // Logged once as an error naming the file and line; loading the scene again adds nothing.
        var logged = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(code, StringComparison.Ordinal));
        // The prefix reads like "scenes/Test.scene.json:2:", so the place can be found from the
        // log alone.
        Assert.Contains($"{SceneFile}:{d.Line}:", logged.Text, StringComparison.Ordinal);
        // The same library serves the second load, and it must remember what it has already
        // reported, both in Diagnostics and in the log.
        _world!.Scenes.LoadScene("Test");
        Assert.Single(library.Diagnostics);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(code, StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_line_names_the_object_as_context_and_bad_values_leave_defaults()
    {
        // Three mistakes in two objects: the text for count, the true among the numbers, and the
        // path "Nope". The good values beside them must still be applied.
        var (library, _) = Load("""
            { "name": "F", "components": [{ "type": "FxFields", "count": "x", "speed": 3, "numbers": [1, true, 3] }] },
            { "name": "L", "components": [{ "type": "FxLinks", "other": "Nope", "lockRef": "Ok" }] }
            """);
        Assert.Equal(3, library.Diagnostics.Count);
        var fields = Root("F")!.GetComponent<FxFields>()!;
        // The rejected count keeps 7, the value a new FxFields starts with, while speed is set as
        // written.
        Assert.Equal((7, 3f), (fields.count, fields.speed));
        // The bad element leaves 0 in its place instead of being dropped, so the 3 after it keeps
        // index 2.
        Assert.Equal([1, 0, 3], fields.numbers);
        var links = Root("L")!.GetComponent<FxLinks>()!;
        Assert.Null(links.other);
        // "Ok" comes later in the file than "L", so references must be resolved after all the
        // objects exist.
        Assert.Same(Root("Ok")!.GetComponent<FxLock>(), links.lockRef);
        Assert.Contains(_log.Entries, e => e.Context == "L" && e.Text.Contains(ContentErrors.DanglingReference, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[ { \"name\": \"A\" }, \n { \"name\": \"B\" \"tag\": \"x\" } ]", 2)]
    [InlineData("[ { \"name\": \"A\" },\n\n { \"name\": ", 3)]
    [InlineData("\n\n", 1)]
    [InlineData("{ \"name\": \"A\" }", 1)]
    public void A_file_that_is_not_a_list_of_objects_is_refused_with_one_report(string text, int line)
    {
        // Written directly, because Load would add brackets and the sentinel and so change what is
        // being tested.
        _folder.Write(SceneFile, text);
        var library = new ContentLibrary(_folder.Root);
        _world = new World(new ContentSceneSource(library));

        // Refused like a scene without a file: loading it would show an empty room.
        Assert.False(_world.Scenes.Source.Contains("Test"));
        Assert.False(_world.Scenes.LoadScene("Test"));
        // The second attempt must fail as well, yet add no second report to the single one
        // expected below.
        Assert.False(_world.Scenes.LoadScene("Test"));

        var d = Assert.Single(library.Diagnostics);
        // Two codes are allowed because the rows cover both broken JSON and sound JSON of the
        // wrong shape.
        Assert.True(d.Code is ContentErrors.BadJson or ContentErrors.BadFileShape, d.ToString());
        Assert.Equal((SceneFile, line), (d.File, d.Line));
        // The scene source can also say why the load failed, and its text names the file.
        Assert.Contains(SceneFile, _world.Scenes.Source.LoadProblem("Test"));
        // A refused load must not make the scene active.
        Assert.NotEqual("Test", _world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Mistakes_inside_a_template_point_into_the_template_file_once_however_many_copies()
    {
        _folder.Write("resources/Broken.template.json", """
            {
              "name": "Broken",
              "components": [{ "type": "FxLock", "code": 5 }],
              "children": [{ "name": "Child", "components": [{ "type": "Nope" }] }]
            }
            """);
        // The template is placed twice, yet its two mistakes are expected once apiece, with lines
        // counted in the template file and not in the scene.
        var (library, _) = Load("""{ "template": "Broken" }, { "template": "Broken", "name": "Second" }""");
        // Ordered by line so that the order of reporting does not matter. The object path is the
        // one inside the template, "Broken/Child", whatever name a copy is given.
        Assert.Equal(
            [(ContentErrors.BadValue, 3, "Broken", "FxLock.code"), (ContentErrors.UnknownType, 4, "Broken/Child", null)],
            library.Diagnostics.OrderBy(d => d.Line).Select(d => (d.Code, d.Line, d.ObjectPath, d.Field)));
        Assert.All(library.Diagnostics, d => Assert.Equal("resources/Broken.template.json", d.File));
        // The refused value leaves the lock's starting code "000", and the child still exists
        // although its component could not be made.
        Assert.Equal("000", Root("Second")!.GetComponent<FxLock>()!.code);
        Assert.Equal("Child", Root("Second")!.Transform.GetChild(0).Name);
    }

    [Fact]
    public void A_template_placed_inside_itself_is_reported_and_the_rest_of_it_loads()
    {
        _folder.Write("resources/Loop.template.json", """
            {
              "name": "Loop",
              "components": [{ "type": "FxLock", "code": "loop" }],
              "children": [{ "template": "Loop", "name": "Inner" }]
            }
            """);
        var (library, _) = Load("""{ "template": "Loop" }""");
        var d = Assert.Single(library.Diagnostics);
        Assert.Equal((ContentErrors.TemplateCycle, "resources/Loop.template.json", 4), (d.Code, d.File, d.Line));
        // The outer object loads in full, with its own code. The inner one is allowed a single
        // component, which Skip(1) passes over; anything beyond it would mean that the template
        // had been expanded again.
        var loop = Root("Loop")!;
        Assert.Equal("loop", loop.GetComponent<FxLock>()!.code);
        // The inner placement stays as an empty object so the shape of the file holds.
        Assert.Empty(loop.Transform.GetChild(0).SceneObject.Components.Skip(1));
    }

    [Fact]
    public void Full_type_names_settle_an_ambiguous_short_name_and_nested_types_use_a_dot()
    {
        // Two classes share the short name FxTwin, so only the namespace tells them apart. The
        // nested class is written "FxHost.Inner", with a dot where .NET reflection names use a
        // plus sign.
        var (library, _) = Load("""
            { "name": "T", "components": [
                { "type": "Orrery.Engine.Tests.Content.Twins.FxTwin" },
                { "type": "Orrery.Engine.Tests.Content.Other.FxTwin" },
                { "type": "FxHost.Inner", "depth": 3 } ] }
            """);
        Assert.Empty(library.Diagnostics);
        var t = Root("T")!;
        Assert.NotNull(t.GetComponent<Twins.FxTwin>());
        Assert.NotNull(t.GetComponent<Other.FxTwin>());
        Assert.Equal(3, t.GetComponent<FxHost.Inner>()!.depth);
    }

    [Fact]
    public void Omitted_fields_keep_the_initialisers_of_a_new_component()
    {
        // One value stands directly in the component entry and the other in its "fields" object;
        // both forms may be mixed.
        var (library, _) = Load("""{ "name": "F", "components": [{ "type": "FxFields", "count": 1, "fields": { "label": "set" } }] }""");
        Assert.Empty(library.Diagnostics);
        var loaded = Root("F")!.GetComponent<FxFields>()!;
        // A component made with plain new holds only its initialisers, which makes it the
        // yardstick for the fields the file leaves out.
        var fresh = new FxFields();
        foreach (var f in SerializedFields.Of(typeof(FxFields)))
        {
            // These two were set in the file and are compared on their own at the end.
            if (f.Name is "count" or "label") continue;
            var (a, b) = (f.GetValue(fresh), f.GetValue(loaded));
            // The two components hold separate list and record instances, so Equals could fail on
            // equal contents. Lists are therefore compared element by element and an FxRecord by
            // its members. Text is enumerable too, but is kept out of the list branch because
            // Equals already compares it by value.
            if (a is System.Collections.IEnumerable ea && b is System.Collections.IEnumerable eb && a is not string)
                Assert.Equal(ea.Cast<object?>(), eb.Cast<object?>());
            else if (a is FxRecord ra && b is FxRecord rb)
                Assert.Equal((ra.key, ra.amount, ra.at), (rb.key, rb.amount, rb.at));
            else
                Assert.True(Equals(a, b), $"{f.Name}: {a} != {b}");
        }
        Assert.Equal((1, "set"), (loaded.count, loaded.label));
    }

    [Fact]
    public void The_build_list_reports_missing_and_repeated_scenes_and_refuses_to_load_them()
    {
        _folder.Write("build.json", """
            {
              "scenes": ["Test",
                "Missing",
                "Test"],
            }
            """);
        var (library, _) = Load("""{ "name": "A" }""");
        Assert.Equal([("build.json", 3), ("build.json", 4)], library.Diagnostics.Select(d => (d.File, d.Line)));
        Assert.All(library.Diagnostics, d => Assert.Equal(ContentErrors.BadBuildList, d.Code));
        // The repeated entry is dropped, but the missing scene stays in the list; only loading it
        // is refused.
        Assert.Equal(["Test", "Missing"], _world!.Scenes.BuildList);
        Assert.False(_world.Scenes.LoadScene("Missing"));
        // The failed load leaves the scene that was already open in place.
        Assert.Equal("Test", _world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_null_object_argument_binds_to_a_method_taking_a_component()
    {
        // A null argument has no type of its own to pick a method by, so the binding has to accept
        // it for the component parameter of Light. The event is aimed at the lock that owns it.
        var (library, _) = Load("""{ "name": "D", "components": [{ "type": "FxLock", "onOpen": [{ "target": "D#FxLock", "method": "Light", "arg": null }] }] }""");
        Assert.Empty(library.Diagnostics);
        var fxLock = Root("D")!.GetComponent<FxLock>()!;
        // Counts the calls bound from the file, which proves that the entry was kept before Invoke
        // runs it.
        Assert.Equal(1, fxLock.onOpen.PersistentCallCount);
        fxLock.onOpen.Invoke();
        Assert.Null(fxLock.LastLamp);
        // An error logged during loading or by the call would show up here.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_fine()
    {
        var text = "\uFEFF// a comment\n[ /* block */ { \"name\": \"A\", }, ]";
        _folder.Write(SceneFile, text);
        var library = new ContentLibrary(_folder.Root);
        _world = new World(new ContentSceneSource(library));
        _world.Scenes.LoadScene("Test");
        Assert.Empty(library.Diagnostics);
        Assert.Equal("A", Assert.Single(_world.Scenes.ActiveScene.GetRootObjects()).Name);
    }
}
