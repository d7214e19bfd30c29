namespace Engine.Input;

/// <summary>What the host does with the system pointer.</summary>
public enum CursorLockMode
{
    /// <summary>The pointer moves freely.</summary>
    None,
    /// <summary>The pointer is held in the window and hidden; movement still reports deltas.</summary>
    Locked,
    /// <summary>The pointer cannot leave the window.</summary>
    Confined,
}
