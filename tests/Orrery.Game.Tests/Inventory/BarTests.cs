/*
 * Plays the inventory bar through simulated pointer input and checks what it shows, says, sounds
 * and stores. Most tests use the nested Hall room: Start registers it, loads it, hands out the
 * held items and lets the first second pass, because clicks are ignored until then. Tests then tap
 * or drag between slot centres and room positions and read the outcome from the PlayRoom and from
 * the counters in Hall. Tests that need another room, another catalogue or the first second itself
 * build their PlayRoom directly, registering the room before loading it.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Input;
using Orrery.Game.Inventory;

namespace Orrery.Game.Tests.Inventory;

/// <summary>The bar as the player uses it: picking up, selecting, tapping and dragging, with the game's catalogue.</summary>
public class BarTests
{
    /// <summary>
    /// Compared as a whole string. The checks that it was not said mean something only while the
    /// tests that expect it pass.
    /// </summary>
    private const string Refusal = "That doesn't work here.";

    /// <summary>The entrance hall: the key's two halves to pick up, a door that takes the old key, and a globe.</summary>
    private sealed class Hall
    {
        /// <summary>
        /// Raised by the listeners set up in Build, so a test can tell an item use on the door from
        /// a plain click on it.
        /// </summary>
        public int doorOpened;
        public int doorClicks;
        public int globeClicks;

        /// <summary>
        /// Registers the builder under the name that is loaded later, so a Hall has to be created
        /// before the game loads "Hall".
        /// </summary>
        public Hall(PlayRoom game) => game.Room("Hall", Build);

        private void Build(Scene s)
        {
            PickUp(s, "Bow", -4, 2, "key_bow");
            PickUp(s, "Bit", -4, -1, "key_bit");
            var door = PlayRoom.Prop(s, "Door", 3, 1);
            // The door answers the old key with two reactions: this one goes with the
            // InventoryChangeObject below, which takes the key away, and the callback counts the
            // opening. Both need the same key, or the door would count an opening without using up
            // the key, or the reverse.
            door.AddComponent<OnReactWithItemInventoryChange>().itemKey = "old_key";
            var remove = door.AddComponent<InventoryChangeObject>();
            remove.key = "old_key";
            remove.action = InventoryItemAction.REMOVE;
            door.AddComponent<OnReactWithItemCallback>().itemKey = "old_key";
            door.GetComponent<OnReactWithItemCallback>()!.onSucces.AddListener(() => doorOpened++);
            door.AddComponent<OnColliderClick>().OnClick.AddListener(() => doorClicks++);
            PlayRoom.Prop(s, "Globe", -1, 1).AddComponent<OnColliderClick>().OnClick.AddListener(() => globeClicks++);
        }

        private static void PickUp(Scene s, string name, float x, float y, string key)
        {
            var obj = PlayRoom.Prop(s, name, x, y, side: 1.5f);
            var change = obj.AddComponent<InventoryChangeObject>();
            // The action is left at its default, which adds the item, whereas the door has to set
            // REMOVE explicitly.
            change.key = key;
            obj.AddComponent<OnColliderClick>().OnClick.AddListener(() => change.ChangeInventory());
        }
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it. A deconstructed variable cannot be
    /// declared with using, which is why the tests bind it a second time as _game.
    /// </summary>
    private static (PlayRoom, Hall) Start(params string[] held)
    {
        var game = new PlayRoom();
        var hall = new Hall(game);
        game.Load("Hall");
        foreach (var key in held) game.Inventory.AddItemToPlayerInventory(key);
        // Without this wait the first taps of a test would be ignored, as they are in the first
        // second of a game.
        game.PastFirstSecond();
        return (game, hall);
    }

    [Fact]
    public void Picked_up_items_show_as_icons_in_catalogue_order()
    {
        var (game, _) = Start();
        using var _game = game;

        // The bit is picked up before the bow, yet the bow comes first below, which shows that the
        // bar sorts by catalogue and not by time of pick-up.
        game.Tap(PlayRoom.Px(-4, -1));
        game.Tap(PlayRoom.Px(-4, 2));

        Assert.Equal(["key_bow", "key_bit"], game.Shown());
        // The pick-up is also written to the store under the item's key with a prefix, not just
        // drawn in the bar.
        Assert.Equal(1, game.Store.GetInt("s_ITEMS_key_bit"));
        var icon = game.Slot(1).GetComponent<Image>()!.sprite;
        Assert.NotNull(icon);
        Assert.Same(game.Inventory.GetItemByKey("key_bit")!.icon, icon);
        Assert.False(game.Slot(2).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_selects_and_names_the_item_and_a_second_tap_deselects_it()
    {
        var (game, _) = Start("key_bow", "matches");
        using var _game = game;

        game.Tap(game.SlotCenter(1));
        Assert.Equal(1, game.Highlighted());
        Assert.Equal("matches", game.Bar.GetSelectedItemKey());
        Assert.Equal("A box of matches", game.Said);

        // Tapping another slot moves the selection in one step; the old item need not be
        // deselected first.
        game.Tap(game.SlotCenter(0));
        Assert.Equal(0, game.Highlighted());
        Assert.Equal("The bow of a key", game.Said);

        game.Tap(game.SlotCenter(0));
        Assert.Equal(-1, game.Highlighted());
        // Asking for null is how the tests ask whether nothing is selected; Highlighted gives -1
        // for the same state.
        Assert.True(game.Bar.IsItemSelected(null));
        Assert.Null(game.Said);
    }

    [Theory]
    [InlineData(5, false, 5)]
    [InlineData(6, true, 6)]
    [InlineData(9, true, 8)]   // more items than slots: the first eight in catalogue order
    public void The_extra_cells_show_only_with_more_than_five_items(int held, bool extraShown, int shown)
    {
        using var game = new PlayRoom();
        game.UseCatalogue([.. Enumerable.Range(0, 9).Select(i => PlayRoom.Item("item" + i))]);
        game.Room("Hall", _ => { });
        game.Load("Hall");

        // Items are added from last to first so that order of arrival cannot pass for catalogue
        // order. With nine held, item8 comes in first and is still the one left without a slot.
        for (var i = held - 1; i >= 0; i--) game.Inventory.AddItemToPlayerInventory("item" + i);

        Assert.Equal(extraShown, game.Bar.additiveElements.All(e => e!.ActiveSelf));
        Assert.Equal([.. Enumerable.Range(0, shown).Select(i => "item" + i)], game.Shown());
    }

    [Fact]
    public void A_selected_item_tapped_on_an_object_that_takes_it_is_used_there_and_the_tap_is_no_click()
    {
        var (game, hall) = Start("old_key", "matches");
        using var _game = game;

        game.Tap(game.SlotCenter(0));
        game.Tap(PlayRoom.Px(3, 1));

        Assert.Equal(1, hall.doorOpened);
        Assert.False(game.Inventory.PlayerHasItem("old_key"));
        Assert.Equal(["matches"], game.Shown());
        Assert.True(game.Bar.IsItemSelected(null));
        Assert.NotEqual(Refusal, game.Said);
        Assert.DoesNotContain("refuse", game.Played);
        // The tap that used the key must not also count as a click on the door, though the door
        // listens for both.
        Assert.Equal(0, hall.doorClicks);

        // Within a second of the item use the door takes no click; after it, it does.
        game.Seconds(0.5f);
        game.Tap(PlayRoom.Px(3, 1));
        Assert.Equal(0, hall.doorClicks);
        // The waits of 0.5 and 0.6 seconds add up to more than one second since the use. The
        // ignored tap between them therefore does not start the second anew.
        game.Seconds(0.6f);
        game.Tap(PlayRoom.Px(3, 1));
        Assert.Equal(1, hall.doorClicks);
    }

    [Fact]
    public void A_selected_item_that_nothing_takes_is_refused_with_the_phrase_and_stays()
    {
        var (game, hall) = Start("matches");
        using var _game = game;

        game.Tap(game.SlotCenter(0));
        game.Tap(PlayRoom.Px(3, 1));

        Assert.Equal(Refusal, game.Said);
        Assert.Equal(["matches"], game.Shown());
        // A refusal clears the selection but leaves the item in the inventory, so another attempt
        // begins with selecting it again.
        Assert.True(game.Bar.IsItemSelected(null));
        Assert.Equal(0, hall.doorOpened);
        Assert.Equal(0, hall.doorClicks);
    }

    [Theory]
    [InlineData(true, new[] { "click", "refuse", "click", "refuse" })]
    [InlineData(false, new[] { "click", "click" })]
    public void Each_refusal_sounds_the_bars_refusal_sound_once_and_a_bar_without_one_stays_silent(bool withSound, string[] played)
    {
        var (game, _) = Start("matches");
        using var _game = game;
        if (!withSound) game.Bar.refuseSound = null;
        // Drops the sounds made so far, so the list compared at the end holds just those of the
        // two rounds.
        game.Played.Clear();

        for (var i = 0; i < 2; i++)
        {
            // Selecting has to be repeated in each round because the refusal clears the selection.
            // That gives one click per round, followed by a refusal when the bar has a sound for
            // it.
            game.Tap(game.SlotCenter(0));   // the selection's own click
            game.Tap(PlayRoom.Px(3, 1));
            Assert.Equal(Refusal, game.Said);
        }

        Assert.Equal(played, game.Played);
    }

    [Fact]
    public void A_second_item_use_within_a_second_reaches_no_reaction_that_took_the_first_and_is_not_refused()
    {
        using var game = new PlayRoom();
        var lit = 0;
        game.Room("Hall", s =>
        {
            var candle = PlayRoom.Prop(s, "Candle", 0, 0);
            var reaction = candle.AddComponent<OnReactWithItemCallback>();
            reaction.itemKey = "matches";
            // Nothing here removes the matches, so the same item can be used on the candle again
            // and the wait is the one thing that can hold it back.
            reaction.onSucces.AddListener(() => lit++);
        });
        game.Load("Hall");
        game.Inventory.AddItemToPlayerInventory("matches");
        game.PastFirstSecond();

        game.Tap(game.SlotCenter(0));
        game.Tap(PlayRoom.Px(0, 0));
        Assert.Equal(1, lit);
        game.Played.Clear();
        game.Tap(game.SlotCenter(0));
        game.Tap(PlayRoom.Px(0, 0));
        // The reaction is still waiting after its first use, so the count stays at one even though
        // the item fits.
        Assert.Equal(1, lit);
        // The candle sat the second use out; it did not refuse the matches.
        Assert.NotEqual(Refusal, game.Said);
        Assert.DoesNotContain("refuse", game.Played);

        game.Seconds(1.1f);
        game.Tap(game.SlotCenter(0));
        game.Tap(PlayRoom.Px(0, 0));
        Assert.Equal(2, lit);
    }

    [Fact]
    public void The_right_item_used_at_once_after_a_wrong_one_is_taken()
    {
        var (game, hall) = Start("old_key", "matches");
        using var _game = game;

        // The matches are refused by the door first. A refusal does not start the one-second wait
        // that a successful use does, so the key works straight afterwards.
        game.Tap(game.SlotCenter(1));
        game.Tap(PlayRoom.Px(3, 1));
        Assert.Equal(Refusal, game.Said);
        game.Tap(game.SlotCenter(0));
        game.Tap(PlayRoom.Px(3, 1));

        Assert.Equal(1, hall.doorOpened);
        Assert.False(game.Inventory.PlayerHasItem("old_key"));
        Assert.NotEqual(Refusal, game.Said);
    }

    [Fact]
    public void With_an_item_selected_an_object_without_item_reactions_still_takes_the_click()
    {
        var (game, hall) = Start("matches");
        using var _game = game;

        game.Tap(game.SlotCenter(0));
        game.Tap(PlayRoom.Px(-1, 1));

        // The globe has no item reactions, so the tap passes as an ordinary click, with no
        // refusal, and the matches stay selected. On the door the same tap would be refused and
        // would not click.
        Assert.Equal(1, hall.globeClicks);
        Assert.Equal("matches", game.Bar.GetSelectedItemKey());
    }

    [Fact]
    public void Clicks_in_the_first_second_of_the_game_are_ignored()
    {
        // Start is not used here because it waits out the very second under test.
        using var game = new PlayRoom();
        var hall = new Hall(game);
        game.Load("Hall");

        game.Tap(PlayRoom.Px(-1, 1));
        Assert.Equal(0, hall.globeClicks);
        game.Seconds(1f);
        game.Tap(PlayRoom.Px(-1, 1));
        Assert.Equal(1, hall.globeClicks);
    }

    [Fact]
    public void An_item_dragged_onto_an_object_that_takes_it_is_used_there()
    {
        var (game, hall) = Start("old_key");
        using var _game = game;
        var slot = game.Slot(0).Transform;
        // Remembered before the drag, to check later that the slot returns to its place although
        // its item is gone.
        var home = slot.LocalPosition;

        // The drag is played step by step, with a frame after each pointer event, so the state
        // halfway can be checked before the slot reaches the door.
        game.Input.PointerDown(0, game.SlotCenter(0));
        game.Frames();
        game.Input.PointerMove(0, PlayRoom.Px(2, 1));
        game.Frames();
        // While dragged the slot follows the pointer, drawn over its siblings, and says its name.
        Assert.Equal(PlayRoom.Px(2, 1), (Vector2)slot.Position);
        // The highest sibling index is the last one drawn, which keeps the dragged slot over the
        // others. After the drop it has to return to index 0, or the order of the slots would
        // change.
        Assert.Equal(slot.Parent!.ChildCount - 1, slot.GetSiblingIndex());
        Assert.Equal("An old brass key", game.Said);
        game.Input.PointerMove(0, PlayRoom.Px(3, 1));
        game.Frames();
        game.Input.PointerUp(0, PlayRoom.Px(3, 1));
        game.Frames();

        Assert.Equal(1, hall.doorOpened);
        Assert.Empty(game.Shown());
        Assert.Equal(home, slot.LocalPosition);
        Assert.Equal(0, slot.GetSiblingIndex());
        Assert.Null(game.Bar.draggingNow);
    }

    [Fact]
    public void An_item_dragged_onto_an_object_that_does_not_take_it_stays_and_nothing_is_said()
    {
        var (game, hall) = Start("matches");
        using var _game = game;

        game.Drag(game.SlotCenter(0), PlayRoom.Px(3, 1));

        Assert.Equal(["matches"], game.Shown());
        // A failed drop is silent, unlike a tap with a selected item, which gives the refusal
        // phrase and sound on the same door.
        Assert.Null(game.Said);
        Assert.DoesNotContain("refuse", game.Played);
        Assert.Equal(0, hall.doorOpened);
        Assert.Equal(0, hall.doorClicks);
        Assert.True(game.Bar.IsItemSelected(null));
    }

    [Fact]
    public void Dropping_one_half_of_the_key_on_the_other_makes_the_old_key_once_the_drag_has_ended()
    {
        var (game, _) = Start("key_bow", "key_bit");
        using var _game = game;
        var events = new List<string>();
        // Each entry holds the change together with what the bar shows at that moment, so one list
        // checks both the order of the events and the time of the redraw.
        game.Inventory.OnItemAdded += k => events.Add("+" + k + " " + string.Join(",", game.Shown()));
        game.Inventory.OnItemRemoved += k => events.Add("-" + k + " " + string.Join(",", game.Shown()));

        game.Drag(game.SlotCenter(1), game.SlotCenter(0));

        // The result is added before the ingredients go, and the bar redraws only after the drag.
        Assert.Equal(["+old_key key_bow,key_bit", "-key_bow key_bow,key_bit", "-key_bit key_bow,key_bit"], events);
        Assert.Equal(["old_key"], game.Shown());
        // Slot 1 was the one dragged. It has to be back at its start position even though one item
        // is left and it has nothing to show.
        Assert.Equal(Vector3.zero, game.Slot(1).Transform.LocalPosition - game.Slot(1).startPos);
    }

    [Fact]
    public void A_second_finger_neither_starts_a_drag_nor_moves_or_ends_the_one_in_progress()
    {
        var (game, _) = Start("key_bow", "matches");
        using var _game = game;
        var first = game.Slot(0).GetComponent<UIDragableElement>()!;

        game.Input.PointerDown(0, game.SlotCenter(0));
        game.Frames();
        game.Input.PointerMove(0, PlayRoom.Px(0, 0));
        game.Frames();
        Assert.Same(first, game.Bar.draggingNow);

        // Pointer 1 goes through press, move and release on the other slot while pointer 0 still
        // holds the first. None of these steps may change draggingNow or the position of the first
        // slot.
        game.Input.PointerDown(1, game.SlotCenter(1));
        game.Frames();
        game.Input.PointerMove(1, PlayRoom.Px(-2, 0));
        game.Frames();
        Assert.Same(first, game.Bar.draggingNow);
        Assert.False(game.Slot(1).GetComponent<UIDragableElement>()!.IsDragging);
        Assert.Equal(PlayRoom.Px(0, 0), (Vector2)first.Transform.Position);
        game.Input.PointerUp(1, PlayRoom.Px(-2, 0));
        game.Frames();
        Assert.True(first.IsDragging);

        // Just the release of the pointer that began the drag ends it, and a drop on the room
        // where nothing takes the item leaves both items held.
        game.Input.PointerUp(0, PlayRoom.Px(0, 0));
        game.Frames();
        Assert.False(first.IsDragging);
        Assert.Equal(["key_bow", "matches"], game.Shown());
    }

    [Fact]
    public void A_tap_on_a_slot_only_selects_even_with_the_partner_selected()
    {
        var (game, _) = Start("key_bow", "key_bit");
        using var _game = game;

        // The bit is selected and then the bow tapped. These two would combine when dropped on
        // each other, but combining by tapping is off when the game starts, so the tap just moves
        // the selection.
        game.Tap(game.SlotCenter(1));
        game.Tap(game.SlotCenter(0));

        Assert.Equal(["key_bow", "key_bit"], game.Shown());
        Assert.Equal("key_bow", game.Bar.GetSelectedItemKey());
        // The slot is ready to take its partner like a scene object would: both go, the result comes.
        var changes = game.Slot(0).inventoryChangeObjects!;
        // The removals stand before the addition in this list, whereas a drop adds the result
        // first.
        Assert.Equal([("key_bow", InventoryItemAction.REMOVE), ("key_bit", InventoryItemAction.REMOVE), ("old_key", InventoryItemAction.ADD)],
            changes.Select(c => (c.key, c.action)));
        Assert.Equal("key_bit", game.Slot(0).reactWithItem!.itemKey);
    }

    [Fact]
    public void Hint_marks_follow_the_hinted_items()
    {
        var (game, _) = Start("key_bow", "matches");
        using var _game = game;

        game.Bar.AddToHinted("matches");
        // Adding a key to the hinted ones is followed by an explicit redraw of the marks; further
        // down, a full Redraw is enough to clear them.
        game.Bar.RedrawHinting();
        // The bow comes before the matches in the catalogue, so the hinted item sits in the second
        // slot.
        Assert.Equal([false, true], game.Bar.GetAllItemsSlots().Take(2).Select(s => s.GetComponent<UIDragableElement>()!.hintGm!.ActiveSelf));
        game.Bar.RemFromHinted("matches");
        game.Bar.Redraw();
        Assert.All(game.Bar.hints, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void The_interface_templates_load_without_mistakes()
    {
        using var game = new PlayRoom();
        foreach (var path in new[] { "InventoryBar", "DialogBox", "InventoryManager" }) Assert.NotNull(game.Library.LoadTemplate(path));
        // The templates are loaded first, because the diagnostics checked here come from loading
        // them. Turning them into strings makes a failure print the messages.
        Assert.Empty(game.Library.Diagnostics.Select(d => d.ToString()));
        var catalogue = game.Library.LoadTemplate("InventoryManager")!.GetComponent<InventoryManager>()!;
        // The order matters as much as the keys, since the bar shows items in catalogue order;
        // moving an entry in the template moves it in the bar.
        Assert.Equal(
            ["key_bow", "key_bit", "old_key", "matches", "lab_key", "diary_page", "planet_mercury", "planet_venus",
             "flask", "planet_earth", "copper_coil", "planet_jupiter", "planet_mars", "professor_diary", "planet_saturn", "brass_gear"],
            catalogue.itemsList.Select(i => i.key));
        Assert.All(catalogue.itemsList, i => Assert.NotNull(i.icon));
        // Eight slots is also the number shown when nine items are held, so a change here goes
        // together with that test.
        Assert.Equal(8, game.Library.LoadTemplate("InventoryBar")!.GetComponentsInChildren<UIItem>(true).Count);
    }

    [Fact]
    public void The_bar_opens_and_closes_with_its_two_controls()
    {
        using var game = new PlayRoom();
        // Assigned by the room's builder, so it can be used only once the room has been loaded.
        InventoryAnimationController? controller = null;
        game.Room("Hall", s =>
        {
            var panel = s.CreateObject("Panel");
            panel.AddComponent<Orrery.Engine.Animation.ClipAnimation>();
            controller = panel.AddComponent<InventoryAnimationController>();
            controller.inventoryObject = panel;
            controller.openInvField = s.CreateObject("Open");
            controller.closeInvField = s.CreateObject("Close");
        });
        game.Load("Hall");

        controller!.OpenInventory();
        Assert.True(controller.invOpened);
        // Open and close controls swap: the one that would do nothing in the present state is
        // hidden. No frame passes after the call, so the swap must not wait for the animation.
        Assert.Equal((false, true), (controller.openInvField!.ActiveSelf, controller.closeInvField!.ActiveSelf));
        controller.CloseInventory();
        Assert.False(controller.invOpened);
        Assert.Equal((true, false), (controller.openInvField.ActiveSelf, controller.closeInvField.ActiveSelf));
        Assert.Same(controller, InventoryAnimationController.Instance);
    }
}
