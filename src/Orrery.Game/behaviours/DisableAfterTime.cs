using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Routines;

namespace Orrery.Game.Behaviours;

/// <summary>Switches its object off a while after it was shown (a toast, a puff of dust), telling <see cref="onHide"/> first.</summary>
public class DisableAfterTime : Behaviour
{
    /// <summary>Seconds of game time the object stays shown.</summary>
    public float time = 5f;

    public EventList onHide = new();

    private RoutineHandle? _wait;
    private bool _hiding;

    protected override void OnEnable() => _wait = StartRoutine(HideLater());

    protected override void OnDisable()
    {
        var wait = _wait;
        _wait = null;
        if (wait is not null) StopRoutine(wait);
        Hide();
    }

    private IEnumerator<Wait?> HideLater()
    {
        yield return Wait.Seconds(time);
        _wait = null;
        Hide();
    }

    // Switching the object off disables the component, which hides again: one hide, one onHide.
    private void Hide()
    {
        if (_hiding) return;
        _hiding = true;
        try
        {
            onHide.Invoke();
            if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
        }
        finally
        {
            _hiding = false;
        }
    }
}
