using System.Numerics;
using Engine.Input;
using Engine.Objects;

namespace Engine.UI;

/// <summary>An event without a pointer (submit, select).</summary>
public class BaseEventData
{
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    public SceneObject? SelectedObject { get; internal set; }
}

/// <summary>
/// The state of the pointer for one event. Positions are UI screen coordinates: pixels from the bottom-left
/// corner of the window, Y up (the UI's world space; <see cref="Input.MousePosition"/> has Y down).
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>Which pointer: <see cref="EventSystem.MousePointerId"/> for the mouse, else the finger's touch id.</summary>
    public int PointerId { get; internal set; } = EventSystem.MousePointerId;
    public MouseButton Button { get; internal set; } = MouseButton.Left;
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that took the press (down receiver, else click receiver).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object under the pointer at the press.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object that gets the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    internal SceneObject? PointerClick;
    internal SceneObject? LongPressTarget;

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool IsDragging { get; internal set; }
    /// <summary>A drag receiver may clear this at the press to start dragging at once.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; internal set; }
    public bool LongPressFired { get; internal set; }
    internal bool MovedBeyondThreshold;
    public int ClickCount { get; internal set; }
    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; internal set; }
    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }
    public bool IsPressed { get; internal set; }
}
