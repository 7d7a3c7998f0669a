using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.UI;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Inventory;

/// <summary>
/// The inventory bar: one slot per held item in catalogue order, the selected slot highlighted,
/// items a hint points at marked. It redraws whenever the model adds or removes an item, except
/// while a slot is being dragged: then it redraws when the drag ends, so a combination shows
/// its result only after the dragged slot is back in place.
/// </summary>
public class UIInventory : Behaviour
{
    /// <summary>Path of the bar's object under the persistent interface.</summary>
    public const string BarPath = "Canvas/Inventory";
    public const string InterfaceRootName = "UI";
    public const string HighlightName = "hl";
    public const string HintMarkName = "hint";

    /// <summary>More held items than this show the additive elements.</summary>
    public const int AdditiveElementsThreshold = 5;

    private static readonly WorldScoped<UIInventory> Recorded = new();

    /// <summary>Selection highlights, matched to slots by hierarchy order; found on the first redraw.</summary>
    [NonSerialized]
    public List<SceneObject> hl = [];

    /// <summary>Hint marks, matched to slots by hierarchy order; found on the first redraw.</summary>
    [NonSerialized]
    public List<SceneObject> hints = [];

    /// <summary>Keys of the items a hint points at.</summary>
    [NonSerialized]
    public HashSet<string> hinted = new(StringComparer.Ordinal);

    [NonSerialized]
    public UIItem[]? itemsSlots;

    [NonSerialized]
    public UIItem? selected;

    /// <summary>Term of the phrase said when a selected item is used on an object that does not take it.</summary>
    public string YouCantApplyThisItemHere = "";

    /// <summary>Sounds with the refusal phrase; none plays nothing.</summary>
    public AudioClip? refuseSound;

    /// <summary>Shown only while more than five items are held.</summary>
    public List<SceneObject?> additiveElements = [];

    private UIDragableElement? _draggingNow;
    private bool _subscribed;
    private InventoryManager? _model;

    /// <summary>The slot being dragged, or none.</summary>
    public UIDragableElement? draggingNow
    {
        get => IsNone(_draggingNow) ? null : _draggingNow;
        set => _draggingNow = value;
    }

    /// <summary>The bar: the one that recorded itself, else the one at "UI/Canvas/Inventory".</summary>
    public static UIInventory? Instance
    {
        get
        {
            var bar = Recorded.Value;
            if (IsNone(bar) && !SimpleQuest.ApplicationIsQuitting && World.Current is not null)
            {
                var ui = SceneObject.Find(InterfaceRootName);
                bar = ui?.Transform.Find(BarPath)?.SceneObject.GetComponent<UIInventory>();
                if (!IsNone(bar)) Recorded.Value = bar;
            }
            return IsNone(bar) ? null : bar;
        }
    }

    protected override void Start()
    {
        if (IsNone(Recorded.Value)) Recorded.Value = this;
        PopulateInventory();
        _model = SimpleQuest.Instance?.Inventory;
        if (_model is not null && !_subscribed)
        {
            _model.OnItemAdded += OnItemAdded;
            _model.OnItemRemoved += OnItemRemoved;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && !SimpleQuest.ApplicationIsQuitting && _model is not null)
        {
            _model.OnItemAdded -= OnItemAdded;
            _model.OnItemRemoved -= OnItemRemoved;
        }
        _subscribed = false;
        if (ReferenceEquals(Recorded.Value, this)) Recorded.Value = null;
    }

    public void Redraw() => PopulateInventory();

    public void PopulateInventory()
    {
        Log.Info("PopulateInventory() " + Time.UnscaledTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), this);
        var first = itemsSlots is null;
        itemsSlots = [.. GetComponentsInChildren<UIItem>(true)];
        if (first)
        {
            foreach (var slot in itemsSlots)
            {
                slot.Init();
                if (slot.GetComponent<UIDragableElement>() is { } drag) drag.OnEndDragging += PopulateInventory;
            }
        }

        var held = SimpleQuest.Instance?.Inventory?.GetAllItemsInPlayerInventory() ?? [];
        SetAddiveElemntsActive(held.Count > AdditiveElementsThreshold);

        var i = 0;
        for (; i < itemsSlots.Length && i < held.Count; i++)
        {
            var slot = itemsSlots[i];
            slot.item = held[i];
            slot.UpdateItem();
            KestrelUtils.ControllActive(slot.SceneObject, true);
            slot.Transform.LocalPosition = slot.startPos;
        }
        for (; i < itemsSlots.Length; i++)
        {
            itemsSlots[i].item = null;
            KestrelUtils.ControllActive(itemsSlots[i].SceneObject, false);
        }

        if (first)
        {
            hl.Clear();
            hints.Clear();
            foreach (var image in GetComponentsInChildren<Image>(true))
            {
                if (image.Name == HighlightName) hl.Add(image.SceneObject);
                else if (image.Name == HintMarkName) hints.Add(image.SceneObject);
            }
        }

        var selectedIndex = IsNone(selected) ? -1 : Array.IndexOf(itemsSlots, selected);
        for (var h = 0; h < hl.Count; h++) KestrelUtils.ControllActive(hl[h], h == selectedIndex);
        for (var h = 0; h < hints.Count; h++) KestrelUtils.ControllActive(hints[h], IsHinted(h));

        if (draggingNow is not null) draggingNow = null;
    }

    public void Select(UIItem? item)
    {
        selected = IsNone(item) ? null : item;
        PopulateInventory();
    }

    /// <summary>With none: true when nothing is selected.</summary>
    public bool IsItemSelected(UIItem? item) => IsNone(item) ? IsNone(selected) : ReferenceEquals(selected, item) && !IsNone(selected);

    /// <summary>The key of the selected slot's item, or none.</summary>
    public string? GetSelectedItemKey() => IsNone(selected) ? null : selected!.item?.key;

    public void OnItemAdded(string itemKey) => OnModelChanged();

    public void OnItemRemoved(string itemKey) => OnModelChanged();

    private void OnModelChanged()
    {
        selected = null;
        if (GetComponentsInChildren<UIDragableElement>(true).Any(d => d.IsDragging)) return;
        PopulateInventory();
    }

    /// <summary>The sound of a refused item use, when the bar has one.</summary>
    public void PlayRefuseSound()
    {
        if (!IsNone(refuseSound)) SoundManager.Instance?.Play(refuseSound);
    }

    public void AddToHinted(string id) => hinted.Add(id);

    public void RemFromHinted(string id) => hinted.Remove(id);

    public void RedrawHinting()
    {
        if (itemsSlots is null) return;
        foreach (var slot in itemsSlots)
        {
            if (IsNone(slot)) continue;
            var mark = slot.GetComponent<UIDragableElement>()?.hintGm;
            KestrelUtils.ControllActive(mark, slot.item is { } item && hinted.Contains(item.key));
        }
    }

    public void SetAddiveElemntsActive(bool act)
    {
        foreach (var element in additiveElements) KestrelUtils.ControllActive(element, act);
    }

    public void DisableItemSlots()
    {
        foreach (var slot in GetAllItemsSlots()) if (!IsNone(slot)) KestrelUtils.ControllActive(slot.SceneObject, false);
    }

    public void RemoveItemsFromSlots() => DisableItemSlots();

    public UIItem[] GetAllItemsSlots() => itemsSlots ?? [.. GetComponentsInChildren<UIItem>(true)];

    private bool IsHinted(int slotIndex) =>
        itemsSlots is not null && slotIndex < itemsSlots.Length && itemsSlots[slotIndex].item is { } item && hinted.Contains(item.key);
}
