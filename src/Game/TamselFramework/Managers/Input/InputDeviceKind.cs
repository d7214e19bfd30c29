namespace TamselFramework;

/// <summary>Where input comes from; the states of the input state machine.</summary>
public enum InputDeviceKind : sbyte
{
    None = 0,
    Touch = 1,
    KeyboardMouse = 2,
}
