using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.Trade;

namespace Game.Tests.TamselScript.Trade;

/// <summary>
/// The shipped trade orders make nothing from nothing: no good comes back more plentiful through any round of trades;
/// and no level's draw can show one trade twice at two prices.
/// </summary>
public sealed class TradeOrderPricesTests
{
    private static List<Sys_OrderCandidateEntity> ShippedOrders()
    {
        var tables = TableContent.Load(TableContent.WriteFiles(TableContent.ReadSources(Path.Combine(TestHost.RepoContent, "tables"))), contentCheck: false);
        return tables.Sys_OrderCandidate!.GetList().Where(r => r.CostItems is { Count: > 0 } && r.RewardItemId > 0).ToList();
    }

    [Fact]
    public void No_level_holds_two_orders_of_one_good_for_one_reward()
    {
        // The draw takes several orders of a level at once: two of them selling wood for gold showed side by side,
        // one at half the other's price.
        var twice = ShippedOrders().GroupBy(static r => (r.BuildingLevel, Sold: r.CostItems![0].ItemId, r.RewardItemId))
            .Where(static g => g.Count() > 1)
            .Select(static g => $"level {g.Key.BuildingLevel}: item {g.Key.Sold} for item {g.Key.RewardItemId} in orders {string.Join(", ", g.Select(static r => r.Id))}")
            .ToList();
        Assert.True(twice.Count == 0, string.Join("; ", twice));
    }

    [Fact]
    public void No_round_of_the_shipped_orders_returns_more_than_it_took()
    {
        var rows = ShippedOrders();
        Assert.NotEmpty(rows);
        // Every order open at some level counts: the levels' sets overlap as the trading post grows.
        var items = rows.SelectMany(r => new[] { r.CostItems![0].ItemId, r.RewardItemId }).Distinct().ToList();
        var n = items.Count;
        var best = new double[n, n];
        var via = new string[n, n];
        foreach (var row in rows)
        {
            var unit = row.CostItems![0].Count;
            var amount = unit * 1000;
            var rate = OrderMgr.RewardFor(row, amount) / (double)amount;
            var (a, b) = (items.IndexOf(row.CostItems[0].ItemId), items.IndexOf(row.RewardItemId));
            if (rate > best[a, b]) (best[a, b], via[a, b]) = (rate, $"order {row.Id}");
        }
        // Every round through other goods and back, each good once (a round through a third good counts too).
        var loops = new List<string>();
        void Walk(int start, int at, double gain, string path, HashSet<int> seen)
        {
            for (var next = start; next < n; next++)
            {
                if (best[at, next] <= 0) continue;
                var g = gain * best[at, next];
                var p = path + " then " + via[at, next];
                if (next == start)
                {
                    if (g > 1 + 1e-9) loops.Add($"item {items[start]} x{g:F2} through {p[6..]}");
                }
                else if (seen.Add(next))
                {
                    Walk(start, next, g, p, seen);
                    seen.Remove(next);
                }
            }
        }
        for (var s = 0; s < n; s++) Walk(s, s, 1, "", [s]);
        Assert.True(loops.Count == 0, "trades that pay for themselves: " + string.Join("; ", loops));
    }
}
