using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Input;

namespace Orrery.Game.Dialogs;

/// <summary>A press on the object runs <see cref="onClick"/>, but only while the tutorial runs and its current step is <see cref="isTutorStepIs"/>.</summary>
public class CallInTutorStep : Behaviour, IPointerDownHandler
{
    public string isTutorStepIs = "";
    public EventList onClick = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (TutorSteps.inst is { } steps && steps.IsStepIs(isTutorStepIs)) onClick.Invoke();
    }
}
