namespace Orrery.Engine.Routines;

/// <summary>A started routine; stop it through its behaviour or test whether it still runs.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle() { }

    public bool IsRunning { get; internal set; }

    /// <summary>The frame in which the routine took its last step (the nested-wait rule needs it).</summary>
    internal int FinishedFrame { get; set; } = -1;
}
