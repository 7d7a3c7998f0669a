/*
 * Drives pick-ups in a running PlayRoom by screen taps and checks the stored count, the bar slot,
 * the sounds and the flight overlay against each other. Start builds the room through Item and
 * returns once clicks are taken; a tap then runs ChangeInventory, which stores the item first and
 * flies it afterwards if it has an animation. The overlay and the running animation are read from
 * static members of PickUpAnimController. The two counters start at zero in each test, because
 * xUnit creates a new instance of the class per test.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Input;
using Orrery.Game.Inventory;

namespace Orrery.Game.Tests.Inventory;

/// <summary>
/// Picking an item up from the room with its flight, on the game's catalogue, bar and flight
/// overlay: the matches lie at the left, a table under the centre of the screen counts its taps.
/// </summary>
public sealed class PickUpFlightTests : IDisposable
{
    private readonly PlayRoom _game = new();
    private int _tableClicks;
    private int _landings;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds an item whose collider click runs ChangeInventory. The animation component and its
    /// landing listener are there even when animated is false; only the link from the change object
    /// is left out, so such an item is added without a flight and leaves _landings alone.
    /// </summary>
    private PickUpAnimController Item(Scene s, string name, float x, float y, string key, bool animated = true)
    {
        var obj = PlayRoom.Prop(s, name, x, y, side: 1.5f);
        obj.AddComponent<SpriteRenderer>().sprite = _game.Library.LoadSprite("sprites/items/matches.png");
        var change = obj.AddComponent<InventoryChangeObject>();
        change.key = key;
        var anim = obj.AddComponent<PickUpAnimController>();
        anim.onPickUpAnimEnd.AddListener(() => _landings++);
        if (animated) change.pickUpAnimController = anim;
        obj.AddComponent<OnColliderClick>().OnClick.AddListener(() => change.ChangeInventory());
        return anim;
    }

    /// <summary>
    /// Room only registers the builder, which runs during Load, so both locals are still null until
    /// then and may be returned as non-null only afterwards. The configure callback gets the
    /// matches at the end of the build, before the game has run a frame with them.
    /// </summary>
    private (PickUpAnimController matches, PickUpAnimController bow) Start(Action<PickUpAnimController>? configure = null)
    {
        PickUpAnimController? matches = null, bow = null;
        _game.Room("Hall", s =>
        {
            PlayRoom.Prop(s, "Table", 0, 0, side: 3f).AddComponent<OnColliderClick>().OnClick.AddListener(() => _tableClicks++);
            matches = Item(s, "Matches", -4, 2, "matches");
            bow = Item(s, "Bow", 4, 2, "key_bow");
            Item(s, "Ghost", -4, -2, "ghost");
            Item(s, "GhostStill", 4, -2, "ghost", animated: false);
            configure?.Invoke(matches);
        });
        _game.Load("Hall");
        _game.PastFirstSecond();
        return (matches!, bow!);
    }

    /// <summary>
    /// The overlay is absent until an item first takes off, so tests that expect no flight check
    /// the static member for null and do not use this property, which would throw.
    /// </summary>
    private static PickUpFlight Flight => PickUpAnimController.sceneBlocker ?? throw new InvalidOperationException("no flight overlay");

    private static RectTransform Flyer => Flight.flyer!.RectTransform;

    private int Played(string clip) => _game.Played.Count(p => p == clip);

    [Fact]
    public void The_item_is_stored_as_it_takes_off_grows_to_twice_its_size_in_the_centre_rests_and_lands_in_its_slot()
    {
        var (matches, _) = Start();
        var slotIcon = _game.Slot(0).GetComponent<Image>()!;
        // The sprite is 80 x 72 pixels at 100 to the unit; the room shows 72 pixels to the unit.
        var size = new Vector2(57.6f, 51.84f);

        _game.Tap(PlayRoom.Px(-4, 2));

        // The item is in the store while the picture is still in the air, so cutting the flight
        // short cannot lose it.
        Assert.Equal(1, _game.Store.GetInt("s_ITEMS_matches"));
        // The slot object is already active and holds its item; only its Image is switched off
        // until the landing.
        Assert.Equal(["matches"], _game.Shown());
        Assert.Equal(1, Played("pick_up"));
        Assert.Equal(1, Played("item_fly"));
        Assert.True(Flight.IsFlying);
        Assert.True(Flight.blocker!.SceneObject.ActiveSelf);
        Assert.False(matches.GetComponent<SpriteRenderer>()!.Enabled);   // the room's picture is the flying one now
        Assert.False(slotIcon.Enabled);                                   // the slot fills when it lands
        Assert.Equal(_game.SlotCenter(0), Flight.Target);

        _game.Frames(14);                          // the tap's last frame and these: 0.25 s
        Assert.Equal(new Vector2(640, 360), (Vector2)Flyer.Position, new Vector2Comparer(0.01f));
        Assert.Equal(size * 2f, Flyer.SizeDelta, new Vector2Comparer(0.01f));
        // At sixty frames a second this is about 0.58 s after take-off, inside the half second of
        // rest that began at 0.25 s, so the picture must not have moved.
        _game.Frames(20);
        Assert.Equal(new Vector2(640, 360), (Vector2)Flyer.Position, new Vector2Comparer(0.01f));

        _game.Frames(40);                          // the rest of the half second, the flight out
        Assert.False(Flight.IsFlying);
        Assert.False(Flight.flyer!.SceneObject.ActiveSelf);
        Assert.False(Flight.blocker!.SceneObject.ActiveSelf);
        Assert.True(slotIcon.Enabled);
        Assert.True(matches.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(1, _landings);
        // Still one: with the default setting the sound belongs to the take-off and is not
        // repeated on landing.
        Assert.Equal(1, Played("pick_up"));
        Assert.Null(PickUpAnimController.activeAnim);
    }

    [Fact]
    public void A_tap_during_the_flight_ends_it_at_once_and_reaches_nothing_in_the_room()
    {
        Start();
        _game.Tap(PlayRoom.Px(-4, 2));
        _game.Frames(5);

        // The point lies on the table's collider, so a tap that got past the blocker would raise
        // _tableClicks.
        _game.Tap(PlayRoom.Px(0, 0));

        Assert.False(Flight.IsFlying);
        Assert.False(Flight.flyer!.SceneObject.ActiveSelf);
        Assert.Equal(0, _tableClicks);
        // A flight cut short still raises its end event, once, just like one that runs its course.
        Assert.Equal(1, _landings);
        Assert.True(_game.Slot(0).GetComponent<Image>()!.Enabled);
        Assert.Equal(1, _game.Store.GetInt("s_ITEMS_matches"));

        _game.Frames(1);
        _game.Tap(PlayRoom.Px(0, 0));              // landed: taps reach the room again
        Assert.Equal(1, _tableClicks);
    }

    [Fact]
    public void A_second_pick_up_during_a_flight_is_added_at_once_without_a_flight_of_its_own()
    {
        var (matches, bow) = Start();
        _game.Tap(PlayRoom.Px(-4, 2));

        // Called directly, since a tap now would be caught by the blocker and end the first flight
        // without reaching the bow.
        bow.GetComponent<InventoryChangeObject>()!.ChangeInventory();
        _game.Frames(1);

        Assert.Equal(1, _game.Store.GetInt("s_ITEMS_key_bow"));
        Assert.Same(matches, PickUpAnimController.activeAnim);
        // The bow's picture stays on in the room because it was never handed to the overlay, which
        // still belongs to the matches.
        Assert.True(bow.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(2, Played("pick_up"));
        Assert.Equal(1, Played("item_fly"));
    }

    [Fact]
    public void With_the_sound_at_the_end_the_pick_up_is_heard_once_as_the_item_lands()
    {
        // The setting has to be in place before the tap, as the take-off is where the default
        // would play the sound.
        Start(m => m.playSoundOn = PickUpAnimController.PlaySoundOn.AnimEnd);

        _game.Tap(PlayRoom.Px(-4, 2));
        Assert.Equal(0, Played("pick_up"));
        _game.Seconds(1.2f);

        Assert.Equal(1, Played("pick_up"));
        Assert.Equal(1, _landings);
    }

    /// <summary>
    /// Both points hold an item with the unknown key: the left one is linked to its animation, the
    /// right one is not.
    /// </summary>
    [Theory]
    [InlineData(-4, -2)]   // with its flight
    [InlineData(4, -2)]    // added without one
    public void An_item_the_catalogue_does_not_know_is_reported_and_neither_added_nor_heard_nor_flown(float x, float y)
    {
        Start();

        _game.Tap(PlayRoom.Px(x, y));

        Assert.Equal(["Item not found in InventoryManager 'ghost'"], _game.Errors());
        Assert.False(_game.Store.HasKey("s_ITEMS_ghost"));
        Assert.Equal(0, Played("pick_up"));
        Assert.Null(PickUpAnimController.sceneBlocker);
        Assert.Null(PickUpAnimController.activeAnim);
        Assert.Equal(0, _landings);
    }

    [Fact]
    public void Taking_an_item_away_does_not_fly()
    {
        var (matches, _) = Start();
        _game.Inventory.AddItemToPlayerInventory("matches");
        var change = matches.GetComponent<InventoryChangeObject>()!;
        change.action = InventoryItemAction.REMOVE;

        change.ChangeInventory();

        // The default of -1 tells the cases apart: 0 means the key was written with a count of
        // zero, while a missing key would give -1.
        Assert.Equal(0, _game.Store.GetInt("s_ITEMS_matches", -1));
        Assert.Null(PickUpAnimController.sceneBlocker);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal though their coordinates differ, so a
        /// hash made from the coordinates could contradict Equals; a constant cannot.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
