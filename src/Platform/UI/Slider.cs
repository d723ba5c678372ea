/*
 * Keeps a number inside a range and mirrors it in the anchors of a fill and a handle. Writes to
 * the value, from code or the pointer, end in Set, which clamps, rounds, stores, redraws and then
 * notifies if asked. Pointer presses and drags go through SetFromPointer, which turns a position
 * into a 0 to 1 fraction and assigns normalizedValue.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle; dragged
/// with the pointer when interactable (meters set it false and only display).
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    private float minValueField, maxValueField = 1f, valueField;
    private bool wholeNumbersField;
    public SceneEvent<float> onValueChanged = new();

    /// <summary>
    /// Changing the range or the rounding fits the stored value to it without an event: with value
    /// 8, setting maxValue to 5 leaves 5 and tells no listener.
    /// </summary>
    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, false); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, false); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, false); } }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>The value mapped to 0 … 1.</summary>
    public float normalizedValue
    {
        // An empty range reads as 0, which avoids dividing by its zero length.
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Sorting the bounds lets minValue be greater than maxValue; Clamp needs them in order.
        float lo = Math.Min(minValueField, maxValueField), hi = Math.Max(minValueField, maxValueField);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        bool changed = v != valueField;
        valueField = v;
        // Redraws even when the value is unchanged, because a new range moves the same value to
        // another fraction. It comes before the event, so listeners find value and visuals up to
        // date.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect.Alive())
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the starting edge: at 0.25 it spans anchors 0 to 0.25, or 0.75
            // to 1 when reversed. The other axis stays stretched over 0 to 1.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect.Alive())
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors on the sliding axis pin the handle to one point there.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 uiPoint)
    {
        // the area the handle (or the fill) moves in
        var area = (handleRect.Alive() ? handleRect.parentRect : null) ?? (fillRect.Alive() ? fillRect.parentRect : null) ?? rectTransform;
        if (!area.TryWorldToLocal(uiPoint, out Vector2 local)) return;
        Rect r = area.rect;
        // With xMin -100 and width 200, a local X of 50 gives 0.75, which a reversed slider turns
        // into 0.25 below. A rectangle without size gives 0 instead of dividing by zero.
        float t = Axis == 0 ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0f) : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0f);
        t = Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
