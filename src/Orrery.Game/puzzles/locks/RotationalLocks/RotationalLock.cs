using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A knob or dial the player turns by dragging round it or by tilting; its logic result is true
/// while it points into its unlock window. Its angle is kept under the scene's name followed by
/// <see cref="id"/>, so a knob stays where it was left across visits and runs of the game.
/// </summary>
/// <remarks>
/// <para>The tilt acts only while the knob is active and enabled and the options' tilt setting is
/// on, so knobs inside a close-up turn by tilt only while that close-up is open. The tilt reading
/// is taken relative to the reading when the knob was switched on.</para>
/// <para>The angle is stored when a drag ends and when the knob is switched off, never while it
/// turns; the lock state is never stored: it follows from the angle.</para>
/// </remarks>
public class RotationalLock : SqmLogicBehaviourBase, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerExitHandler
{
    public const int INVALID_POINTER_ID = int.MinValue;

    /// <summary>Name of the stored angle within the scene.</summary>
    public string id = "";

    /// <summary>Allowed angles; a chosen range narrower than the full range clamps every new angle.</summary>
    public RangeFloat angleRange = new() { rangeMinValue = -180f, rangeMaxValue = 180f, valueMin = -180f, valueMax = 180f };

    public float unlockAngle;

    /// <summary>Width of the unlock window centred on <see cref="unlockAngle"/>; 0 unlocks only the exact angle.</summary>
    public float unlockAngleGap;

    /// <summary>When not 0, the knob also unlocks where the angle plus this value falls in the window.</summary>
    public float secondUnlockAngleAddition;

    public bool trackPointer = true;

    /// <summary>A finger leaving the collider ends its drag.</summary>
    public bool trackPointerExit = true;

    /// <summary>The knob turns when the device is tilted (a positive tilt turns it towards smaller angles).</summary>
    public bool trackAcceleration;

    /// <summary>Smoothing rate of the tilt signal.</summary>
    public float accelerationSensitivity = 1f;

    /// <summary>Turning speed at full tilt, degrees per second.</summary>
    public float accelerationRotation = 10f;

    /// <summary>Tilt signal (0..1) below which the knob does not turn.</summary>
    public float accelerationThreshold;

    /// <summary>
    /// How far the tilt reading may stray from its reference before the reference is dragged along.
    /// A hand-held device drifts, so the reference follows it; a stand-in that springs back to rest
    /// (keys, a stick) wants a band of 1 or more, so releasing it does not turn the knob back.
    /// </summary>
    public float tiltReferenceBand = 0.333f;

    /// <summary>A looping turning sound: silent when the knob is switched on, heard while it turns, its pitch following the speed.</summary>
    public AudioSource? rotationSound;

    /// <summary>Rate at which the pitch (and the volume) of <see cref="rotationSound"/> follow their targets.</summary>
    public float soundFadeSpeed = 2f;

    public bool modifyPitch = true;

    /// <summary>Turning speed, degrees per second, that gives full pitch.</summary>
    public float expectingRotationSpeed = 180f;

    /// <summary>Raised with the new angle (wrapped into [-180, 180)) whenever the knob turns.</summary>
    public EventList<float> onAngleChanged = new();

    /// <summary>Raised when the knob comes into its unlock window.</summary>
    public EventList onUnlocked = new();

    /// <summary>Raised when the knob leaves its unlock window.</summary>
    public EventList onLocked = new();

    [NonSerialized] public bool locked = true;
    [NonSerialized] public bool initialized;

    private int _pointerId = INVALID_POINTER_ID;
    private Vector3 _prevDirection;
    private RoutineHandle? _tiltRoutine;
    private string? _storeScene;
    private bool _turnedSinceUpdate;
    private bool _checked;

    public bool IsLocked => locked;

    /// <summary>The pointer that is turning the knob, or <see cref="INVALID_POINTER_ID"/>.</summary>
    public int TrackedPointerId => _pointerId;

    /// <summary>True while the tilt routine runs.</summary>
    public bool IsTrackingTilt => _tiltRoutine is { IsRunning: true };

    /// <summary>The local z angle wrapped into [-180, 180); writing turns the knob to it.</summary>
    public float Angle
    {
        get => KestrelUtils.RollValueF(Transform.LocalEulerAngles.z, -180f, 180f);
        set => AddAngle(value - Angle);
    }

    /// <summary>The store key of the angle: the scene's name followed by <see cref="id"/>.</summary>
    public string StoreKey => StorePrefix + id;

    /// <summary>The part of <see cref="StoreKey"/> before the id: the name of the knob's scene.</summary>
    public string StorePrefix => _storeScene ?? OwnSceneName();

    /// <summary>
    /// How near the knob is to unlocking, 0..1: 1 inside the unlock window (either position),
    /// falling linearly to 0 half a turn away from it.
    /// </summary>
    public float UnlockCloseness
    {
        get
        {
            var distance = DistanceToWindow(Angle);
            if (secondUnlockAngleAddition != 0f)
                distance = MathF.Min(distance, DistanceToWindow(KestrelUtils.RollValueF(Angle + secondUnlockAngleAddition, -180f, 180f)));
            return 1f - Mathx.Clamp01(distance / 180f);
        }
    }

    protected override void OnEnable()
    {
        if (!IsNone(rotationSound)) rotationSound!.volume = 0f;
        Initialize(false);
    }

    protected override void OnDisable()
    {
        StopTilt();
        if (initialized) StoreAngle();
        _pointerId = INVALID_POINTER_ID;
    }

    public void Initialize(bool force)
    {
        if (trackAcceleration && _tiltRoutine is not { IsRunning: true } && IsActiveAndEnabled) _tiltRoutine = StartRoutine(TiltRoutine());
        if (initialized && !force) return;
        CheckConfiguration();
        _storeScene = OwnSceneName();
        var designed = Angle;
        var angle = Utils.GetProgressF(id, _storeScene, designed);
        if (!float.IsFinite(angle))
        {
            Log.Warning($"RotationalLock: the stored angle '{StoreKey}' is not a number; the knob starts at its designed angle", this);
            angle = designed;
        }
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.x, euler.y, angle);
        _pointerId = INVALID_POINTER_ID;
        locked = !IsValidAngle(angle);
        initialized = true;
    }

    public override bool CalcLogicResult()
    {
        if (!initialized) Initialize(false);
        return !locked;
    }

    public override bool IsKeyUsedHere(string key) => false;

    public void AddAngle(float delta)
    {
        if (!initialized) return;
        SetAngle(Angle + delta);
    }

    public void SetAngle(float angle)
    {
        if (!initialized || !float.IsFinite(angle)) return;
        if (angleRange.Range < angleRange.MaxRange) angle = Mathx.Clamp(angle, angleRange.valueMin, angleRange.valueMax);
        var current = Angle;
        var changed = KestrelUtils.RollValueF(angle, -180f, 180f) != current;
        var dt = Time.DeltaTime;
        if (!IsNone(rotationSound) && modifyPitch && changed && dt > 0f)
        {
            var speed = MathF.Abs(KestrelUtils.RollValueF(angle - current, -180f, 180f)) / dt;
            var target = Mathx.Clamp(expectingRotationSpeed > 0f ? speed / expectingRotationSpeed : 1f, 0.5f, 1f);
            rotationSound!.pitch = Mathx.Lerp(rotationSound.pitch, target, dt * soundFadeSpeed);
        }
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        if (changed)
        {
            _turnedSinceUpdate = true;
            onAngleChanged.Invoke(Angle);
        }
        var valid = IsValidAngle(angle);
        if (valid != locked) return;
        locked = !valid;
        RefreshObserversDirect();
        if (locked) onLocked.Invoke();
        else onUnlocked.Invoke();
    }

    /// <summary>Turns a locked knob to its unlock angle; false when it was not locked (or not ready).</summary>
    public bool Unlock()
    {
        if (!initialized || !locked) return false;
        SetAngle(unlockAngle);
        return true;
    }

    public bool IsValidAngle(float angle)
    {
        if (KestrelUtils.AngleInRage(angle, unlockAngle, unlockAngleGap)) return true;
        return secondUnlockAngleAddition != 0f
            && KestrelUtils.AngleInRage(KestrelUtils.RollValueF(angle + secondUnlockAngleAddition, -180f, 180f), unlockAngle, unlockAngleGap);
    }

    /// <summary>Writes the current angle under <see cref="StoreKey"/>.</summary>
    public void StoreAngle()
    {
        if (!initialized) return;
        Utils.SetProgressF(id, StorePrefix, Angle);
    }

    /// <summary>Whether the stored angle (or the designed one, when none is stored) lies in the unlock window; for a knob not yet set up.</summary>
    public bool IsStoredAngleValid() =>
        initialized ? !locked : IsValidAngle(Utils.GetProgressF(id, StorePrefix, Angle));

    /// <summary>The pointer's world point on the knob's own depth.</summary>
    public Vector3 ToWorldPoint(PointerEventData eventData)
    {
        // The world point on the camera plane, not the hit point: over a canvas element the hit is a screen point.
        var p = eventData.WorldPosition;
        return new Vector3(p.x, p.y, Transform.Position.z);
    }

    // ---- finger ----

    public void OnPointerDown(PointerEventData e)
    {
        if (!trackPointer || _pointerId != INVALID_POINTER_ID) return;
        _pointerId = e.PointerId;
        _prevDirection = ToWorldPoint(e) - Transform.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!trackPointer || e.PointerId != _pointerId) return;
        var direction = ToWorldPoint(e) - Transform.Position;
        var turn = Vector2.SignedAngle(_prevDirection, direction);
        _prevDirection = direction;
        AddAngle(turn);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!trackPointer || e.PointerId != _pointerId) return;
        EndDrag();
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (!trackPointer || !trackPointerExit || e.PointerId != _pointerId) return;
        EndDrag();
    }

    private void EndDrag()
    {
        StoreAngle();
        _pointerId = INVALID_POINTER_ID;
    }

    // ---- tilt ----

    private IEnumerator<Wait?> TiltRoutine()
    {
        var reference = Acceleration.x;
        var signal = 0f;
        yield return null;
        var useTilt = Options.inst.useAccelerometer;
        while (trackAcceleration)
        {
            if (IsActiveAndEnabled && useTilt.Value)
            {
                var x = Acceleration.x;
                var band = MathF.Max(0f, tiltReferenceBand);
                if (MathF.Abs(x - reference) > band) reference = x > reference ? x - band : x + band;
                var dt = Time.DeltaTime;
                signal = Mathx.Clamp(Mathx.Lerp(signal, (x - reference) * 3f, dt * accelerationSensitivity), -1f, 1f);
                if (MathF.Abs(signal) > accelerationThreshold) AddAngle(-signal * accelerationRotation * dt);
            }
            yield return null;
        }
        _tiltRoutine = null;
    }

    private static Vector3 Acceleration => InputState.Current?.Acceleration ?? Vector3.zero;

    private void StopTilt()
    {
        if (_tiltRoutine is not null) StopRoutine(_tiltRoutine);
        _tiltRoutine = null;
    }

    // ---- sound ----

    protected override void Update()
    {
        if (IsNone(rotationSound)) return;
        var target = _turnedSinceUpdate ? 1f : 0f;
        _turnedSinceUpdate = false;
        rotationSound!.volume = Mathx.MoveTowards(rotationSound.volume, target, Time.DeltaTime * soundFadeSpeed);
    }

    // ---- helpers ----

    private float DistanceToWindow(float angle) =>
        MathF.Max(0f, MathF.Abs(Mathx.DeltaAngle(angle, unlockAngle)) - MathF.Max(0f, unlockAngleGap) / 2f);

    private string OwnSceneName() =>
        SceneObject.Scene is { IsPersistent: false } scene ? scene.Name : Utils.ActiveSceneName;

    private void CheckConfiguration()
    {
        if (_checked) return;
        _checked = true;
        if (string.IsNullOrEmpty(id))
            Log.Warning("RotationalLock: 'id' is empty; the angle is stored under the scene name alone and shared with every knob without an id", this);
        if (angleRange.Range < angleRange.MaxRange && !IsReachable())
            Log.Error($"RotationalLock: 'unlockAngle' {unlockAngle} cannot be reached within 'angleRange' {angleRange.valueMin} … {angleRange.valueMax}; the knob can never unlock", this);
    }

    private bool IsReachable()
    {
        // Any unlocking angle inside the chosen range will do; whole degrees and the window's edges are enough to find one.
        for (var a = angleRange.valueMin; a <= angleRange.valueMax; a += 1f)
            if (IsValidAngle(a)) return true;
        return IsValidAngle(angleRange.valueMax) || IsValidAngle(Mathx.Clamp(unlockAngle, angleRange.valueMin, angleRange.valueMax));
    }
}
