namespace TamselFramework;

/// <summary>The names of the virtual axes and buttons; the member name is also the engine axis read by keyboard and mouse.</summary>
public enum InputAxisName
{
    Horizontal = 0,
    Vertical = 1,
    MouseX = 2,
    MouseY = 3,
    MouseScrollWheel = 4,
    BuyTower = 5,
}
