using System.Numerics;

namespace TamselScript.UI;

/// <summary>What the input hints read of the HUD's joystick form ("FormJoystickTouch").</summary>
public interface IJoystickTouch
{
    /// <summary>The handle's position relative to the joystick's root, in canvas units ((0, 0) at rest).</summary>
    Vector2 JoystickLocalPosition { get; }
}
