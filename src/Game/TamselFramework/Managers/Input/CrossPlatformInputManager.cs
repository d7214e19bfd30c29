using Main;

namespace TamselFramework;

/// <summary>
/// One set of virtual axes and buttons whatever the device. The device is a state of a state machine: with none
/// or touch the values are what the game writes (joystick, touch pad, on-screen buttons); with keyboard and mouse
/// they are the engine's own axes. Every call goes to the current device.
/// </summary>
public sealed class CrossPlatformInputManager
{
    /// <summary>A virtual axis; its value is set by the input that owns it.</summary>
    public sealed class VirtualAxis
    {
        public VirtualAxis(InputAxisName name) : this(name, true) { }

        public VirtualAxis(InputAxisName name, bool matchesEngineAxis)
        {
            Name = name;
            MatchesEngineAxis = matchesEngineAxis;
        }

        public InputAxisName Name { get; }
        public float Value { get; internal set; }
        public bool MatchesEngineAxis { get; }
    }

    /// <summary>A virtual button with the frames of its last press and release.</summary>
    public sealed class VirtualButton
    {
        public VirtualButton(InputAxisName name) : this(name, true) { }

        public VirtualButton(InputAxisName name, bool matchesEngineAxis)
        {
            Name = name;
            MatchesEngineAxis = matchesEngineAxis;
        }

        public InputAxisName Name { get; }
        public bool MatchesEngineAxis { get; }
        public int LastPressedFrame { get; internal set; } = -5;
        public int ReleasedFrame { get; internal set; } = -5;
        public bool Pressed { get; internal set; }
    }

    public CrossPlatformInputManager(FsmManager fsm, ParamsSettings? settings = null)
    {
        MobileDebug = (settings ?? MainEntry.ParamsSettings).GetGeneralParamData("MobileDebug") == 1;
        var states = new FsmState<CrossPlatformInputManager>?[3];
        states[(int)InputDeviceKind.None] = new StateNone();
        states[(int)InputDeviceKind.Touch] = new MobileInput();
        states[(int)InputDeviceKind.KeyboardMouse] = new StandaloneInput();
        Fsm = fsm.Create(this, states);
        SetInputDevice(InputDeviceKind.None);
    }

    public Fsm<CrossPlatformInputManager> Fsm { get; set; }
    public bool MobileDebug { get; }
    public VirtualInput? CurrentInput { get; private set; }
    public InputDeviceKind CurrentDevice => (InputDeviceKind)Fsm.CurrStateId;

    public void SetInputDevice(InputDeviceKind kind) => CurrentInput = Fsm.ChangeState((sbyte)kind) as VirtualInput;

    public void UseTouchInput(bool on) => SetInputDevice(on ? InputDeviceKind.Touch : InputDeviceKind.None);

    /// <summary>Late in every frame: the current device's tick.</summary>
    public void OnUpdate() => Fsm.OnUpdate();

    public float GetAxis(InputAxisName name) => CurrentInput?.GetAxis(name, false) ?? 0f;
    public float GetAxisRaw(InputAxisName name, bool raw) => CurrentInput?.GetAxis(name, raw) ?? 0f;
    public void SetAxis(InputAxisName name, float value) => CurrentInput?.SetAxis(name, value);
    public void PressButton(InputAxisName name) => CurrentInput?.PressButton(name);
    public void ReleaseButton(InputAxisName name) => CurrentInput?.ReleaseButton(name);
    public bool GetButtonDown(InputAxisName name) => CurrentInput?.GetButtonDown(name) ?? false;
    public void RegisterVirtualButton(VirtualButton button) => CurrentInput?.RegisterVirtualButton(button);
    public void RegisterVirtualAxis(VirtualAxis axis) => CurrentInput?.RegisterVirtualAxis(axis);
    public VirtualButton? GetVirtualButton(InputAxisName name) => CurrentInput?.GetOrAddButton(name);
}
