using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// What the store's package tab shows: the daily or the weekly packs, the ids each buy-all bundle stands for, the
/// bundles' prices beside the summed prices of their packs, and when the shown view resets.
/// </summary>
public sealed class PackagePanelModel
{
    public const int DailyBundleId = 1200, WeeklyBundleId = 1210, PackageCategory = 3;
    public const int DailyGroup = 301, DailyGroup2 = 303, WeeklyGroup = 302, WeeklyGroup2 = 304;
    public const int FreePayKind = 3;

    public bool IsDaily { get; set; } = true;
    public HashSet<int> DailyIds { get; } = new();
    public HashSet<int> WeeklyIds { get; } = new();
    public string DailyPrice { get; private set; } = "";
    public string DailyOriginalPrice { get; private set; } = "";
    public string WeeklyPrice { get; private set; } = "";
    public string WeeklyOriginalPrice { get; private set; } = "";

    /// <summary>The id sets from the package rows; the prices by the store's price look-ups.</summary>
    public void Load(IEnumerable<Mall_ShopResourcesEntity> rows, Func<Mall_ShopResourcesEntity, string> price, Func<Mall_ShopResourcesEntity, string> originalPrice)
    {
        DailyIds.Clear();
        WeeklyIds.Clear();
        Mall_ShopResourcesEntity? daily = null, weekly = null;
        foreach (var row in rows)
        {
            if (row.Id == DailyBundleId) daily = row;
            else if (row.Id == WeeklyBundleId) weekly = row;
            if (row.Category != PackageCategory) continue;
            if (row.Group is DailyGroup or DailyGroup2) DailyIds.Add(row.Id);
            // A free weekly pack refreshes only its own row.
            else if (row.Group is WeeklyGroup or WeeklyGroup2 && row.PayType != FreePayKind) WeeklyIds.Add(row.Id);
        }
        DailyPrice = daily is null ? "" : price(daily);
        DailyOriginalPrice = daily is null ? "" : originalPrice(daily);
        WeeklyPrice = weekly is null ? "" : price(weekly);
        WeeklyOriginalPrice = weekly is null ? "" : originalPrice(weekly);
    }

    /// <summary>The packs of the shown view, in table order.</summary>
    public IEnumerable<Mall_ShopResourcesEntity> Bars(IEnumerable<Mall_ShopResourcesEntity> rows)
    {
        var group = IsDaily ? DailyGroup : WeeklyGroup;
        return rows.Where(r => r.Category == PackageCategory && r.Group == group);
    }

    /// <summary>Whether a purchase of this id changes what the tab shows (its buy-all buttons).</summary>
    public bool Concerns(int id) => id != 0 && (DailyIds.Contains(id) || WeeklyIds.Contains(id) || id is DailyBundleId or WeeklyBundleId);

    /// <summary>
    /// A bundle is offered while every pack it lists can still be bought (an empty list counts as buyable), and only
    /// in its own view.
    /// </summary>
    public static bool BuyAllShown(Mall_ShopResourcesEntity? bundle, bool inItsView, Func<int, bool> isSoldOut) =>
        bundle is not null && inItsView && Store.StoreMgr.ParseIdList(bundle.IncludedProductIds).All(id => !isSoldOut(id));

    /// <summary>Days from today's midnight to the view's reset: tomorrow for the daily packs, the next Monday for the weekly ones.</summary>
    public static int DaysToReset(bool daily, DayOfWeek today) =>
        daily || today == DayOfWeek.Sunday ? 1 : 8 - (int)today;
}
