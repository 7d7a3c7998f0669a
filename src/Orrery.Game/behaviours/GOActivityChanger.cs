using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Routines;

namespace Orrery.Game.Behaviours;

/// <summary>
/// Switches a target object on and off: from event lists, or mirroring a source object's own
/// active flag (a shadow that goes with its lamp). <see cref="onActivityChanged"/> runs only when
/// the target really changed.
/// </summary>
public class GOActivityChanger : Behaviour
{
    /// <summary>The object switched; this component's own object when not set.</summary>
    public SceneObject? activityStateTarget;

    /// <summary>The object whose state is mirrored; none for a changer driven only by event lists.</summary>
    public SceneObject? activityStateSource;

    public EventList onActivityChanged = new();

    private OnActivationGm? _reporter;

    public SceneObject Target => IsNone(activityStateTarget) ? SceneObject : activityStateTarget!;

    protected override void Awake()
    {
        if (!IsNone(activityStateSource))
        {
            _reporter = activityStateSource!.AddComponent<OnActivationGm>();
            _reporter.onDisable.AddListener(Deactivate);
            _reporter.onEnable.AddListener(Activate);
        }
    }

    protected override void OnEnable() => StartRoutine(CheckState());

    protected override void OnDestroy()
    {
        if (IsNone(_reporter)) return;
        _reporter!.onDisable.RemoveListener(Deactivate);
        _reporter.onEnable.RemoveListener(Activate);
    }

    public void Activate() => SetTargetActive(true);

    public void Deactivate() => SetTargetActive(false);

    public void SetTargetActive(bool active)
    {
        var target = Target;
        Log.Info(target.Name + (active ? "True" : "False"), this);
        Apply(target, active);
    }

    private IEnumerator<Wait?> CheckState()
    {
        yield return null;
        if (IsNone(activityStateSource)) yield break;
        Apply(Target, activityStateSource!.ActiveSelf);
    }

    private void Apply(SceneObject target, bool active)
    {
        if (target.ActiveSelf == active) return;
        target.SetActive(active);
        onActivityChanged.Invoke();
    }
}
