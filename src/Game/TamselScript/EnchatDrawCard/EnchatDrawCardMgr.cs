using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.EnchatDrawCard;

/// <summary>
/// The enchantment card draw of the store: single draws (free once per interval, else paid with an item) and
/// batches, with a guarantee item after a configured number of draws. The client rolls the draw and keeps one
/// record per Mall_GuaranteeReward row, saved on the server as the misc string "EnchatDrawCard_{id}". The price is
/// taken and the record kept only once the server took the save; a refused save draws nothing. Main thread.
/// </summary>
public sealed class EnchatDrawCardMgr
{
    public const string SaveKeyFormat = "EnchatDrawCard_{0}";
    public const int TipNotEnough = 104;

    private readonly NetDataManager _hub;
    private readonly Func<DataTableManager?> _tables;
    private readonly Func<ItemFactory?> _items;
    private readonly Dictionary<int, EnchatDrawCardData> _records = new();

    public EnchatDrawCardMgr(NetDataManager hub, Func<DataTableManager?> tables, Func<ItemFactory?> items)
    {
        _hub = hub;
        _tables = tables;
        _items = items;
    }

    /// <summary>The game's draw service, once the framework root made it.</summary>
    public static EnchatDrawCardMgr? Current { get; set; }

    /// <summary>Shows a tip (the tips form); none in tools.</summary>
    public Action<int>? ShowTip { get; init; }

    public static string SaveKey(int configId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, SaveKeyFormat, configId);

    private long Now => (long)(_hub.SyncTime.NowUtc() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Reads every configuration's record from the login data.</summary>
    public void LoadDrawData(JsonObject? login)
    {
        if (_tables()?.Mall_GuaranteeReward is not { } table || login is null) return;
        foreach (var row in table.GetList())
            if (login.TryGetPropertyValue(SaveKey(row.Id), out var value)) _records[row.Id] = EnchatDrawCardData.FromJson(value);
    }

    public EnchatDrawCardData? GetDrawData(int configId) => _records.GetValueOrDefault(configId);

    /// <summary>When the next free draw of a configuration is ready (unix seconds).</summary>
    public long NextFreeTime(Mall_GuaranteeRewardEntity row) => (_records.GetValueOrDefault(row.Id)?.Ts ?? 0) + row.CooldownHours * 3600L;

    /// <summary>Whether any configuration's free draw is ready: it has no record, or its interval has passed.</summary>
    public bool HasFreeDraw()
    {
        if (_tables()?.Mall_GuaranteeReward is not { } table) return false;
        var now = Now;
        return table.GetList().Any(row => NextFreeTime(row) <= now);
    }

    public bool IsFree(int configId) => _tables()?.Mall_GuaranteeReward?.Get(configId, log: false) is { } row && NextFreeTime(row) <= Now;

    /// <summary>One draw; the items drawn (for the caller to grant), or none.</summary>
    public ETTask<Dictionary<int, int>?> DrawCard(int configId, int shopConfigId, bool isFree) => Draw(configId, shopConfigId, isFree, 1);

    /// <summary><paramref name="count"/> draws at the price of <paramref name="shopConfigId"/>; the last is the guarantee when it falls due.</summary>
    public ETTask<Dictionary<int, int>?> BatchDrawCard(int configId, int shopConfigId, int count) => Draw(configId, shopConfigId, false, Math.Max(1, count));

    private ETTask<Dictionary<int, int>?> Draw(int configId, int shopConfigId, bool isFree, int count)
    {
        var task = ETTask<Dictionary<int, int>?>.Create();
        var tables = _tables();
        (int Item, int Count) price = (0, 0);
        if (!isFree)
        {
            if (tables?.Mall_ShopResources?.Get(shopConfigId, log: false) is not { } shop)
            {
                task.SetResult(null);
                return task;
            }
            price = GameEntry.ParseIntPair(shop.Cost);
            if ((_items()?.GetItemCount(price.Item) ?? 0) < price.Count)
            {
                ShowTip?.Invoke(TipNotEnough);
                task.SetResult(null);
                return task;
            }
        }
        if (tables?.Mall_GuaranteeReward?.Get(configId, log: false) is not { } row)
        {
            task.SetResult(null);
            return task;
        }
        // A free draw is free only while its interval has passed.
        if (isFree && NextFreeTime(row) > Now)
        {
            task.SetResult(null);
            return task;
        }
        var previous = _records.GetValueOrDefault(configId) ?? new EnchatDrawCardData(0, 0);
        var drops = new List<DropItemStruct>();
        DropHelper.ParseDropString(row.DrawDrops, drops);
        var result = new Dictionary<int, int>();
        for (var i = 0; i < count - 1; i++) Merge(result, ItemTools.RollDrops(drops).Items);
        if (count == 1) Merge(result, ItemTools.RollDrops(drops).Items);
        // "(a,b)" or "a,b"; an unreadable id is left out.
        var guarantee = Store.StoreMgr.ParseIdList("(" + row.GuaranteeItems.Replace("(", "").Replace(")", "") + ")").Where(static id => id != 0).ToList();
        // A batch does not count its last draw.
        var counter = guarantee.Any(result.ContainsKey) ? 0 : previous.DrawCount + (count == 1 ? 1 : count - 1);
        var due = count == 1 ? row.GuaranteeCount <= counter : counter >= row.GuaranteeCount - 1;
        if (due && row.GuaranteeOn && guarantee.Count > 0)
        {
            var pick = guarantee[(int)Math.Round(ItemTools.RandomRange(0, guarantee.Count - 1))];
            result[pick] = result.GetValueOrDefault(pick) + 1;
            counter = 0;
        }
        else if (count > 1)
        {
            Merge(result, ItemTools.RollDrops(drops).Items);
        }
        var record = new EnchatDrawCardData(isFree ? Now : previous.Ts, counter);
        _records[configId] = record;
        Save(configId, record, ok =>
        {
            if (!ok)
            {
                // Nothing was drawn: the record goes back and no price is taken.
                _records[configId] = previous;
                task.SetResult(null);
                return;
            }
            if (price.Count > 0) _items()?.CostItem(price.Item, price.Count, ItemChangeReason.DEFAULT);
            task.SetResult(result);
        });
        return task;
    }

    private void Save(int configId, EnchatDrawCardData data, Action<bool> done) =>
        _hub.Request(NetDataConst.CmdUpdateString, new JsonObject { ["key"] = SaveKey(configId), ["value"] = data.ToJson() },
            (_, _, _) => done(true), (_, _, _) => done(false), RetryPolicy.AutoRetry);

    private static void Merge(Dictionary<int, int> into, IReadOnlyDictionary<int, int> items)
    {
        foreach (var (id, n) in items) into[id] = into.GetValueOrDefault(id) + n;
    }
}
