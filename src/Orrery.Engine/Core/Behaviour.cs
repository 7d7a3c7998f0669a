using Orrery.Engine.Events;
using Orrery.Engine.Routines;

namespace Orrery.Engine.Core;

/// <summary>
/// A component with an enabled flag and routines. Colliders, renderers, UI graphics and audio
/// sources are behaviours too, so they can be switched off.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnEnabledChanged(this);
        }
    }

    public override bool IsEnabledSelf => _enabled;

    /// <summary>Starts a routine; it runs at once up to its first wait. Refused on an object inactive in the hierarchy.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait?> routine) => World.Require().Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null) World.Current?.Routines.Stop(handle);
    }

    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after a delay in game seconds (animation and designer hooks).</summary>
    public void Invoke(string methodName, float delay)
    {
        StartRoutine(InvokeLater(methodName, delay));
    }

    private IEnumerator<Wait?> InvokeLater(string methodName, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        MethodCaller.CallByName(this, methodName, null);
    }
}
