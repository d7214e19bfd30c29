using System.Globalization;

namespace Server.Modules.Store;

/// <summary>A store good as the server checks it (columns of Mall_ShopResources).</summary>
public sealed record ShopRow(int Id, string Rewards, string ExtraRewards, int BuyLimit, int LimitType, int PayType, (int Item, int Count) Cost,
    string ProductId, int PrivilegeId, IReadOnlyList<int> IncludedIds, string CheckInKey, int Category)
{
    public const int RealMoney = 0;
    public const int ItemCost = 1;
    public const int WatchAd = 2;
    public const int Free = 3;

    /// <summary>Goods 900 to 999 change every four hours; a re-roll makes them buyable again.</summary>
    public bool IsBlackMarket => Id is >= 900 and <= 999;
}

/// <summary>A check-in day: its group and the day's drop text; its place in the group is its day from 0.</summary>
public sealed record CheckInRow(int Id, string Group, int Index, string Reward);

/// <summary>The store's goods and the check-in days, read once at start from the tables folder.</summary>
public sealed class ShopTable
{
    public const string ShopFile = "Mall_ShopResources.tsv";
    public const string CheckInFile = "CheckIn_Base.tsv";

    private readonly Dictionary<int, ShopRow> _rows;
    private readonly Dictionary<int, CheckInRow> _days;

    public ShopTable(IEnumerable<ShopRow> rows, IEnumerable<CheckInRow> days)
    {
        _rows = rows.ToDictionary(r => r.Id);
        _days = days.ToDictionary(d => d.Id);
    }

    public static ShopTable Empty { get; } = new([], []);

    public ShopRow? Find(int id) => _rows.GetValueOrDefault(id);

    public IEnumerable<ShopRow> Rows => _rows.Values;

    public CheckInRow? Day(int id) => _days.GetValueOrDefault(id);

    /// <summary>The good whose purchase starts a check-in group; none for the seven-day gift.</summary>
    public ShopRow? StarterOf(string group) => _rows.Values.Where(r => r.CheckInKey == group).OrderBy(r => r.Id).FirstOrDefault();

    public static ShopTable Load(string? folder)
    {
        folder ??= GameTables.FindCheckoutTables(AppContext.BaseDirectory);
        if (folder is null) return Empty;
        var rows = new List<ShopRow>();
        var shop = Path.Combine(folder, ShopFile);
        if (File.Exists(shop))
            foreach (var row in TableFile.Load(shop).Rows)
                rows.Add(new ShopRow(row.Id, row.Text("Rewards"), row.Text("ExtraRewards"), row.Int("BuyLimit"), row.Int("LimitType"), row.Int("PayType"),
                    Pair(row.Text("Cost")), row.Text("ProductId").Trim(), row.Int("PrivilegeId"), IdList(row.Text("IncludedProductIds")),
                    row.Text("CheckInKey").Trim(), row.Int("Category")));
        var days = new List<CheckInRow>();
        var checkIn = Path.Combine(folder, CheckInFile);
        if (File.Exists(checkIn))
        {
            var counts = new Dictionary<string, int>();
            foreach (var row in TableFile.Load(checkIn).Rows)
            {
                var group = row.Text("GroupName").Trim();
                if (group.Length == 0) continue;
                var index = counts.GetValueOrDefault(group);
                counts[group] = index + 1;
                days.Add(new CheckInRow(row.Id, group, index, row.Text("Reward")));
            }
        }
        return new ShopTable(rows, days);
    }

    /// <summary>The ids between the first "(" and the first ")", split at commas; an unreadable piece reads 0.</summary>
    public static IReadOnlyList<int> IdList(string text)
    {
        var open = text.IndexOf('(', StringComparison.Ordinal);
        var close = text.IndexOf(')', StringComparison.Ordinal);
        if (open < 0 || close < open) return [];
        var inner = text[(open + 1)..close];
        if (inner.Trim().Length == 0) return [];
        return inner.Split(',').Select(p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0).ToArray();
    }

    private static (int, int) Pair(string text)
    {
        var ids = IdList(text);
        return (ids.Count > 0 ? ids[0] : 0, ids.Count > 1 ? ids[1] : 0);
    }
}
