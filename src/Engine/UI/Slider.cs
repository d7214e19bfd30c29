/*
 * Keeps a number within two limits and turns it into anchors for a fill and a handle, and turns
 * pointer positions back into that number. Code changes and pointer input both end in Set, which
 * clamps, stores, redraws and then raises the event if asked. A pointer position first becomes a 0
 * to 1 fraction of the track, which NormalizedValue scales to the limits. Enabling clamps the
 * stored number and redraws without going through Set, so it raises no event.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle and a handle and set by pressing or dragging
/// along it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized] private RectTransform? m_FillRect;
    [Serialized] private RectTransform? m_HandleRect;
    [Serialized] private SliderDirection m_Direction;
    [Serialized] private float m_MinValue;
    [Serialized] private float m_MaxValue = 1f;
    [Serialized] private bool m_WholeNumbers;
    [Serialized] private float m_Value;

    public readonly UIEvent<float> OnValueChanged = new();

    public RectTransform? FillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }

    public float MinValue
    {
        get => m_MinValue;
        // Set returns early when the value still fits, yet its fraction has moved, so the redraw
        // here is needed: value 5 of 0 to 10 draws at 0.5, and at 0.25 once the maximum is 20.
        set { m_MinValue = value; Set(m_Value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => m_MaxValue;
        set { m_MaxValue = value; Set(m_Value, true); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => m_WholeNumbers;
        set { m_WholeNumbers = value; Set(m_Value, true); UpdateVisuals(); }
    }

    public float Value
    {
        get => Clamp(m_Value);
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero. Limits in descending order work too:
        // from 10 down to 0, value 2.5 gives -7.5 / -10 = 0.75.
        get => m_MaxValue == m_MinValue ? 0f : Math.Clamp((Value - m_MinValue) / (m_MaxValue - m_MinValue), 0f, 1f);
        set => Value = m_MinValue + (m_MaxValue - m_MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted
        // first.
        var lo = MathF.Min(m_MinValue, m_MaxValue);
        var hi = MathF.Max(m_MinValue, m_MaxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        // Compared after clamping, so dragging on past an end neither redraws nor raises the event
        // again.
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private int Axis => m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var nv = NormalizedValue;
        var axis = Axis;
        if (m_FillRect is not null && EngineObject.IsAlive(m_FillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed directions move the lower anchor instead: a fraction of 0.25 fills 0.75 to
            // 1 of the axis, not 0 to 0.25.
            if (Reversed) SetAxis(ref min, axis, 1f - nv);
            else SetAxis(ref max, axis, nv);
            m_FillRect.AnchorMin = min;
            m_FillRect.AnchorMax = max;
        }
        if (m_HandleRect is not null && EngineObject.IsAlive(m_HandleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var p = Reversed ? 1f - nv : nv;
            // Both anchors meet at one point along the axis and keep the full 0 to 1 span across
            // it.
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            m_HandleRect.AnchorMin = min;
            m_HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The rectangle the value maps onto: the fill's or handle's parent, else the slider's own.</summary>
    private RectTransform? Track =>
        (m_HandleRect?.Parent as RectTransform) ?? (m_FillRect?.Parent as RectTransform) ?? Transform as RectTransform;

    private void SetFromPointer(PointerEventData e)
    {
        if (Track is not { } track || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.Position, out var local)) return;
        var r = track.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        // A track with no extent would make the division below yield infinity or NaN.
        if (size <= 0) return;
        // Measured from the rectangle's own edge: with r.X -50, width 200 and local.X 0, t is
        // 0.25, or 0.75 once reversed. Positions outside the track are clamped by the
        // NormalizedValue setter.
        var t = ((axis == 0 ? local.X - r.X : local.Y - r.Y) / size);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Value = Clamp(m_Value);
        UpdateVisuals();
    }
}
