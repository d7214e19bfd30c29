using Engine.Input;

namespace TamselFramework;

/// <summary>No device: the axes keep what the game writes into them, and the pointer is free.</summary>
public class StateNone : VirtualInput
{
    public override void OnEnter()
    {
        base.OnEnter();
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    public override float GetAxis(InputAxisName name, bool raw) => GetOrAddAxis(name).Value;
    public override void SetAxis(InputAxisName name, float value) => GetOrAddAxis(name).Value = value;
    public override void SetAxisNegative(InputAxisName name) => GetOrAddAxis(name).Value = -1f;
    public override void SetAxisPositive(InputAxisName name) => GetOrAddAxis(name).Value = 1f;
    public override void SetAxisZero(InputAxisName name) => GetOrAddAxis(name).Value = 0f;
}
