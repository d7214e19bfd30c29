/*
 * After loading, turns four text columns of each row into int lists through the helper in
 * Dungeon_LvChoosenDBModel, which makes an empty cell an empty list and logs a bad one.
 */
using TamselFramework;

namespace TamselScript.Data;

/// <summary>Loaded with the other tables; nothing reads it, so the table ships with no rows.</summary>
public sealed class Dungeon_MonsterEntity : DataTableEntityBase
{
    [Column] public int Param1;
    [Column] public int Param2;
    [Column] public string Param3 = "";
    [Column] public string Param4 = "";
    [Column] public int Param5;
    [Column] public string Param6 = "";
    [Column] public string Param7 = "";
    [Column] public int Param8;

    /// <summary>
    /// These lists start empty rather than null, and OnLoadListComplete replaces them.
    /// </summary>
    public List<int> Param3List = new();
    public List<int> Param4List = new();
    public List<int> Param6List = new();
    public List<int> Param7List = new();
}

public sealed class Dungeon_MonsterDBModel : DataTableDBModelBase<Dungeon_MonsterDBModel, Dungeon_MonsterEntity>
{
    public override string DataTableName => "Dungeon_Monster";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            // Each cell is parsed on its own, so a bad Param3 still lets the other three columns
            // fill. The column name goes only into the report, so keep it paired with its text.
            row.Param3List = Dungeon_LvChoosenDBModel.UnreadIntList(this, row, nameof(row.Param3), row.Param3);
            row.Param4List = Dungeon_LvChoosenDBModel.UnreadIntList(this, row, nameof(row.Param4), row.Param4);
            row.Param6List = Dungeon_LvChoosenDBModel.UnreadIntList(this, row, nameof(row.Param6), row.Param6);
            row.Param7List = Dungeon_LvChoosenDBModel.UnreadIntList(this, row, nameof(row.Param7), row.Param7);
        }
    }
}
