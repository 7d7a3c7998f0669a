using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Input;

namespace Orrery.Engine.UI;

/// <summary>
/// An on/off control flipped by a tap. Every change, from the pointer or from code, raises
/// <see cref="onValueChanged"/> after it is stored; <see cref="SetIsOnWithoutNotify"/> changes
/// it silently. <see cref="graphic"/> (the check mark) is shown only while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;

    [Serialized] private bool isOn = true;

    public EventList<bool> onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        var changed = isOn != value;
        isOn = value;
        ShowGraphic();
        if (notify && changed) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!CanAct) return;
        IsOn = !isOn;
    }

    private void ShowGraphic()
    {
        if (!EngineObject.IsNone(graphic)) graphic!.TransitionAlpha = isOn ? 1f : 0f;
    }
}
