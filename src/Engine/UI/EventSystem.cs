using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// Turns the frame's input into UI events: the mouse is the touch pointer (left button), the wheel scrolls, Enter
/// submits to the selected object and the arrow keys move the selection. One per runtime; put it on the UI root.
/// A press goes to the topmost graphic under the pointer (by canvas sort order, then drawing order) and from there to
/// the nearest receiver above it. Moving beyond <see cref="DragThreshold"/> starts a drag and cancels the click;
/// holding still for <see cref="LongPressSeconds"/> sends a long press, after which no click follows.
/// Every pointer (the mouse, each finger) has its own event data and its own press, drag and click targets, so a drag
/// stays with the pointer that started it and an object dragged by one pointer cannot be taken by another.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [Serialized] private float m_DragThreshold = 10f;
    [Serialized] private float m_LongPressSeconds = 0.5f;
    [Serialized] private float m_DoubleClickSeconds = 0.3f;
    [Serialized] private bool m_SendNavigationEvents = true;

    /// <summary>The pointer id of the mouse.</summary>
    public const int MousePointerId = -1;

    private readonly PointerEventData _pointer = new();
    private readonly List<PointerEventData> _touches = new();
    private readonly Stack<PointerEventData> _spareTouches = new();
    private readonly BaseEventData _base = new();
    private readonly List<RaycastResult> _hits = new();
    private SceneObject? _selected;

    /// <summary>The event system of the current runtime, when one is live.</summary>
    public static EventSystem? Current => UISystem.Current.EventSystem;

    /// <summary>Pixels the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get => m_DragThreshold; set => m_DragThreshold = value; }
    public float LongPressSeconds { get => m_LongPressSeconds; set => m_LongPressSeconds = value; }
    public float DoubleClickSeconds { get => m_DoubleClickSeconds; set => m_DoubleClickSeconds = value; }
    public bool SendNavigationEvents { get => m_SendNavigationEvents; set => m_SendNavigationEvents = value; }

    public SceneObject? CurrentSelected => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>The mouse pointer's state (position, press, drag) as of this frame.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The state of a pointer by id (the mouse, or a finger that is down); null when no such pointer is down.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        if (pointerId == MousePointerId) return _pointer;
        foreach (var t in _touches)
            if (t.PointerId == pointerId) return t;
        return null;
    }

    /// <summary>Fingers down now, each with its own event data.</summary>
    public IReadOnlyList<PointerEventData> Touches => _touches;

    public void SetSelected(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (!EngineObject.IsAlive(selected)) selected = null;
        if (ReferenceEquals(selected, CurrentSelected)) return;
        var data = eventData ?? _base;
        var old = CurrentSelected;
        _selected = selected;
        if (old is not null) UIEvents.Execute(old, data, UIEvents.Deselect);
        if (selected is not null) UIEvents.Execute(selected, data, UIEvents.Select);
    }

    /// <summary>Whether the pointer is over a graphic that takes the pointer (world input should then ignore it).</summary>
    public bool IsPointerOverUI()
    {
        var ui = UISystem.Current;
        ui.RaycastAll(_pointer.Position, _hits);
        return _hits.Count > 0;
    }

    protected internal override void OnEnable()
    {
        var ui = UISystem.Current;
        if (ui.EventSystem is { } other && !ReferenceEquals(other, this) && other.IsActiveAndEnabled)
            Logging.EngineLog.Warning($"A second event system on {Name}; the one on {other.Name} stays in charge.");
        else ui.EventSystem = this;
    }

    protected internal override void OnDisable()
    {
        var ui = UISystem.Current;
        if (ReferenceEquals(ui.EventSystem, this)) ui.EventSystem = null;
        if (_pointer.IsPressed) Release(_pointer, default);
        foreach (var t in _touches) Release(t, default);
        _touches.Clear();
    }

    protected internal override void OnUpdate()
    {
        var ui = UISystem.Current;
        if (!ReferenceEquals(ui.EventSystem, this)) return;
        ui.PrepareFrame();
        var input = EngineRuntime.Current.Input;
        var position = ui.FromWindow(input.MousePosition);
        var delta = position - _pointer.Position;
        _pointer.Position = position;
        _pointer.Delta = delta;

        if (input.GetMouseButtonDown(MouseButton.Left) && !_pointer.IsPressed) Press(ui, _pointer);
        else if (_pointer.IsPressed && input.GetMouseButton(MouseButton.Left)) Hold(_pointer, delta);
        if (_pointer.IsPressed && !input.GetMouseButton(MouseButton.Left))
        {
            ui.RaycastAll(position, _hits);
            Release(_pointer, _hits.Count > 0 ? _hits[0] : default);
        }
        Fingers(ui, input);

        if (input.MouseWheel != 0f)
        {
            ui.RaycastAll(position, _hits);
            if (_hits.Count > 0)
            {
                _pointer.ScrollDelta = input.MouseWheel;
                _pointer.Reset();
                UIEvents.ExecuteHierarchy(_hits[0].SceneObject, _pointer, UIEvents.Scroll);
                _pointer.ScrollDelta = 0f;
            }
        }

        Keys(input);
    }

    /// <summary>New fingers press, fingers still down hold, fingers gone release.</summary>
    private void Fingers(UISystem ui, InputState input)
    {
        var touches = input.Touches;
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var p = _touches[i];
            var still = false;
            foreach (var t in touches) still |= t.Id == p.PointerId;
            if (still) continue;
            ui.RaycastAll(p.Position, _hits);
            Release(p, _hits.Count > 0 ? _hits[0] : default);
            _touches.RemoveAt(i);
            _spareTouches.Push(p);
        }
        foreach (var t in touches)
        {
            var position = ui.FromWindow(t.Position);
            var p = GetPointer(t.Id);
            if (p is null)
            {
                p = _spareTouches.Count > 0 ? _spareTouches.Pop() : new PointerEventData();
                p.PointerId = t.Id;
                p.Position = position;
                _touches.Add(p);
                Press(ui, p);
                continue;
            }
            var delta = position - p.Position;
            p.Position = position;
            p.Delta = delta;
            Hold(p, delta);
        }
    }

    private bool DraggedByAnother(SceneObject drag, PointerEventData self)
    {
        if (!ReferenceEquals(self, _pointer) && _pointer.IsPressed && ReferenceEquals(_pointer.PointerDrag, drag)) return true;
        foreach (var t in _touches)
            if (!ReferenceEquals(t, self) && t.IsPressed && ReferenceEquals(t.PointerDrag, drag)) return true;
        return false;
    }

    private void Press(UISystem ui, PointerEventData p)
    {
        ui.RaycastAll(p.Position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        p.Reset();
        p.Button = MouseButton.Left;
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.IsDragging = false;
        p.LongPressFired = false;
        p.MovedBeyondThreshold = false;
        p.UseDragThreshold = true;
        p.Delta = Vector2.Zero;
        p.PressPosition = p.Position;
        p.PressTime = Timing.Time.UnscaledTime;
        p.PointerPressRaycast = hit;
        p.PointerCurrentRaycast = hit;
        var target = hit.SceneObject;
        p.RawPointerPress = target;

        if (target is null)
        {
            // A press on empty space clears the selection.
            SetSelected(null, p);
            p.PointerPress = p.PointerDrag = p.PointerClick = p.LongPressTarget = null;
            return;
        }

        p.PointerDrag = UIEvents.GetHandler<IDragHandler>(target);
        if (p.PointerDrag is not null && DraggedByAnother(p.PointerDrag, p)) p.PointerDrag = null;
        if (p.PointerDrag is not null) UIEvents.Execute(p.PointerDrag, p, UIEvents.InitializePotentialDrag);
        p.PointerClick = UIEvents.GetHandler<IPointerClickHandler>(target);
        p.LongPressTarget = UIEvents.GetHandler<ILongPressHandler>(target);
        var downTarget = UIEvents.ExecuteHierarchy(target, p, UIEvents.PointerDown);
        p.PointerPress = downTarget ?? p.PointerClick;

        // Pressing something that cannot be selected clears the selection.
        var selectable = UIEvents.GetHandler<ISelectHandler>(target);
        if (selectable is null) SetSelected(null, p);
    }

    private void Hold(PointerEventData p, Vector2 delta)
    {
        if (!p.MovedBeyondThreshold && Vector2.Distance(p.Position, p.PressPosition) >= m_DragThreshold) p.MovedBeyondThreshold = true;

        if (p.PointerDrag is not null && !p.IsDragging && (!p.UseDragThreshold || p.MovedBeyondThreshold))
        {
            UIEvents.Execute(p.PointerDrag, p, UIEvents.BeginDrag);
            p.IsDragging = true;
            p.EligibleForClick = false;
            if (p.PointerPress is not null && !ReferenceEquals(p.PointerPress, p.PointerDrag))
            {
                UIEvents.Execute(p.PointerPress, p, UIEvents.PointerUp);
                p.PointerPress = null;
            }
        }
        if (p.IsDragging && delta != Vector2.Zero && p.PointerDrag is not null) UIEvents.Execute(p.PointerDrag, p, UIEvents.Drag);

        if (!p.LongPressFired && !p.IsDragging && !p.MovedBeyondThreshold && p.LongPressTarget is not null
            && Timing.Time.UnscaledTime - p.PressTime >= m_LongPressSeconds)
        {
            p.LongPressFired = true;
            p.EligibleForClick = false;
            UIEvents.Execute(p.LongPressTarget, p, UIEvents.LongPress);
        }
    }

    private void Release(PointerEventData p, RaycastResult hit)
    {
        p.PointerCurrentRaycast = hit;
        if (p.PointerPress is not null) UIEvents.Execute(p.PointerPress, p, UIEvents.PointerUp);
        var releaseClick = UIEvents.GetHandler<IPointerClickHandler>(hit.SceneObject);
        if (p.EligibleForClick && p.PointerClick is not null && ReferenceEquals(releaseClick, p.PointerClick))
        {
            var now = Timing.Time.UnscaledTime;
            p.ClickCount = now - p.ClickTime < m_DoubleClickSeconds ? p.ClickCount + 1 : 1;
            p.ClickTime = now;
            UIEvents.Execute(p.PointerClick, p, UIEvents.PointerClick);
        }
        if (p.IsDragging && p.PointerDrag is not null) UIEvents.Execute(p.PointerDrag, p, UIEvents.EndDrag);
        p.IsPressed = false;
        p.IsDragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.PointerClick = null;
        p.LongPressTarget = null;
        p.RawPointerPress = null;
    }

    private void Keys(InputState input)
    {
        var selected = CurrentSelected;
        if (selected is null || !selected.ActiveInHierarchy) return;
        var comps = selected.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IKeyboardFocus { HasKeyboardFocus: true }) return;

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            _base.Reset();
            UIEvents.Execute(selected, _base, UIEvents.Submit);
            return;
        }
        if (!m_SendNavigationEvents) return;
        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Up)) dir = Vector2.UnitY;
        else if (input.GetKeyDown(Key.Down)) dir = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.Left)) dir = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.Right)) dir = Vector2.UnitX;
        if (dir == Vector2.Zero) return;
        var current = selected.GetComponent<Selectable>();
        if (current is null || current.Navigation == NavigationMode.None) return;
        if (current.FindSelectable(dir) is { } next) SetSelected(next.SceneObject, _base);
    }
}
