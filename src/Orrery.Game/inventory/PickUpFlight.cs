using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Engine.UI;
using Orrery.Game.Input;
using Orrery.Game.Sound;

namespace Orrery.Game.Inventory;

/// <summary>
/// The overlay a picked-up item flies on: a full-screen click catcher (a tap ends the flight at
/// once) and the flying picture, on a canvas above the in-game interface, so the item is drawn
/// over the room and the bar alike. One overlay serves every pick-up of a room; the routine runs
/// here, not on the item, because the item's own object is switched off as soon as the item is
/// in the bar.
/// </summary>
public class PickUpFlight : Behaviour
{
    /// <summary>The full-screen click catcher; shown only while an item flies.</summary>
    public OnColliderClick? blocker;

    /// <summary>The flying picture.</summary>
    public Image? flyer;

    /// <summary>Heard over the whole flight, as it starts.</summary>
    public AudioClip? flySound;

    private RoutineHandle? _run;
    private Action? _landed;
    private Image? _slotIcon;

    /// <summary>True from the start of a flight until it lands or is skipped.</summary>
    public bool IsFlying => _landed is not null;

    /// <summary>Where the flight goes after the rest in the centre (screen), and the size it lands at.</summary>
    public Vector2 Target { get; private set; }

    public Vector2 TargetSize { get; private set; }

    protected override void Awake() => ShowOverlay(false);

    /// <summary>
    /// Flies <paramref name="sprite"/> from its place in the room to the centre of the screen,
    /// growing by <paramref name="scale"/>, rests there, then flies into the bar's slot of
    /// <paramref name="itemKey"/> (the right edge of the screen when the bar shows no such slot).
    /// <paramref name="landed"/> runs once, when it lands or a tap cuts it short.
    /// </summary>
    public void Fly(Sprite sprite, Rect from, string itemKey, float moveTime, float restTime, float scale, Action landed)
    {
        if (IsFlying) Land();
        _landed = landed;
        if (!IsNone(flyer))
        {
            flyer!.sprite = sprite;
            flyer.preserveAspect = true;
        }
        FindTarget(itemKey, from.size);
        ShowOverlay(true);
        if (!IsNone(blocker)) blocker!.OnClick.AddListener(Land);
        Place(from.center, from.size);
        if (!IsNone(flySound)) SoundManager.Instance?.Play(flySound!);
        _run = StartRoutine(Run(from, moveTime, restTime, scale));
    }

    /// <summary>Ends the flight at once, as if it had landed.</summary>
    public void Land()
    {
        if (_landed is not { } landed) return;
        _landed = null;
        StopRoutine(_run);
        _run = null;
        EndOverlay();
        landed();
    }

    /// <summary>Takes the flight away without its ending (the room is going away).</summary>
    public void Cut()
    {
        if (_landed is null) return;
        _landed = null;
        StopRoutine(_run);
        _run = null;
        EndOverlay();
    }

    protected override void OnDestroy() => Cut();

    // One clock over the whole flight rather than a wait per phase, so a long frame (a stall, a
    // tool stepping coarse frames) moves the flight on by all of its time.
    private IEnumerator<Wait?> Run(Rect from, float moveTime, float restTime, float scale)
    {
        var half = MathF.Max(0f, moveTime * 0.5f);
        var rest = MathF.Max(0f, restTime);
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var big = from.size * scale;
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (elapsed < half) Place(Vector2.Lerp(from.center, centre, elapsed / half), Vector2.Lerp(from.size, big, elapsed / half));
            else if (elapsed < half + rest) Place(centre, big);
            else if (elapsed < half + rest + half)
            {
                var u = (elapsed - half - rest) / half;
                Place(Vector2.Lerp(centre, Target, u), Vector2.Lerp(big, TargetSize, u));
            }
            else break;
            yield return null;
        }
        _run = null;
        Land();
    }

    private void FindTarget(string itemKey, Vector2 startSize)
    {
        Target = new Vector2(Screen.Width, Screen.Height * 0.5f);
        TargetSize = startSize;
        _slotIcon = null;
        if (UIInventory.Instance is not { } bar) return;
        foreach (var slot in bar.GetAllItemsSlots())
        {
            if (IsNone(slot) || slot.item?.key != itemKey || !slot.SceneObject.ActiveInHierarchy) continue;
            var rect = ((RectTransform)slot.Transform).ScreenRect;
            Target = rect.center;
            // The picture lands as large as the slot's icon: its longer side fills the slot.
            var fit = MathF.Min(rect.width, rect.height) / MathF.Max(1f, MathF.Max(startSize.x, startSize.y));
            TargetSize = startSize * fit;
            // The slot shows the item only once the picture has landed in it.
            _slotIcon = slot.GetComponent<Image>();
            if (!IsNone(_slotIcon)) _slotIcon!.Enabled = false;
            return;
        }
    }

    private void Place(Vector2 centre, Vector2 size)
    {
        if (IsNone(flyer)) return;
        var rect = flyer!.RectTransform;
        var canvasScale = flyer.Canvas is { } canvas && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        rect.SizeDelta = size / canvasScale;
        rect.Position = new Vector3(centre.x, centre.y, rect.Position.z);
    }

    private void EndOverlay()
    {
        if (!IsNone(blocker)) blocker!.OnClick.RemoveListener(Land);
        if (!IsNone(_slotIcon)) _slotIcon!.Enabled = true;
        _slotIcon = null;
        ShowOverlay(false);
    }

    private void ShowOverlay(bool shown)
    {
        if (!IsNone(blocker)) blocker!.SceneObject.SetActive(shown);
        if (!IsNone(flyer)) flyer!.SceneObject.SetActive(shown);
    }
}
