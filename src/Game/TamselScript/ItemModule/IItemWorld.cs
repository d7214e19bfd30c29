using System.Numerics;

namespace TamselScript.ItemModule;

/// <summary>
/// What the item code needs of the world: treasure boxes, the map's death counts, the leader, unclaimed boxes
/// and leases. The world subsystems fill it in; until then nothing is created and the map knows no deaths.
/// </summary>
public interface IItemWorld
{
    /// <summary>Creates a world treasure box of a kind at a point (CmdCreateTreasureBox); the callback gets (created, box uid).</summary>
    void CreateTreasureBox(int boxConfigId, Vector2 position, Action<bool, int>? done);

    /// <summary>How often the role has died on the map (MapDataMgr.RoleDeathCount).</summary>
    int RoleDeathCount(int roleId);

    /// <summary>The captain's position (WorldManager.LeaderPosition).</summary>
    Vector2 LeaderPosition { get; }

    /// <summary>The current map id (MapAreaMgr).</summary>
    int CurrentMapId { get; }

    /// <summary>Records a created scene-mission treasure box as unclaimed (TreasureBoxNetData.AddUnclaimed).</summary>
    void AddUnclaimedTreasureBox(int treasureId, int mapId, Vector2 position);

    /// <summary>Ends the lease of a kind and item (LeaseMgr.EndLease).</summary>
    void EndLease(int leaseKind, int itemId);
}
