/*
 * Drives a four-roller digit lock through drags, taps and a number keypad, and follows a change
 * from roller to combination, store and observers. Each test opens the lock's close-up in its own
 * room, with stored digits where it needs a starting code; a roller without one starts at 0. The
 * code is 1846. Wrong changes reach the observers at once, while the right code blocks the rollers
 * first and opens the drawer after a delay.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Puzzles.Study;

/// <summary>The drawer's digit-roller lock in the Study, turned by real drags, taps and typing.</summary>
public sealed class DigitLockTests
{
    private const string Lock = "Room/Closeups/DeskLockCloseup/Panel/Lock";

    /// <summary>
    /// One store entry per roller, counted from 0.
    /// </summary>
    private static string Key(int i) => "m_DGITLOCK_StudyDesk" + i;

    /// <summary>
    /// Fills the rollers from the left and leaves the rest without an entry: Digits(6) stores only
    /// the first.
    /// </summary>
    private static (string, string)[] Digits(params int[] d) => [.. d.Select((v, i) => (Key(i), v.ToString()))];

    /// <summary>
    /// Half a step is 0.4, so a whole step is 0.8. Going past 0.4 turns by one and each further 0.8
    /// by one more: 2.0 is 0.4 + 2 * 0.8, so three steps, and 5 becomes 8. A positive drag lowers
    /// the digit.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0, 0)]        // exactly half a step: nothing
    [InlineData(0.404f, 0, 9)]      // 1.01 half steps up: one lower, 0 wraps to 9
    [InlineData(1.2f, 0, 8)]        // 3 half steps up: two lower
    [InlineData(-0.404f, 9, 0)]     // one step down from 9 wraps to 0
    [InlineData(-2.0f, 5, 8)]       // 5 half steps down: three higher
    public void A_drag_turns_by_whole_steps_once_past_the_first_half_step(float drag, int current, int expected)
    {
        using var room = StudyRoom.WithView("DeskLock");
        var roller = room.Get<LockDigitRoller>(Lock + "/Roller0");
        Assert.Equal(0.4f, roller.minAlphaDist);
        Assert.Equal(expected, roller.CalcDigitByDrag(drag, current));
    }

    [Fact]
    public void A_real_drag_up_shows_the_next_digit_while_held_ticks_and_saves_on_release()
    {
        using var room = StudyRoom.WithView("DeskLock");
        var roller = room.Get<LockDigitRoller>(Lock + "/Roller1");
        var at = room.ScreenOf(Lock + "/Roller1");
        room.Press(at);
        room.MoveTo(at, at + new Vector2(0, 50), 5);
        // The roller starts at 0, so dragging up shows 9. The picture changes during the drag, but
        // the store is written only on release.
        Assert.Same(room.Get<LockDigitsWindow>(Lock).digits[9], roller.spriteRenderer!.sprite);
        Assert.True(roller.spriteRenderer.color.a < 1f, "the digit fades towards the half step");
        Assert.Contains(room.Played, c => c.StartsWith("roller_tick", StringComparison.Ordinal));
        Assert.False(room.Store.HasKey(Key(1)));
        room.Release(at + new Vector2(0, 50));
        Assert.Equal(9, room.Store.GetInt(Key(1)));
        // Release also ends the fade, so the digit is fully opaque again.
        Assert.Equal(1f, roller.spriteRenderer.color.a);
    }

    /// <summary>
    /// A tap goes the other way from a drag: the upper third raises the digit, while dragging up
    /// lowers it.
    /// </summary>
    [Theory]
    [InlineData(40, 1)]     // upper third: one up
    [InlineData(-40, 9)]    // lower third: one down
    [InlineData(0, null)]   // middle third: no change, nothing saved
    public void A_tap_in_the_upper_or_lower_third_turns_by_one_and_the_middle_does_nothing(int offset, int? stored)
    {
        using var room = StudyRoom.WithView("DeskLock");
        room.Tap(room.ScreenOf(Lock + "/Roller2") + new Vector2(0, offset));
        Assert.Equal(stored ?? 0, room.Get<LockDigitsWindow>(Lock).combination[2]);
        // The key itself is checked because an unsaved roller and a saved 0 would give the same
        // digit.
        Assert.Equal(stored is not null, room.Store.HasKey(Key(2)));
        if (stored is { } s) Assert.Equal(s, room.Store.GetInt(Key(2)));
    }

    [Fact]
    public void The_right_code_blocks_the_rollers_at_once_and_opens_the_drawer_when_the_lock_tells_it()
    {
        // One short of the code: the tap on the last roller turns 5 into 6 and completes 1846.
        using var room = StudyRoom.WithView("DeskLock", Digits(1, 8, 4, 5));
        var window = room.Get<LockDigitsWindow>(Lock);
        Assert.False(window.IsInputBlocked);
        room.Tap(room.ScreenOf(Lock + "/Roller3") + new Vector2(0, 40));

        Assert.True(window.rollers.All(r => r!.isBlocked));
        Assert.True(room.Find("Room/Closeups/DeskLockCloseup/Panel/Glow").ActiveSelf);
        // The glow shows straight away, but the drawer's state is still unset because the
        // observers have not been told yet.
        Assert.Null(room.State("study_desk"));
        room.Tap(room.ScreenOf(Lock + "/Roller0") + new Vector2(0, 40));
        Assert.Equal(1, window.combination[0]);                       // blocked: the tap did nothing
        Assert.Equal(1f, window.unlockDelay);                          // the Study's lock lets the glow be seen for a second
        // The two checks bracket the delay: nothing at 0.9 seconds, open after another 0.1.
        room.Seconds(0.9f);
        Assert.Null(room.State("study_desk"));
        room.Seconds(0.1f);
        Assert.Equal("Open", room.State("study_desk"));
        Assert.Contains("lock_open", room.Played);
        room.Seconds(1f);
        Assert.False(room.IsOpen("DeskLock"));
        Assert.True(room.Find("Room/Desk/DrawerOpen").ActiveSelf);
    }

    [Fact]
    public void Every_wrong_change_tells_the_observers_at_once()
    {
        using var room = StudyRoom.WithView("DeskLock");
        var window = room.Get<LockDigitsWindow>(Lock);
        var probe = new CountingActivator();
        window.Subscribe(probe);
        room.Tap(room.ScreenOf(Lock + "/Roller0") + new Vector2(0, 40));
        room.Tap(room.ScreenOf(Lock + "/Roller0") + new Vector2(0, 40));
        // The digit goes 0, 1, 2, and both values are wrong. No time is run before the count, so
        // the unlock delay does not apply to wrong codes.
        Assert.Equal(2, probe.Refreshes);
        Assert.False(window.CalcLogicResult());
    }

    [Theory]
    [InlineData(false, 7)]  // the Study's lock: the digits come back
    [InlineData(true, 0)]   // a lock that resets: the default shows, the stored digits stay stored
    public void Closing_and_opening_again_shows_the_stored_digits_unless_the_lock_resets(bool resetOnEnable, int shown)
    {
        using var room = StudyRoom.WithView("DeskLock", [("s_CHECKPOINT_Studystudy_sheet", "Off"), .. Digits(6)]);
        var window = room.Get<LockDigitsWindow>(Lock);
        // Set after the first opening, when the stored 6 is already showing, so it affects only
        // the reopening. The tap makes it 7 in both cases.
        window.resetOnEnable = resetOnEnable;
        room.Tap(room.ScreenOf(Lock + "/Roller0") + new Vector2(0, 40));
        Assert.Equal(7, room.Store.GetInt(Key(0)));
        room.Tap("Room/Closeups/DeskLockCloseup/Back");
        Assert.False(room.Find("Room/Closeups/DeskLockCloseup").ActiveSelf);
        room.Tap("Room/Desk/DeskLock");
        Assert.True(room.Find("Room/Closeups/DeskLockCloseup").ActiveSelf);
        Assert.Equal(shown, window.combination[0]);
        Assert.Equal(shown, window.rollers[0]!.curNumber);
        Assert.Equal(7, room.Store.GetInt(Key(0)));
    }

    [Fact]
    public void Typed_digits_open_the_keypad_and_turn_the_rollers_and_the_right_four_open_the_lock()
    {
        using var room = StudyRoom.WithView("DeskLock");
        var window = room.Get<LockDigitsWindow>(Lock);
        // Typed with no keypad open. The lock opens one itself and passes on the digits already
        // typed, and the rollers not reached yet stay at 0.
        room.Input.TypeText("18");
        room.Frames(2);
        var keyboard = OnScreenKeyboard.Current;
        Assert.NotNull(keyboard);
        Assert.Equal(KeyboardLayout.NumberPad, keyboard!.Options.Layout);
        Assert.Equal(4, keyboard.Options.CharacterLimit);               // the length of the code
        Assert.Equal("18", keyboard.Text);
        Assert.Equal([1, 8, 0, 0], window.combination);
        keyboard.Type("465");                                           // the limit drops the fifth digit
        room.Frames(2);
        Assert.Equal([1, 8, 4, 6], window.combination);
        // The fourth digit completes the code, so input is blocked before the keypad is confirmed.
        // Submitting then must not count as a refused code.
        Assert.True(window.IsInputBlocked);
        keyboard.Submit();
        room.Seconds(1.1f);
        Assert.Equal("Open", room.State("study_desk"));
        Assert.DoesNotContain("refuse", room.Played);
    }

    [Fact]
    public void A_wrong_code_confirmed_is_refused_and_a_cancelled_keypad_only_closes()
    {
        using var room = StudyRoom.WithView("DeskLock");
        room.Tap("Room/Closeups/DeskLockCloseup/Panel/Lock/Keypad");
        var keyboard = OnScreenKeyboard.Current!;
        // Cancelling closes the keypad without judging the code, so no refusal is heard.
        keyboard.Cancel();
        room.Frames(2);
        Assert.Null(OnScreenKeyboard.Current);
        Assert.DoesNotContain("refuse", room.Played);

        room.Tap("Room/Closeups/DeskLockCloseup/Panel/Lock/Keypad");
        keyboard = OnScreenKeyboard.Current!;
        keyboard.Type("1234");
        room.Frames();
        keyboard.Submit();
        room.Frames(2);
        Assert.Contains("refuse", room.Played);
        // A refused code stays on the rollers and is not reset.
        Assert.Equal([1, 2, 3, 4], room.Get<LockDigitsWindow>(Lock).combination);
        Assert.Null(room.State("study_desk"));
    }

    [Fact]
    public void A_lock_without_observers_does_not_refresh_itself_without_end()
    {
        // The right code is set from the start and the observers are removed, so the refresh has
        // nobody to tell. Running 1.5 seconds outlasts the one second unlock delay, and the call
        // must return with no error logged.
        using var room = StudyRoom.WithView("DeskLock", Digits(1, 8, 4, 6));
        var window = room.Get<LockDigitsWindow>(Lock);
        window.observers.Clear();
        window.RefreshObserversDirect();
        room.Seconds(1.5f);
        Assert.Empty(room.Errors());
    }

    /// <summary>
    /// Counts how often the lock tells its observers. It reports itself initialized from the start
    /// and its Init and Release are empty, so only RefreshSelf changes the count.
    /// </summary>
    private sealed class CountingActivator : IActivator
    {
        public int Refreshes;
        public bool Initialized => true;
        public void Init() { }
        public void Release() { }
        public void RefreshSelf() => Refreshes++;
    }
}
