using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;

namespace Orrery.Game.Input;

/// <summary>
/// Two fingers on the object zoom it around the point between them; one finger pans it. The
/// zoom scales a pivot object ("CenteringHelper", a sibling of the object) that the object is
/// moved under, so the point between the fingers stays put; the object stays under the pivot
/// until the next pinch or until the component is switched off, which puts everything back.
/// A third finger is ignored.
/// </summary>
public class PinchScale : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const string HelperName = "CenteringHelper";

    /// <summary>Zoom per screen height of finger spread.</summary>
    public float scensetivity = 1f;

    /// <summary>Squared world distance a one-finger drag must exceed before the object moves.</summary>
    public float dragThresholdSqr = 0.5f;

    public Vector3 minScale = Vector3.one;
    public Vector3 maxScale = new(2f, 2f, 2f);

    [NonSerialized]
    public int screenHeight;

    [NonSerialized]
    public Vector3 initialScale;

    [NonSerialized]
    public Vector3 initialPosition;

    [NonSerialized]
    public Vector3 dragStartPosition;

    [NonSerialized]
    public HashSet<int> touches = [];

    [NonSerialized]
    public SceneObject? helper;

    private RoutineHandle? _pinch;

    protected override void Awake()
    {
        helper = new SceneObject(HelperName);
        helper.Transform.SetParent(Transform.Parent, false);
        helper.Transform.LocalPosition = Vector3.zero;
        screenHeight = Screen.Height;
    }

    protected override void OnEnable()
    {
        initialScale = Transform.LocalScale;
        initialPosition = Transform.Position;
    }

    protected override void OnDisable()
    {
        touches.Clear();
        if (!IsNone(helper))
        {
            if (ReferenceEquals(Transform.Parent, helper!.Transform)) Transform.SetParent(helper.Transform.Parent, true);
            helper.Transform.LocalScale = Vector3.one;
        }
        Transform.LocalScale = initialScale;
        Transform.Position = initialPosition;
        StopPinch();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (touches.Count < 2) touches.Add(e.PointerId);
        if (touches.Count == 1) dragStartPosition = Transform.Position;
        else if (touches.Count == 2 && !PinchRunning)
        {
            var ids = touches.ToArray();
            _pinch = StartRoutine(Pinch(ids[0], ids[1]));
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (touches.Count != 1) return;
        var now = e.WorldPosition;
        var press = e.PressWorldPosition;
        var delta = new Vector3(now.x - press.x, now.y - press.y, 0f);
        if (delta.sqrMagnitude < dragThresholdSqr) return;
        Transform.Position = dragStartPosition + delta;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!touches.Contains(e.PointerId)) return;
        if (touches.Count == 2 && PinchRunning)
        {
            StopPinch();
            touches.Clear();
        }
        else
        {
            touches.Remove(e.PointerId);
        }
    }

    /// <summary>Sets the local scale clamped per axis to <see cref="minScale"/> and <see cref="maxScale"/>.</summary>
    public void SetScale(Transform trans, Vector3 scale)
    {
        trans.LocalScale = new Vector3(
            Mathx.Clamp(scale.x, minScale.x, maxScale.x),
            Mathx.Clamp(scale.y, minScale.y, maxScale.y),
            Mathx.Clamp(scale.z, minScale.z, maxScale.z));
    }

    private bool PinchRunning => _pinch is { IsRunning: true };

    private void StopPinch()
    {
        if (_pinch is null) return;
        StopRoutine(_pinch);
        _pinch = null;
    }

    private IEnumerator<Wait?> Pinch(int first, int second)
    {
        var input = InputState.Current;
        if (input is null || IsNone(helper) || !TryFingers(input, first, second, out var a, out var b))
            yield break;
        var pivot = helper!.Transform;
        var startScale = pivot.LocalScale;
        var startDistance = Vector2.Distance(a, b);
        if (ReferenceEquals(Transform.Parent, pivot)) Transform.SetParent(pivot.Parent, true);
        if (Camera.Main is { } cam)
        {
            var mid = cam.ScreenToWorldOnPlane((a + b) * 0.5f);
            pivot.Position = new Vector3(mid.x, mid.y, pivot.Position.z);
        }
        Transform.SetParent(pivot, true);
        yield return null;

        var height = screenHeight > 0 ? screenHeight : Screen.Height;
        while (true)
        {
            if (TryFingers(input, first, second, out a, out b))
            {
                var grow = scensetivity * ((Vector2.Distance(a, b) - startDistance) / height);
                SetScale(pivot, startScale + Vector3.one * grow);
            }
            yield return null;
        }
    }

    private static bool TryFingers(InputState input, int first, int second, out Vector2 a, out Vector2 b)
    {
        a = b = Vector2.zero;
        if (!input.TryGetPointer(first, out var ta) || !input.TryGetPointer(second, out var tb)) return false;
        a = ta.Position;
        b = tb.Position;
        return true;
    }
}
