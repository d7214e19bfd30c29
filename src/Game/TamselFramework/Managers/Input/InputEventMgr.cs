/*
 * Calls to PointerDown, Drag and PointerUp feed in positions, while LateTick, which has to be
 * called regularly, turns them into gestures by comparing distance and held time with the two
 * thresholds. All four share the press flags and positions, and a press that has become a drag
 * stays one until the next PointerDown. Listeners run synchronously inside these calls, before or
 * after the flags change depending on the event.
 */
using System.Numerics;
using R3;

namespace TamselFramework;

/// <summary>
/// The gesture state of the world's touch layer: presses and releases from the joystick form become pointer
/// down, pointer up, long press (a still hold of 0.3 s of game time, once per press) and long-press end events.
/// Listeners are called over the list as it stood when the dispatch began.
/// </summary>
public sealed class InputEventMgr
{
    public const float DefaultDragThreshold = 15f;
    public const float DefaultLongPressTime = 0.3f;

    private readonly List<Action<Vector2>> _longPress = new();
    private readonly List<Action<Vector2>> _longPressEnd = new();
    private readonly List<Action<Vector2>> _pointerUp = new();
    private readonly List<Action<Vector2>> _pointerDown = new();
    private readonly Func<float> _now;

    public InputEventMgr(Func<float>? gameTime = null) => _now = gameTime ?? (static () => Engine.Timing.Time.TimeSinceStart);

    public float PressTime { get; private set; }
    public bool IsPressed { get; private set; }
    public bool IsLongPressing { get; private set; }
    public bool IsDragging { get; private set; }
    public Vector2 PressPosition { get; private set; }
    public Vector2 CurrentPosition { get; private set; }
    public float DragThreshold { get; set; } = DefaultDragThreshold;
    public float LongPressTime { get; set; } = DefaultLongPressTime;
    public ReactiveProperty<bool> PlayerCanMove { get; } = new(false);

    public void Init() => PlayerCanMove.Subscribe(static v => GameEntry.LogInfo(LogCategory.World, "PlayerCanMoveJoyStick >>{0}", v));

    public void PointerDown(Vector2 position)
    {
        // Listeners run before the new press is stored, so the properties still show the previous
        // one to them.
        Dispatch(_pointerDown, position);
        IsPressed = true;
        PressTime = _now();
        PressPosition = position;
        CurrentPosition = position;
        IsDragging = false;
    }

    public bool Drag(Vector2 position)
    {
        // Only the position is recorded here; a move out and back between two ticks is not seen as
        // a drag.
        CurrentPosition = position;
        return IsLongPressing;
    }

    public void PointerUp(Vector2 position)
    {
        Dispatch(_pointerUp, position);
        // Tested before the flag is cleared; a drag has already cleared it, so the end is not sent
        // twice.
        if (IsLongPressing) Dispatch(_longPressEnd, position);
        IsPressed = false;
        IsLongPressing = false;
    }

    public void LateTick()
    {
        if (!IsPressed) return;
        // The limit is exclusive: with 15, a move from (0,0) to (9,12) is still a hold, one to
        // (12,16) is a drag.
        if (!IsDragging && Vector2.Distance(PressPosition, CurrentPosition) > DragThreshold)
        {
            IsLongPressing = false;
            IsDragging = true;
            // Sent even if the long press was not reached, so listeners must accept an end without
            // a start.
            Dispatch(_longPressEnd, PressPosition);
        }
        if (IsDragging || _now() - PressTime < LongPressTime) return;
        if (!IsLongPressing) Dispatch(_longPress, PressPosition);
        IsLongPressing = true;
    }

    public void AddLongPressListener(Action<Vector2> listener) => _longPress.Add(listener);
    public void RemoveLongPressListener(Action<Vector2> listener) => RemoveLatest(_longPress, listener);
    public void AddLongPressEndListener(Action<Vector2> listener) => _longPressEnd.Add(listener);
    public void RemoveLongPressEndListener(Action<Vector2> listener) => RemoveLatest(_longPressEnd, listener);
    public void AddPointerDownListener(Action<Vector2> listener) => _pointerDown.Add(listener);
    public void RemovePointerDownListener(Action<Vector2> listener) => RemoveLatest(_pointerDown, listener);
    public void AddPointerUpListener(Action<Vector2> listener) => _pointerUp.Add(listener);
    public void RemovePointerUpListener(Action<Vector2> listener) => RemoveLatest(_pointerUp, listener);

    /// <summary>
    /// Matching by target and method lets a newly made delegate remove an earlier one; of
    /// duplicates only the last goes, and no match changes nothing.
    /// </summary>
    private static void RemoveLatest(List<Action<Vector2>> list, Action<Vector2> listener)
    {
        var i = list.FindLastIndex(l => l.Target == listener.Target && l.Method == listener.Method);
        if (i >= 0) list.RemoveAt(i);
    }

    private static void Dispatch(List<Action<Vector2>> list, Vector2 position)
    {
        if (list.Count == 0) return;
        // The copy lets a listener add or remove listeners without breaking the enumeration.
        foreach (var l in list.ToArray()) l(position);
    }
}
