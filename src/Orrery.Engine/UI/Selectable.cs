using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag (and-ed with the canvas groups above), a target
/// graphic tinted by the state (normal, highlighted under the pointer, pressed, disabled),
/// and the pointer bookkeeping behind it. A control that is switched off, or whose object is
/// inactive, ignores pointer events even when they are delivered to it directly.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    /// <summary>The graphic the state tints; the first graphic on the object when not set.</summary>
    public Graphic? targetGraphic;

    public SelectableTransition transition = SelectableTransition.ColorTint;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool _pointerInside;
    private bool _pointerDown;

    public RectTransform RectTransform => UiObjects.EnsureRectTransform(SceneObject);

    /// <summary>Own flag and every canvas group above that counts.</summary>
    public bool IsInteractable() => interactable && UiObjects.GroupsAllowInteraction(SceneObject);

    /// <summary>Switched on, on an active object, and interactable: the control acts on pointer events.</summary>
    protected bool CanAct => IsActiveAndEnabled && IsInteractable();

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        RectTransform.EnsureLayout();
        if (EngineObject.IsNone(targetGraphic)) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        if (transition == SelectableTransition.ColorTint && !EngineObject.IsNone(targetGraphic)) targetGraphic!.TransitionTint = normalColor;
    }

    // Canvas groups and the flag can change at any time without telling the control.
    protected internal override void LateUpdate() => ApplyState();

    public virtual void OnPointerEnter(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        _pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        _pointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!CanAct) return;
        _pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        _pointerDown = false;
        ApplyState();
    }

    /// <summary>Puts the tint of the current state on the target graphic.</summary>
    protected void ApplyState()
    {
        if (transition != SelectableTransition.ColorTint || EngineObject.IsNone(targetGraphic)) return;
        targetGraphic!.TransitionTint = CurrentState switch
        {
            SelectionState.Normal => normalColor,
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Disabled => disabledColor,
            _ => throw new NotImplementedException(CurrentState.ToString()),
        };
    }
}
