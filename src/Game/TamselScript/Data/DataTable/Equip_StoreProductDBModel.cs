using TamselFramework;

namespace TamselScript.Data;

/// <summary>One product of the smithing store.</summary>
public sealed class Equip_StoreProductEntity : DataTableEntityBase
{
    [Column] public int NameId;
    [Column] public int DescId;
    /// <summary>The Equip_Create recipe run when an order of the product completes.</summary>
    [Column] public int CreateId;
    /// <summary>Making time in seconds of server time.</summary>
    [Column] public int MakeSeconds;
    /// <summary>"(item id,count)" groups paid to start an order.</summary>
    [Column] public string MakeCost = "";
    /// <summary>"(item id,count)" groups paid to remake a finished product.</summary>
    [Column] public string RemakeCost = "";
    /// <summary>The product a finished order can be remade into; 0: none.</summary>
    [Column] public int RemakeProductId;
    [Column] public int IconId;
    [Column] public bool Param9;
    [Column] public int Param10;

    public List<(int ItemId, int Count)>? MakeCostList;
    public List<(int ItemId, int Count)>? RemakeCostList;

    /// <summary>The localized name of a product; "" when it has no row (logged).</summary>
    public static string GetProductName(int productId) => Text(productId, static r => r.NameId);

    /// <summary>The localized description of a product; "" when it has no row (logged).</summary>
    public static string GetProductDescription(int productId) => Text(productId, static r => r.DescId);

    private static string Text(int productId, Func<Equip_StoreProductEntity, int> textId)
    {
        var tables = DataTableManager.Instance;
        var row = tables?.Equip_StoreProduct?.Get(productId);
        return row is null ? "" : Sys_StringIdDBModel.GetString(textId(row));
    }
}

/// <summary>Smithing-store products, and the (int,int) pair parser other tables share.</summary>
public sealed class Equip_StoreProductDBModel : DataTableDBModelBase<Equip_StoreProductDBModel, Equip_StoreProductEntity>
{
    public override string DataTableName => "Equip_StoreProduct";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.MakeCostList = this.Parse(row, nameof(row.MakeCost), row.MakeCost, TableText.IntPairs);
            row.RemakeCostList = this.Parse(row, nameof(row.RemakeCost), row.RemakeCost, TableText.IntPairs);
        }
    }

    /// <summary>
    /// "(int,int)" groups into a new list stored in <paramref name="slot"/>; when the text has no "(" or no ")"
    /// the slot is left as it was. "(1,2)(3" gives (1, 2) alone; ")(1,2)" an empty list.
    /// </summary>
    public static void ParseIntPairs(string text, ref List<(int, int)>? slot)
    {
        var list = TableText.IntPairs(text);
        if (list is not null) slot = list;
    }
}
