namespace TamselScript.UI;

/// <summary>The axes the joystick handle may move on.</summary>
[Flags]
public enum JoystickAxis
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    All = -1,
}
