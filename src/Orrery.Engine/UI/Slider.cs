using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded when
/// <see cref="WholeNumbers"/>) that the player sets by pressing or dragging along the slider.
/// Every change of the value, from the pointer or from code, raises
/// <see cref="onValueChanged"/> after the value is stored; <see cref="SetValueWithoutNotify"/>
/// changes it silently. The fill rectangle spans from the start to the value and the handle
/// sits at the value, both by their anchors inside their parents.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    [Serialized] private float minValue;
    [Serialized] private float maxValue = 1f;
    [Serialized] private bool wholeNumbers;
    [Serialized] private float value;

    public EventList<float> onValueChanged = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            if (minValue == value) return;
            var before = Value;
            minValue = value;
            Apply(this.value, before, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (maxValue == value) return;
            var before = Value;
            maxValue = value;
            Apply(this.value, before, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers == value) return;
            var before = Value;
            wholeNumbers = value;
            Apply(this.value, before, notify: true);
        }
    }

    public float Value
    {
        get => Sanitize(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0f : Mathx.InverseLerp(minValue, maxValue, Value);
        set => Value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private float Sanitize(float input)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Mathx.Clamp(input, lo, hi);
        if (wholeNumbers) v = Mathx.Clamp(Mathx.Round(v), lo, hi);
        return v;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        Apply(input, Value, notify);
    }

    private void Apply(float input, float before, bool notify)
    {
        var after = Sanitize(input);
        value = after;
        UpdateVisuals();
        if (notify && before != after) onValueChanged.Invoke(after);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        value = Sanitize(value);
        UpdateVisuals();
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Lays the fill and the handle out for the current value.</summary>
    public void UpdateVisuals()
    {
        var t = NormalizedValue;
        var at = Reversed ? 1f - t : t;
        if (!EngineObject.IsNone(fillRect))
        {
            var min = Vector2.zero;
            var max = Vector2.one;
            if (Reversed) Set(ref min, Axis, at);
            else Set(ref max, Axis, at);
            fillRect!.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (!EngineObject.IsNone(handleRect))
        {
            var min = Vector2.zero;
            var max = Vector2.one;
            Set(ref min, Axis, at);
            Set(ref max, Axis, at);
            handleRect!.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.x = x;
        else v.y = x;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (CanAct) ValueFromScreenPoint(e.Position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (CanAct) ValueFromScreenPoint(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (CanAct) ValueFromScreenPoint(e.Position);
    }

    /// <summary>The rectangle the pointer slides along: the handle's parent, else the fill's, else the slider's own.</summary>
    private RectTransform SlideArea =>
        (EngineObject.IsNone(handleRect) ? null : handleRect!.Parent as RectTransform)
        ?? (EngineObject.IsNone(fillRect) ? null : fillRect!.Parent as RectTransform)
        ?? RectTransform;

    private void ValueFromScreenPoint(Vector2 screenPoint)
    {
        var area = SlideArea;
        var rect = area.Rect;
        var local = area.ScreenToLocalPoint(screenPoint);
        var length = Axis == 0 ? rect.width : rect.height;
        if (length <= 0f) return;
        var t = Mathx.Clamp01(Axis == 0 ? (local.x - rect.x) / length : (local.y - rect.y) / length);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
