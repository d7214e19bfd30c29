/*
 * Forwards the item code's requests to the box command, the current world manager, the map stores
 * or the lease service; it keeps no state of its own, so each answer is looked up at the call.
 */
using System.Numerics;
using TamselFramework;
using TamselScript.Command;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>The world as the item code sees it: boxes through the box command, deaths and places from the map stores.</summary>
public sealed class WorldItemServices : IItemWorld
{
    public void CreateTreasureBox(int boxConfigId, Vector2 position, Action<bool, int>? done) =>
        new CmdCreateTreasureBox(boxConfigId, position, done).Execute();

    public int RoleDeathCount(int roleId) => GameEntry.NetData is null ? 0 : WorldStores.Instance.MapDataMgr.RoleDeathCount(roleId);

    /// <summary>
    /// Without a current world this is (0, 0), the same value as a leader standing at the origin.
    /// </summary>
    public Vector2 LeaderPosition => WorldManager.Current?.LeaderPosition ?? Vector2.Zero;

    public int CurrentMapId => WorldManager.Current?.Data.CurrentMapId ?? 0;

    public void AddUnclaimedTreasureBox(int treasureId, int mapId, Vector2 position)
    {
        // Without NetData the stores are not touched and the box goes unrecorded, with no sign to
        // the caller.
        if (GameEntry.NetData is not null) WorldStores.Instance.TreasureBoxNetData.AddUnclaimed(treasureId, mapId, position);
    }

    public void EndLease(int leaseKind, int itemId) => ItemServices.Leases(leaseKind, itemId);
}
