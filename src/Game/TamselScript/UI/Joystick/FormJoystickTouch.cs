/*
 * Turns pointer events on the world screen into two movement axes and draws the floating stick
 * that shows them. Pointer handlers convert the screen point to the form's local space and pass it
 * to JoystickState, which decides whether the pointer counts; only when it accepts do the images
 * move and the axes go out to the input hub. Director mode and pauses arrive as events and end a
 * running drag through the same reset. OnFirstFrame looks up the nodes, while OnShown and OnHidden
 * add and remove the event listeners as a pair.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The touch layer of the world screen: a press on the world-click area and a drag make the joystick float
/// under the finger; the handle's offset over its travel radius is published as the "Horizontal" and "Vertical"
/// axes, which walk the team. Every press and release also reaches <see cref="InputEventMgr"/>.
/// </summary>
public class FormJoystickTouch : UIFormBase, IJoystickTouch, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string WorldClickName = "Btn_WorldClick";

    [Serialized] public RectTransform? JoyStickImg;
    [Serialized] public RectTransform? OriginContainer;
    [Serialized] public RectTransform? NewGuideText;
    [Serialized] public int joystickHandleDistance = 100;
    [Serialized] public JoystickAxis activatedAxis = JoystickAxis.All;

    /// <summary>
    /// Handlers are held in fields so that OnHidden removes the very delegates OnShown added; a
    /// lambda written anew there would not match. Each one ignores a payload of another type.
    /// </summary>
    private readonly OnActionHandler _onDirector;
    private readonly OnActionHandler _onPause;
    private readonly OnActionHandler _onHideOnBlack;
    private readonly OnActionHandler _onGuideText;
    private RectTransform? _handle;
    private Engine.Objects.SceneObject? _worldClick;

    public FormJoystickTouch()
    {
        _onDirector = data => { if (data is bool on) SetDirectorMode(on); };
        _onPause = data => { if (data is float s) Pause(s); };
        // The full-screen dialogue's black bars hide the stick (true shows it again).
        _onHideOnBlack = data => { if (data is bool show && FormCanvas is { } canvas) canvas.Enabled = show; };
        _onGuideText = static data => { if (data is bool visible) SetNewGuideTextVisible(visible); };
    }

    public static FormJoystickTouch? Instance { get; private set; }
    public JoystickState State { get; } = new();
    public Vector2 JoystickLocalPosition => State.Handle;
    /// <summary>Where the axes go (the game's input hub); tests read the state's axes instead.</summary>
    public CrossPlatformInputManager? Input { get; set; }

    private static float Now => Engine.Timing.Time.TimeSinceStart;

    public override void OnFirstFrame()
    {
        // The handle is the stick image's first child. Without it the stick still steers, since
        // each use of the handle is null-checked and the axes come from the state.
        base.OnFirstFrame();
        _worldClick = Transform.Find(WorldClickName)?.SceneObject;
        if (_worldClick is null) GameEntry.LogInfo(LogCategory.UI, "FormJoystickTouch页面->没有找到Btn_WorldClick");
        _handle = JoyStickImg is not null && JoyStickImg.Transform.ChildCount > 0 ? JoyStickImg.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() : null;
        if (_handle is null) GameEntry.LogInfo(LogCategory.UI, "FormJoystickTouch页面->没有挂载正确的摇杆图片节点");
        ResetJoystick();
    }

    public override void OnShown()
    {
        base.OnShown();
        Instance = this;
        // An input hub assigned before the form is shown is kept; the game's own only fills a gap.
        Input ??= GameEntry.Input;
        State.HandleDistance = joystickHandleDistance;
        State.ActivatedAxis = activatedAxis;
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.PlayDirectorMode, _onDirector);
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.PauseJoyStickWithMoments, _onPause);
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.HideOnBlack, _onHideOnBlack);
        GameEntry.Event?.AddListener(GameEventId.Dialog_GuanBiXinShouWenZi, _onGuideText);
    }

    public override void OnHidden()
    {
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.PlayDirectorMode, _onDirector);
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.PauseJoyStickWithMoments, _onPause);
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.HideOnBlack, _onHideOnBlack);
        GameEntry.Event?.RemoveListener(GameEventId.Dialog_GuanBiXinShouWenZi, _onGuideText);
        base.OnHidden();
    }

    // The engine gives every mouse button the mouse's pointer id; the other buttons count below it.
    private static int PointerIdOf(PointerEventData e) =>
        e.PointerId == EventSystem.MousePointerId && e.Button != Engine.Input.MouseButton.Left ? -2 - (int)e.Button : e.PointerId;

    /// <summary>
    /// Press and drag points both pass through here, so their difference is measured in one space.
    /// That space is the form's own rectangle, so moving the stick image does not alter the offset.
    /// </summary>
    private Vector2 Local(Vector2 screen) =>
        SceneObject.GetComponent<RectTransform>() is { } rt && RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var p) ? p : screen;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Sent before the state is asked, so presses refused during a pause or in director mode
        // are still reported, in screen coordinates.
        GameEntry.InputEvent?.PointerDown(eventData.Position);
        State.Press(PointerIdOf(eventData), Local(eventData.Position), Now);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Moving the base waits for the first drag after a press, so a plain tap leaves the stick
        // where it is.
        if (State.NeedsReposition)
        {
            // A press on the world area brings the base under the finger; one on the base leaves it.
            if (JoyStickImg is not null && eventData.PointerPressRaycast.SceneObject == _worldClick && _worldClick is not null)
                JoyStickImg.AnchoredPosition = State.PressPosition;
            State.NeedsReposition = false;
        }
        // With a travel radius of 100, a drag of (30, 40) gives axes (0.3, 0.4); one of (300, 400)
        // is cut to a handle at (60, 80) and axes (0.6, 0.8).
        if (!State.Drag(PointerIdOf(eventData), Local(eventData.Position), Now)) return;
        if (_handle is not null) _handle.AnchoredPosition = State.Handle;
        Publish();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        GameEntry.InputEvent?.PointerUp(eventData.Position);
        if (State.Release(PointerIdOf(eventData), Now)) ResetJoystick();
    }

    public void SetDirectorMode(bool on)
    {
        State.SetDirectorMode(on);
        // Scaling to zero hides the stick without deactivating its object.
        if (JoyStickImg is not null) JoyStickImg.LocalScale = on ? Vector3.Zero : Vector3.One;
        // The state has already cleared itself; this call brings the images home and publishes
        // zero axes.
        if (on) ResetJoystick();
    }

    public void Pause(float seconds)
    {
        // A pause of 2 seconds at time 10 runs to 12; a request at 11 returns false and does not
        // extend it.
        if (State.Pause(seconds, Now)) ResetJoystick();
    }

    public static void SetNewGuideTextVisible(bool visible) => Instance?.NewGuideText?.SceneObject.SetActive(visible);

    private void ResetJoystick()
    {
        // Must come before Publish, which reads the axes from the state and so sends zeros.
        State.Reset();
        if (JoyStickImg is not null && OriginContainer is not null) JoyStickImg.AnchoredPosition = OriginContainer.AnchoredPosition;
        if (_handle is not null) _handle.AnchoredPosition = Vector2.Zero;
        Publish();
    }

    private void Publish()
    {
        if (Input is not { } input) return;
        var axes = State.Axes;
        input.SetAxis(InputAxisName.Horizontal, axes.X);
        input.SetAxis(InputAxisName.Vertical, axes.Y);
    }
}
