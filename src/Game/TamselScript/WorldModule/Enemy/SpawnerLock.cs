namespace TamselScript.WorldModule.Enemy;

/// <summary>Why a spawn point may not spawn now; it spawns only when no flag is set.</summary>
[Flags]
public enum SpawnerLock
{
    None = 0,
    /// <summary>Its entity lives (or lies dead) and has not left the list yet.</summary>
    CountMax = 1,
    /// <summary>A reborn timer runs.</summary>
    WaitReborn = 2,
    /// <summary>The death limit was reached on this visit.</summary>
    DeadMax = 4,
    /// <summary>The death is saved: locked at every later load of the map.</summary>
    DeadSave = 8,
    /// <summary>Its area is not one of the areas around the leader.</summary>
    Area = 16,
    /// <summary>A kill-enemy area holds it back until its monsters are killed.</summary>
    Mission = 32,
    /// <summary>Its unit is linked to a tile the player has not unlocked yet.</summary>
    Tile = 64,
}
