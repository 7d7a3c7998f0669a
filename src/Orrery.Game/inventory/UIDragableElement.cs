using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;
using Orrery.Game.Dialogs;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Inventory;

/// <summary>
/// Tap and drag of a bar slot. A tap selects the slot's item (and says its name) or deselects
/// it; a drag carries the slot under the finger, drawn above the other slots and letting pointer
/// rays through, so that the slot or scene object under the finger receives the drop. One slot
/// is dragged at a time, by the finger that began the drag.
/// </summary>
public class UIDragableElement : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    [NonSerialized]
    public Vector3 startPos;

    [NonSerialized]
    public int startSiblingIndex;

    [NonSerialized]
    public CanvasGroup? cg;

    /// <summary>The pointer that began the drag.</summary>
    [NonSerialized]
    public int? pointerId;

    [NonSerialized]
    public bool _isDragging;

    /// <summary>The slot's hint mark.</summary>
    public SceneObject? hintGm;

    public event Action onBeginDrag = Nothing;

    public event Action OnEndDragging = Nothing;

    public bool IsDragging
    {
        get => _isDragging;
        set => _isDragging = value;
    }

    private static void Nothing() { }

    protected override void Awake()
    {
        cg = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        cg.blocksRaycasts = true;
    }

    protected override void OnEnable()
    {
        startPos = Transform.LocalPosition;
        startSiblingIndex = Transform.GetSiblingIndex();
    }

    protected override void OnDisable()
    {
        Transform.SetSiblingIndex(startSiblingIndex);
        Transform.LocalPosition = startPos;
        if (!IsNone(cg)) cg!.blocksRaycasts = true;
        // A slot hidden in the middle of its drag never hears the end of it; without this the bar
        // would refuse every later drag and tap.
        if (IsDragging)
        {
            IsDragging = false;
            if (UIInventory.Instance is { } bar && ReferenceEquals(bar.draggingNow, this)) bar.draggingNow = null;
            pointerId = null;
        }
    }

    private static UIInventory? Bar => UIInventory.Instance;

    public void OnPointerClick(PointerEventData e)
    {
        var bar = Bar;
        if (bar is null || bar.draggingNow is not null) return;
        var slot = GetComponent<UIItem>();
        if (slot is null) return;
        if (bar.IsItemSelected(slot))
        {
            HideName(slot);
            bar.Select(null);
        }
        else if (CombinesByTap(bar, slot))
        {
            // The selected item is brought to this one, as if dropped on it.
            SimpleQuest.Instance?.Inventory?.Combine(slot.item!, bar.selected!.item!);
        }
        else
        {
            bar.Select(slot);
            PlaySelectSound(slot);
            SayName(slot);
        }
    }

    /// <summary>With the option on, a tap on another item combines it with the selected one when the two go together.</summary>
    private static bool CombinesByTap(UIInventory bar, UIItem slot) =>
        Options.inst.combineByTap.Value
        && !IsNone(bar.selected) && bar.selected!.item is { } selected
        && slot.item is { } tapped
        && selected.IsCombinableWith(tapped);

    public void OnBeginDrag(PointerEventData e)
    {
        var bar = Bar;
        if (bar is null || bar.draggingNow is not null) return;
        bar.draggingNow = this;
        pointerId = e.PointerId;
        startPos = Transform.LocalPosition;
        startSiblingIndex = Transform.GetSiblingIndex();
        if (!IsNone(cg)) cg!.blocksRaycasts = false;
        Transform.SetAsLastSibling();
        IsDragging = true;
        onBeginDrag();
        if (!IsNone(hintGm)) hintGm!.SetActive(false);
        Log.Info("set startSiblingIndex " + startSiblingIndex, this);
        if (GetComponent<UIItem>() is { } slot)
        {
            PlaySelectSound(slot);
            SayName(slot);
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsMyDrag(e)) return;
        Transform.Position = new Vector3(e.Position.x, e.Position.y, Transform.Position.z);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsMyDrag(e)) return;
        Log.Info("use startSiblingIndex " + startSiblingIndex, this);
        Transform.SetSiblingIndex(startSiblingIndex);
        Transform.LocalPosition = startPos;
        foreach (var c in GetComponents<IBeforeEndDrag>()) c.BeforeEndDrag();
        if (GetComponent<UIItem>() is { } slot) HideName(slot);
        if (!IsNone(cg)) cg!.blocksRaycasts = true;
        IsDragging = false;
        OnEndDragging();
        var bar = Bar;
        if (bar is not null && ReferenceEquals(bar.draggingNow, this))
        {
            bar.draggingNow = null;
            pointerId = null;
        }
    }

    /// <summary>
    /// This slot is being dragged, by this pointer. A second finger on the dragged slot neither
    /// moves it nor ends its drag. The slot's own flag counts rather than the bar's record, which
    /// a redraw in the middle of the drag clears.
    /// </summary>
    private bool IsMyDrag(PointerEventData e) => IsDragging && pointerId == e.PointerId;

    /// <summary>The item's own selection sound, else the inventory's selection sound, else its pick-up sound.</summary>
    public static void PlaySelectSound(UIItem slot)
    {
        var inventory = SimpleQuest.Instance?.Inventory;
        AudioClip? clip = slot.item?.uiSelectSound;
        if (IsNone(clip)) clip = inventory?.defaultUiSelectSound;
        if (IsNone(clip)) clip = inventory?.defaultPickupSound;
        if (IsNone(clip)) return;
        SoundManager.Instance?.Play(clip);
    }

    public static void SayName(UIItem slot)
    {
        var text = PhraseText.Of(slot.item?.name);
        if (text.Length == 0) return;
        PhraseText.Say(text, -1f);
    }

    public static void HideName(UIItem slot)
    {
        var text = PhraseText.Of(slot.item?.name);
        if (text.Length == 0) return;
        PhraseText.Hide(text);
    }
}
