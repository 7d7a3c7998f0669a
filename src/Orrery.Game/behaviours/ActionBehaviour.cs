using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Routines;

namespace Orrery.Game.Behaviours;

/// <summary>
/// Fires an event list now or after a delay; bound to other event lists so scene data can space
/// out what happens (a door creaks open, then the success chime).
/// </summary>
public class ActionBehaviour : Behaviour
{
    public enum InvokeType
    {
        Always = 0,
        IfActiveInHierarchy = 1,
        IfActiveSelf = 2,
    }

    public enum DelayType
    {
        GameTime = 0,
        RealTime = 1,
    }

    public InvokeType invokeType = InvokeType.Always;
    public float defaultDelay;
    public DelayType delayType = DelayType.GameTime;
    public EventList action = new();

    private RoutineHandle? _pending;

    /// <summary>True while a delayed invocation waits.</summary>
    public bool IsPending => _pending is { IsRunning: true };

    public void Invoke() => Invoke(defaultDelay);

    /// <summary>A request while another one waits is dropped: the first delay wins.</summary>
    public void Invoke(float delay)
    {
        if (!MayFire()) return;
        if (delay == 0f)
        {
            action.Invoke();
            return;
        }
        if (IsPending) return;
        // Routines only run on objects that are switched on; an "Always" behaviour on a switched-off
        // object can still fire at once, but it cannot wait.
        if (!SceneObject.ActiveInHierarchy) return;
        _pending = StartRoutine(Later(delay));
    }

    protected override void OnDisable()
    {
        var pending = _pending;
        _pending = null;
        if (pending is not null) StopRoutine(pending);
    }

    private bool MayFire() => invokeType switch
    {
        InvokeType.Always => true,
        InvokeType.IfActiveInHierarchy => SceneObject.ActiveInHierarchy,
        InvokeType.IfActiveSelf => SceneObject.ActiveSelf,
        _ => throw new NotImplementedException("InvokeType " + invokeType),
    };

    private IEnumerator<Wait?> Later(float delay)
    {
        yield return delayType == DelayType.RealTime ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        _pending = null;
        if (MayFire()) action.Invoke();
    }
}
