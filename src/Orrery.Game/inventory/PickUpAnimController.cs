using Orrery.Engine.Audio;
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Resources;
using Orrery.Game.Behaviours;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Inventory;

/// <summary>
/// The pick-up of an item from the room, shown: the item flies to the centre of the screen,
/// grows, rests a moment and flies on into its slot of the bar, over a click catcher (a tap ends
/// the flight at once). Only one item flies at a time; a second pick-up meanwhile is added
/// without a flight.
/// </summary>
/// <remarks>
/// The item is put into the inventory (and so stored) when the flight starts, not when it
/// lands: a player who quits in mid-flight finds it in the bar on the next start. The pick-up
/// sound plays only when the item was really added: a key missing from the catalogue is logged
/// as an error, plays nothing and flies nowhere.
/// </remarks>
public class PickUpAnimController : Behaviour, IPickUpAnimation
{
    public enum PlaySoundOn
    {
        AnimStart = 0,
        AnimEnd = 1,
    }

    /// <summary>The overlay the item flies on, copied once per room; none: the shared <see cref="DefaultBlockerPath"/>.</summary>
    public PickUpFlight? sceneBlockerTemplate;

    public const string DefaultBlockerPath = "PickUpFlight";

    public PlaySoundOn playSoundOn = PlaySoundOn.AnimStart;

    /// <summary>The two flights together, seconds of game time: each takes half.</summary>
    public float animMoveTime = 0.5f;

    /// <summary>The rest in the centre, seconds of game time.</summary>
    public float animShowItemTime = 0.5f;

    /// <summary>The size reached in the centre, as a factor of the item's size in the room.</summary>
    public float animScale = 2f;

    /// <summary>Hidden while the item flies (its shadow, a glow).</summary>
    public SceneObject?[] disableOnAnimStart = [];

    /// <summary>Run when the flight has ended (landed or tapped away).</summary>
    public EventList onPickUpAnimEnd = new();

    /// <summary>The change the flight shows.</summary>
    [NonSerialized] public InventoryChangeObject? invChangeObj;

    private static readonly WorldScoped<PickUpFlight> SceneBlocker = new();
    private static readonly WorldScoped<PickUpAnimController> ActiveAnim = new();

    private readonly List<SpriteRenderer> _hidden = [];
    private bool _soundAtEnd;

    /// <summary>The controller whose item flies now, or none.</summary>
    public static PickUpAnimController? activeAnim => EngineObject.IsNone(ActiveAnim.Value) ? null : ActiveAnim.Value;

    /// <summary>The overlay of the current room, or none before the first flight.</summary>
    public static PickUpFlight? sceneBlocker => EngineObject.IsNone(SceneBlocker.Value) ? null : SceneBlocker.Value;

    public bool IsPlaying => ReferenceEquals(activeAnim, this) && sceneBlocker is { IsFlying: true };

    public bool StartPickUpAnim(InventoryChangeObject inventoryChangeObject)
    {
        if (!IsActiveAndEnabled || inventoryChangeObject is null) return false;
        if (IsPlaying)
        {
            Log.Info("Pick up anim already started", this);
            return true;
        }
        if (activeAnim is not null) return false;
        // Only an item coming into the bar flies; anything else is applied at once by the caller.
        if (inventoryChangeObject.action != InventoryItemAction.ADD) return false;

        invChangeObj = inventoryChangeObject;
        var (sprite, from) = Picture();
        var change = inventoryChangeObject;
        var soundNow = change.playSound && playSoundOn == PlaySoundOn.AnimStart;
        if (!InventoryChangeObject.ChangeInventory(change.key, InventoryItemAction.ADD, soundNow, change.customPickUpSound))
        {
            invChangeObj = null;
            return true;
        }
        _soundAtEnd = change.playSound && playSoundOn == PlaySoundOn.AnimEnd;

        var flight = Blocker();
        if (flight is null || sprite is null)
        {
            // Nothing to fly with: the item is in the bar all the same.
            OnAnimEnd();
            return true;
        }
        ActiveAnim.Value = this;
        HideInRoom();
        flight.Fly(sprite, from, change.key, animMoveTime, animShowItemTime, animScale, OnAnimEnd);
        return true;
    }

    /// <summary>Ends the flight at once; the item is in the bar already.</summary>
    public void SkipAnim()
    {
        if (IsPlaying) sceneBlocker!.Land();
    }

    /// <summary>Takes the flight away without its ending sound and event; the item stays in the bar.</summary>
    public void StopAnim()
    {
        if (IsPlaying) sceneBlocker!.Cut();
        ShowInRoom();
        if (ReferenceEquals(ActiveAnim.Value, this)) ActiveAnim.Value = null;
    }

    /// <summary>The end of the flight: the room's picture and the hidden objects come back (the room's logic usually hides the item right away), the end sound plays, the end event runs.</summary>
    public void OnAnimEnd()
    {
        ShowInRoom();
        foreach (var obj in disableOnAnimStart ?? []) if (!IsNone(obj)) obj!.SetActive(true);
        if (_soundAtEnd) PlaySound();
        _soundAtEnd = false;
        if (ReferenceEquals(ActiveAnim.Value, this)) ActiveAnim.Value = null;
        invChangeObj = null;
        onPickUpAnimEnd.Invoke();
    }

    /// <summary>The change's own pick-up sound, else the inventory's default one.</summary>
    public void PlaySound()
    {
        var clip = invChangeObj is { } c && !IsNone(c.customPickUpSound) ? c.customPickUpSound : SimpleQuest.Instance?.Inventory?.defaultPickupSound;
        if (!IsNone(clip)) SoundManager.Instance?.Play(clip!);
    }

    // The item leaving the bar's reach mid-flight (its room unloading) takes the flight along.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(ActiveAnim.Value, this)) StopAnim();
    }

    private (Sprite? sprite, Rect from) Picture()
    {
        GetComponent<HoverHighlight>()?.Unhighlight();
        var renderer = GetComponentsInChildren<SpriteRenderer>().FirstOrDefault(r => r.IsDrawn);
        var camera = Camera.Main;
        if (renderer is null || camera is null) return (null, default);
        var bounds = renderer.Bounds;
        var min = camera.WorldToScreenPoint(new Vector3(bounds.xMin, bounds.yMin, 0f));
        var max = camera.WorldToScreenPoint(new Vector3(bounds.xMax, bounds.yMax, 0f));
        return (renderer.sprite, new Rect(min.x, min.y, max.x - min.x, max.y - min.y));
    }

    private PickUpFlight? Blocker()
    {
        if (sceneBlocker is { } existing) return existing;
        var template = !IsNone(sceneBlockerTemplate) ? sceneBlockerTemplate!.SceneObject : Assets.Load<SceneObject>(DefaultBlockerPath);
        if (template is null)
        {
            Log.Error($"There is no pick-up overlay '{DefaultBlockerPath}'; the item goes into the bar without its flight", this);
            return null;
        }
        var copy = Instantiate(template);
        var flight = copy.GetComponent<PickUpFlight>();
        if (flight is null)
        {
            Log.Error($"The pick-up overlay '{template.Name}' has no {nameof(PickUpFlight)}", this);
            Destroy(copy);
            return null;
        }
        SceneBlocker.Value = flight;
        return flight;
    }

    private void HideInRoom()
    {
        _hidden.Clear();
        foreach (var r in GetComponentsInChildren<SpriteRenderer>())
        {
            if (!r.Enabled) continue;
            r.Enabled = false;
            _hidden.Add(r);
        }
        foreach (var obj in disableOnAnimStart ?? []) if (!IsNone(obj)) obj!.SetActive(false);
    }

    private void ShowInRoom()
    {
        foreach (var r in _hidden) if (!IsNone(r)) r.Enabled = true;
        _hidden.Clear();
    }
}
