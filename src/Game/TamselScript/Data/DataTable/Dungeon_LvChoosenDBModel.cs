using TamselFramework;

namespace TamselScript.Data;

/// <summary>Loaded with the other tables; nothing reads it, so the table ships with no rows.</summary>
public sealed class Dungeon_LvChoosenEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>A comma list of integers.</summary>
    [Column] public string Param2 = "";
    [Column] public int Param3;
    [Column] public bool Param4;
    [Column] public int Param5;
    [Column] public int Param6;

    public List<int> Param2List = new();
}

public sealed class Dungeon_LvChoosenDBModel : DataTableDBModelBase<Dungeon_LvChoosenDBModel, Dungeon_LvChoosenEntity>
{
    public override string DataTableName => "Dungeon_LvChoosen";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.Param2List = UnreadIntList(this, row, nameof(row.Param2), row.Param2);
    }

    /// <summary>
    /// A strict int list of a column nothing reads: an empty cell is an empty list, and a bad one is logged with
    /// where it is instead of stopping the load (the content build refuses it).
    /// </summary>
    internal static List<int> UnreadIntList(IDataTable table, DataTableEntityBase row, string column, string text) =>
        text.Length == 0 ? new List<int>() : table.ParseOrReport(row, column, text, TableText.StrictInts, new List<int>());
}
