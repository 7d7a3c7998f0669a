using Orrery.Engine.Events;
using Orrery.Game.Quest;

namespace Orrery.Game.Dialogs;

/// <summary>
/// Among a step's objects: what the step asks the player to do, as a logic behaviour. While the
/// step is shown, <see cref="onReached"/> runs as soon as the logic holds: when a state it reads
/// changes, when the room loads, and once just after the step is shown, so a goal the player has
/// already reached some other way moves the tutorial on at once. Bind it to a
/// <see cref="TutorSetStep"/>.
/// </summary>
public class TutorStepGoal : SqmActivator
{
    public EventList onReached = new();

    private bool _checkPending;

    // Checked a frame later, not while the steps are switching: moving on from inside the switch
    // that shows this step would leave two steps half-applied.
    protected override void OnEnable() => _checkPending = true;

    protected override void Update()
    {
        if (!_checkPending) return;
        _checkPending = false;
        if (Initialized) RefreshSelf();
    }

    protected override void RefreshSelfImpl()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (logicBehaviour!.CalcLogicResult()) onReached.Invoke();
    }
}
