namespace Orrery.Engine.Routines;

/// <summary>
/// What a routine waits for before its next step. Yielding null waits one frame.
/// Every wait but <see cref="EndOfFrame"/> resumes in a later frame, never the current one.
/// </summary>
public abstract class Wait
{
    private Wait() { }

    public static readonly Wait NextFrame = new FramesWait(1);
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Frames(int count) => new FramesWait(System.Math.Max(1, count));

    /// <summary>Seconds of game time; frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Seconds of unscaled time; runs on while game time is stopped.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Runs a nested routine; the caller resumes one frame after the nested routine's last step.</summary>
    public static Wait For(IEnumerator<Wait?> nested) => new NestedWait(nested, null);

    public static Wait For(RoutineHandle running) => new NestedWait(null, running);

    /// <summary>Resumes in the first frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>
    /// A wait of seconds that a routine keeps and sets anew before each yield
    /// (<c>yield return _delay.Of(Interval())</c>), so a loop whose waits change allocates nothing.
    /// It is read when yielded; changing it afterwards does not move a wait already under way.
    /// </summary>
    public sealed class Delay(bool realTime = false) : Wait
    {
        /// <summary>Unscaled time (runs on while game time is stopped) instead of game time.</summary>
        public bool RealTime { get; } = realTime;

        public float Duration { get; private set; }

        public Delay Of(float seconds)
        {
            Duration = seconds;
            return this;
        }
    }

    internal sealed class FramesWait(int count) : Wait { public int Count { get; } = count; }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds, bool realTime) : Wait
    {
        public float Duration { get; } = seconds;
        public bool RealTime { get; } = realTime;
    }
    internal sealed class NestedWait(IEnumerator<Wait?>? routine, RoutineHandle? handle) : Wait
    {
        public IEnumerator<Wait?>? Routine { get; } = routine;
        public RoutineHandle? Handle { get; } = handle;
    }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
}
