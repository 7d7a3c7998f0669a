/*
 * Plays the hint button and the ask panel in the test rooms, mostly through clicks on the
 * interface. HintSystem picks the current hint, the button appears for it, and a tap opens the
 * panel with the view that suits the hint: solve, buy or not enough coins. The panel stops game
 * time while it is open and restores the earlier pace when it closes. Most tests first let about a
 * second pass, so that the hint has been picked and the button has finished appearing. The last
 * test covers hints that mark items in the inventory bar.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Hints;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Hints;

/// <summary>The hint button and the ask panel of the real interface, played with real taps in the test rooms.</summary>
public sealed class HintPanelTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each case, so no case sees the
    /// hints, coins or time scale of another.
    /// </summary>
    private readonly HintRoom _room = new();

    public void Dispose() => _room.Dispose();

    private TestLock Lock => SceneObject.Find("Lock")!.GetComponent<TestLock>()!;

    /// <summary>A hint switched on once it is set up, as an activator switches one on.</summary>
    private static Hint AddHint(string name, int priority, int price = 0)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var hint = obj.AddComponent<Hint>();
        hint.priority = priority;
        hint.price = price;
        // Priority and price are set while the object is off, so the hint is complete when
        // switching it on offers it.
        obj.SetActive(true);
        return hint;
    }

    /// <summary>
    /// The cases are solving with time stopped, declining, and solving a hint that is set not to
    /// stop time.
    /// </summary>
    [Theory]
    [InlineData("Solve", true, true)]
    [InlineData("NotNow", true, false)]
    [InlineData("Solve", false, true)]
    public void A_puzzle_is_solved_through_the_free_solve_view_while_game_time_stands_still(string answer, bool freeze, bool solved)
    {
        var hint = SceneObject.Find("Hints/LockHint")!.GetComponent<Hint>()!;
        hint.freezeTimeWhenAsk = freeze;
        _room.Seconds(1);
        Assert.Same(hint, HintSystem.inst.currHint);
        Assert.True(_room.Button.IsShown);
        // Half pace shows whether closing restores the earlier value or just sets 1.
        _room.World.TimeScale = 0.5f;

        _room.Click(HintRoom.ButtonPath);
        Assert.True(_room.PanelOpen);
        Assert.Equal(["SolveMinigameFree"], _room.ShownViews());
        Assert.Equal(freeze ? 0f : 0.5f, _room.World.TimeScale);
        _room.Seconds(2);                                   // a choice waits for its answer
        Assert.True(_room.PanelOpen);
        Assert.False(Lock.IsSolved);

        _room.Click(HintRoom.PanelPath + "/Panel/Views/SolveMinigameFree/" + answer);
        Assert.False(_room.PanelOpen);
        Assert.Equal(0.5f, _room.World.TimeScale);
        Assert.Equal(solved, Lock.IsSolved);
        // Solving also saves the lock's checkpoint. After declining, the key must be missing
        // altogether, hence the null.
        Assert.Equal(solved ? "Open" : null, _room.Game.Store.Snapshot().GetValueOrDefault("s_CHECKPOINT_PuzzleRoomlock"));
        // A solved puzzle switches its hint off and takes the button with it; a declined one stays
        // on offer.
        Assert.Equal(!solved, hint.SceneObject.ActiveSelf);
        _room.Seconds(1);
        Assert.Equal(!solved, _room.Button.IsShown);
        Assert.Empty(_room.Game.Texts(LogLevel.Error));
        Assert.Empty(_room.Library.Diagnostics);
    }

    [Fact]
    public void The_button_re_animates_once_for_a_new_hint_and_hides_when_the_hint_goes_or_its_object_is_destroyed()
    {
        // Collects the animator's states in the order they are entered, so an animation played
        // twice would show as an extra entry.
        var entered = new List<string>();
        _room.ButtonAnimator.StateEntered += (_, s) => entered.Add(s.Name);
        _room.Seconds(2);
        Assert.Equal(["Show", "Idle"], entered);

        // A higher priority replaces the current hint while the button is already visible, which
        // plays Reshow once and not the whole entrance again.
        var extra = AddHint("Extra", 5);
        _room.Seconds(1);
        Assert.Same(extra, HintSystem.inst.currHint);
        Assert.Equal(["Show", "Idle", "Reshow"], entered);

        EngineObject.Destroy(extra.SceneObject);
        // Both hints have to go: with only Extra destroyed, LockHint would become current again
        // and keep the button shown.
        SceneObject.Find("Hints/LockHint")!.SetActive(false);
        _room.Frames(2);
        Assert.False(_room.Button.IsShown);
        Assert.Null(HintSystem.inst.currHint);

        // A hint whose object is destroyed while it is shown hides the button at the next frame.
        var last = AddHint("Last", 0);
        _room.Seconds(1);
        Assert.True(_room.Button.IsShown);
        EngineObject.Destroy(last.SceneObject);
        _room.Frames(2);
        Assert.False(_room.Button.IsShown);
        _room.Seconds(1);
        // The button counts as not shown at once, but its animator needs time to reach the hidden
        // state.
        Assert.Equal("Hidden", _room.ButtonAnimator.CurrentStateName);
    }

    [Fact]
    public void While_a_solve_button_is_shown_the_hint_button_offers_no_puzzle_solving_hint_but_still_the_others()
    {
        new SceneObject("SolveButton").AddComponent<SolvePuzzleButton>();
        var lockHint = SceneObject.Find("Hints/LockHint")!;
        // Switching the hint off and on offers it afresh now that a solve button exists.
        lockHint.SetActive(false);
        lockHint.SetActive(true);
        _room.Seconds(1);
        Assert.False(_room.Button.IsShown);

        // A plain hint solves no puzzle, so the solve button does not hold it back.
        AddHint("Plain", 3);
        _room.Seconds(1);
        Assert.True(_room.Button.IsShown);
    }

    [Fact]
    public void A_tap_without_a_current_hint_is_logged_and_does_nothing()
    {
        SceneObject.Find("Hints/LockHint")!.SetActive(false);
        // Called directly, since without a hint there is no visible button to tap.
        _room.Button.OnClick();
        Assert.Equal(["Hint is NULL - ignorring!"], _room.Game.Texts(LogLevel.Error));
        Assert.False(_room.PanelOpen);
    }

    [Fact]
    public void A_tap_on_the_button_while_it_shrinks_away_reaches_nothing()
    {
        _room.Seconds(2);
        Assert.True(_room.Button.IsShown);
        // The place is noted while the button is at rest, because its rectangle may change as it
        // shrinks.
        var at = ((Orrery.Engine.UI.RectTransform)_room.Button.Transform).ScreenRect.center;

        SceneObject.Find("Hints/LockHint")!.SetActive(false);
        // Two frames are enough for the button to start leaving but not to be gone, so the tap
        // lands in the middle of the animation.
        _room.Frames(2);
        _room.Tap(at);

        Assert.Empty(_room.Game.Texts(LogLevel.Error));
        Assert.False(_room.PanelOpen);
    }

    /// <summary>
    /// The two announcing views, HintSome and SolveMinigame, close without an answer and then run
    /// the hint, which solves the lock. The others wait and leave the lock alone.
    /// </summary>
    [Theory]
    [InlineData("HintSome", false, true)]
    [InlineData("SolveMinigame", false, true)]
    [InlineData("BuyHint", true, false)]
    [InlineData("BuyMinigame", true, false)]
    [InlineData("NotEnoughCoins", true, false)]
    [InlineData("SolveMinigameFree", true, false)]
    [InlineData("Congrats", true, false)]
    public void Views_that_ask_wait_for_the_answer_and_views_that_announce_close_by_themselves_and_run_the_hint(string view, bool staysOpen, bool hintRan)
    {
        _room.Seconds(1.3f);                                // the periodic check runs meanwhile
        // The view is chosen by hand and bypasses the choice made from the current hint, so each
        // view can be tested in the same room.
        _room.Panel.SelectView(Enum.Parse<HintVideoAskUi.ViewType>(view));
        _room.Panel.ShowImplementation();
        Assert.Equal([view], _room.ShownViews());
        _room.Seconds(0.45f);
        Assert.True(_room.PanelOpen);                       // every view is read for its half second
        // Together with the wait above this makes 1.1 seconds, well past the half second after
        // which an announcing view may close.
        _room.Seconds(0.65f);
        Assert.Equal(staysOpen, _room.PanelOpen);
        Assert.Equal(hintRan, Lock.IsSolved);
        // An open panel keeps time at 0; one that closed by itself must have let it run again.
        Assert.Equal(staysOpen ? 0f : 1f, _room.World.TimeScale);
    }

    [Fact]
    public void Cancel_from_the_refusal_goes_back_to_the_offer_and_from_the_offer_closes_the_panel()
    {
        // Priority 5 puts this hint ahead of LockHint, so the panel offers it for sale.
        AddHint("Priced", 5, price: 3);
        _room.Seconds(1);
        _room.Panel.Show();
        Assert.Equal(["BuyHint"], _room.ShownViews());
        _room.Click(HintRoom.PanelPath + "/Panel/Views/BuyHint/Buy");
        // The purse is empty and the price is 3, so the click on Buy leads to the refusal.
        Assert.Equal(["NotEnoughCoins"], _room.ShownViews());
        Assert.Equal("Coins in your purse: 0. More lie hidden about the house: look closely at every corner.",
            SceneObject.Find(HintRoom.PanelPath + "/Panel/Views/NotEnoughCoins/Message")!.GetComponent<Orrery.Engine.UI.Text>()!.text);
        // Back returns to the offer and leaves the panel open; only NotNow in the offer closes it.
        _room.Click(HintRoom.PanelPath + "/Panel/Views/NotEnoughCoins/Back");
        Assert.Equal(["BuyHint"], _room.ShownViews());
        Assert.Equal("The price of this hint, in coins: 3. A hint you have bought is yours to hear again for free.",
            SceneObject.Find(HintRoom.PanelPath + "/Panel/Views/BuyHint/Message")!.GetComponent<Orrery.Engine.UI.Text>()!.text);
        _room.Click(HintRoom.PanelPath + "/Panel/Views/BuyHint/NotNow");
        Assert.False(_room.PanelOpen);
        Assert.Equal(0, HintSystem.inst.Coins);
        // Neither the refused purchase nor the cancelling may mark the hint as bought.
        Assert.False(HintSystem.inst.IsHintWasRewarded("Priced"));
    }

    [Fact]
    public void Opening_twice_keeps_the_first_time_scale_and_the_back_key_closes_the_panel()
    {
        _room.World.TimeScale = 0.25f;
        _room.Panel.SelectView(HintVideoAskUi.ViewType.Congrats);
        _room.Panel.ShowImplementation();
        // The second opening finds the time scale already at 0. If it were noted again, closing
        // would restore 0 and the game would stay stopped.
        _room.Panel.ShowImplementation();
        Assert.Equal(0f, _room.World.TimeScale);
        _room.Input.KeyDown(Orrery.Engine.Input.Key.Escape);
        _room.Frames();
        _room.Input.KeyUp(Orrery.Engine.Input.Key.Escape);
        _room.Frames();
        Assert.False(_room.PanelOpen);
        Assert.Equal(0.25f, _room.World.TimeScale);
        // The panel uses up the key press, so the same Escape must not open the options window as
        // well.
        Assert.False(OptionsWindow.inst!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_options_window_hides_the_hint_button_while_it_is_open()
    {
        _room.Seconds(1);
        var button = SceneObject.Find(HintRoom.ButtonPath)!;
        OptionsWindow.inst!.Show();
        _room.Frames();
        // The whole button object is switched off here, unlike the animated hiding when a hint
        // goes.
        Assert.False(button.ActiveSelf);
        OptionsWindow.inst!.Hide();
        _room.Frames();
        Assert.True(button.ActiveSelf);
        // The hint stayed current meanwhile, so the button returns to its shown state.
        Assert.True(_room.Button.IsShown);
    }

    [Fact]
    public void Leaving_the_room_takes_its_hints_away_and_the_button_with_them()
    {
        _room.Seconds(1);
        Assert.True(_room.Button.IsShown);
        // The hints belong to the room's scene and go with it, while the button is part of the
        // interface and has to notice that none is left.
        _room.Game.Load("Corridor");
        _room.Frames(2);
        Assert.Null(HintSystem.inst.currHint);
        Assert.False(_room.Button.IsShown);
    }

    [Fact]
    public void A_hint_object_marks_its_items_in_the_bar_while_it_is_switched_on()
    {
        var inventory = SimpleQuest.Instance!.Inventory!;
        inventory.AddItemToPlayerInventory("key_bow");
        inventory.AddItemToPlayerInventory("matches");
        _room.Frames();
        var bar = UIInventory.Instance!;
        // Reads the first two slots, which hold key_bow and matches in the order they were added.
        List<bool> Marks() => [.. bar.GetAllItemsSlots().Take(2).Select(s => s.GetComponent<UIDragableElement>()!.hintGm!.ActiveSelf)];

        var obj = new SceneObject("Marks");
        obj.SetActive(false);
        // The globe is not in the inventory, which must not keep the matches from being marked.
        obj.AddComponent<ControllHintsByActive>().controllHintsForItems = ["matches", "globe"];
        obj.SetActive(true);
        Assert.Equal([false, true], Marks());
        obj.SetActive(false);
        // Switching the object off takes back the mark it had set.
        Assert.Equal([false, false], Marks());
    }
}
