using TamselFramework;

namespace TamselScript.Data;

/// <summary>One tower room.</summary>
public sealed class Dungeon_Type4_MonsterRoomInfoEntity : DataTableEntityBase
{
    /// <summary>Dungeon_Type4_Enter id of the floor.</summary>
    [Column] public int DungeonId;
    /// <summary>Count the tower run takes at the start of the floor.</summary>
    [Column] public int KillTarget;
    [Column] public int Param3;
    [Column] public int Param4;
    [Column] public string MonsterPool = "";
    /// <summary>Area text in the four-part form "(pool position,count,a,b)".</summary>
    [Column] public string Area1 = "";
    /// <summary>Stripped pair; with two parts the second is a float.</summary>
    [Column] public string FloatPair = "";

    // The tower run reads these columns under its own names.
    /// <summary>The map of the room (column 2).</summary>
    public int MapId => KillTarget;
    /// <summary>"(poolIndex,count,waveCount,interval)|…" (column 6).</summary>
    public string Area1Spawns => Area1;
    /// <summary>"(min,max)" spawn ring (column 7).</summary>
    public string SpawnRadius => FloatPair;
}

public sealed class Dungeon_Type4_MonsterRoomInfoDBModel : DataTableDBModelBase<Dungeon_Type4_MonsterRoomInfoDBModel, Dungeon_Type4_MonsterRoomInfoEntity>
{
    public override string DataTableName => "Dungeon_Type4_MonsterRoomInfo";

    /// <summary>The first room of a floor row, or the first room of the table when the floor has none.</summary>
    public Dungeon_Type4_MonsterRoomInfoEntity? FindRoom(int floorRowId) =>
        m_List.Find(r => r.DungeonId == floorRowId) ?? (m_List.Count > 0 ? m_List[0] : null);
}
