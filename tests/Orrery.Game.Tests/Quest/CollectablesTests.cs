/*
 * Exercises named integer counters, from the static CollectablesManager that stores and announces
 * them to the components that react to them. The constructor declares two counters as a resource,
 * loads a room and records change events in _changes. Tests then call Add and check the store, the
 * log, the listeners of OnCollectableChange or the text of CollectableCounter. The declarations
 * have to be registered before the load, and a component's fields are set before its object is
 * switched on where its start behaviour is under test.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Quest.Collectables;

namespace Orrery.Game.Tests.Quest;

public sealed class CollectablesTests : IDisposable
{
    private readonly GameWorld _game;
    /// <summary>
    /// Holds counter name, new sum and the signed amount added, in the order announced.
    /// </summary>
    private readonly List<(string, int, int)> _changes = [];

    public CollectablesTests()
    {
        var source = new CodeSceneSource();
        // The order matters: a scene's build index is its place in this list, giving Boot 0, Menu
        // 1, Hall 2 and Study 3. The interface test relies on Study being the first scene past the
        // hidden three.
        foreach (var name in new[] { "Boot", "Menu", "Hall", "Study" }) source.Add(name, _ => { });
        _game = new GameWorld(source);
        var declared = new CollectablesList_SO();
        declared.counters = ["planets", "gears"];
        _game.Resources.Add(CollectablesManager.DeclarationsPath, declared);
        _game.Load("Hall");
        CollectablesManager.OnCollectableCountChange += (k, c, d) => _changes.Add((k, c, d));
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Adding_stores_the_sum_and_announces_it_and_adding_nothing_or_to_no_name_does_nothing()
    {
        // A zero amount and an empty name are both ignored without a stored key or an event.
        CollectablesManager.Add("planets", 0);
        CollectablesManager.Add("", 2);
        Assert.Empty(_changes);
        Assert.Empty(_game.Store.Snapshot());

        CollectablesManager.Add("planets", 2);
        // Counters may go below zero: 2 - 3 stores -1, and the event carries -1 with the
        // difference -3.
        CollectablesManager.Add("planets", -3);
        Assert.Equal([("planets", 2, 2), ("planets", -1, -3)], _changes);
        Assert.Equal(-1, _game.Store.GetInt("s_COLLECTABLES_planets", 0));
        Assert.Equal(-1, CollectablesManager.Get("planets"));
    }

    [Fact]
    public void An_undeclared_name_is_reported_and_a_sum_beyond_the_limit_stops_there()
    {
        CollectablesManager.Add("planest", 1);
        // The misspelled name is deliberate. An undeclared counter is refused with an error and
        // nothing is stored, so a typing mistake can't create a second counter.
        Assert.Equal(["Unknown collectable 'planest': it is not declared in 'CollectablesList'"], _game.Texts(LogLevel.Error));
        Assert.Empty(_game.Store.Snapshot());

        CollectablesManager.Add("gears", int.MaxValue);
        // One more than int.MaxValue would wrap to a negative number. The sum is held at the limit
        // and a warning is logged.
        CollectablesManager.Add("gears", 1);
        Assert.Equal(int.MaxValue, CollectablesManager.Get("gears"));
        Assert.Single(_game.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_condition_fires_its_false_list_until_the_fifth_planet_and_its_true_list_from_then_on()
    {
        var obj = new SceneObject("Orrery");
        // Kept inactive while the fields are filled in, so that the component first runs with its
        // finished condition.
        obj.SetActive(false);
        var watch = obj.AddComponent<OnCollectableChange>();
        watch.collectable = "planets";
        watch.condition = OnCollectableChange.Condition.GreaterOrEqual;
        watch.value = 5;
        var fired = new List<string>();
        watch.OnChange.AddListener(() => fired.Add("on"));
        watch.OnChangeInv.AddListener(() => fired.Add("off"));
        watch.OnChangeB.AddListener(b => fired.Add(b ? "T" : "F"));
        obj.SetActive(true);
        _game.Frames();
        // The condition is also evaluated once at start, with the count at 0. The listener that
        // takes a bool runs before the one for the outcome, so a false result gives "F" and then
        // "off".
        Assert.Equal(["F", "off"], fired);          // at start

        // Counts 1 to 4 fail the test against 5 and each adds "F", "off"; the fifth gives "T",
        // "on". The false list fires at each change, not just when the outcome flips.
        for (var i = 0; i < 5; i++) CollectablesManager.Add("planets", 1);
        CollectablesManager.Add("gears", 1);        // another counter is not watched
        Assert.Equal(["F", "off", "F", "off", "F", "off", "F", "off", "F", "off", "T", "on"], fired);
    }

    [Theory]
    [InlineData(OnCollectableChange.InvokeType.Always, true)]
    [InlineData(OnCollectableChange.InvokeType.IfActiveSelf, false)]
    [InlineData(OnCollectableChange.InvokeType.IfActiveInHierarchy, false)]
    public void A_condition_on_a_switched_off_object_fires_only_when_told_to_always(OnCollectableChange.InvokeType type, bool fires)
    {
        var obj = new SceneObject("Watch");
        var watch = obj.AddComponent<OnCollectableChange>();
        watch.collectable = "gears";
        watch.invokeType = type;
        var count = 0;
        watch.OnChangeB.AddListener(_ => count++);
        obj.SetActive(false);
        // No frame is run here, so the single call expected for Always comes from this change and
        // not from the start evaluation. The other two types are silent because the object itself
        // is off, which also makes it inactive in the hierarchy.
        CollectablesManager.Add("gears", 1);
        Assert.Equal(fires ? 1 : 0, count);
    }

    [Fact]
    public void A_counter_on_the_interface_shows_its_own_count_and_hides_in_the_first_three_scenes()
    {
        var hud = new SceneObject("HUD");
        hud.SetActive(false);
        // The label must outlive the room loads below, so its root object is made persistent.
        hud.AddComponent<PersistSceneObject>();
        var label = new SceneObject("Planets");
        label.Transform.SetParent(hud.Transform, false);
        var text = label.AddComponent<Text>();
        var counter = label.AddComponent<CollectableCounter>();
        counter.counterText = text;
        counter.key = "planets";
        CollectablesManager.Add("planets", 3);
        // Switched on after the count has reached 3, so the label has to read the current count on
        // its own and not wait for a change event.
        hud.SetActive(true);
        Assert.Equal("3/5", text.text);

        CollectablesManager.Add("gears", 1);
        Assert.Equal("3/5", text.text);
        CollectablesManager.Add("planets", 1);
        Assert.Equal("4/5", text.text);

        _game.Load("Boot");                          // build index 0
        Assert.False(label.ActiveSelf);
        _game.Load("Study");                         // 3
        Assert.True(label.ActiveSelf);
        _game.Load("Hall");                          // 2
        Assert.False(label.ActiveSelf);
        // Hiding the label leaves its last text in place.
        Assert.Equal("4/5", text.text);
    }
}
