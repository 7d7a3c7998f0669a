/*
 * Plays a lock of sectors on a disc, where tapping two sectors swaps them, and checks the swap's
 * timing, the stored flag, the door and recovery when a swap is broken off. With six sectors,
 * sector i belongs at i × 60°, and they are dealt in reverse, so P0 starts at 300° and P5 at 0°.
 * Each test calls Open first, since the other helpers read the room it creates. Swap plays one
 * exchange to its end; tests that look inside a swap tap the two sectors themselves and advance
 * the time in smaller steps.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Locks;

namespace Orrery.Game.Tests.Puzzles.DoorLockPuzzle;

public sealed class DoorLockTests : IDisposable
{
    private ObservatoryRoom _room = null!;

    public void Dispose() => _room?.Dispose();

    private ObservatoryRoom Open(string scene = "DoorLock")
    {
        _room = new ObservatoryRoom(scene);
        return _room;
    }

    private DoorLock Lock => _room.Get<DoorLock>("Lock");

    /// <summary>
    /// Reads the raw angles without wrapping them, so a sector at home in slot 0 must stand at
    /// exactly 0° and not at 360°.
    /// </summary>
    private float[] Angles(int count = 6) => [.. Enumerable.Range(0, count).Select(i => _room.Find($"Lock/P{i}").Transform.LocalEulerZ)];

    private bool Highlighted(int piece) => _room.Find($"Lock/P{piece}/Highlight").ActiveSelf;

    /// <summary>Taps two sectors and lets the swap run to its end.</summary>
    private void Swap(int a, int b)
    {
        _room.Tap($"Lock/P{a}");
        _room.Tap($"Lock/P{b}");
        // The longest swap is a half turn, 180 / 90 = 2 s. The rest is slack, and a short solving
        // swap also gets through its unlock delay in this time.
        _room.Seconds(2.5f);
    }

    [Fact]
    public void Six_sectors_start_in_reverse_order_and_three_swaps_open_the_door()
    {
        Open();
        Assert.Equal([300f, 240f, 180f, 120f, 60f, 0f], Angles());
        Assert.False(Lock.IsPartsOnPlace());

        Swap(0, 5);
        // P1 at 240° and P4 at 60° trade places, which leaves P2 and P3 as the last pair out of
        // order.
        Swap(1, 4);
        Assert.Equal([0f, 60f, 180f, 120f, 240f, 300f], Angles());
        Assert.False(_room.Store.HasKey("p_DOOR_solved"));

        Swap(2, 3);
        Assert.Equal([0f, 60f, 120f, 180f, 240f, 300f], Angles());
        Assert.Equal(1, _room.Store.GetInt("p_DOOR_solved"));
        Assert.True(_room.Find("ChamberDoor").ActiveSelf);
        Assert.True(Lock.CalcLogicResult());
        Assert.Empty(_room.Errors());
    }

    [Fact]
    public void The_solving_swap_stores_the_flag_at_once_and_opens_the_door_after_the_unlock_delay()
    {
        Open();
        Swap(0, 5);
        Swap(1, 4);
        var events = new List<string>();
        Lock.onAnimStart.AddListener(() => events.Add("start"));
        // Notes the state of the door at the moment the event is raised, which shows that the door
        // opens before the end is announced.
        Lock.onAnimEnd.AddListener(() => events.Add(_room.Find("ChamberDoor").ActiveSelf ? "end, door open" : "end, door shut"));

        _room.Tap("Lock/P2");
        _room.Tap("Lock/P3");
        _room.Seconds(0.7f);   // 60 degrees at 90 a second: arrived, the flag stored, the delay running
        Assert.Equal(1, _room.Store.GetInt("p_DOOR_solved"));
        Assert.False(_room.Find("ChamberDoor").ActiveSelf);
        // The sectors have arrived, but the end event is held back until the unlock delay is over.
        Assert.Equal(["start"], events);

        _room.Seconds(1f);
        Assert.True(_room.Find("ChamberDoor").ActiveSelf);
        Assert.Equal(["start", "end, door open"], events);
    }

    [Fact]
    public void A_half_turn_swap_takes_two_seconds_at_the_default_speed_along_the_shorter_arc()
    {
        Open();
        _room.Tap("Lock/P0");   // at 300
        Assert.True(Highlighted(0));
        _room.Tap("Lock/P3");   // at 120
        Assert.False(Highlighted(0));
        Assert.True(Lock.IsSwapping);

        // The limit of 500 frames makes a swap that never ends fail the range check below instead
        // of hanging the test.
        var frames = 0;
        var seen = new List<float>();
        while (Lock.IsSwapping && frames < 500)
        {
            _room.Frames();
            frames++;
            seen.Add(_room.Find("Lock/P3").Transform.LocalEulerZ);
        }
        // Two seconds at 60 frames a second make 120 frames, with two to spare either way.
        Assert.InRange(frames, 118, 122);
        Assert.Equal([120f, 240f, 180f, 300f, 60f, 0f], Angles());
        // Each frame turns by at most 1.5 degrees: no jump.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(MathF.Abs(Mathx.DeltaAngle(p.First, p.Second)) <= 1.5f + 1e-3f, $"{p.First} -> {p.Second}"));
    }

    [Fact]
    public void Taps_during_a_swap_do_nothing_and_a_sector_swapped_with_itself_stays()
    {
        Open();
        _room.Tap("Lock/P0");
        _room.Tap("Lock/P5");
        _room.Tap("Lock/P1");   // during the swap
        Assert.False(Highlighted(1));
        Assert.Null(Lock.selected);
        _room.Seconds(2.5f);
        Assert.Null(Lock.selected);

        var starts = 0;
        Lock.onAnimStart.AddListener(() => starts++);
        _room.Tap("Lock/P1");
        _room.Tap("Lock/P1");
        // Choosing the same sector twice still raises the start event once, but no swap is left
        // running and the sector keeps its angle.
        Assert.Equal(1, starts);
        Assert.False(Lock.IsSwapping);
        Assert.Equal(240f, Angles()[1]);
    }

    [Fact]
    public void The_arrangement_is_dealt_again_on_every_visit_until_solved_and_then_stays_open()
    {
        Open();
        Swap(0, 5);
        _room.Revisit("DoorLock");
        // The finished swap of P0 and P5 is gone: an unsolved lock returns to the same reverse
        // order.
        Assert.Equal([300f, 240f, 180f, 120f, 60f, 0f], Angles());

        Swap(0, 5);
        Swap(1, 4);
        Swap(2, 3);
        _room.Seconds(1.1f);
        _room.Revisit("DoorLock");
        Assert.Equal([0f, 60f, 120f, 180f, 240f, 300f], Angles());
        Assert.True(_room.Find("ChamberDoor").ActiveSelf);

        _room.Tap("Lock/P0");   // a solved lock ignores taps
        Assert.False(Highlighted(0));
        Assert.False(Lock.IsSwapping);
    }

    [Fact]
    public void Switching_the_lock_off_during_a_swap_puts_both_sectors_back_in_the_slots_they_held()
    {
        Open();
        _room.Tap("Lock/P0");
        _room.Tap("Lock/P3");
        // Half a second at 90° a second is 45° of the 180° between the two sectors, so both are
        // between slots when the lock is switched off.
        _room.Seconds(0.5f);
        Assert.NotEqual(300f, Angles()[0]);

        _room.Find("Lock").SetActive(false);
        Assert.Equal([300f, 240f, 180f, 120f, 60f, 0f], Angles());
        _room.Find("Lock").SetActive(true);
        Assert.False(Lock.IsSwapping);

        // Shows that the broken-off swap left no selection or busy state behind that would swallow
        // these taps.
        Swap(0, 5);   // playable again
        Assert.Equal(0f, Angles()[0]);
    }

    [Fact]
    public void A_lock_written_wrongly_reports_each_mistake_and_still_opens()
    {
        Open("DoorLockBroken");
        Assert.Contains(_room.Library.Diagnostics, d => d.Code == "C201");
        Assert.Contains("DoorLock: piece 1 of 'partsTriggers' is missing", _room.Errors());
        Assert.Contains(_room.Errors(), e => e.Contains("'rotationSpeed'"));
        Assert.Contains(_room.Warnings(), w => w.Contains("'P3' has no child 'Highlight'"));
        // Slots of four: the pair with the missing piece keeps its place, the other pair is reversed.
        Assert.Equal(270f, _room.Find("Lock/P0").Transform.LocalEulerZ);
        // With four slots of 90°, P2 is already home at 2 × 90 = 180°, so only P0 and P3 remain to
        // be traded.
        Assert.Equal(180f, _room.Find("Lock/P2").Transform.LocalEulerZ);
        Assert.Equal(0f, _room.Find("Lock/P3").Transform.LocalEulerZ);

        _room.Tap("Lock/P0");
        _room.Tap("Lock/P3");
        _room.Seconds(1.2f);   // a quarter turn at the fallback speed
        // The lock counts as solved although piece 1 is missing, so an absent sector does not
        // block it.
        Assert.Equal(1, _room.Store.GetInt("p_DOOR_solved"));
    }

    [Fact]
    public void The_solve_contract_sets_every_sector_in_its_slot_and_tells_the_door_at_once()
    {
        Open();
        ISolvablePuzzle puzzle = Lock;
        Assert.False(puzzle.SolvableByHint);
        Assert.Equal("p_DOOR_", puzzle.PuzzleKey);
        Assert.Contains(puzzle, SceneObject.FindAll<ISolvablePuzzle>(includeInactive: true));

        // Leaves a sector selected, so the solve also has to clear the selection and its
        // highlight.
        _room.Tap("Lock/P0");
        puzzle.SolvePuzzle();

        Assert.True(puzzle.IsSolved);
        Assert.False(Highlighted(0));
        Assert.Equal([0f, 60f, 120f, 180f, 240f, 300f], Angles());
        // No time has passed since the solve, so this way skips both the turning and the unlock
        // delay of a solving swap.
        Assert.True(_room.Find("ChamberDoor").ActiveSelf);
    }
}
