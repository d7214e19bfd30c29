/*
 * Drives CrossPlatformInputManager frame by frame on a simulated host and checks virtual axes,
 * virtual buttons, device switching and the on-screen button. Writes go to the input object of the
 * current device, and down and up are judged by frame number, so the tests step the host between a
 * press and its reading. Most tests use a manager of their own and call OnUpdate by hand where
 * keys must be polled; the last one loads the boot scene and goes through GameEntry instead.
 */
using Engine.Input;
using Engine.Timing;
using Game.Tests.Support;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Input;

public sealed class CrossPlatformInputManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    private readonly CrossPlatformInputManager _input = new(new FsmManager(), new ParamsSettings());

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Steps up to the given frame and does nothing if it is already reached, so frame numbers in a
    /// test may only go up.
    /// </summary>
    private void StepTo(int frame)
    {
        while (Time.FrameCount < frame) _host.Step();
    }

    [Fact]
    public void An_axis_read_before_any_write_is_zero_and_registers_it()
    {
        Assert.Equal(InputDeviceKind.None, _input.CurrentDevice);
        Assert.Equal(0f, _input.GetAxis(InputAxisName.Horizontal));
        // The error logged here proves that the read above already registered the axis; without
        // that, this would be a plain first registration.
        _input.RegisterVirtualAxis(new CrossPlatformInputManager.VirtualAxis(InputAxisName.Horizontal));
        Assert.Contains("tamselLog==Framework==There is already a virtual axis named Horizontal registered.", _log.Errors);
        _input.RegisterVirtualButton(new CrossPlatformInputManager.VirtualButton(InputAxisName.BuyTower, false));
        // Building the button with false puts its name in the list. The axis that the read
        // registered is not there, since the list must equal this single name.
        Assert.Equal(new[] { InputAxisName.BuyTower }, _input.CurrentInput!.AlwaysVirtualNames);
    }

    [Theory]
    [InlineData(InputDeviceKind.None, 0.5f)]
    [InlineData(InputDeviceKind.Touch, 0.5f)]
    [InlineData(InputDeviceKind.KeyboardMouse, 1f)]
    public void Written_axes_are_kept_except_with_keyboard_and_mouse_which_read_the_engine(InputDeviceKind device, float expected)
    {
        _input.SetInputDevice(device);
        // W drives the vertical axis to 1 in the engine. The written value is 0.5, so the result
        // tells which source was read.
        _host.Host.SimulatedInput.Press(Key.W);
        _host.Step(30);
        _input.SetAxis(InputAxisName.Vertical, 0.5f);
        Assert.Equal(expected, _input.GetAxisRaw(InputAxisName.Vertical, true));
        // Checks both directions: the cursor is locked with keyboard and mouse, and not locked
        // with the other two devices.
        Assert.Equal(device == InputDeviceKind.KeyboardMouse, Cursor.LockState == CursorLockMode.Locked);
    }

    [Fact]
    public void A_press_reads_as_down_in_the_next_frame_only_and_a_second_press_while_held_changes_nothing()
    {
        StepTo(10);
        _input.PressButton(InputAxisName.BuyTower);
        var button = _input.GetVirtualButton(InputAxisName.BuyTower)!;
        // The held state is true in the frame of the press itself, while down waits for the next
        // frame: pressed in 10, down in 11, gone in 12.
        Assert.True(_input.CurrentInput!.GetButton(InputAxisName.BuyTower));
        Assert.False(_input.GetButtonDown(InputAxisName.BuyTower));
        StepTo(11);
        Assert.True(_input.GetButtonDown(InputAxisName.BuyTower));
        StepTo(12);
        Assert.False(_input.GetButtonDown(InputAxisName.BuyTower));
        // The button is still held from frame 10. If this second press in frame 12 were taken, the
        // stored frame would become 12 and down would fire again in 13.
        _input.PressButton(InputAxisName.BuyTower);
        Assert.Equal(10, button.LastPressedFrame);

        // Release follows the same rule as press: made in frame 12, it reads as up in 13.
        _input.ReleaseButton(InputAxisName.BuyTower);
        Assert.False(_input.CurrentInput.GetButtonUp(InputAxisName.BuyTower));
        StepTo(13);
        Assert.True(_input.CurrentInput.GetButtonUp(InputAxisName.BuyTower));
    }

    [Fact]
    public void Switching_device_releases_the_held_buttons_of_the_one_left_and_values_stay_with_their_device()
    {
        _input.UseTouchInput(true);
        // Keeps the touch input object, because CurrentInput points to another one after the
        // switch and could not show what happened to the old buttons.
        var touch = _input.CurrentInput!;
        _input.PressButton(InputAxisName.BuyTower);
        _input.SetAxis(InputAxisName.Horizontal, -1f);
        _host.Step();

        _input.UseTouchInput(false);
        Assert.Equal(InputDeviceKind.None, _input.CurrentDevice);
        Assert.False(touch.GetButton(InputAxisName.BuyTower));
        // The -1 was written to the touch input, so the device now in use still reads its own
        // untouched zero.
        Assert.Equal(0f, _input.GetAxis(InputAxisName.Horizontal));
    }

    [Fact]
    public void Listed_keys_press_virtual_buttons_with_keyboard_and_mouse()
    {
        _input.SetInputDevice(InputDeviceKind.KeyboardMouse);
        var standalone = (StandaloneInput)_input.CurrentInput!;
        standalone.KeyCodes.Add(new KeyCodeItem { KeyCode = Key.B, Name = InputAxisName.BuyTower });
        _host.Host.SimulatedInput.Press(Key.B);
        _host.Step();
        // Nothing else updates this manager, and the key is turned into a virtual press only in
        // OnUpdate, after the host has taken in the key state.
        _input.OnUpdate();
        Assert.True(standalone.GetButton(InputAxisName.BuyTower));
        _host.Host.SimulatedInput.Release(Key.B);
        _host.Step();
        _input.OnUpdate();
        Assert.False(standalone.GetButton(InputAxisName.BuyTower));
    }

    [Fact]
    public void An_on_screen_button_presses_its_virtual_button_and_raises_its_event()
    {
        // ButtonHandler works on the game's own input and event managers, not on the _input of
        // this class, so the scene must be up before the handler is used.
        BootScene.Load();
        _host.Step(2);
        var handler = new Engine.Objects.SceneObject("Btn").AddComponent<ButtonHandler>();
        handler.Name = InputAxisName.Horizontal;
        var raised = 0;
        // The event name is "ButtonDown" followed by the handler's Name.
        GameEntry.Event!.CommonEvent.AddListener("ButtonDownHorizontal", _ => raised++);

        handler.OnPointerDown();
        Assert.Equal(1, raised);
        Assert.True(GameEntry.Input!.CurrentInput!.GetButton(InputAxisName.Horizontal));
        handler.OnPointerUp();
        Assert.False(GameEntry.Input.CurrentInput.GetButton(InputAxisName.Horizontal));
    }
}
