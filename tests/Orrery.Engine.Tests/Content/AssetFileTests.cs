/*
 * Writes small content folders to disk, loads them through ContentLibrary and checks the resulting
 * objects and diagnostics. Load places a library behind a World and opens the scene "Test", so a
 * test must write its files first and dispose the world it gets back. Other tests ask the library
 * for an asset directly, run ContentValidator over the whole folder, or look for the content root
 * on disk.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Physics;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.Content;

/// <summary>Data assets of engine types, templates inside templates, and the validator over a whole folder.</summary>
public sealed class AssetFileTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public AssetFileTests()
    {
        // Makes the Fx types of this test assembly known by name; the JSON below could not name
        // them otherwise.
        ContentTypes.Register(typeof(AssetFileTests).Assembly);
        _folder.CopyFromBasic("sprites/door.png");
    }

    public void Dispose() => _folder.Dispose();

    private World Load(ContentLibrary library)
    {
        var world = new World(new ContentSceneSource(library));
        world.Scenes.LoadScene("Test");
        return world;
    }

    [Fact]
    public void Animation_clips_and_controllers_are_data_assets_with_nested_and_abstract_records()
    {
        _folder.Write("resources/anim/Open.asset.json", """
            {
              "type": "AnimationClip",
              "length": 1.5,
              "wrapMode": "Loop",
              "curves": [{ "path": "Lid", "property": "localPosition.y", "keys": [{ "time": 0, "value": 0 }, { "time": 1.5, "value": 2 }] }],
              "spriteCurves": [{ "path": "", "keys": [{ "time": 0, "sprite": "sprites/door.png" }] }],
              "events": [{ "time": 0.5, "functionName": "Opened", "stringParameter": "lid" }],
            }
            """);
        // Assets refer to each other by their path under resources without the ".asset.json"
        // ending, so "anim/Open" is the clip written above. States are linked by name instead: the
        // transition's "Open" is the second state. The behaviours list has an abstract element
        // type, hence the "$type" key that picks the concrete class.
        _folder.Write("resources/anim/Door.asset.json", """
            {
              "type": "AnimatorController",
              "parameters": [{ "name": "open", "type": "Trigger" }],
              "defaultState": "Closed",
              "states": [
                {
                  "name": "Closed",
                  "behaviours": [{ "$type": "FxStateNote", "note": "shut" }],
                  "transitions": [{ "destination": "Open", "conditions": [{ "parameter": "open", "mode": "If" }] }],
                },
                { "name": "Open", "clip": "anim/Open" },
              ],
            }
            """);
        _folder.Write("scenes/Test.scene.json", """[{ "name": "Door", "components": [{ "type": "Animator", "runtimeAnimatorController": "anim/Door" }] }]""");
        var library = new ContentLibrary(_folder.Root);
        using var world = Load(library);
        Assert.Empty(library.Diagnostics);

        var controller = Assert.IsType<AnimatorController>(SceneObject.Find("Door")!.GetComponent<Animator>()!.runtimeAnimatorController);
        // The animator's field and a direct LoadAsset must give one shared instance, not two equal
        // copies; the clip and the sprite are held to the same rule below.
        Assert.Same(library.LoadAsset("anim/Door"), controller);
        // The file has no "name" key at its top level, so the name "Door" comes from the asset's
        // path.
        Assert.Equal(("Door", AnimatorParameterType.Trigger, "Closed"), (controller.Name, controller.parameters[0].type, controller.defaultState));
        var closed = controller.states[0];
        Assert.Equal("shut", Assert.IsType<FxStateNote>(Assert.Single(closed.behaviours)).note);
        Assert.Equal(("Open", "open", AnimatorConditionMode.If), (closed.transitions[0].destination, closed.transitions[0].conditions[0].parameter, closed.transitions[0].conditions[0].mode));

        var clip = controller.states[1].clip!;
        Assert.Same(library.LoadAsset("anim/Open"), clip);
        Assert.Equal((1.5f, AnimationWrapMode.Loop, 2f), (clip.length, clip.wrapMode, clip.curves[0].keys[1].value));
        Assert.Same(library.LoadSprite("sprites/door.png"), clip.spriteCurves[0].keys[0].sprite);
        Assert.Equal(("Opened", "lid"), (clip.events[0].functionName, clip.events[0].stringParameter));
    }

    [Fact]
    public void An_abstract_record_without_its_kind_is_reported()
    {
        _folder.Write("resources/Door.asset.json", """
            { "type": "AnimatorController",
              "states": [{ "name": "A", "behaviours": [{ "note": "x" }, { "$type": "FxRecord" }] }] }
            """);
        var library = new ContentLibrary(_folder.Root);
        // A bad record does not sink the asset around it.
        Assert.NotNull(library.LoadAsset("Door"));
        Assert.Equal(
            [(ContentErrors.BadValue, 2, "states[0].behaviours[0]"), (ContentErrors.WrongTypeKind, 2, "states[0].behaviours[1]")],
            library.Diagnostics.Select(d => (d.Code, d.Line, d.Field)));
    }

    [Fact]
    public void Templates_may_hold_copies_of_other_templates_and_fields_named_like_keys_go_in_a_fields_object()
    {
        // The code "knob" is the starting value that the two copies below replace at different
        // levels: Left inside the cabinet template, Right from the scene.
        _folder.Write("resources/parts/Knob.template.json", """{ "name": "Knob", "components": [{ "type": "FxLock", "code": "knob" }] }""");
        _folder.Write("resources/Cabinet.template.json", """
            {
              "name": "Cabinet",
              "components": [{ "type": "FxLinks", "lockRef": "Cabinet/Left" }],
              "children": [
                { "template": "parts/Knob", "name": "Left", "overrides": [{ "component": "FxLock", "fields": { "code": "L" } }] },
                { "template": "parts/Knob", "name": "Right", "position": [1, 0, 0] },
              ],
            }
            """);
        // Values may be wrapped in a "fields" object. For the Image below this is needed, because
        // its own field "type" would clash with the key that names the component.
        _folder.Write("resources/Felt.asset.json", """{ "type": "PhysicsMaterial2D", "fields": { "friction": 0.7 } }""");
        _folder.Write("scenes/Test.scene.json", """
            [
              { "template": "Cabinet", "overrides": [{ "path": "Right", "component": "FxLock", "fields": { "code": "R" } }] },
              { "name": "Img", "components": [{ "type": "Image", "fields": { "type": "Filled" }, "enabled": false }] },
            ]
            """);
        var library = new ContentLibrary(_folder.Root);
        using var world = Load(library);
        Assert.Empty(library.Diagnostics);

        var cabinet = SceneObject.Find("Cabinet")!;
        var left = cabinet.Transform.Find("Left")!.SceneObject;
        Assert.Equal(("L", "R"), (left.GetComponent<FxLock>()!.code, cabinet.Transform.Find("Right")!.SceneObject.GetComponent<FxLock>()!.code));
        // The path "Cabinet/Left" written in the template must lead to the lock of the copy placed
        // in the scene.
        Assert.Same(left.GetComponent<FxLock>(), cabinet.GetComponent<FxLinks>()!.lockRef);
        // Overrides change the copies only; the Knob template keeps its own code.
        Assert.Equal("knob", library.LoadTemplate("parts/Knob")!.GetComponent<FxLock>()!.code);
        Assert.Equal(0.7f, library.LoadAsset<PhysicsMaterial2D>("Felt")!.friction);
        var image = SceneObject.Find("Img")!.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, false), (image.type, image.Enabled));
    }

    [Fact]
    public void The_validator_reports_every_file_of_a_folder_once()
    {
        // Here the mistake is "Gone", a listed scene without a file. The files below hold one
        // mistake apiece, so the expected list has one entry per file.
        _folder.Write("build.json", """{ "scenes": ["Test", "Gone"] }""");
        _folder.Write("scenes/Test.scene.json", """[{ "name": "A", "components": [{ "type": "FxLock", "cod": "1" }] }]""");
        // This scene is in a subfolder and not in the build list, yet it must be checked too.
        _folder.Write("scenes/extra/Unlisted.scene.json", """[{ "name": "B", "components": [{ "type": "Nope" }] }]""");
        _folder.Write("resources/Bad.template.json", """{ "name": "T", "children": [{ "name": "C", "layer": 40 }] }""");
        _folder.Write("resources/Bad.asset.json", """{ "type": "PhysicsMaterial2D", "friction": "high" }""");
        _folder.Write("resources/Broken.asset.json", """{ "type": """);
        // The name ends in neither ".asset.json" nor ".template.json", so the file's kind cannot
        // be told and its shape is reported.
        _folder.Write("resources/Stray.json", "{}");

        var found = ContentValidator.ValidateAll(_folder.Root);
        // Sorting by file keeps the test independent of the order in which the validator walks the
        // folder. Ordinal order puts capitals first, so "scenes/Test" comes before "scenes/extra".
        Assert.Equal(
            [
                ("build.json", ContentErrors.BadBuildList),
                ("resources/Bad.asset.json", ContentErrors.BadValue),
                ("resources/Bad.template.json", ContentErrors.BadValue),
                ("resources/Broken.asset.json", ContentErrors.BadJson),
                ("resources/Stray.json", ContentErrors.BadFileShape),
                ("scenes/Test.scene.json", ContentErrors.UnknownField),
                ("scenes/extra/Unlisted.scene.json", ContentErrors.UnknownType),
            ],
            found.Select(d => (d.File, d.Code)).OrderBy(x => x.File, StringComparer.Ordinal));
    }

    [Fact]
    public void The_content_root_is_found_from_an_explicit_path_or_by_walking_up()
    {
        Assert.Equal(_folder.Root, ContentRoot.Find(_folder.Root));
        // A game folder nested in the content folder: its "content" child holds a build.json,
        // which the search can recognise.
        var parent = Path.Combine(_folder.Root, "game");
        Directory.CreateDirectory(Path.Combine(parent, "content"));
        File.WriteAllText(Path.Combine(parent, "content", "build.json"), "{ \"scenes\": [] }");
        var deep = Path.Combine(parent, "bin", "Debug");
        Directory.CreateDirectory(deep);
        // Find accepts the content folder itself or a folder directly holding it, but does not
        // climb. FindFrom does climb, so from bin/Debug it reaches the same folder for which Find
        // returns null.
        Assert.Equal(Path.Combine(parent, "content"), ContentRoot.Find(parent));
        Assert.Equal(Path.Combine(parent, "content"), ContentRoot.FindFrom(deep));
        Assert.Null(ContentRoot.Find(deep));
    }
}
