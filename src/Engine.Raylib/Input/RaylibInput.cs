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

    public void Poll(InputState state)
    {
        ApplyCursor(state);
        for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, RL.IsKeyDown(KeyTable.ToRaylib(k)));
        state.SetMouseButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        state.SetMousePosition(RL.GetMousePosition());
        state.MouseWheel = RL.GetMouseWheelMove();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) state.AddTypedChar(c);
    }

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
