/*
 * Keeps a number within two limits and mirrors it in the anchors of a fill and a handle rectangle.
 * Property writes, steps and pointer input all end in Set, which clamps, stores, redraws and then
 * raises the change event if asked to. Pointer input travels the other way round: UpdateDrag turns
 * a screen position into a 0..1 share, and normalizedValue turns that into a value. The limits may
 * be given in descending order, so code here must not assume that the minimum is the smaller one.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching
/// <see cref="fillRect"/> and placing <see cref="handleRect"/>; pressing or dragging on it sets the value.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public class SliderEvent : UIEvent<float> { }

    private float m_minValue;
    private float m_maxValue = 1f;
    private float m_value;
    private bool m_wholeNumbers;
    private Direction m_direction = Direction.LeftToRight;
    private RectTransform? m_fillRect;
    private RectTransform? m_handleRect;

    [NoClone]
    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => m_fillRect; set { m_fillRect = value; UpdateVisuals(); } }

    public RectTransform? handleRect { get => m_handleRect; set { m_handleRect = value; UpdateVisuals(); } }

    public Direction direction { get => m_direction; set { m_direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Changing a limit clamps the stored value again and may raise the event. With value 0 and
    /// limits 0..1, setting the minimum to 10 gives 1, and then setting the maximum to 20 gives 10,
    /// so listeners hear two changes.
    /// </summary>
    public float minValue { get => m_minValue; set { m_minValue = value; Set(m_value, true); } }

    public float maxValue { get => m_maxValue; set { m_maxValue = value; Set(m_value, true); } }

    public bool wholeNumbers { get => m_wholeNumbers; set { m_wholeNumbers = value; Set(m_value, true); } }

    public float value
    {
        get => m_wholeNumbers ? MathF.Round(m_value) : m_value;
        set => Set(value, true);
    }

    /// <summary>The value mapped to 0..1 between min and max.</summary>
    [NoClone]
    public float normalizedValue
    {
        // Equal limits give 0 instead of a division by zero. Descending limits work because both
        // differences change sign: from 10 to 0, value 8 gives -2 / -10 = 0.2.
        get => m_maxValue == m_minValue ? 0f : Math.Clamp((value - m_minValue) / (m_maxValue - m_minValue), 0f, 1f);
        set => this.value = float.Lerp(m_minValue, m_maxValue, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override string? stateLabel => m_wholeNumbers
        ? value.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : MathF.Round(normalizedValue * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>True when the value runs across the screen (left to right or back), false when up or down.</summary>
    public bool isHorizontal => axis == 0;

    /// <summary>
    /// Moves the value one step (a whole number, or a tenth of the range) towards its maximum when
    /// <paramref name="steps"/> is positive, and reports the change.
    /// </summary>
    public void Step(int steps)
    {
        float step = m_wholeNumbers ? 1f : MathF.Abs(m_maxValue - m_minValue) / 10f;
        // With limits 10 to 0 in whole numbers, Step(2) from 5 gives 3, which is nearer the
        // maximum. A step that clamps back to the same value raises no event.
        float sign = m_maxValue >= m_minValue ? 1f : -1f;
        value = m_value + steps * step * sign;
    }

    private float ClampValue(float input)
    {
        float lo = MathF.Min(m_minValue, m_maxValue), hi = MathF.Max(m_minValue, m_maxValue);
        // NaN is replaced by the lower limit because Math.Clamp would let it through.
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return m_wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        // An unchanged value still redraws, since a moved limit shifts its share of the range, but
        // raises no event.
        if (m_value == v)
        {
            UpdateVisuals();
            return;
        }
        m_value = v;
        UpdateVisuals();
        // Raised last, so listeners already see the new value and anchors.
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value within the limits and redraws without notifying listeners.
        Set(m_value, false);
    }

    private bool reverse => m_direction is Direction.RightToLeft or Direction.TopToBottom;

    private int axis => m_direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (m_fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the end where the value is lowest: at 0.25 it spans 0..0.25, or
            // 0.75..1 when reversed.
            if (reverse) SetAxis(ref min, 1f - n);
            else SetAxis(ref max, n);
            m_fillRect.anchorMin = min;
            m_fillRect.anchorMax = max;
        }
        if (m_handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = reverse ? 1f - n : n;
            SetAxis(ref min, p);
            // Equal anchors pin the handle to one point along the axis, while the other axis keeps
            // its full 0..1 stretch.
            SetAxis(ref max, p);
            m_handleRect.anchorMin = min;
            m_handleRect.anchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == InputButton.Left && IsInteractable()) UpdateDrag(eventData.position);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left && IsInteractable()) UpdateDrag(eventData.position);
    }

    // The value follows the pointer across the area the handle (or fill) moves in.
    private void UpdateDrag(Vector2 screenPoint)
    {
        // The parent is measured because the anchors are shares of it; the handle's own rectangle
        // moves with the value.
        var area = m_handleRect?.parent ?? m_fillRect?.parent ?? transform;
        var r = area.worldRect;
        float length = axis == 0 ? r.width : r.height;
        if (length <= 0f) return;
        // With a left edge at 100 and a width of 200, a pointer at 150 gives 0.25, or 0.75 when
        // reversed.
        float t = axis == 0 ? (screenPoint.X - r.xMin) / length : (screenPoint.Y - r.yMin) / length;
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = reverse ? 1f - t : t;
    }
}
