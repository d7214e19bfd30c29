namespace Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The corners reach the target.</summary>
    Complete,
    /// <summary>The target cannot be reached; the corners end at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start or the target is off the surface, or (for queries) the target is unreachable.</summary>
    Invalid,
}
