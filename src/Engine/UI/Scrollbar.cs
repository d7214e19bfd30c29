/*
 * Shows a value by setting the handle's anchors along the track and reads it back from drags.
 * Value, NumberOfSteps and SetValueWithoutNotify go through Set, which rounds to a step, stores
 * the result, redraws through UpdateVisuals and then raises OnValueChanged if asked to and the
 * value changed. OnBeginDrag notes where the handle was grabbed, and OnDrag uses that to turn the
 * pointer's place into a value.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A handle of <see cref="Size"/> (fraction of the track) at <see cref="Value"/> (0..1) along its track; dragging
/// the handle moves the value. Also serves as a progress bar (the handle's size is the progress).
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized] private RectTransform? m_HandleRect;
    [Serialized] private ScrollbarDirection m_Direction;
    [Serialized] private float m_Value;
    [Serialized] private float m_Size = 0.2f;
    [Serialized] private int m_NumberOfSteps;

    public readonly UIEvent<float> OnValueChanged = new();

    private Vector2 _dragOffset;

    public RectTransform? HandleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }
    public ScrollbarDirection Direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }
    public float Size { get => m_Size; set { m_Size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }
    public int NumberOfSteps { get => m_NumberOfSteps; set { m_NumberOfSteps = value; Set(m_Value, true); } }

    public float Value
    {
        get => Step(m_Value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Step(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1: 0.6 * 4 = 2.4 rounds to 2, giving 0.5. With 0
        // or 1 steps the value stays continuous, which also avoids dividing by zero.
        if (m_NumberOfSteps > 1) v = MathF.Round(v * (m_NumberOfSteps - 1)) / (m_NumberOfSteps - 1);
        return v;
    }

    private void Set(float input, bool notify)
    {
        var v = Step(input);
        if (m_Value == v) { UpdateVisuals(); return; }
        m_Value = v;
        // Comes before the event, so listeners find the handle already in place.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private int Axis => m_Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => m_Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void UpdateVisuals()
    {
        if (m_HandleRect is null || !EngineObject.IsAlive(m_HandleRect)) return;
        var axis = Axis;
        var start = Step(m_Value) * (1f - m_Size);
        // Value 0.25 with size 0.2 starts at 0.2, or at 1 - 0.2 - 0.2 = 0.6 when reversed.
        if (Reversed) start = 1f - start - m_Size;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (axis == 0) { min.X = start; max.X = start + m_Size; }
        else { min.Y = start; max.Y = start + m_Size; }
        m_HandleRect.AnchorMin = min;
        m_HandleRect.AnchorMax = max;
    }

    private RectTransform? Track => (m_HandleRect?.Parent as RectTransform) ?? Transform as RectTransform;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragOffset = Vector2.Zero;
        if (m_HandleRect is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, eventData.PressPosition, out var local)) return;
        // Keeps the grabbed point of the handle under the pointer; with a zero offset its centre
        // would jump there.
        _dragOffset = local - m_HandleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        if (Track is not { } track || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, out var local)) return;
        var r = track.Rect;
        var axis = Axis;
        var p = local - _dragOffset;
        var remaining = (axis == 0 ? r.Width : r.Height) * (1f - m_Size);
        // A handle that fills the track has no room to move, and the division below needs a
        // remainder.
        if (remaining <= 0) return;
        var handleCentreStart = (axis == 0 ? r.X : r.Y) + (axis == 0 ? r.Width : r.Height) * m_Size / 2f;
        // On a track from -100 to 100 with size 0.2 the centre travels 160 from -80, so a pointer
        // at 0 gives 0.5. Set clamps what lies beyond the ends.
        var t = ((axis == 0 ? p.X : p.Y) - handleCentreStart) / remaining;
        Value = Reversed ? 1f - t : t;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
