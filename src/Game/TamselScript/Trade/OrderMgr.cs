using System.Numerics;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Trade;

/// <summary>
/// The exchange building's trade orders: a random pick of the order rows open at the trade level, the sale of an
/// order (resources out, reward item in, both through the item factory so the bag syncs itself) and the gold
/// treasure box of the trade area, made every few minutes at a fixed point. The trade level lives in memory only;
/// the gold-box stamp is the one saved value (a named timer). Main thread.
/// </summary>
public sealed class OrderMgr
{
    public const string GoldBoxTimer = TimerEventMgr.TradeGoldBox;
    public static readonly Vector2 GoldBoxPositionValue = new(2.0838f, -3.5976f);
    public static readonly (int X, int Y) GoldBoxTileValue = (2022, 113);

    private static OrderMgr? s_instance;

    private readonly Random _random;

    /// <summary>The app's order service; made on first use and kept.</summary>
    public static OrderMgr Instance => s_instance ??= CreateDefault();

    internal static void ResetInstance() => s_instance = null;

    public OrderMgr(Random? random = null, CommonEvent? events = null)
    {
        _random = random ?? Random.Shared;
        events?.AddListener(CommonEventDefine.BoxOpenEventInUid, OnBoxOpened);
    }

    private static OrderMgr CreateDefault() => new(events: GameEntry.Event?.CommonEvent);

    public int TradeLevel { get; private set; } = 1;
    public int GoldBoxUid { get; private set; }
    public Vector2 GoldBoxPosition { get; } = GoldBoxPositionValue;
    public (int X, int Y) GoldBoxTile { get; } = GoldBoxTileValue;

    // ---- seams to the rest of the game; the defaults read the running app ----

    public Func<IReadOnlyList<Sys_OrderCandidateEntity>> Candidates { get; set; } =
        static () => DataTableManager.Instance?.Sys_OrderCandidate?.GetList() ?? (IReadOnlyList<Sys_OrderCandidateEntity>)[];
    public Func<IReadOnlyList<Sys_OrderBuildingUpgradeEntity>> Levels { get; set; } =
        static () => DataTableManager.Instance?.Sys_OrderBuildingUpgrade?.GetList() ?? (IReadOnlyList<Sys_OrderBuildingUpgradeEntity>)[];
    public Func<ItemFactory?> Items { get; set; } = static () => GameEntry.Item;
    /// <summary>Whether a main-line mission is reached; no mission service answers no.</summary>
    public Func<int, bool> IsMainlineReached { get; set; } = [Main.StandIn] static (_) => false;
    /// <summary>In a world scene with the map ready; outside the world the gold-box check idles.</summary>
    public Func<bool> IsWorldReady { get; set; } = [Main.StandIn] static () => false;
    public Func<TimerEventMgr?> Timers { get; set; } = static () => WorldStores.Instance.TimerEventMgr;
    public Func<long> ServerTicks { get; set; } = static () => DateTimeMgr.Instance.ServerTicks();
    public Func<IItemWorld> World { get; set; } = static () => ItemServices.World;
    public Func<ParameterConstDefine?> Constants { get; set; } = static () => ParameterConstDefine.Instance;
    /// <summary>Raises the broadcast of the gold box's tile.</summary>
    public Action<(int X, int Y)> Broadcast { get; set; } = static tile => GameEntry.Event?.Dispatch(GameEventId.Broadcast_Begin, tile);

    // ---- orders ----

    /// <summary>A fresh random set of open orders for the level, in drawing order; no row twice.</summary>
    public Sys_OrderCandidateEntity[] PickOrders()
    {
        var count = GetOrderCount();
        var candidates = GetCandidates();
        var picks = new List<Sys_OrderCandidateEntity>();
        while (picks.Count < count && candidates.Count > 0)
        {
            var i = _random.Next(candidates.Count);
            picks.Add(candidates[i]);
            candidates.RemoveAt(i);
        }
        return picks.ToArray();
    }

    /// <summary>The order count of the first level row of the trade level; 0 when the level has no row.</summary>
    public int GetOrderCount()
    {
        foreach (var row in Levels())
            if (row.Level == TradeLevel) return Math.Max(0, row.OrderCount);
        return 0;
    }

    public List<Sys_OrderCandidateEntity> GetCandidates()
    {
        var list = new List<Sys_OrderCandidateEntity>();
        foreach (var row in Candidates())
            if (IsCandidateOpen(row)) list.Add(row);
        return list;
    }

    public bool IsCandidateOpen(Sys_OrderCandidateEntity row)
    {
        if (row.BuildingLevel != TradeLevel || row.CostItems is not { Count: > 0 }) return false;
        if (row.RequireMissions is null) return true;
        foreach (var mission in row.RequireMissions)
            if (!IsMainlineReached(mission)) return false;
        return true;
    }

    /// <summary>The level has no upgrade rule yet: the upgrade panel stays hidden.</summary>
    public bool CanUpgrade => false;

    /// <summary>Raises the trade level by one; nothing is spent or saved.</summary>
    public void Upgrade(Action<bool>? done)
    {
        TradeLevel++;
        done?.Invoke(true);
    }

    /// <summary>What selling <paramref name="amount"/> of an order's resource pays: per unit when a lot is cheaper than it pays, else per whole lot.</summary>
    public static int RewardFor(Sys_OrderCandidateEntity row, int amount)
    {
        var unit = row.CostItems is { Count: > 0 } costs ? costs[0].Count : 0;
        return FormulaReward(amount, unit, row.RewardCount);
    }

    internal static int FormulaReward(int amount, int unit, int price)
    {
        if (amount <= 0) return 0;
        if (unit < price) return amount * price;
        return unit > 0 ? amount / unit * price : 0;
    }

    /// <summary>
    /// Sells <see cref="TradeData.Amount"/> of every resource the order asks for. The reward is worked out here from
    /// the row, never taken from the request; a sale of nothing, of more than is held or that pays nothing is
    /// refused and changes nothing.
    /// </summary>
    public bool MakeTrade(TradeData trade)
    {
        var items = Items();
        var row = Candidates().FirstOrDefault(r => r.Id == trade.CandidateId);
        if (items is null || row?.CostItems is not { Count: > 0 } costs || trade.Amount <= 0) return false;
        var reward = RewardFor(row, trade.Amount);
        if (reward <= 0 || row.RewardItemId <= 0) return false;
        var pairs = new List<(int ItemId, int Count)>(costs.Count);
        foreach (var cost in costs)
        {
            if (items.GetItemCount(cost.ItemId) < trade.Amount) return false;
            pairs.Add((cost.ItemId, trade.Amount));
        }
        items.CostItems(pairs, ItemChangeReason.DEFAULT);
        items.AddItem(row.RewardItemId, reward, ItemChangeReason.DEFAULT);
        return true;
    }

    // ---- gold box ----

    /// <summary>The half-second timer listener: makes the gold box once the interval since the last mark has passed.</summary>
    public void CheckGoldBox()
    {
        if (!IsWorldReady()) return;
        var timers = Timers();
        if (timers is null) return;
        var constants = Constants() ?? new ParameterConstDefine();
        var last = timers.GetTime(GoldBoxTimer);
        var interval = constants.Trade_TreasureBoxInterval * TimeSpan.TicksPerMinute;
        if (last >= 0 && ServerTicks() - last <= interval) return;
        if (GoldBoxUid > 0) return;
        World().CreateTreasureBox(constants.Trade_TreasureBoxId, GoldBoxPosition, OnGoldBoxCreated);
    }

    public void OnGoldBoxCreated(bool created, int uid)
    {
        if (!created) return;
        GoldBoxUid = uid;
        Timers()?.MarkTime(GoldBoxTimer);
        Broadcast(GoldBoxTile);
    }

    public void OnBoxOpened(object? arg)
    {
        if (GoldBoxUid <= 0 || arg is not int uid || uid != GoldBoxUid) return;
        Timers()?.MarkTime(GoldBoxTimer);
        GoldBoxUid = 0;
    }
}
