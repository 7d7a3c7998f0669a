/*
 * Plays a three-slot keypad safe through simulated taps and checks its slots, highlight, clicks,
 * hooks and stored solved flag. The constructor loads the room and waits past its first second
 * before a test taps anything; xUnit builds a new instance per test, so slots and selection do not
 * leak between tests. Enter feeds key and enter taps in, while Shown and HighlightShown read the
 * outcome back from the scene objects. Tests that need another store or scene replace the shared
 * _room field, which must still hold a disposable room when Dispose runs.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Locks;
using Orrery.Platform.Storage;

namespace Orrery.Game.Tests.Puzzles.Keypad;

/// <summary>The keypad safe of Keypad.scene.json (keys A B C Q, solution B A C), played with taps.</summary>
public sealed class SafeLockTests : IDisposable
{
    private const string SolvedKey = "p_SAFELOCK_solved";
    /// <summary>
    /// Not readonly, because two tests dispose the room and put another in its place; the helpers
    /// read the field on every call and so follow the change.
    /// </summary>
    private LabRoom _room;

    public SafeLockTests()
    {
        _room = new LabRoom("Keypad");
        _room.Load("Keypad");
        _room.PastFirstSecond();
    }

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so that after a scene is loaded again it gives the new scene's
    /// safe and not a stale one.
    /// </summary>
    private SafeLock Safe => _room.Get<SafeLock>("Safe");

    private bool HighlightShown => _room.Find("Safe/Highlight").ActiveSelf;

    /// <summary>What the slots show: the symbol's last letter, or '-' for an empty slot.</summary>
    private string Shown => string.Concat(Enumerable.Range(0, 3).Select(i =>
    {
        var sr = _room.Get<SpriteRenderer>($"Safe/Slots/S{i}");
        // The enabled check comes first, so an empty slot needs no sprite. Sprites ending in B and
        // A with a disabled third renderer read "BA-".
        return sr.Enabled ? sr.sprite!.Name[^1] : '-';
    }));

    /// <summary>Taps each key and then enter (tapping the selected key again would deselect it).</summary>
    private void Enter(string keys)
    {
        foreach (var k in keys)
        {
            _room.Tap($"Safe/Keys/{k}");
            _room.Tap("Safe/Enter");
        }
    }

    [Fact]
    public void The_scene_loads_without_reports_and_starts_with_empty_slots_and_no_highlight()
    {
        Assert.Empty(_room.Library.Diagnostics);
        Assert.Empty(_room.Lines(LogLevel.Error));
        Assert.Equal("---", Shown);
        Assert.False(HighlightShown);
        Assert.Equal(1f, Safe.invalidCombinationAnimTime);
    }

    [Fact]
    public void The_right_sequence_opens_the_safe_on_the_entry_that_completes_it_and_stores_the_flag_at_once()
    {
        Enter("BA");
        Assert.Equal("BA-", Shown);
        // Two of three symbols are right here, so the flag must still be missing; the third entry
        // alone may write it.
        Assert.False(_room.Store.HasKey(SolvedKey));

        Enter("C");

        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.Equal("BAC", Shown);
        Assert.False(_room.Find("Safe/Door").ActiveSelf);
        Assert.True(_room.Find("Safe/Open").ActiveSelf);
        Assert.True(((ISolvablePuzzle)Safe).IsSolved);
    }

    [Fact]
    public void Tapping_the_selected_key_again_hides_the_highlight_and_a_third_tap_selects_it_again()
    {
        _room.Tap("Safe/Keys/B");
        Assert.True(HighlightShown);
        // The highlight takes over the key's x, while z stays at -1, the depth the glide test
        // expects as well.
        Assert.Equal(-1.5f, _room.Find("Safe/Highlight").Transform.Position.x, 4);
        Assert.Equal(-1f, _room.Find("Safe/Highlight").Transform.Position.z);

        _room.Tap("Safe/Keys/B");
        Assert.False(HighlightShown);
        Assert.Null(Safe.selected);
        // With nothing selected, enter has no symbol to add and the slots stay empty.
        _room.Tap("Safe/Enter");
        Assert.Equal("---", Shown);

        _room.Tap("Safe/Keys/B");
        Assert.True(HighlightShown);
        _room.Tap("Safe/Enter");
        // Entering keeps the selection, so a second enter repeats the same symbol without another
        // key tap.
        _room.Tap("Safe/Enter");
        Assert.Equal("BB-", Shown);
    }

    [Fact]
    public void The_highlight_glides_from_key_to_key_and_lands_on_the_tapped_one()
    {
        _room.Tap("Safe/Keys/A");
        // The press and release are sent by hand, one frame apart, so the position can be read
        // while the highlight is still under way.
        _room.Input.PointerDown(0, LabRoom.Px(0, -2));
        _room.Frames();
        _room.Input.PointerUp(0, LabRoom.Px(0, -2));
        _room.Frames();
        var between = _room.Find("Safe/Highlight").Transform.Position.x;
        _room.Frames(10);

        Assert.InRange(between, -3f, 0f);
        // The range includes its ends, so it would accept a highlight that jumped straight to 0;
        // this check rules the jump out.
        Assert.NotEqual(0f, between);
        Assert.Equal(new Vector3(0, -2, -1), _room.Find("Safe/Highlight").Transform.Position);
    }

    [Fact]
    public void A_key_whose_symbol_no_display_sprite_ends_in_enters_nothing_and_plays_no_sound()
    {
        _room.Tap("Safe/Keys/Q");
        // Counted after the key tap, so the comparison below measures the enter tap alone.
        var clicks = _room.Played.Count;
        Assert.True(clicks > 0, "the key tap clicks");

        _room.Tap("Safe/Enter");

        Assert.Equal("---", Shown);
        Assert.Equal(clicks, _room.Played.Count);
    }

    [Fact]
    public void Key_taps_and_accepted_entries_click_and_raise_their_hooks()
    {
        var taps = new List<int>();
        var entries = new List<int>();
        Safe.onKeyTapped.AddListener(taps.Add);
        Safe.onSymbolEntered.AddListener(entries.Add);

        Enter("CA");

        // Key hooks carry the key's index in A B C Q order, so C then A gives 2, 0. Entry hooks
        // carry the slot filled, 0 then 1. Two taps and two entries make four clicks.
        Assert.Equal([2, 0], taps);
        Assert.Equal([0, 1], entries);
        Assert.Equal(Enumerable.Repeat("click", 4), _room.Played);
    }

    [Fact]
    public void A_wrong_full_sequence_flashes_red_for_a_second_ignores_enter_meanwhile_and_then_clears()
    {
        var wrong = 0;
        Safe.onInvalidCombination.AddListener(() => wrong++);
        // Taken before the flash starts, as the reference for both the shake and the return to
        // rest.
        var home = _room.Find("Safe/Slots/S0").Transform.LocalPosition;
        // A stays selected, so two bare enters complete AAA. Tapping A again would deselect it and
        // leave the sequence short.
        Enter("A");
        _room.Tap("Safe/Enter");
        _room.Tap("Safe/Enter");
        Assert.Equal(1, wrong);
        Assert.True(Safe.IsFlashing);

        _room.Seconds(0.1f);
        // Not by colour alone: the symbols shake their heads as they redden.
        Assert.NotEqual(home.x, _room.Find("Safe/Slots/S0").Transform.LocalPosition.x);
        _room.Seconds(0.35f);
        var red = _room.Get<SpriteRenderer>("Safe/Slots/S0").color;
        Assert.True(red.g < 0.2f && red.r == 1f, $"half-way the slots are red, not {red}");
        _room.Tap("Safe/Enter");
        Assert.Equal("AAA", Shown);

        // The waits add up to 0.1 + 0.35 + 0.6 = 1.05 seconds, just past the one-second flash.
        _room.Seconds(0.6f);
        Assert.False(Safe.IsFlashing);
        Assert.Equal("---", Shown);
        Assert.Equal(Color.white, _room.Get<SpriteRenderer>("Safe/Slots/S0").color);
        Assert.Equal(home, _room.Find("Safe/Slots/S0").Transform.LocalPosition);
        Assert.False(_room.Store.HasKey(SolvedKey));

        // The selection outlives the flash, so a bare enter starts the next sequence in the first
        // slot.
        _room.Tap("Safe/Enter");
        Assert.Equal("A--", Shown);
    }

    [Fact]
    public void Closing_the_safe_mid_flash_empties_and_whitens_the_slots_while_a_partial_entry_survives_a_plain_close()
    {
        Enter("BA");
        _room.Find("Safe").SetActive(false);
        _room.Find("Safe").SetActive(true);
        Assert.Equal("BA-", Shown);
        Assert.False(HighlightShown);
        Assert.Null(Safe.selected);

        // B makes the kept BA into BAB, which is full and wrong; 0.3 seconds later the one-second
        // flash is still running when the safe closes.
        Enter("B");
        _room.Seconds(0.3f);
        _room.Find("Safe").SetActive(false);
        _room.Find("Safe").SetActive(true);

        Assert.False(Safe.IsFlashing);
        Assert.Equal("---", Shown);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Color.white, _room.Get<SpriteRenderer>($"Safe/Slots/S{i}").color));
    }

    [Fact]
    public void A_solved_safe_ignores_entries_on_a_later_visit_while_its_keys_still_move_the_highlight_and_click()
    {
        Enter("BAC");
        _room.Load("Elsewhere");
        _room.Load("Keypad");
        _room.PastFirstSecond();
        Assert.Equal("---", Shown);

        var played = _room.Played.Count;
        Enter("B");
        Assert.True(HighlightShown);
        Assert.Equal("---", Shown);
        // The one extra sound is the key's click; the refused entry adds none.
        Assert.Equal(played + 1, _room.Played.Count);
    }

    [Fact]
    public void Entered_symbols_are_not_kept_across_visits()
    {
        Enter("BA");
        _room.Load("Elsewhere");
        _room.Load("Keypad");
        Assert.Equal("---", Shown);
    }

    [Fact]
    public void Solving_through_the_contract_shows_the_solution_stores_the_flag_and_opens_the_door()
    {
        // The second tap on A deselects it, so a single A is left in the slots for the solution to
        // replace.
        Enter("AA");
        ISolvablePuzzle puzzle = Safe;
        Assert.True(puzzle.SolvableByHint);
        // The puzzle key is the prefix of the stored name: with "solved" added it equals
        // SolvedKey.
        Assert.Equal("p_SAFELOCK_", puzzle.PuzzleKey);

        puzzle.SolvePuzzle();

        Assert.Equal("BAC", Shown);
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.True(_room.Find("Safe/Open").ActiveSelf);
    }

    [Fact]
    public void The_solved_flag_is_on_disk_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orrery-lab-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            _room.Dispose();
            // The store is closed at the end of this block, so the later reading has to come from
            // the file and not from memory.
            using (var store = SqlitePreferenceStore.Open(Path.Combine(folder, "prefs.db")))
            {
                _room = new LabRoom("Keypad", store: store);
                _room.Load("Keypad");
                _room.PastFirstSecond();
                Enter("BAC");
                // The room goes before the store it writes to is closed.
                _room.Dispose();
            }
            using var reopened = SqlitePreferenceStore.Open(Path.Combine(folder, "prefs.db"));
            _room = new LabRoom("Keypad", store: reopened);
            _room.Load("Keypad");
            Assert.True(Safe.Solved);
            Assert.Equal("---", Shown);
            _room.Dispose();
            // Leaves Dispose a room that does not depend on the reopened store, which closes when
            // the try block ends, before the folder is deleted.
            _room = new LabRoom("Keypad");
        }
        finally
        {
            // A file still held open must not turn a passed test into a failure or hide the real
            // one.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_wrongly_configured_safe_reports_what_is_wrong_and_its_keys_still_play()
    {
        _room.Dispose();
        _room = new LabRoom("Keypad");
        _room.Load("KeypadBroken");
        _room.PastFirstSecond();

        Assert.Contains(_room.Library.Diagnostics, d => d.Code == ContentErrors.DanglingReference);
        var errors = _room.Lines(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("'buttons' entry 1"));
        Assert.Contains(errors, e => e.Contains("'shownCombination' entry 1"));
        Assert.Contains(errors, e => e.Contains("'trueCombination' has 4 symbols but 'shownCombination' only 3 slots"));
        Assert.Contains(errors, e => e.Contains("no key enters the symbol 'Sym_C'"));
        Assert.Contains(_room.Lines(LogLevel.Warning), w => w.Contains("no 'highlight'"));

        // Four key and enter pairs are one more than the three slots, so entries are also tried
        // beyond a full row.
        foreach (var k in "ABAB")
        {
            _room.Tap($"Safe/{k}");
            _room.Tap("Safe/Enter");
        }
        _room.Seconds(1.5f);
        Assert.Empty(_room.Exceptions());
        Assert.False(_room.Store.HasKey(SolvedKey));
        Assert.False(_room.Get<SpriteRenderer>("Safe/S0").Enabled);
    }
}
