using TamselFramework;

namespace TamselScript.Data;

/// <summary>One store room of a node-map dungeon; the dungeon store form shows the goods of row 3.</summary>
public sealed class Dungeon_Type2_StoreRoomInfoEntity : DataTableEntityBase
{
    [Column] public int Param1;
    /// <summary>Roll value 0 to 9 by which the run chooses the room.</summary>
    [Column] public int Roll;
    [Column] public int RoomValue;
    /// <summary>Comma list of Dungeon_StoreConfig store keys.</summary>
    [Column] public string StoreKeys = "";
}

public sealed class Dungeon_Type2_StoreRoomInfoDBModel : DataTableDBModelBase<Dungeon_Type2_StoreRoomInfoDBModel, Dungeon_Type2_StoreRoomInfoEntity>
{
    /// <summary>The store room whose goods the dungeon store form shows.</summary>
    public const int StoreFormRoomId = 3;

    public override string DataTableName => "Dungeon_Type2_StoreRoomInfo";
}
