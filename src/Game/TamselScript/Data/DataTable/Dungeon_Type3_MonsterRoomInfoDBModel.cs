using TamselFramework;

namespace TamselScript.Data;

/// <summary>One boss room.</summary>
public sealed class Dungeon_Type3_MonsterRoomInfoEntity : DataTableEntityBase
{
    [Column] public int Param1;
    /// <summary>Value with which the boss run starts its count.</summary>
    [Column] public int StartValue;
    /// <summary>Value the boss run takes when it places area 1.</summary>
    [Column] public int AreaValue;
    /// <summary>Comma list of int keys.</summary>
    [Column] public string BossKeys = "";
    /// <summary>Comma lists of unsigned ints joined by "|", one per key of <see cref="BossKeys"/>.</summary>
    [Column] public string BossValueLists = "";
    [Column] public string MonsterPool = "";
    [Column] public string Area1 = "";
    [Column] public string Area2 = "";
    [Column] public string Area3 = "";

    // The boss run reads these columns under its own names.
    /// <summary>The room's map (column 3).</summary>
    public int MapId => AreaValue;
    /// <summary>Seconds of the timed fight (column 2).</summary>
    public int FightSeconds => StartValue;
    /// <summary>"t1,t2,…" seconds of the buff schedule (column 4).</summary>
    public string BuffTimes => BossKeys;
    /// <summary>"ids|ids|…" buffs per second of the schedule (column 5).</summary>
    public string BuffGroups => BossValueLists;
    public string Area1Spawns => Area1;
    public string Area2Spawns => Area2;
    public string Area3Spawns => Area3;
}

public sealed class Dungeon_Type3_MonsterRoomInfoDBModel : DataTableDBModelBase<Dungeon_Type3_MonsterRoomInfoDBModel, Dungeon_Type3_MonsterRoomInfoEntity>
{
    public override string DataTableName => "Dungeon_Type3_MonsterRoomInfo";
}
