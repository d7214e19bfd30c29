using TamselFramework;

namespace TamselScript.Data;

/// <summary>Room look-ups of the node-map dungeon run.</summary>
public static class Dungeon_Type2_ConfigExt
{
    /// <summary>
    /// The rest room of a dungeon for a player level: walking from the last row back, the first row of the dungeon
    /// whose minimum level the player has; null when none qualifies.
    /// </summary>
    public static Dungeon_Type2_RestRoomInfoEntity? GetRestRoom(int dungeonId, int playerLevel)
    {
        var rows = DataTableManager.Instance?.Dungeon_Type2_RestRoomInfo?.GetList();
        if (rows is null) return null;
        for (var i = rows.Count - 1; i >= 0; i--)
            if (rows[i].DungeonId == dungeonId && rows[i].MinLevel <= playerLevel) return rows[i];
        return null;
    }

    /// <summary>The first store room in file order with this roll; the dungeon id takes no part in the match.</summary>
    public static Dungeon_Type2_StoreRoomInfoEntity? GetStoreRoom(int dungeonId, int roll) =>
        DataTableManager.Instance?.Dungeon_Type2_StoreRoomInfo?.GetList().Find(r => r.Roll == roll);
}
