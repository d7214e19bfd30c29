using Main;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>One tier of one page of the smithing store.</summary>
public sealed class Equip_StoreEntity : DataTableEntityBase
{
    /// <summary>The page: the player level at which it opens.</summary>
    [Column] public int Level;
    /// <summary>Tier within its page: 0, 1, 2, ... in file order.</summary>
    [Column] public int Tier;
    /// <summary>Stripped list of the Equip_StoreProduct ids made in this tier.</summary>
    [Column] public string ProductIds = "";
    /// <summary>Products made on the page that complete this tier.</summary>
    [Column] public int MakeCount;
    /// <summary>Stripped list of Equip_Template ids shown as the tier's preview.</summary>
    [Column] public string PreviewTemplateIds = "";

    public List<int>? ProductIdList;
    public List<int>? PreviewTemplateIdList;
}

/// <summary>The smithing store laid out in pages of tiers.</summary>
public sealed class Equip_StoreDBModel : DataTableDBModelBase<Equip_StoreDBModel, Equip_StoreEntity>
{
    public override string DataTableName => "Equip_Store";

    /// <summary>One page per distinct level, in the order the levels first occur (ascending in the data).</summary>
    public List<EquipStorePage> Pages { get; } = new();

    public override void OnLoadListComplete()
    {
        Pages.Clear();
        foreach (var row in m_List)
        {
            row.ProductIdList = this.Parse(row, nameof(row.ProductIds), row.ProductIds, TableText.StrippedInts);
            AddToPage(row);
            row.PreviewTemplateIdList = this.Parse(row, nameof(row.PreviewTemplateIds), row.PreviewTemplateIds, TableText.StrippedInts);
        }
        CheckOrder();
    }

    /// <summary>Adds the row's tier to its page, making the page when it is the first row of its level.</summary>
    public void AddToPage(Equip_StoreEntity row)
    {
        var page = Pages.Find(p => p.Level == row.Level);
        if (page is null) Pages.Add(page = new EquipStorePage { Level = row.Level });
        page.Tiers.Add(new EquipStorePageData { Tier = row.Tier, ProductIdList = row.ProductIdList, MakeCount = row.MakeCount });
    }

    /// <summary>The first row of this page level and tier, or null.</summary>
    public Equip_StoreEntity? FindByKeys(int level, int tier) => m_List.Find(r => r.Level == level && r.Tier == tier);

    // The smithing screen finds a tier by its position and the service walks pages in level order, so the data
    // must number tiers 0, 1, 2, ... and list pages by ascending level.
    private void CheckOrder()
    {
        for (var i = 0; i < Pages.Count; i++)
        {
            var page = Pages[i];
            if (i > 0 && page.Level <= Pages[i - 1].Level)
                Fault($"page {page.Level} comes after page {Pages[i - 1].Level}; pages must ascend by level");
            for (var t = 0; t < page.Tiers.Count; t++)
                if (page.Tiers[t].Tier != t)
                    Fault($"page {page.Level} holds tier {page.Tiers[t].Tier} at position {t}; tiers must be 0, 1, 2, ... in file order");
        }
    }

    private void Fault(string reason)
    {
        if (TableText.ContentCheck) throw new DataTableException($"table {DataTableName}: {reason}");
        ContentLog.Error(ContentLog.Framework, $"table {DataTableName}: {reason}");
    }
}
