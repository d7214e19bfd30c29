using TamselFramework;

namespace TamselScript.Data;

/// <summary>One roguelike room.</summary>
public sealed class Dungeon_Type5_MonsterRoomInfoEntity : DataTableEntityBase
{
    [Column] public int DungeonId;
    [Column] public int RoomValue;
    [Column] public int WaveCount;
    [Column] public int Param4;
    /// <summary>Monster pool of which only the role id of each group is read.</summary>
    [Column] public string MonsterPool = "";
    /// <summary>Stripped pair of two floats.</summary>
    [Column] public string FloatPair1 = "";
    [Column] public string Area1 = "";
    /// <summary>Stripped pair; with two parts the first is a float.</summary>
    [Column] public string FloatPair2 = "";
}

public sealed class Dungeon_Type5_MonsterRoomInfoDBModel : DataTableDBModelBase<Dungeon_Type5_MonsterRoomInfoDBModel, Dungeon_Type5_MonsterRoomInfoEntity>
{
    public override string DataTableName => "Dungeon_Type5_MonsterRoomInfo";
}
