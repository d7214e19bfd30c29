using Engine.Input;
using Raylib_cs;
using MouseButton = Engine.Input.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Input;

/// <summary>Keyboard, mouse (the touch pointer on desktop) and typed characters from the raylib window.</summary>
public sealed class RaylibInput : IInputBackend
{
    private CursorLockMode _appliedLock;
    private bool _appliedVisible = true;
    private readonly ShortPressLatch[] _latches = [new(), new(), new()];
    private readonly KeyTaps _keys = new();
    private static readonly Func<Key, bool> s_isDown = static k => RL.IsKeyDown(KeyTable.ToRaylib(k));

    public void Poll(InputState state)
    {
        ApplyCursor(state);
        // A tap pressed and released within one poll is up again by now: the window's queue of presses still has it.
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed()) _keys.AddPress(code);
        _keys.Apply(state, s_isDown);
        MouseClickCounter.Install();
        SetButton(state, MouseButton.Left, Raylib_cs.MouseButton.Left, 0);
        SetButton(state, MouseButton.Right, Raylib_cs.MouseButton.Right, 1);
        SetButton(state, MouseButton.Middle, Raylib_cs.MouseButton.Middle, 2);
        state.SetMousePosition(RL.GetMousePosition());
        state.MouseWheel = RL.GetMouseWheelMove();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) state.AddTypedChar(c);
    }

    private void SetButton(InputState state, MouseButton button, Raylib_cs.MouseButton raylibButton, int index) =>
        state.SetMouseButton(button, _latches[index].Next(RL.IsMouseButtonDown(raylibButton), MouseClickCounter.TakePresses(index)));

    // The game asks through Cursor; the window only changes when the request does.
    private void ApplyCursor(InputState state)
    {
        if (state.CursorLockState == _appliedLock && state.CursorVisible == _appliedVisible) return;
        _appliedLock = state.CursorLockState;
        _appliedVisible = state.CursorVisible;
        if (_appliedLock == CursorLockMode.Locked) { RL.DisableCursor(); return; }
        RL.EnableCursor();
        if (_appliedVisible) RL.ShowCursor(); else RL.HideCursor();
    }
}
