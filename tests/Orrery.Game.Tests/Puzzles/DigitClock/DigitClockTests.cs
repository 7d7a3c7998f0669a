/*
 * Checks a clock of segment digits, set by buttons or by code, and the target beside it that
 * reacts when a certain time is reached. A change of time goes through the clock, which shows it,
 * stores hour and minute under two keys and announces it through TimeChange; the target counts an
 * arrival and opens the base. Each test calls Open first, as it creates the room. Shown reads the
 * time from the clock's numbers, while Lit reads the segments that are really switched on.
 */
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Locks;

namespace Orrery.Game.Tests.Puzzles.DigitClockPuzzle;

public sealed class DigitClockTests : IDisposable
{
    private ObservatoryRoom _room = null!;

    public void Dispose() => _room?.Dispose();

    /// <summary>
    /// A test can hand in its own store to read what was saved directly.
    /// </summary>
    private ObservatoryRoom Open(string scene = "Clock", IPreferenceStore? store = null)
    {
        _room = new ObservatoryRoom(scene, store);
        return _room;
    }

    private DigitClock Clock => _room.Get<DigitClock>("Clock");

    /// <summary>The segments of a digit that are lit, in the order T, B, TR, TL, M, BL, BR.</summary>
    private string Lit(string digit) =>
        string.Join(" ", new[] { "T", "B", "TR", "TL", "M", "BL", "BR" }.Where(s => _room.Find($"Clock/{digit}/{s}").ActiveSelf));

    private string Shown() => $"{Clock.Hours:00}:{Clock.Minutes:00}";

    /// <summary>
    /// Rows name the segments in the order Lit uses, because the two strings are compared whole.
    /// </summary>
    [Theory]
    [InlineData(0, "T B TR TL BL BR")]
    [InlineData(1, "TR BR")]
    [InlineData(2, "T B TR M BL")]
    [InlineData(3, "T B TR M BR")]
    [InlineData(4, "TR TL M BR")]
    [InlineData(5, "T B TL M BR")]
    [InlineData(6, "T B TL M BL BR")]
    [InlineData(7, "T TR BR")]
    [InlineData(8, "T B TR TL M BL BR")]
    [InlineData(9, "T B TR TL M BR")]
    public void Each_digit_lights_its_segments(int digit, string lit)
    {
        Open();
        // Sets one digit directly, past the clock, so the time and the store play no part in this
        // check.
        Assert.True(_room.Get<DigitNumber>("Clock/M01").Set(digit));
        Assert.Equal(lit, Lit("M01"));
    }

    [Fact]
    public void The_designed_time_is_shown_stored_and_announced_when_the_clock_opens()
    {
        Open();
        Assert.Equal("12:59", Shown());
        // The tens digit of hour 12 is a 1, which lights these two segments.
        Assert.Equal("TR BR", Lit("H10"));
        Assert.Equal(12, _room.Store.GetInt("m_TIMERS_hall_clock_H"));
        Assert.Equal(59, _room.Store.GetInt("m_TIMERS_hall_clock_M"));
        Assert.Empty(_room.Errors());
        Assert.Empty(_room.Warnings());
    }

    [Theory]
    [InlineData("12:59", "MinuteUp", "12:00")]    // minutes never carry into hours
    [InlineData("12:00", "MinuteDown", "12:59")]
    [InlineData("00:30", "HourDown", "23:30")]
    [InlineData("23:30", "HourUp", "00:30")]
    [InlineData("09:05", "HourUp", "10:05")]
    public void The_buttons_step_with_wrap_around_and_every_step_is_stored_and_announced(string from, string button, string to)
    {
        Open();
        // The starting time is set before the listener is added, so the list holds what the button
        // alone announces.
        Clock.SetTime(new Vector2Int(int.Parse(from[..2]), int.Parse(from[3..])));
        var heard = new List<Vector2Int>();
        Clock.TimeChange.AddListener(heard.Add);

        _room.Tap(button);

        Assert.Equal(to, Shown());
        var expected = new Vector2Int(int.Parse(to[..2]), int.Parse(to[3..]));
        // One tap gives a single announcement of the finished time, also across a wrap: 12:59 with
        // MinuteUp is heard once as 12:00.
        Assert.Equal([expected], heard);
        Assert.Equal(expected.x, _room.Store.GetInt("m_TIMERS_hall_clock_H"));
        Assert.Equal(expected.y, _room.Store.GetInt("m_TIMERS_hall_clock_M"));
    }

    [Theory]
    [InlineData(24, 0)]
    [InlineData(12, 60)]
    [InlineData(-1, 10)]
    public void A_time_that_is_no_time_of_day_is_refused_and_changes_nothing(int h, int m)
    {
        Open();
        var heard = 0;
        Clock.TimeChange.AddListener(_ => heard++);

        Assert.False(Clock.SetTime(new Vector2Int(h, m)));
        // Picks the setter for the part that is wrong: 12:60 has a valid hour, so SetMinute(60)
        // must refuse; 24 and -1 are no hours, so SetHour must refuse.
        Assert.False(DigitClock.IsValidHour(h) ? Clock.SetMinute(m) : Clock.SetHour(h));

        Assert.Equal("12:59", Shown());
        Assert.Equal(12, _room.Store.GetInt("m_TIMERS_hall_clock_H"));
        Assert.Equal(59, _room.Store.GetInt("m_TIMERS_hall_clock_M"));
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_stored_time_comes_back_on_the_next_visit_but_a_stored_midnight_reads_as_nothing_stored()
    {
        Open();
        _room.Tap("HourDown");
        _room.Revisit("Clock");
        Assert.Equal("11:59", Shown());

        // Midnight is stored as 0 and 0, which the clock cannot tell from a missing entry, so the
        // next visit shows the designed 12:59 again.
        Clock.SetTime(new Vector2Int(0, 0));
        Assert.Equal(0, _room.Store.GetInt("m_TIMERS_hall_clock_H"));
        _room.Revisit("Clock");
        Assert.Equal("12:59", Shown());
    }

    [Fact]
    public void Setting_the_target_time_opens_the_base_once_and_the_solve_contract_sets_it()
    {
        Open();
        ISolvablePuzzle target = _room.Get<DigitClockTarget>("Clock");
        Assert.False(target.IsSolved);
        Assert.False(target.SolvableByHint);
        Assert.Equal("m_TIMERS_hall_clock", target.PuzzleKey);
        var reached = 0;
        _room.Get<DigitClockTarget>("Clock").onTimeReached.AddListener(() => reached++);

        // One minute short of the target, so the tap that follows is the arrival at 03:15.
        Clock.SetTime(new Vector2Int(3, 14));
        _room.Tap("MinuteUp");
        Assert.True(_room.Find("BaseOpen").ActiveSelf);
        Assert.True(target.IsSolved);
        Assert.Equal(1, reached);

        // Closing and reopening the clock announces the time again, but it is no new arrival.
        _room.Find("Clock").SetActive(false);
        Assert.True(target.IsSolved);
        _room.Find("Clock").SetActive(true);
        Assert.Equal(1, reached);

        // Moves on to 03:16, so the target is no longer met and the solve below counts as a second
        // arrival.
        _room.Tap("MinuteUp");
        Assert.False(target.IsSolved);
        target.SolvePuzzle();
        Assert.Equal("03:15", Shown());
        Assert.Equal(2, reached);
    }

    [Fact]
    public void The_solve_contract_reaches_a_clock_whose_close_up_is_shut_and_the_stored_time_says_solved()
    {
        var store = new MemoryPreferenceStore();
        Open(store: store);
        // The clock is inactive from here until the revisit, so SolvePuzzle must store the time
        // and open the base without it being shown.
        _room.Find("Clock").SetActive(false);
        ISolvablePuzzle target = _room.Get<DigitClockTarget>("Clock");

        target.SolvePuzzle();

        Assert.True(_room.Find("BaseOpen").ActiveSelf);
        Assert.Equal(3, store.GetInt("m_TIMERS_hall_clock_H"));
        Assert.Equal(15, store.GetInt("m_TIMERS_hall_clock_M"));
        // The stored 3 and 15 alone must bring back both the time and the solved state.
        _room.Revisit("Clock");
        Assert.Equal("03:15", Shown());
        Assert.True(((ISolvablePuzzle)_room.Get<DigitClockTarget>("Clock")).IsSolved);
    }

    [Fact]
    public void A_clock_written_wrongly_reports_its_mistakes_stores_nothing_and_still_turns()
    {
        Open("ClockBroken");
        Assert.Contains("DigitClock: 'saveInPrefs' is set but 'prefsKey' is empty; the time is not stored", _room.Errors());
        Assert.Contains("DigitClock: 'minute01Digit' is missing", _room.Errors());
        Assert.Contains(_room.Errors(), e => e.Contains("DigitNumber: 'value' 12 is out of range"));
        Assert.Contains(_room.Errors(), e => e.Contains("DigitClockTarget: 'hours' 25"));

        // The time is held apart from the digits that show it, so the missing minute digit does
        // not stop it from being set.
        _room.Get<DigitClock>("Clock").SetTime(new Vector2Int(7, 40));
        Assert.Equal(7, _room.Get<DigitClock>("Clock").Hours);
        Assert.Equal(40, _room.Get<DigitClock>("Clock").Minutes);
        // Looks for the key's beginning, so a time stored under an incomplete key would be caught
        // too.
        Assert.DoesNotContain(_room.Store.Snapshot().Keys, k => k.StartsWith("m_TIMERS_"));
        ((ISolvablePuzzle)_room.Get<DigitClockTarget>("Clock")).SolvePuzzle();   // nothing to reach
        // Hour 25 can never be reached, so solving leaves the clock at the time set above.
        Assert.Equal(7, _room.Get<DigitClock>("Clock").Hours);
    }
}
