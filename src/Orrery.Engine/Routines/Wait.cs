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
