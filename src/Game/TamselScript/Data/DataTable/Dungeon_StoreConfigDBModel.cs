using TamselFramework;

namespace TamselScript.Data;

/// <summary>One good of the dungeon store.</summary>
public sealed class Dungeon_StoreConfigEntity : DataTableEntityBase
{
    /// <summary>Key of the store group the good belongs to.</summary>
    [Column] public string StoreKey = "";
    /// <summary>Sys_Icon id; 0 or less shows no icon.</summary>
    [Column] public int GoodsIcon;
    [Column] public int GoodsNum;
    /// <summary>Sys_ItemId row of the price item.</summary>
    [Column] public int CostItemId;
    [Column] public int CostNum;
    [Column] public int Param6;
    /// <summary>Text id of the name; 0 or less shows none.</summary>
    [Column] public int NameTextId;
    /// <summary>A comma text no reader uses.</summary>
    [Column] public string Goods = "";
    [Column] public int Param9;
    [Column] public int SortOrder;
}

public sealed class Dungeon_StoreConfigDBModel : DataTableDBModelBase<Dungeon_StoreConfigDBModel, Dungeon_StoreConfigEntity>
{
    public override string DataTableName => "Dungeon_StoreConfig";
}
