namespace TamselFramework;

/// <summary>How a template pool parks its despawned instances.</summary>
public enum SpawnType
{
    /// <summary>Parked instances are deactivated.</summary>
    Active = 0,
    /// <summary>Parked instances stay active and are moved out of sight.</summary>
    Position = 1,
}
