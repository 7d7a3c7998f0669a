using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// One roller of a <see cref="LockDigitsWindow"/>. A drag roller turns by a vertical drag (the
/// digit slides with the finger, fades towards a half step and comes back from the other side as
/// the next digit) or by a tap in its upper or lower third; a click roller adds one per tap.
/// The digit image is the sprite renderer of the roller's first child.
/// </summary>
/// <remarks>
/// A tap or a typed digit changes the digit at once; the image then rolls in from the side it
/// came from over <see cref="rollInTime"/> seconds with a tick, so no change is a silent swap.
/// </remarks>
public class LockDigitRoller : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public enum RollType
    {
        Drag = 0,
        Click = 1,
    }

    public int rollerNum = -1;
    public RollType type = RollType.Drag;
    public float minAlphaDist = 1f;
    public Vector3 rotation;
    public LockDigitsWindow? window;

    /// <summary>Seconds a digit set by a tap or by typing takes to roll into place; 0 shows it at once.</summary>
    public float rollInTime = 0.15f;

    [NonSerialized] public Vector3 pointerDnPoint;
    [NonSerialized] public Vector3 pointerDragPoint;
    [NonSerialized] public bool isPressed;
    [NonSerialized] public bool isDragged;
    [NonSerialized] public Vector3 startDigitPos;
    [NonSerialized] public Vector3 startDigitRot;
    [NonSerialized] public float initialAlpha = 1f;

    private int _curNumber;
    private bool _isBlocked;
    private SpriteRenderer? _spriteRenderer;
    private bool _spriteRendererLooked;
    private BoxCollider2D? _box;
    private ISpritesProvider? _provider;
    private bool _captured;
    private RoutineHandle? _rollIn;

    /// <summary>The value shown; setting it shows that picture (when it is not already shown).</summary>
    public int curNumber
    {
        get => _curNumber;
        set
        {
            _curNumber = value;
            var sprites = Sprites;
            var sr = spriteRenderer;
            if (sr is null || value < 0 || value >= sprites.Count) return;
            if (!ReferenceEquals(sr.sprite, sprites[value])) sr.sprite = sprites[value];
        }
    }

    public bool isBlocked
    {
        get => _isBlocked;
        set
        {
            _isBlocked = value;
            if (value) isPressed = false;
        }
    }

    /// <summary>The digit image: the sprite renderer of the first child, looked up once.</summary>
    public SpriteRenderer? spriteRenderer
    {
        get
        {
            if (!_spriteRendererLooked || IsNone(_spriteRenderer))
            {
                _spriteRendererLooked = true;
                _spriteRenderer = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
            }
            return IsNone(_spriteRenderer) ? null : _spriteRenderer;
        }
    }

    private BoxCollider2D? Box => IsNone(_box) ? _box = GetComponent<BoxCollider2D>() : _box;

    /// <summary>Pictures of its own when the roller carries a provider, else the window's.</summary>
    private ISpritesProvider? Provider
    {
        get
        {
            if (_provider is EngineObject gone && IsNone(gone)) _provider = null;
            _provider ??= GetComponent<ISpritesProvider>() ?? window;
            return _provider;
        }
    }

    public IReadOnlyList<Sprite> Sprites => Provider?.Sprites ?? [];

    private int Count => Sprites.Count;

    protected override void Awake() => CaptureStart();

    private void CaptureStart()
    {
        if (_captured || spriteRenderer is not { } sr) return;
        _captured = true;
        startDigitPos = sr.Transform.LocalPosition;
        startDigitRot = sr.Transform.LocalEulerAngles;
        initialAlpha = sr.color.a == 0f ? 1f : sr.color.a;
    }

    protected override void OnDisable()
    {
        isPressed = false;
        StopRollIn();
        ResetDisplay();
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData e)
    {
        isPressed = true;
        isDragged = false;
        if (isBlocked) return;
        StopRollIn();
        pointerDnPoint = LocalPoint(e.Position);
        pointerDragPoint = pointerDnPoint;
    }

    public void OnDrag(PointerEventData e)
    {
        isDragged = true;
        if (isBlocked) return;
        pointerDragPoint = LocalPoint(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        isPressed = false;
        if (isBlocked || type == RollType.Click)
        {
            ResetDisplay();
            return;
        }
        int newValue;
        var rolled = 0;
        if (isDragged)
        {
            newValue = CalcDigitByDrag(pointerDragPoint.y - pointerDnPoint.y, curNumber);
        }
        else
        {
            var s = (Box?.size.y ?? 0f) / 6f;
            var up = LocalPoint(e.Position);
            if (pointerDnPoint.y > s && up.y > s) rolled = 1;
            else if (pointerDnPoint.y < -s && up.y < -s) rolled = -1;
            if (rolled == 0 || Count == 0)
            {
                ResetDisplay();
                return;
            }
            newValue = KestrelUtils.RollValueI(curNumber + rolled, 0, Count - 1);
        }
        curNumber = newValue;
        ResetDisplay();
        if (rolled != 0) RollIn(rolled);
        if (window is not null) window.ConfirmOnNumberChange(rollerNum, curNumber);
    }

    public void OnPointerClick(PointerEventData e) => OnClick(true);

    public void OnClick(bool increment)
    {
        if (isBlocked || type != RollType.Click || Count == 0) return;
        curNumber = KestrelUtils.RollValueI(curNumber + (increment ? 1 : -1), 0, Count - 1);
        RollIn(increment ? 1 : -1);
        if (window is not null) window.ConfirmOnNumberChange(rollerNum, curNumber);
    }

    /// <summary>Turns the roller to a value chosen elsewhere (a typed digit), rolling the shorter way; false when blocked or out of range.</summary>
    public bool TurnTo(int value)
    {
        if (isBlocked || value < 0 || value >= Count) return false;
        if (value == curNumber) return true;
        var forward = KestrelUtils.RollValueI(value - curNumber, 0, Count - 1);
        curNumber = value;
        RollIn(forward <= Count / 2 ? 1 : -1);
        if (window is not null) window.ConfirmOnNumberChange(rollerNum, curNumber);
        return true;
    }

    /// <summary>Shows the picture of the current value, for an animation event or a button.</summary>
    public void SetCurNumberByActiveSprite()
    {
        var sr = spriteRenderer;
        if (sr is null) return;
        var index = -1;
        var sprites = Sprites;
        for (var i = 0; i < sprites.Count; i++)
            if (ReferenceEquals(sprites[i], sr.sprite)) { index = i; break; }
        if (index < 0) return;
        curNumber = index;
        if (window is not null) window.ConfirmOnNumberChange(rollerNum, curNumber);
    }

    // ---- drag display ----

    protected override void Update()
    {
        if (isPressed && !isBlocked && type == RollType.Drag) HandleDrag(pointerDragPoint - pointerDnPoint);
    }

    public void HandleDrag(Vector3 dragDirection)
    {
        var sr = spriteRenderer;
        if (sr is null || window is null || Count == 0 || rollerNum < 0 || rollerNum >= window.combination.Count) return;
        CaptureStart();
        var dy = dragDirection.y;
        var digit = CalcDigitByDrag(dy, window.combination[rollerNum]);
        var sprites = Sprites;
        if (!ReferenceEquals(sr.sprite, sprites[digit]))
        {
            sr.sprite = sprites[digit];
            window.snd?.PlayRand("tick");
        }
        var d = minAlphaDist;
        var w = KestrelUtils.RollValueF(dy, -d, d);
        Pose(sr, w / d);
    }

    /// <summary>The digit a release would give after a vertical drag of hDrag from current.</summary>
    public int CalcDigitByDrag(float hDrag, int current)
    {
        if (Count == 0) return current;
        var d = minAlphaDist;
        var abs = MathF.Abs(hDrag);
        var steps = abs <= d ? 0 : (int)MathF.Floor((abs - d) / (2f * d) + 1f);
        var v = hDrag >= 0f ? current - steps : current + steps;
        return KestrelUtils.RollValueI(v, 0, Count - 1);
    }

    /// <summary>Places the digit image at a fraction f of a half step (-1..1): slid, faded and turned.</summary>
    private void Pose(SpriteRenderer sr, float f)
    {
        var c = Color.white;
        c.a = initialAlpha * (1f - MathF.Abs(f));
        sr.color = c;
        sr.Transform.LocalPosition = startDigitPos + new Vector3(0f, f * minAlphaDist, 0f);
        sr.Transform.LocalEulerAngles = startDigitRot + rotation * f;
    }

    private void ResetDisplay()
    {
        isDragged = false;
        var sr = spriteRenderer;
        if (sr is null || !_captured) return;
        var c = Color.white;
        c.a = initialAlpha;
        sr.color = c;
        sr.Transform.LocalPosition = startDigitPos;
        sr.Transform.LocalEulerAngles = startDigitRot;
    }

    // ---- roll-in of a digit set at once ----

    /// <summary>A larger value comes in from above (as it does while the finger drags down), a smaller one from below.</summary>
    private void RollIn(int direction)
    {
        window?.snd?.PlayRand("tick");
        StopRollIn();
        if (rollInTime <= 0f || !SceneObject.ActiveInHierarchy || spriteRenderer is null) return;
        CaptureStart();
        _rollIn = StartRoutine(RollInRoutine(direction > 0 ? 1f : -1f));
    }

    private IEnumerator<Wait?> RollInRoutine(float from)
    {
        var sr = spriteRenderer!;
        var t = 0f;
        while (t < rollInTime)
        {
            Pose(sr, from * (1f - t / rollInTime) * 0.8f);
            yield return null;
            t += Time.DeltaTime;
        }
        _rollIn = null;
        ResetDisplay();
    }

    private void StopRollIn()
    {
        if (_rollIn is null) return;
        StopRoutine(_rollIn);
        _rollIn = null;
        ResetDisplay();
    }

    private Vector3 LocalPoint(Vector2 screen)
    {
        var world = Camera.Main is { } cam ? cam.ScreenToWorldOnPlane(screen, Transform.Position.z) : new Vector3(screen.x, screen.y, 0f);
        var local = Transform.InverseTransformPoint(world);
        var offset = Box?.offset ?? Vector2.zero;
        return new Vector3(local.x - offset.x, local.y - offset.y, 0f);
    }
}
