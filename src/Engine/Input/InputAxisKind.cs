namespace Engine.Input;

/// <summary>Where a virtual axis takes its value from.</summary>
public enum InputAxisKind
{
    /// <summary>Positive and negative keys or mouse buttons, smoothed toward -1, 0 or 1.</summary>
    Buttons,
    /// <summary>Horizontal pointer movement this frame, in pixels × sensitivity (right is positive).</summary>
    MouseX,
    /// <summary>Vertical pointer movement this frame, in pixels × sensitivity (up is positive).</summary>
    MouseY,
    /// <summary>Wheel movement this frame, in notches × sensitivity (away from the user is positive).</summary>
    MouseWheel,
}
