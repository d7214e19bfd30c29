/*
 * Loads the resource-dungeon layouts as plain column values; the model adds no parsing step after
 * loading, so the monster and area columns remain text that their readers must split.
 */
using TamselFramework;

namespace TamselScript.Data;

/// <summary>One resource-dungeon layout.</summary>
public sealed class Dungeon_TypeResources_GenInfoEntity : DataTableEntityBase
{
    /// <summary>
    /// MapId returns this same value, so changing it moves the run to another map.
    /// </summary>
    [Column] public int RunValue;
    [Column] public string MonsterPool = "";
    [Column] public string Area1 = "";
    [Column] public string Area2 = "";
    [Column] public string Area3 = "";
    [Column] public string Area4 = "";
    [Column] public string Area5 = "";
    [Column] public string Area6 = "";
    [Column] public string Area7 = "";
    [Column] public string Area8 = "";
    [Column] public int Param11;

    /// <summary>The map the run plays on (column 1).</summary>
    public int MapId => RunValue;
    /// <summary>
    /// Computed from MonsterPool on each read, so it holds no copy to refresh.
    /// </summary>
    public string MonsterListText => MonsterPool;
}

public sealed class Dungeon_TypeResources_GenInfoDBModel : DataTableDBModelBase<Dungeon_TypeResources_GenInfoDBModel, Dungeon_TypeResources_GenInfoEntity>
{
    public override string DataTableName => "Dungeon_TypeResources_GenInfo";
}
