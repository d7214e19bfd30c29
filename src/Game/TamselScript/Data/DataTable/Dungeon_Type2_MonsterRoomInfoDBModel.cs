using TamselFramework;

namespace TamselScript.Data;

/// <summary>One monster room of a node-map dungeon.</summary>
public sealed class Dungeon_Type2_MonsterRoomInfoEntity : DataTableEntityBase
{
    [Column] public int DungeonId;
    [Column] public int RoomValue;
    /// <summary>Room position at which this room can be chosen.</summary>
    [Column] public int RoomIndex;
    [Column] public int TurnCount;
    [Column] public string MonsterPool = "";
    [Column] public string Area1 = "";
    [Column] public string Area2 = "";
    [Column] public string Area3 = "";
    [Column] public string Area4 = "";
    [Column] public string Area5 = "";
    [Column] public string Area6 = "";
    [Column] public string Area7 = "";
    [Column] public int Param13;

    // The node-map run reads these columns under its own names.
    /// <summary>The room's map (column 2).</summary>
    public int MapId => RoomValue;
    /// <summary>Room group: 1 normal, 2 tough, 3 boss (column 3).</summary>
    public int RoomGroup => RoomIndex;
    /// <summary>Waves of the room (column 4).</summary>
    public int WaveCount => TurnCount;
}

public sealed class Dungeon_Type2_MonsterRoomInfoDBModel : DataTableDBModelBase<Dungeon_Type2_MonsterRoomInfoDBModel, Dungeon_Type2_MonsterRoomInfoEntity>
{
    public override string DataTableName => "Dungeon_Type2_MonsterRoomInfo";
}
