using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// The time a digit clock must be set to: raises <see cref="onTimeReached"/> when the clock comes
/// to show it, which the scene binds to what the clock opens. It keeps no state of its own: the
/// clock's stored time is the progress, so the clock is solved while it shows the time.
/// </summary>
public class DigitClockTarget : Behaviour, ISolvablePuzzle
{
    /// <summary>The clock; none means the clock on the same object.</summary>
    public DigitClock? clock;

    public int hours;
    public int minutes;

    /// <summary>Raised when the clock comes to show the target time (once per arrival, not on every reopening).</summary>
    public EventList onTimeReached = new();

    private Vector2Int? _lastSeen;
    private DigitClock? _listened;

    public Vector2Int Target => new(hours, minutes);

    private bool Valid => DigitClock.IsValidHour(hours) && DigitClock.IsValidMinute(minutes);

    protected override void Awake()
    {
        if (IsNone(clock)) clock = GetComponent<DigitClock>();
        if (IsNone(clock))
        {
            Log.Error("DigitClockTarget: 'clock' is missing and there is no clock on its object", this);
            return;
        }
        if (!Valid) Log.Error($"DigitClockTarget: 'hours' {hours} and 'minutes' {minutes} are not a time of day", this);
        _listened = clock;
        clock!.TimeChange.AddListener(See);
    }

    protected override void OnEnable()
    {
        // A clock earlier in the scene may have announced its time before this listened.
        if (!IsNone(clock) && clock!.Announced) See(clock.CurrentTime);
    }

    protected override void OnDestroy()
    {
        if (!IsNone(_listened)) _listened!.TimeChange.RemoveListener(See);
    }

    private void See(Vector2Int time)
    {
        var before = _lastSeen;
        _lastSeen = time;
        if (Valid && time == Target && before != Target) onTimeReached.Invoke();
    }

    // ---- solve contract ----

    string ISolvablePuzzle.PuzzleKey => DigitClock.PREFIX_FOR_SERIALIZATION + (IsNone(clock) ? "" : clock!.prefsKey);

    bool ISolvablePuzzle.IsSolved => Valid && !IsNone(clock) && clock!.StoredOrShownTime() == Target;

    bool ISolvablePuzzle.SolvableByHint => false;

    /// <summary>For tests and tools: sets the clock to the target time, as the buttons would.</summary>
    void ISolvablePuzzle.SolvePuzzle()
    {
        if (!Valid || IsNone(clock) || ((ISolvablePuzzle)this).IsSolved) return;
        clock!.SetTime(Target);
    }
}
