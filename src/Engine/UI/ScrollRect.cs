/*
 * Scrolls a content rectangle inside a view by changing its AnchoredPosition. Pointer handlers and
 * the normalized-position setters move it at once; OnLateUpdate then runs the spring or glide
 * while no drag is on, measures the speed of a drag, and raises OnValueChanged. Each of these
 * moves goes through SetContentAnchoredPosition, which holds a disabled axis still. The arithmetic
 * uses _contentBounds and _viewBounds, both in the viewport's local space; UpdateBounds must run
 * before CalculateOffset, or the bounds are out of date.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Timing;

namespace Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: drags and the wheel move <see cref="Content"/> inside <see cref="Viewport"/> (put a
/// <see cref="RectMask"/> on the viewport to clip). After a drag the content keeps moving and slows down (inertia),
/// and springs back inside its bounds when elastic. Runs on unscaled time. <see cref="OnValueChanged"/> reports the
/// normalized position (0..1, 0 at the left and at the bottom) whenever the content moved.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serialized] private RectTransform? m_Content;
    [Serialized] private RectTransform? m_Viewport;
    [Serialized] private bool m_Horizontal = true;
    [Serialized] private bool m_Vertical = true;
    [Serialized] private ScrollMovementType m_MovementType = ScrollMovementType.Elastic;
    [Serialized] private float m_Elasticity = 0.1f;
    [Serialized] private bool m_Inertia = true;
    [Serialized] private float m_DecelerationRate = 0.135f;
    [Serialized] private float m_ScrollSensitivity = 40f;

    public readonly UIEvent<Vector2> OnValueChanged = new();

    /// <summary>
    /// Pointer and content position at the start of a drag. OnDrag works from this pair rather than
    /// from the last event, so rounding does not add up.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// What OnLateUpdate last recorded; it serves both to detect a change and to measure how far a
    /// drag moved the content in a frame.
    /// </summary>
    private Vector2 _prevPosition;
    private RectF _prevContentBounds;
    private RectF _prevViewBounds;
    private bool _hasPrev;
    private RectF _viewBounds;
    private RectF _contentBounds;

    public RectTransform? Content { get => m_Content; set => m_Content = value; }
    public RectTransform? Viewport { get => m_Viewport; set => m_Viewport = value; }
    public bool Horizontal { get => m_Horizontal; set => m_Horizontal = value; }
    public bool Vertical { get => m_Vertical; set => m_Vertical = value; }
    public ScrollMovementType MovementType { get => m_MovementType; set => m_MovementType = value; }
    public float Elasticity { get => m_Elasticity; set => m_Elasticity = value; }
    public bool Inertia { get => m_Inertia; set => m_Inertia = value; }
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }
    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    protected RectTransform ViewRect => m_Viewport ?? (RectTransform)Transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// The share of the hidden length that lies before the view's left or bottom edge. View 0..100
    /// and content -150..150 hide 200, so the result is 150 / 200 = 0.75.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        // Nothing is hidden here and the divisor below would be zero, so the answer is one end or
        // the other.
        if (contentSize <= viewSize)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// The inverse of GetNormalized: for value 0.75 with 200 hidden, the content's edge belongs 150
    /// before the view's. The value is not clamped, so one outside 0..1 places the content past its
    /// edge, and OnLateUpdate brings it back unless movement is unrestricted.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (m_Content is null) return;
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        var hidden = contentSize - viewSize;
        var wantedMin = viewMin - value * hidden;
        var delta = wantedMin - contentMin;
        var pos = m_Content.AnchoredPosition;
        if (axis == 0) pos.X += delta;
        else pos.Y += delta;
        if (MathF.Abs(delta) > 0.001f) SetContentAnchoredPosition(pos);
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content is null) return;
        var current = m_Content.AnchoredPosition;
        if (!m_Horizontal) position.X = current.X;
        if (!m_Vertical) position.Y = current.Y;
        if (position != current) m_Content.AnchoredPosition = position;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        // A press stops a glide at once, even if no drag follows.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || m_Content is null) return;
        UpdateBounds();
        // From the press, not from where the drag threshold was crossed: the content stays under the finger.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out _pointerStartLocal);
        _contentStartPosition = m_Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != MouseButton.Left || !IsActiveAndEnabled || m_Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds describe the content where it is now, so CalculateOffset gets the step from
        // the present position, not from the drag's start.
        var offset = CalculateOffset(position - m_Content.AnchoredPosition);
        // Puts the content exactly at the edge. Clamped movement ends there; elastic movement gets
        // part of the pull back below.
        position += offset;
        if (m_MovementType == ScrollMovementType.Elastic)
        {
            // Pulled past an edge: the content follows ever more slowly.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || m_Content is null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta * m_ScrollSensitivity;
        var position = m_Content.AnchoredPosition;
        // Wheel away from the user shows what is above (vertical) or to the left (horizontal only).
        if (m_Vertical) position.Y -= delta;
        else if (m_Horizontal) position.X += delta;
        // The offset is applied in full, so even elastic content stops at its edge under the
        // wheel.
        if (m_MovementType != ScrollMovementType.Unrestricted) position += CalculateOffset(position - m_Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected internal override void OnLateUpdate()
    {
        if (m_Content is null) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = m_Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // The spring takes over from inertia on an axis past its edge, and works with
                // inertia off too. Speeds below 1 unit per second are cut to zero in both
                // branches, as the decay alone would only creep towards it.
                if (m_MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, m_Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (m_Inertia)
                {
                    // The power makes the slowing independent of the frame rate: at 0.135, a speed
                    // of 1000 is about 367 after half a second, in one step or in many.
                    v *= MathF.Pow(m_DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { _velocity.X = v; position.X = p; }
                else { _velocity.Y = v; position.Y = p; }
            }
            // The glide may have run past an edge in this step, so the new position is measured
            // and taken back before it is applied.
            if (m_MovementType == ScrollMovementType.Clamped)
            {
                offset = CalculateOffset(position - m_Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && m_Inertia && dt > 0f)
        {
            // _prevPosition still holds the last recorded place here, so this must come before it
            // is overwritten below. The blend smooths jerky input: a frame of 0.02 s moves the
            // velocity 20% of the way to the new speed.
            var moved = (m_Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, moved, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        var pos = m_Content.AnchoredPosition;
        // A change in size of the content or the view counts as well as a move, since it can alter
        // the normalized position. The first pass only records.
        if (!_hasPrev || pos != _prevPosition || _contentBounds != _prevContentBounds || _viewBounds != _prevViewBounds)
        {
            var first = !_hasPrev;
            // Saved before the event, so a listener that moves the content is noticed on the next
            // pass.
            _prevPosition = pos;
            _prevContentBounds = _contentBounds;
            _prevViewBounds = _viewBounds;
            _hasPrev = true;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>The content's and the viewport's rectangles in the viewport's local space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (m_Content is null)
        {
            _contentBounds = default;
            return;
        }
        var r = m_Content.Rect;
        // From content space to world to viewport space. If the view's matrix cannot be inverted,
        // as with a zero scale, world coordinates are used as they are.
        var toView = m_Content.LocalToWorld * (Matrix4x4.Invert(view.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity);
        var a = Vector2.Transform(new Vector2(r.X, r.Y), toView);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), toView);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        // Content smaller than the view is treated as filling it, placed by its pivot.
        var excess = _viewBounds.Size - size;
        var pivot = m_Content.Pivot;
        // View 200 wide, content 80, pivot 0.5: the excess of 120 moves min.X 60 to the left and
        // the width becomes 200.
        if (excess.X > 0) { min.X -= excess.X * pivot.X; size.X = _viewBounds.Width; }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; size.Y = _viewBounds.Height; }
        _contentBounds = new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back inside the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (m_MovementType == ScrollMovementType.Unrestricted) return offset;
        var min = _contentBounds.Position + delta;
        var max = min + _contentBounds.Size;
        if (m_Horizontal)
        {
            // View 0..100 and content starting at 30 leave a gap of 30 on the left, so the offset
            // is -30. UpdateBounds makes the content at least as large as the view, so the two
            // edges of an axis do not both show a gap.
            if (min.X > _viewBounds.X) offset.X = _viewBounds.X - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (m_Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.Y) offset.Y = _viewBounds.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// The part of the pull that is shown, with its sign; it approaches viewSize but does not reach
    /// it. For 100 past the edge of a 200 view, 1 - 1 / 1.275 is about 0.216, so the content shows
    /// 43 past.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring; velocity carries over to the next call, and dt must
    /// be above zero. From 50 to 0 at rest, with smoothTime 0.1 and dt 0.02: omega is 20, x 0.4,
    /// exp about 0.67 and temp 20, so the result is 70 * 0.67, about 46.9.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A cheap approximation of e^-x. It stays between 0 and 1 however large x gets, so a long
        // frame cannot make the spring blow up.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step has passed the target, coming from either side; the position snaps to
        // it and the speed becomes zero.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
