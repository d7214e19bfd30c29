using System.Numerics;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// The loot of a killed monster at its death position: a role whose death-count switch is 2 or more has its
/// deaths counted (and saved) first, then its drop list is rolled and granted (shown as world pieces on the map,
/// collected into the run in a dungeon).
/// </summary>
public readonly record struct CmdEnemyDeadDrop(Vector3 position, int configID)
{
    public const int CountDeathsFrom = 2;

    public void Execute()
    {
        if (DataTableManager.Instance?.Proto_Role?.Get(configID) is not { } row) return;
        // The quality column doubles as the death-count switch.
        if (row.Quality >= CountDeathsFrom) WorldStores.Instance.MapDataMgr.AddRoleDeath(row.Id);
        ItemTools.DropOnKill(row.Id, new Vector2(position.X, position.Y));
    }
}
