using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A settable 24-hour clock of four seven-segment digits. Buttons in the scene change the hours
/// or the minutes by steps with wrap-around (minutes never carry into hours); every change is
/// shown at once, stored when <see cref="saveInPrefs"/> is set, and announced through
/// <see cref="TimeChange"/> (x = hours, y = minutes).
/// </summary>
public class DigitClock : Behaviour
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.m_TIMERS_);
    public const string HOUR_POSTFIX = "_H";
    public const string MINUTE_POSTFIX = "_M";

    /// <summary>Whether the time is stored under "m_TIMERS_" + <see cref="prefsKey"/> + "_H" and "_M".</summary>
    public bool saveInPrefs;

    public string prefsKey = "";

    public DigitNumber? hour10Digit;
    public DigitNumber? hour01Digit;
    public DigitNumber? minute10Digit;
    public DigitNumber? minute01Digit;

    /// <summary>Raised with the time shown after every change and on every enabling.</summary>
    public EventList<Vector2Int> TimeChange = new();

    private bool _reported;

    /// <summary>True from the enabling's announcement of the time until the clock is disabled.</summary>
    public bool Announced { get; private set; }

    public static bool IsValidHour(int h) => 0 <= h && h <= 23;

    public static bool IsValidMinute(int m) => 0 <= m && m <= 59;

    public int Hours => 10 * Read(hour10Digit) + Read(hour01Digit);

    public int Minutes => 10 * Read(minute10Digit) + Read(minute01Digit);

    /// <summary>The time the digits show: x = hours, y = minutes.</summary>
    public Vector2Int CurrentTime => new(Hours, Minutes);

    private bool Stores => saveInPrefs && !string.IsNullOrEmpty(prefsKey);

    public bool SetTime(Vector2Int time)
    {
        if (!IsValidHour(time.x) || !IsValidMinute(time.y)) return false;
        if (!Show(hour10Digit, hour01Digit, time.x) || !Show(minute10Digit, minute01Digit, time.y)) return false;
        Changed();
        return true;
    }

    public bool SetHour(int h)
    {
        if (!IsValidHour(h) || !Show(hour10Digit, hour01Digit, h)) return false;
        Changed();
        return true;
    }

    public bool SetMinute(int m)
    {
        if (!IsValidMinute(m) || !Show(minute10Digit, minute01Digit, m)) return false;
        Changed();
        return true;
    }

    public void ChangeHour(int delta) => SetHour(KestrelUtils.RollValueI(Hours + delta, 0, 23));

    public void ChangeMinute(int delta) => SetMinute(KestrelUtils.RollValueI(Minutes + delta, 0, 59));

    /// <summary>
    /// The time the clock will show when it is next enabled: the digits while it is on, else the
    /// stored time when there is one, else the designed time.
    /// </summary>
    public Vector2Int StoredOrShownTime()
    {
        if (!Announced && Stored() is { } stored) return stored;
        return CurrentTime;
    }

    protected override void OnEnable()
    {
        ReportMistakes();
        var time = CurrentTime;
        // 00:00 cannot be told from nothing stored: the designed time is shown then.
        if (Stored() is { } stored) time = stored;
        SetTime(time);
        Announced = true;
    }

    protected override void OnDisable() => Announced = false;

    private Vector2Int? Stored()
    {
        if (!Stores) return null;
        var h = Utils.GetProgress(prefsKey + HOUR_POSTFIX, PREFIX_FOR_SERIALIZATION, 0);
        var m = Utils.GetProgress(prefsKey + MINUTE_POSTFIX, PREFIX_FOR_SERIALIZATION, 0);
        return h != 0 || m != 0 ? new Vector2Int(h, m) : null;
    }

    private void Changed()
    {
        if (Stores)
        {
            Utils.SetProgress(prefsKey + HOUR_POSTFIX, PREFIX_FOR_SERIALIZATION, Hours);
            Utils.SetProgress(prefsKey + MINUTE_POSTFIX, PREFIX_FOR_SERIALIZATION, Minutes);
        }
        TimeChange.Invoke(CurrentTime);
    }

    // A missing digit is left out: the others still show their part of the time.
    private static bool Show(DigitNumber? tens, DigitNumber? ones, int value)
    {
        var ok = true;
        if (!IsNone(tens)) ok &= tens!.Set(value / 10);
        if (!IsNone(ones)) ok &= ones!.Set(value % 10);
        return ok;
    }

    private static int Read(DigitNumber? digit) => IsNone(digit) ? 0 : digit!.Get();

    private void ReportMistakes()
    {
        if (_reported) return;
        _reported = true;
        if (saveInPrefs && string.IsNullOrEmpty(prefsKey))
            Log.Error("DigitClock: 'saveInPrefs' is set but 'prefsKey' is empty; the time is not stored", this);
        foreach (var (digit, name) in new[] { (hour10Digit, "hour10Digit"), (hour01Digit, "hour01Digit"), (minute10Digit, "minute10Digit"), (minute01Digit, "minute01Digit") })
            if (IsNone(digit)) Log.Error($"DigitClock: '{name}' is missing", this);
        var designed = CurrentTime;
        if (!IsValidHour(designed.x) || !IsValidMinute(designed.y))
            Log.Error($"DigitClock: the designed time {designed.x:00}:{designed.y:00} is not a time of day", this);
    }
}
