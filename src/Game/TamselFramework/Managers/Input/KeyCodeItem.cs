using Engine.Input;

namespace TamselFramework;

/// <summary>A key that presses a virtual button while keyboard and mouse are the input.</summary>
public sealed class KeyCodeItem
{
    public Key KeyCode;
    public InputAxisName Name;
}
