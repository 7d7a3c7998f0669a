/*
 * Loads the Basic fixture's Hall scene through a world and compares the live objects with what the
 * fixture's files say. The constructor registers the test types, clears the shared callback list,
 * points the asset provider at the same library as the scene source, and only then loads Hall. The
 * tests reach objects through Root and At and check values, references, event bindings, template
 * copies and callback order. Because the provider and the list are static, Dispose puts the
 * earlier provider back and each new instance empties the list.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Resources;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Content;

/// <summary>The Basic fixture loaded through the scene manager, the way the game loads its scenes.</summary>
public sealed class SceneLoadingTests : IDisposable
{
    private readonly ContentLibrary _library;
    private readonly World _world;
    /// <summary>
    /// Read by the field initialiser, before the constructor body replaces the provider.
    /// </summary>
    private readonly IResourceProvider? _previousProvider = Assets.Provider;

    public SceneLoadingTests()
    {
        // Must come before the load, as the fixture's component names refer to types in this
        // assembly.
        ContentTypes.Register(typeof(SceneLoadingTests).Assembly);
        // The list is static and would still hold the callbacks of an earlier test.
        FxLife.Calls.Clear();
        _library = new ContentLibrary(ContentFolder.Fixture("Basic"));
        _world = new World(new ContentSceneSource(_library));
        Assets.Provider = new ContentResourceProvider(_library);
        // Subscribed before the load, so "loaded Hall" is recorded and its place after the Awake
        // and OnEnable calls can be checked.
        _world.Scenes.SceneLoaded += (scene, _) => FxLife.Calls.Add($"loaded {scene.Name}");
        _world.Scenes.LoadScene("Hall");
    }

    public void Dispose()
    {
        // The provider is shared by the whole process; left in place, it would serve this
        // fixture's library to other tests.
        Assets.Provider = _previousProvider;
        _world.Dispose();
    }

    /// <summary>
    /// Searches the active scene at the time of the call, so it follows a scene change. It throws
    /// when no root has the name; of two alike it takes the first.
    /// </summary>
    private SceneObject Root(string name) => _world.Scenes.ActiveScene.GetRootObjects().First(o => o.Name == name);

    /// <summary>
    /// Walks one child per path part: "Room/Door" takes the root Room, then its child Door.
    /// Inactive children are found too, as "Room/Off" shows.
    /// </summary>
    private SceneObject At(string path)
    {
        var parts = path.Split('/');
        var t = Root(parts[0]).Transform;
        foreach (var part in parts.Skip(1)) t = t.Find(part)!;
        return t.SceneObject;
    }

    [Fact]
    public void The_fixture_loads_without_a_single_diagnostic()
    {
        Assert.Empty(_library.Diagnostics);
        Assert.Equal(["Hall", "Study"], _world.Scenes.BuildList);
        Assert.Equal(0, _world.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Objects_keep_file_order_hierarchy_and_placement_as_written()
    {
        Assert.Equal(["Room", "Links", "Later", "OkButton", "Button"], _world.Scenes.ActiveScene.GetRootObjects().Select(o => o.Name));
        var room = Root("Room");
        Assert.Equal(["Door", "Lamp", "Off"], room.Transform.Children.Select(c => c.Name));
        Assert.Equal("Room", room.Tag);
        Assert.Equal(Layers.Water, room.Layer);
        Assert.Equal(new Vector3(1, 2, 3), room.Transform.LocalPosition);
        // Euler angles are kept as written, not wrapped.
        Assert.Equal(450f, room.Transform.LocalEulerAngles.z);
        Assert.Equal(new Vector3(2, 3, 1), room.Transform.LocalScale);
        Assert.False(At("Room/Off").ActiveSelf);
        Assert.Equal("Untagged", At("Room/Door").Tag);

        var door = At("Room/Door");
        // The Transform comes first, then the components in order; the disabled FxLamp still holds
        // its place.
        Assert.Equal([typeof(Transform), typeof(FxLock), typeof(FxLamp), typeof(FxLife)], door.Components.Select(c => c.GetType()));
        Assert.False(door.GetComponent<FxLamp>()!.Enabled);
        Assert.Equal(2, Root("Links").GetComponent<FxHost.Inner>()!.depth);
    }

    /// <summary>
    /// Pairs a field name with the value expected after loading. The number for "big" is 2^53 + 1,
    /// which a double cannot hold, so it survives only if it is read as an integer. The byte case
    /// is the largest a byte can take.
    /// </summary>
    public static TheoryData<string, object?> FieldValues => new()
    {
        { "flag", true },
        { "count", -12 },
        { "speed", 2.25f },
        { "precise", 0.1 },
        { "big", 9007199254740993L },
        { "small", (byte)255 },
        { "label", "hello \"world\"" },
        { "letter", 'z' },
        { "mode", FxMode.Running },
        { "flags", FxFlags.A | FxFlags.C },
        { "offset", new Vector2(1.5f, -2f) },
        { "cell", new Vector2Int(4, -3) },
        { "target", new Vector3(1, 2, 0) },
        { "tint", new Color(1f, 0f, 0f, 128 / 255f) },
        { "mask", new LayerMask((1 << Layers.Default) | (1 << Layers.UI)) },
        { "optional", 4 },
        { "secret", 9 },
    };

    [Theory]
    [MemberData(nameof(FieldValues))]
    public void Scalar_fields_take_the_written_value(string field, object? expected)
    {
        var fields = Root("Later").GetComponent<FxFields>()!;
        // Looking the field up through SerializedFields reaches the private "secret" as well as
        // the public ones.
        Assert.Equal(expected, SerializedFields.Find(typeof(FxFields), field)!.GetValue(fields));
    }

    [Fact]
    public void Lists_records_assets_and_terms_take_the_written_value()
    {
        var f = Root("Later").GetComponent<FxFields>()!;
        Assert.Equal(new Rect(0, 0, 10, 5).ToString(), f.area.ToString());
        Assert.Equal([3, 1, 2], f.numbers);
        Assert.Equal(["a", "b"], f.words);
        // A record given in part keeps the initialiser's values for the rest.
        Assert.Equal(("rec", 5), (f.record.key, f.record.amount));
        Assert.Equal(2, f.records.Count);
        Assert.Equal(("first", 2, new Vector2(1, 1)), (f.records[0].key, f.records[0].amount, f.records[0].at));
        // List elements start from FxRecord's own defaults, so this one has amount 1, whereas the
        // single record field above kept the 5 of its component.
        Assert.Equal(("", 1), (f.records[1].key, f.records[1].amount));
        Assert.Equal("ITEM_KEY", f.title!.Term);

        Assert.Equal(("door", "sprites/door.png", 4, 2), (f.icon!.Name, f.icon.Path, f.icon.PixelWidth, f.icon.PixelHeight));
        // The same picture named twice gives one shared Sprite, not two equal ones.
        Assert.Same(f.icon, f.frames[0]);
        Assert.Equal((3, 5, 50f, Vector2.zero), (f.frames[1].PixelWidth, f.frames[1].PixelHeight, f.frames[1].PixelsPerUnit, f.frames[1].Pivot));
        Assert.Equal(("click", "sounds/click.wav"), (f.sound!.Name, f.sound.Path));
        // The last argument is a precision: the lengths are compared to four decimal places.
        Assert.Equal(0.25f, f.sound.Length, 4);
        // The path without its extension leads to the same clip instance.
        Assert.Same(_library.LoadClip("sounds/click"), f.sound);
    }

    [Fact]
    public void References_reach_objects_components_interfaces_forwards_and_templates()
    {
        var links = Root("Links").GetComponent<FxLinks>()!;
        var door = At("Room/Door");
        var lamp = At("Room/Lamp");
        Assert.Same(door, links.other);
        Assert.Same(lamp.Transform, links.place);
        Assert.Same(door.GetComponent<FxLock>(), links.lockRef);
        Assert.Same(lamp.GetComponent<FxLamp>(), links.switchRef);
        // Elements typed by an interface take the first component that implements it unless one is named.
        Assert.Equal<object>([door.GetComponent<FxLock>()!, lamp.GetComponent<FxLamp>()!, door.GetComponent<FxLamp>()!], links.switches.Cast<object>());
        // The element type is the base class Component, so a Transform may stand in the list
        // beside an FxLamp.
        Assert.Equal<object>([door.GetComponent<FxLamp>()!, door.Transform], links.parts);
        // Later comes after Links in the scene, so this link can only be set once the later object
        // exists.
        Assert.Same(Root("Later").GetComponent<FxFields>(), links.forward);
        Assert.Same(Root("Links"), links.self);
        Assert.Same(Root("Room"), links.parentRef);
        Assert.Same(lamp.GetComponent<FxLamp>(), links.sibling);

        var template = _library.LoadTemplate("ui/Button")!;
        // The field holds the library's template itself, not a copy, and a template belongs to no
        // scene, hence the null below.
        Assert.Same(template, links.prefab);
        Assert.Same(template.GetComponent<FxLock>(), links.fromTemplate);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Event_lists_call_the_bound_methods_with_static_and_passed_arguments()
    {
        var door = At("Room/Door");
        var lamp = At("Room/Lamp");
        var fxLock = door.GetComponent<FxLock>()!;
        // Bound calls keep their order, which the index used on the next line relies on.
        Assert.Equal(["Toggle", "SetActive", "Open"], Enumerable.Range(0, fxLock.onOpen.PersistentCallCount).Select(fxLock.onOpen.GetPersistentMethodName));
        Assert.Same(lamp, fxLock.onOpen.GetPersistentTarget(1));
        var heard = 0;
        // A listener added in code has to run alongside the three bound calls.
        fxLock.onOpen.AddListener(() => heard++);

        fxLock.onOpen.Invoke();
        Assert.False(lamp.GetComponent<FxLamp>()!.lit);
        Assert.False(lamp.ActiveSelf);
        // Opened at 1 also shows that Toggle went to another component: on the lock it would have
        // brought the count to 0.
        Assert.Equal(1, fxLock.Opened);
        Assert.Equal(1, heard);

        fxLock.onValue.Invoke(5);
        Assert.Equal(5, fxLock.Total);
        // The 5 passed to Invoke reaches Add, while SetGauge gets the fixed 2 stored in its
        // binding.
        Assert.Equal(2f, fxLock.Gauge);
        Assert.Equal(EventArgumentMode.Float, fxLock.onValue.PersistentCalls[1].Mode);

        fxLock.onText.Invoke("said");
        Assert.Equal("said", fxLock.LastText);
        // One Invoke fed both calls: SetText took the passed text, and Light took the lamp stored
        // as its argument.
        Assert.Same(lamp.GetComponent<FxLamp>(), fxLock.LastLamp);
    }

    [Fact]
    public void Template_instances_are_copies_with_their_overrides_and_their_own_internal_links()
    {
        var ok = Root("OkButton");
        var plain = Root("Button");
        Assert.Equal(new Vector3(5, 0, 0), ok.Transform.LocalPosition);
        Assert.Equal("1234", ok.GetComponent<FxLock>()!.code);
        var label = ok.Transform.Find("Label")!.SceneObject;
        Assert.False(label.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), label.Transform.LocalPosition);
        Assert.True(label.GetComponent<FxLamp>()!.lit);
        Assert.False(label.GetComponent<FxLamp>()!.Enabled);
        // Extra belongs to this copy only and comes after the child taken from the template.
        Assert.Equal(["Label", "Extra"], ok.Transform.Children.Select(c => c.Name));

        // The plain copy and the template itself keep the template's values.
        Assert.Equal("0000", plain.GetComponent<FxLock>()!.code);
        var plainLabel = plain.Transform.Find("Label")!.SceneObject;
        Assert.True(plainLabel.ActiveSelf);
        Assert.False(plainLabel.GetComponent<FxLamp>()!.lit);
        var template = _library.LoadTemplate("ui/Button")!;
        Assert.Equal("0000", template.GetComponent<FxLock>()!.code);

        // The event list of each copy points into that copy.
        Assert.Same(label.GetComponent<FxLamp>(), ok.GetComponent<FxLock>()!.onOpen.GetPersistentTarget(0));
        Assert.Same(plainLabel.GetComponent<FxLamp>(), plain.GetComponent<FxLock>()!.onOpen.GetPersistentTarget(0));
    }

    [Fact]
    public void Data_assets_load_once_and_may_refer_to_themselves()
    {
        var data = Root("Later").GetComponent<FxFields>()!.data!;
        Assert.Equal(("FxList", "List"), (data.Name, data.title));
        Assert.Equal([("k1", 3), ("k2", 1)], data.entries.Select(e => (e.key, e.amount)));
        // The asset's link to itself must give the instance being loaded; reading the file again
        // for each link would not end.
        Assert.Same(data, data.next);
        // The provider and the scene source share one library, so both routes return the same
        // instance.
        Assert.Same(data, Assets.Load<FxData>("FxList"));
        Assert.Same(Root("Later").GetComponent<FxFields>()!.icon, data.picture);
    }

    [Fact]
    public void The_scene_manager_runs_the_lifecycle_after_building_and_again_across_a_scene_change()
    {
        // Object by object in hierarchy order; the switched-off object gets nothing; the template never does.
        Assert.Equal(
            ["room.Awake", "room.OnEnable", "door.Awake", "door.OnEnable", "lamp.Awake", "lamp.OnEnable",
             "button.Awake", "button.OnEnable", "button.Awake", "button.OnEnable", "loaded Hall"],
            FxLife.Calls);
        // Emptied before each stretch, so that the next comparison sees only its own callbacks.
        FxLife.Calls.Clear();
        // Start waits for the first step; it was not among the callbacks of the load.
        _world.Step(1 / 60f);
        Assert.Equal(["room.Start", "door.Start", "lamp.Start", "button.Start", "button.Start"], FxLife.Calls);

        FxLife.Calls.Clear();
        _world.Scenes.LoadScene("Study");
        // The old scene is disabled completely before any of it is destroyed, and only then does
        // the new one wake. The button lines come in pairs because both copies of the template
        // carry the same label.
        Assert.Equal(
            ["room.OnDisable", "door.OnDisable", "lamp.OnDisable", "button.OnDisable", "button.OnDisable",
             "room.OnDestroy", "door.OnDestroy", "lamp.OnDestroy", "button.OnDestroy", "button.OnDestroy",
             "desk.Awake", "desk.OnEnable", "loaded Study"],
            FxLife.Calls);

        // Coming back builds the hall afresh from its file.
        _world.Scenes.LoadScene("Hall");
        Assert.Equal("0000", Root("Button").GetComponent<FxLock>()!.code);
        Assert.Empty(_library.Diagnostics);
    }

    [Fact]
    public void Templates_load_through_assets_and_copies_come_alive_in_the_scene()
    {
        var template = Assets.Load<SceneObject>("ui/Button")!;
        Assert.Same(template, Assets.Load<SceneObject>("ui/Button"));
        // Asking for a component type returns that component on the template's root object.
        Assert.Same(template.GetComponent<FxLock>(), Assets.Load<FxLock>("ui/Button"));
        Assert.Null(Assets.Load<SceneObject>("ui/Nothing"));
        Assert.Same(_library.LoadSprite("sprites/door.png"), Assets.Load<Sprite>("sprites/door.png"));
        Assert.IsType<AudioClip>(Assets.Load<AudioClip>("sounds/click.wav"));
        // An asset of another type gives null. As the last check shows, neither this nor the
        // missing path leaves a diagnostic.
        Assert.Null(Assets.Load<FxData>("ui/Button"));

        FxLife.Calls.Clear();
        // The copy gets Awake and OnEnable within this call, without a step, and joins the active
        // scene; the template stays silent.
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(["button.Awake", "button.OnEnable"], FxLife.Calls);
        Assert.Same(_world.Scenes.ActiveScene, copy.Scene);
        Assert.Same(copy.Transform.Find("Label")!.SceneObject.GetComponent<FxLamp>(), copy.GetComponent<FxLock>()!.onOpen.GetPersistentTarget(0));
        Assert.Empty(_library.Diagnostics);
    }
}
