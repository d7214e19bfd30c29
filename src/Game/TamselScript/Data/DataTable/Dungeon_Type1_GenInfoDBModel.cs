using TamselFramework;

namespace TamselScript.Data;

/// <summary>One floor layout of a normal dungeon; its spawn texts are read by the dungeon run.</summary>
public sealed class Dungeon_Type1_GenInfoEntity : DataTableEntityBase
{
    /// <summary>Dungeon_Type1_Enter id the layout belongs to.</summary>
    [Column] public int DungeonId;
    /// <summary>Comma list of map names; the run picks one per floor.</summary>
    [Column] public string FloorMaps = "";
    /// <summary>Monster pool: "(role id,value)" groups joined by "|".</summary>
    [Column] public string MonsterPool = "";
    /// <summary>Area texts: "(pool position,count,chance)" groups joined by "|".</summary>
    [Column] public string Area1 = "";
    [Column] public string Area2 = "";
    [Column] public string Area3 = "";
    [Column] public string Area4 = "";
    [Column] public string Area5 = "";
    [Column] public string Area6 = "";
    [Column] public string Area7 = "";
    [Column] public int Param11;
}

public sealed class Dungeon_Type1_GenInfoDBModel : DataTableDBModelBase<Dungeon_Type1_GenInfoDBModel, Dungeon_Type1_GenInfoEntity>
{
    public override string DataTableName => "Dungeon_Type1_GenInfo";

    /// <summary>The layouts of a dungeon in file order, as a new list the caller owns (it may remove entries).</summary>
    public List<Dungeon_Type1_GenInfoEntity> GetByDungeon(int dungeonId) => m_List.FindAll(r => r.DungeonId == dungeonId);

    /// <summary>The row with id a + b − 1 (a missing id is logged).</summary>
    public Dungeon_Type1_GenInfoEntity? GetByIndex(int a, int b) => Get(a + b - 1);
}
