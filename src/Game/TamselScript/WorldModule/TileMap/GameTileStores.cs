/*
 * Passes the tile map's bag, level and unlock calls on to the running game's modules and keeps no
 * state itself. While a module is null, reads give zero, an empty name or locked, and writes do
 * nothing.
 */
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.WorldModule;

/// <summary>The running game's bag and map store.</summary>
public sealed class GameTileStores : ITileStores
{
    public int GetItemCount(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;

    public int PlayerLevel => GameEntry.Item?.PlayerLevel ?? 0;

    public string ItemName(int itemId) =>
        DataTableManager.Instance?.Sys_ItemId?.Get(itemId, log: false) is { } row ? TamselScript.UI.UIExtension.GetString(row.NameId) : "";

    public void CostItems(IReadOnlyList<(int ItemId, int Count)> pairs) => GameEntry.Item?.CostItems(pairs, ItemChangeReason.UnlockTile);

    /// <summary>
    /// NetData is checked before WorldStores is touched; without it a tile reads as locked.
    /// </summary>
    public bool IsTileUnlocked(string key, int mapId) => GameEntry.NetData is not null && WorldStores.Instance.MapDataMgr.IsTileUnlocked(key, mapId);

    public void AddUnlockedTiles(IReadOnlyCollection<string> keys, int mapId, bool send)
    {
        if (GameEntry.NetData is not null) WorldStores.Instance.MapDataMgr.AddUnlockedTiles(keys, mapId, send);
    }
}
