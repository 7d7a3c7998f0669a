/*
 * Tests components that switch objects on and off, an activator that cycles through its children
 * on a timer, and a scene file that wires such components together. The first class builds a small
 * scene in code for each test. The second shares one scene whose activator stays switched off
 * until the test has set its options, since showing it starts the cycle. The third loads its scene
 * from disk through MotionRoom and sets off the bindings stored there.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;
using Orrery.Game.Behaviours;
using Orrery.Game.Input;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Behaviours;

/// <summary>Objects switched by other objects, by taps and on a timer.</summary>
public sealed class SwitchingBehaviourTests
{
    [Fact]
    public void A_mirroring_changer_follows_its_source_and_reports_only_real_changes()
    {
        // Filled in by the scene builder, which has run by the time Load returns, so it can be
        // used without a null check after that.
        GOActivityChanger? changer = null;
        using var game = new GameWorld(new CodeSceneSource().Add("Hall", s =>
        {
            var lamp = s.Object("Lamp");
            // The shadow starts in the opposite state to the lamp, so that the first copying of
            // the state can be seen.
            var shadow = s.Object("Shadow", active: false);
            changer = s.Object("Changer").AddComponent<GOActivityChanger>();
            changer.activityStateSource = lamp;
            changer.activityStateTarget = shadow;
        }));
        game.Load("Hall");
        var changes = 0;
        changer!.onActivityChanged.AddListener(() => changes++);
        game.Frames(2);
        // The state check a frame after start-up gave the shadow the lamp's state.
        Assert.True(game.Find("Shadow").ActiveSelf);

        game.Find("Lamp").SetActive(false);
        game.Find("Lamp").SetActive(false);

        Assert.False(game.Find("Shadow").ActiveSelf);
        // One change is counted for two calls, because the second finds the lamp already off. The
        // shadow's first switch at start-up is not in the count either.
        Assert.Equal(1, changes);
        // The logged text is the target's name followed directly by its new state, here "Shadow"
        // and "False".
        Assert.Contains("ShadowFalse", game.Texts(LogLevel.Info));

        game.Find("Lamp").SetActive(true);
        Assert.True(game.Find("Shadow").ActiveSelf);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_changer_without_a_target_switches_its_own_object()
    {
        using var game = new GameWorld(new CodeSceneSource().Add("Hall", s => s.Object("Lamp").AddComponent<GOActivityChanger>()));
        game.Load("Hall");
        var changer = game.Get<GOActivityChanger>("Lamp");

        // With neither source nor target set, the calls act on the component's own object.
        // Activate still works on the component while that object is off.
        changer.Deactivate();
        Assert.False(game.Find("Lamp").ActiveSelf);
        changer.Activate();
        Assert.True(game.Find("Lamp").ActiveSelf);
    }

    [Fact]
    public void Showing_and_hiding_switch_their_lists_and_skip_missing_entries()
    {
        using var game = new GameWorld(new CodeSceneSource().Add("Hall", s =>
        {
            var a = s.Object("A", active: false);
            var b = s.Object("B");
            var panel = s.Object("Panel", active: false).AddComponent<OnEnableDisableSetActiveObjects>();
            // The null stands before the real entry here and after it in the last list, so a loop
            // that gave up at a null would leave A off in this first case.
            panel.onEnableActivateObjects = [null, a];
            panel.onEnableDisactivateObjects = [b];
            panel.onDisableActivateObjects = [b];
            panel.onDisableDisactivateObjects = [a, null];
        }));
        game.Load("Hall");

        // The panel was loaded switched off, so this is the first time it is shown and the first
        // run of the two enable lists.
        game.Find("Panel").SetActive(true);
        Assert.Equal((true, false), (game.Find("A").ActiveSelf, game.Find("B").ActiveSelf));
        game.Find("Panel").SetActive(false);
        Assert.Equal((false, true), (game.Find("A").ActiveSelf, game.Find("B").ActiveSelf));
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_tap_switches_the_lists_and_a_blocker_in_front_swallows_it()
    {
        using var game = new PlayRoom();
        game.Room("Hall", s =>
        {
            var chest = PlayRoom.Prop(s, "Chest", 0, 0);
            // The chest is drawn at order 1 and the cloth at 5. The higher order counts as in
            // front and decides which of two overlapping objects gets the tap.
            chest.AddComponent<SpriteRenderer>().sortingOrder = 1;
            var open = s.CreateObject("ChestOpen");
            open.SetActive(false);
            var clicks = chest.AddComponent<OnClickSetActiveObjects>();
            clicks.onClickActivateObjects = [open];
            // The chest is in its own switch-off list, so a single tap swaps it for ChestOpen.
            clicks.onClickDisactivateObjects = [chest];
            var cloth = PlayRoom.Prop(s, "Cloth", 3, 0);
            cloth.AddComponent<SpriteRenderer>().sortingOrder = 5;
            cloth.AddComponent<BlockRaycast>();
        });
        game.Load("Hall");
        var presses = 0;
        var chest = SceneObject.Find("Chest")!;
        chest.GetComponent<OnClickSetActiveObjects>()!.OnPress = () => presses++;

        // The cloth lies over the chest's right edge: a tap there reaches only the cloth.
        SceneObject.Find("Cloth")!.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        // This point is 0.8 to the right of the chest's centre and 0.7 to the left of the cloth's,
        // where the two overlap. The later tap at -0.5 is 2 units from the cloth's centre and
        // meets the chest alone.
        game.Tap(PlayRoom.Px(0.8f, 0));
        Assert.Equal(0, presses);
        Assert.True(chest.ActiveSelf);

        game.Tap(PlayRoom.Px(-0.5f, 0));

        Assert.Equal(1, presses);
        Assert.False(chest.ActiveSelf);
        Assert.True(SceneObject.Find("ChestOpen")!.ActiveSelf);
    }

    [Fact]
    public void Transform_edit_sets_only_the_local_x()
    {
        using var game = new GameWorld(new CodeSceneSource().Add("Hall", s => s.Object("Marker").AddComponent<TransformEdit>()));
        game.Load("Hall");
        // Three different coordinates make it visible if y or z were touched as well.
        game.Find("Marker").Transform.LocalPosition = new Vector3(1, 2, 3);

        game.Get<TransformEdit>("Marker").SetLocalPositionX(-4);

        Assert.Equal(new Vector3(-4, 2, 3), game.Find("Marker").Transform.LocalPosition);
    }
}

/// <summary>One item shown at a time, changed on a timer of game time.</summary>
public sealed class RandomItemActivatorTests : IDisposable
{
    private readonly GameWorld _game;

    public RandomItemActivatorTests()
    {
        // A fixed seed, set before the scene exists, makes the random part of the waiting times
        // repeat from run to run.
        GameRandom.InitState(7);
        _game = new GameWorld(new CodeSceneSource().Add("Hall", s =>
        {
            // Loaded switched off, so that a test can set the order, fade and timing before it
            // shows the flame and so starts the cycle.
            var flame = s.Object("Flame", active: false);
            var activator = flame.AddComponent<RandomItemActivator>();
            activator.pickAllChildren = true;
            foreach (var name in new[] { "F0", "F1", "F2" }) flame.Child(name).AddComponent<SpriteRenderer>();
        }));
        _game.Load("Hall");
    }

    public void Dispose() => _game.Dispose();

    private RandomItemActivator Activator => _game.Get<RandomItemActivator>("Flame");

    /// <summary>
    /// Single throws when no item or more than one is on, so each call also checks that one item is
    /// shown at a time. It cannot be used once a cross-fade has begun, because the old item then
    /// stays on beside the new one.
    /// </summary>
    private int Shown() => Enumerable.Range(0, 3).Single(i => _game.Find("F" + i).ActiveSelf);

    private float Alpha(int i) => _game.Find("F" + i).GetComponent<SpriteRenderer>()!.color.a;

    [Fact]
    public void In_order_the_items_come_round_every_one_to_one_and_a_half_seconds()
    {
        Activator.forceToKeepOrder = true;
        _game.Find("Flame").SetActive(true);
        var order = new List<int> { Shown() };
        var changes = new List<float>();
        var last = _game.World.GameTime;
        // Four changes of 1 to 1.5 seconds take 4 to 6 seconds, hence six seconds of frames for
        // the five entries compared below.
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            _game.Frames();
            // A gap runs from one change to the next, the first from the moment the flame was
            // shown. Changes are noticed just once a frame, which is why the upper limit allows
            // two extra steps.
            if (Shown() == order[^1]) continue;
            order.Add(Shown());
            changes.Add(_game.World.GameTime - last);
            last = _game.World.GameTime;
        }

        Assert.Equal([0, 1, 2, 0, 1], order.Take(5));
        Assert.All(changes, gap => Assert.InRange(gap, 1f, 1.5f + 2 * GameWorld.Step));
    }

    [Fact]
    public void A_cross_fade_hands_the_alpha_over_and_leaves_the_old_item_on_at_zero()
    {
        Activator.forceToKeepOrder = true;
        Activator.useAlphaCrossFade = true;
        // Without the random part the waiting time is fixed, so the moments sampled below can be
        // given exactly.
        Activator.randomAddition = 0f;
        _game.Find("Flame").SetActive(true);
        Assert.Equal(0, Shown());

        // The fade starts after half a second and is sampled a quarter of a second later, at about
        // its middle: both alphas are then near 0.5 and add up to 1.
        _game.World.Run(0.5f + 0.25f);
        Assert.True(_game.Find("F1").ActiveSelf);
        Assert.InRange(Alpha(1), 0.4f, 0.6f);
        Assert.Equal(1f, Alpha(0) + Alpha(1), 3);

        // That makes 1.05 seconds since the flame was shown, just past the end of the fade.
        _game.World.Run(0.3f);
        Assert.Equal((0f, 1f), (Alpha(0), Alpha(1)));
        // The old item is still switched on, merely transparent, so after a fade the active index
        // tells which item is current and ActiveSelf does not.
        Assert.True(_game.Find("F0").ActiveSelf);
        Assert.Equal(1, Activator.activeItemIndex);
    }

    [Fact]
    public void With_a_single_item_every_draw_is_the_current_one_and_nothing_changes()
    {
        // The other two children go before the flame is shown, and the list is set by hand to the
        // one that is left. A fade from that item to itself would disturb its alpha, which has to
        // be 1 after five seconds.
        foreach (var name in new[] { "F1", "F2" }) EngineObject.DestroyImmediate(_game.Find(name));
        Activator.useAlphaCrossFade = true;
        Activator.items = [_game.Find("F0")];
        _game.Find("Flame").SetActive(true);

        _game.World.Run(5f);

        Assert.True(_game.Find("F0").ActiveSelf);
        Assert.Equal(1f, Alpha(0));
        Assert.Equal(0, Activator.activeItemIndex);
    }

    [Fact]
    public void Hiding_a_cross_fading_activator_puts_every_item_back_at_full_alpha()
    {
        Activator.forceToKeepOrder = true;
        Activator.useAlphaCrossFade = true;
        Activator.randomAddition = 0f;
        _game.Find("Flame").SetActive(true);
        // This stops in the middle of the first fade, with F0 and F1 both partly transparent.
        // Hiding the flame must undo that, or a later showing would begin with faded items.
        _game.World.Run(0.75f);

        _game.Find("Flame").SetActive(false);

        Assert.Equal([1f, 1f, 1f], Enumerable.Range(0, 3).Select(Alpha));
        Assert.False(Activator.IsCycling);
    }
}

/// <summary>The components' documented examples, loaded from a scene file and used through their event lists.</summary>
public sealed class CatalogueSceneTests : IDisposable
{
    private readonly GameWorld _game;
    private readonly Orrery.Engine.Content.ContentLibrary _library;

    public CatalogueSceneTests() => _game = MotionRoom.Load("Catalogue", out _library);

    public void Dispose()
    {
        _game.Dispose();
        // The screen settings are reached through a static class and not through the game, so they
        // are reset separately to keep them from carrying over into later tests.
        Screen.Reset();
    }

    [Fact]
    public void Every_example_loads_without_a_report_and_its_bindings_work()
    {
        Assert.Empty(_library.Diagnostics);
        // Shown at start: the lamp went on, and its shadow followed a frame later.
        _game.Frames();
        Assert.True(_game.Find("Lamp").ActiveSelf);
        Assert.True(_game.Find("LampShadow").ActiveSelf);

        // Raises the lever's click event directly, without a pointer. The 3.5 seconds that follow
        // give the cart time to arrive, and its position is compared exactly, so ending near the
        // stop is not enough.
        _game.Find("Lever").GetComponent<OnColliderClick>()!.Invoke();
        _game.World.Run(3.5f);
        Assert.Equal(_game.Find("CartStop").Transform.Position, _game.Find("Cart").Transform.Position);
        // The resizer scaled the room by its aspect band (16:9 is 1.1).
        Assert.Equal(1.1f, _game.Find("Room").Transform.LocalScale.x);

        // Setting the value has to move the marker through the slider's binding at once, as no
        // frame is stepped before the check. The same holds for the panel and the arrows below.
        _game.Find("Slider").GetComponent<Orrery.Engine.UI.Slider>()!.Value = 0.75f;
        Assert.Equal(0.75f, _game.Find("Marker").Transform.LocalPosition.x);

        _game.Find("Panel").SetActive(true);
        Assert.False(_game.Find("Arrows").ActiveSelf);
        Assert.Empty(_game.Lines(LogLevel.Error));
    }
}
