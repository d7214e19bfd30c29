using TamselFramework;

namespace TamselScript.Data;

/// <summary>One store item: contents, price, payment kind, buy limit and place in the store's tabs.</summary>
public sealed class Mall_ShopResourcesEntity : DataTableEntityBase
{
    /// <summary>Drop text of what the item gives.</summary>
    [Column] public string Rewards = "";
    /// <summary>Daily rewards of a membership card.</summary>
    [Column] public string ExtraRewards = "";
    /// <summary>Label shown unchanged.</summary>
    [Column] public string TagText = "";
    /// <summary>Purchases per limit period; below 1: unlimited.</summary>
    [Column] public int BuyLimit;
    /// <summary>1 daily, 2 weekly, 0 and 3 total (3: the hourly store).</summary>
    [Column] public int LimitType;
    /// <summary>0 in-app purchase, 1 item cost, 2 watching an ad, 3 free.</summary>
    [Column] public int PayType;
    /// <summary>"(a,b)": the price item and count, or the ad offer id.</summary>
    [Column] public string Cost = "";
    /// <summary>In-app product id; empty for items not sold that way.</summary>
    [Column] public string ProductId = "";
    [Column] public string Param9 = "";
    [Column] public int PrivilegeId;
    /// <summary>"(id,id,...)" store items that count as bought with this one.</summary>
    [Column] public string IncludedProductIds = "";
    /// <summary>Check-in group started when the item is bought.</summary>
    [Column] public string CheckInKey = "";
    /// <summary>Store tab; 1, 2, 3 and 5 are grouped after loading.</summary>
    [Column] public int Category;
    /// <summary>Group within the tab; 201 is the bag-capacity expansion.</summary>
    [Column] public int Group;
    [Column] public int IconId;
    [Column] public int NameId;
    /// <summary>Text id of the group's header (from the group's first row).</summary>
    [Column] public int GroupTitleId;
    /// <summary>"(id,id,...)" description text ids; only the first group is read.</summary>
    [Column] public string DescIds = "";
    /// <summary>Tool whose tip is shown on the leader after the purchase.</summary>
    [Column] public int ToolId;
}

/// <summary>The store's catalogue, indexed by in-app product id and by the groups of four tabs.</summary>
public sealed class Mall_ShopResourcesDBModel : DataTableDBModelBase<Mall_ShopResourcesDBModel, Mall_ShopResourcesEntity>
{
    private readonly Dictionary<string, Mall_ShopResourcesEntity> m_ItemsByProductId = new();
    private readonly Dictionary<int, List<Mall_ShopResourcesEntity>> m_Category1Groups = new();
    private readonly Dictionary<int, List<Mall_ShopResourcesEntity>> m_Category2Groups = new();
    private readonly Dictionary<int, List<Mall_ShopResourcesEntity>> m_Category3Groups = new();
    private readonly Dictionary<int, List<Mall_ShopResourcesEntity>> m_Category5Groups = new();

    public override string DataTableName => "Mall_ShopResources";

    /// <summary>Rows by product id (a later row replaces an earlier one); rows without one are left out.</summary>
    public IReadOnlyDictionary<string, Mall_ShopResourcesEntity> ItemsByProductId => m_ItemsByProductId;

    /// <summary>Rows of tab 1 by group, each list in file order.</summary>
    public IReadOnlyDictionary<int, List<Mall_ShopResourcesEntity>> Category1Groups => m_Category1Groups;
    public IReadOnlyDictionary<int, List<Mall_ShopResourcesEntity>> Category2Groups => m_Category2Groups;
    public IReadOnlyDictionary<int, List<Mall_ShopResourcesEntity>> Category3Groups => m_Category3Groups;
    public IReadOnlyDictionary<int, List<Mall_ShopResourcesEntity>> Category5Groups => m_Category5Groups;

    public override void OnLoadListComplete()
    {
        m_ItemsByProductId.Clear();
        m_Category1Groups.Clear();
        m_Category2Groups.Clear();
        m_Category3Groups.Clear();
        m_Category5Groups.Clear();
        foreach (var row in m_List)
        {
            if (row.ProductId.Length > 0) m_ItemsByProductId[row.ProductId] = row;
            switch (row.Category)
            {
                case 1: AddToGroup(m_Category1Groups, row); break;
                case 2: AddToGroup(m_Category2Groups, row); break;
                case 3: AddToGroup(m_Category3Groups, row); break;
                case 5: AddToGroup(m_Category5Groups, row); break;
            }
            if (TableText.ContentCheck) this.Parse(row, nameof(row.DescIds), row.DescIds, CheckDescIds);
        }
    }

    protected override void TakeIndexes(Mall_ShopResourcesDBModel completed)
    {
        Refill(m_ItemsByProductId, completed.m_ItemsByProductId);
        Refill(m_Category1Groups, completed.m_Category1Groups);
        Refill(m_Category2Groups, completed.m_Category2Groups);
        Refill(m_Category3Groups, completed.m_Category3Groups);
        Refill(m_Category5Groups, completed.m_Category5Groups);
    }

    /// <summary>The row of an in-app product id, or null (nothing is logged).</summary>
    public Mall_ShopResourcesEntity? GetByProductId(string productId) =>
        m_ItemsByProductId.TryGetValue(productId, out var row) ? row : null;

    /// <summary>Appends the row to the list of its group, making the list when there is none.</summary>
    public static void AddToGroup(Dictionary<int, List<Mall_ShopResourcesEntity>> groups, Mall_ShopResourcesEntity row)
    {
        if (!groups.TryGetValue(row.Group, out var list)) groups[row.Group] = list = new List<Mall_ShopResourcesEntity>();
        list.Add(row);
    }

    /// <summary>Empties <paramref name="ids"/> and fills it with the text ids of the first group of the row's description ids.</summary>
    public static void GetDescriptionStringIds(Mall_ShopResourcesEntity row, List<int> ids)
    {
        ids.Clear();
        if (!TableText.FirstGroup(row.DescIds, out var group)) return;
        foreach (var part in TableText.Parts(group)) ids.Add(TableText.ToInt(part));
    }

    private static bool CheckDescIds(string text)
    {
        if (text.Length == 0) return true;
        if (!TableText.FirstGroup(text, out var group)) throw new TableTextException("the description ids must be written \"(id,id,...)\"");
        foreach (var part in TableText.Parts(group)) TableText.PartInt(part);
        return true;
    }
}
