/*
 * A tap passes the inherited priority check before it is logged and raises the bound event; a
 * refused tap does neither.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Input;

namespace Orrery.Game.Input;

/// <summary>Runs <see cref="OnClick"/> when the object's collider is tapped and the click has priority.</summary>
public class OnColliderClick : AClickableBehaviour, IPointerClickHandler
{
    public EventList OnClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsClickInPriority()) return;
        Log.Info("OnPointerDown - " + Description, this);
        OnClick.Invoke();
    }

    /// <summary>
    /// Raises the same event without the priority check or the log entry, so it runs even when a
    /// tap would be refused.
    /// </summary>
    public void Invoke() => OnClick.Invoke();

    public void LogToConsole(string str) => Log.Info("OnColliderClick: '" + str + "'", this);

    public void LogWarningToConsole(string str) => Log.Warning("OnColliderClick: '" + str + "'", this);
}
